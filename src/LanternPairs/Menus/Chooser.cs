using System.Numerics;
using LanternPairs.Audio;
using LanternPairs.Localization;
using LanternPairs.Platform.Device;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;
using LanternPairs.Scenes;
using LanternPairs.UiAnim;

namespace LanternPairs;

/// <summary>
/// The steps that the tile-set chooser and the theme chooser take alike; each screen keeps its
/// own fields and calls these in its own order.
/// </summary>
public static class Chooser
{
    /// <summary>The back button's size for the screen shape: smaller in landscape.</summary>
    public static void UpdateControllsSize(Engine engine, Element backButton)
    {
        float k = engine.Screen.Height < engine.Screen.Width ? 0.8f : 0.9f;
        backButton.LocalScale = new Vector3(k, k, k);
    }

    /// <summary>
    /// Start-up from the border to the row above the screen: the border onto the stored choice
    /// (hidden when the stored value names no thumbnail), the stored background, the back label,
    /// the back button below the screen, the row two screens up.
    /// </summary>
    public static void StartUp(Engine engine, Element[] thumbs, Element border, Element background, Element backButton, int choice)
    {
        if (choice >= 0 && choice < thumbs.Length) MenuRow.MoveBorder(border, thumbs[choice]);
        else border.SetActive(false);

        SceneCommon.SetBackground(engine, background.GetComponent<Image>()!, SceneCommon.StoredTheme(engine));

        float s = MenuRow.CanvasScale(engine);
        engine.Find("BackLabel")!.GetComponent<TextLabel>()!.Text = Strings.Get("back");
        MenuRow.HideBelowScreen(backButton, s);

        MenuRow.Place(engine, thumbs, 2 * engine.Screen.Height);
    }

    /// <summary>The cover clears in 0.2 s and the whoosh plays, as the screen opens.</summary>
    public static void Open(Controller owner, Image fade)
    {
        owner.StartTask(UIHelpers.FadeTo(fade, 1f, 0f, 0.2f));
        EventManager.Sound("shuh");
    }

    /// <summary>
    /// The frame's look at the screen: a new orientation ends both entrances and puts everything
    /// at its final place, and so does a resize while an entrance still runs.
    /// </summary>
    public static void WatchScreen(Controller owner, ref Orientation orientation, ref (int W, int H) screenSize,
        ref TaskHandle? thumbsEntrance, ref TaskHandle? backEntrance, List<TaskHandle> thumbMoves, List<TaskHandle> backMoves,
        Element[] thumbs, Element backButton)
    {
        bool resized = MenuRow.Resized(owner.Engine, ref screenSize);
        var now = owner.Engine.Screen.Orientation;
        if (now == orientation
            && !(resized && (MenuRow.EntranceRunning(thumbsEntrance, thumbMoves) || MenuRow.EntranceRunning(backEntrance, backMoves))))
            return;
        orientation = now;
        EndEntrances(owner, ref thumbsEntrance, ref backEntrance, thumbMoves, backMoves, thumbs, backButton);
    }

    /// <summary>The keyboard: the frame starts on the current choice; Enter taps the framed thumbnail.</summary>
    public static void Keys(Engine engine, ThumbFocus? focus, Element[] thumbs, Func<int> current, Action<int> onThumb)
    {
        if (focus == null) return;
        int picked = focus.Update(engine.Input, thumbs, thumbs.Length, current);
        if (picked >= 0) onThumb(picked);
    }

    /// <summary>The back button's entrance: after 0.4 s it slides up over 0.5 s, not waited for.</summary>
    public static IEnumerator<Wait> ShowBack(Controller owner, Element backButton, List<TaskHandle> moves)
    {
        yield return Wait.Seconds(0.4f);
        moves.Add(owner.StartTask(MenuRow.SlideUp(backButton, 0.5f)));
    }

    /// <summary>
    /// After an orientation change: the entrances end where they are and everything jumps to
    /// its final place for the new screen.
    /// </summary>
    static void EndEntrances(Controller owner, ref TaskHandle? thumbsEntrance, ref TaskHandle? backEntrance,
        List<TaskHandle> thumbMoves, List<TaskHandle> backMoves, Element[] thumbs, Element backButton)
    {
        MenuRow.StopEntrance(owner, ref thumbsEntrance, thumbMoves);
        MenuRow.StopEntrance(owner, ref backEntrance, backMoves);
        MenuRow.Place(owner.Engine, thumbs, owner.Engine.Screen.Height * 0.5f);
        UpdateControllsSize(owner.Engine, backButton);
        MenuRow.PlaceBackButton(owner.Engine, backButton);
    }

    /// <summary>The border comes back from transparent on every tap, also on the choice it already framed.</summary>
    public static IEnumerator<Wait> BorderFade(Element border)
    {
        border.SetActive(true);
        return UIHelpers.FadeTo(border.GetComponent<Image>()!, 0f, 1f, 0.15f);
    }

    /// <summary>Back to the main menu behind the cover; the choice was stored by the last tap.</summary>
    public static IEnumerator<Wait> Leave(Controller owner, Image fade) =>
        UIHelpers.Sequence(owner,
            UIHelpers.FadeTo(fade, 0f, 1f, 0.2f),
            UIHelpers.RunSceneWithDelay(MainScene.Name, 0f));
}
