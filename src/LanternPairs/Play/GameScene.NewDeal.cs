using LanternPairs.Audio;
using LanternPairs.Keys;
using LanternPairs.Localization;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Play;

/// <summary>
/// A new deal throws the game on the board away, and no undo brings it back: in a game with
/// moves it asks first. The question stands over the dimmed board; Enter or its first button
/// deals afresh, Escape or its second button goes back to the game as it was.
/// </summary>
public partial class GameScene
{
    /// <summary>The question before a new deal; none in a scene without one, which deals at once.</summary>
    public Element? newDealDialog;

    /// <summary>The new-deal button and key: at once on a board without moves made, else after the question.</summary>
    public void OnNewDeal()
    {
        if (Frozen || finish) return;
        if (history.Steps.Count == 0 || newDealDialog == null) DealAgain();
        else AskNewDeal();
    }

    /// <summary>
    /// The new deal of the notice of a stuck board: the notice itself is the question (it offers
    /// undo beside it), so it deals without asking again.
    /// </summary>
    public void OnNoMovesNewDeal()
    {
        if (Frozen || finish) return;
        DealAgain();
    }

    /// <summary>The restart button and key: the deal on the board again from its first position, asking first in a game with moves.</summary>
    public void OnRestart()
    {
        if (Frozen || finish) return;
        if (history.Steps.Count == 0 || newDealDialog == null) Restart();
        else AskNewDeal(DealQuestion.Restart);
    }

    /// <summary>Deals the layout afresh; the game on the board is not kept.</summary>
    void DealAgain()
    {
        EventManager.Sound("touch");
        End(Record.GameEnd.NewDeal);
        StopAllTasks();
        AskFreshDealOfThisLayout();
        Leave(fade.Color.A, SceneName);
    }

    /// <summary>
    /// A new deal after the day's deal stays on its layout; any other game's layout is the chosen
    /// one already. A game kept on that layout goes on, as a pick in the chooser would have it.
    /// </summary>
    void AskFreshDealOfThisLayout()
    {
        if (session.Id?.Daily != null) DealOrder.Of(Engine).Ask(new DealRequest { Layout = dealLayout });
    }

    /// <summary>The same faces on the same places, the clock and the history from nothing; the deal keeps its number and day.</summary>
    void Restart()
    {
        EventManager.Sound("touch");
        var id = session.Id;
        DealOrder.Of(Engine).Ask(new DealRequest { Layout = dealLayout, Number = id?.Number, Daily = id?.Daily, Faces = (string[])dealtFaces.Clone() });
        End(Record.GameEnd.Restarted);
        StopAllTasks();
        Leave(fade.Color.A, SceneName);
    }

    void AskNewDeal(DealQuestion question = DealQuestion.NewDeal)
    {
        if (!mode.AskNewDeal(question)) return;
        EventManager.Sound("touch");
        bool restart = question == DealQuestion.Restart;
        // On show first: a search of the scene passes over a dialog set aside.
        newDealDialog!.SetActive(true);
        SetLabel("NewDealTitle", Strings.Get(restart ? "restart_title" : "new_deal_title"));
        SetLabel("NewDealMessage", Strings.Get(restart ? "restart_message" : "new_deal_message"));
        SetLabel("ButtonNewDealYesLabel", Strings.Get(restart ? "action_restart" : "action_new_deal"));
        SetLabel("ButtonNewDealNoLabel", Strings.Get("keep_playing"));
        ShowDialog(newDealDialog);
    }

    public void OnNewDealYes()
    {
        if (mode.Current != Mode.AskNewDeal) return;
        var question = mode.Question;
        mode.CloseNewDealQuestion();
        newDealDialog!.SetActive(false);
        if (question == DealQuestion.Restart) Restart();
        else DealAgain();
    }

    public void OnNewDealNo()
    {
        if (mode.Current != Mode.AskNewDeal) return;
        EventManager.Sound("touch");
        mode.CloseNewDealQuestion();
        fade.RaycastTarget = false;
        FadeCover(fade.Color.A, 0f, 0.14f);
        newDealDialog!.SetActive(false);
    }

    /// <summary>Enter answers yes, Escape no; no other key reaches the board while the question stands.</summary>
    void NewDealQuestionKeys(InputState input)
    {
        switch (GameKeys.Table.First(input, GameKeys.NewDealQuestion))
        {
            case KeyAction.Confirm: OnNewDealYes(); break;
            case KeyAction.Back: OnNewDealNo(); break;
        }
    }
}
