using System.Numerics;
using LanternPairs.Audio;
using LanternPairs.Board;
using LanternPairs.Keys;
using LanternPairs.Localization;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Play;

/// <summary>
/// The solver at the player's side: after every change of the board the judge tells whether it
/// can still be cleared, and a mark beside the moves label shows it. From there the player may
/// step back to the last position that could still be cleared, ask for a pair that keeps the
/// board clearable, or let the game play the rest.
/// </summary>
public partial class GameScene
{
    /// <summary>Whether the board can still be cleared, judged off the frame.</summary>
    internal readonly ClearJudge judge = new();

    /// <summary>The game playing the rest, when the player asked for it.</summary>
    internal readonly AutoPlay autoPlay = new();

    /// <summary>The mark beside the moves label and its sign; none in a scene without one.</summary>
    internal Button? clearMark;
    internal TextLabel? clearMarkSign;

    /// <summary>The buttons of the step back and of the solve, on the screen and on the notice of no moves.</summary>
    internal Button? stepBackButton, solveButton, noMovesStepBackButton;

    /// <summary>Says that no pair keeps the board clearable, and offers the step back; none in a scene without one.</summary>
    internal Element? solverNotice;

    /// <summary>The question before the game plays the rest; none in a scene without one, which plays at once.</summary>
    public Element? solveDialog;

    /// <summary>What the player asked for before the judgement of the board came: it acts once it has.</summary>
    enum Asked
    {
        None,
        KeepHint,
        Solve,
    }

    Asked asked;

    /// <summary>Game seconds the solver's notice stays up.</summary>
    internal const float SolverNoticeTime = 6f;

    float solverNoticeLeft;

    /// <summary>The state the mark shows, so it is redrawn only when that changes.</summary>
    Clearability shownMark = (Clearability)(-1);

    /// <summary>How long the hint button has been held down, for its long press.</summary>
    float hintHeld;

    /// <summary>The hint button's long press has acted: the click of its release does nothing.</summary>
    bool hintLongPressed;

    bool panWasDownOverHint, panHeldInAutoPlay;

    /// <summary>
    /// The modifiers held with the key that stopped the game's own play. A chord goes down one
    /// key at a time: Ctrl stops the play, and the R that follows while it is held is a part of
    /// that one press, not a restart.
    /// </summary>
    readonly HashSet<Key> stopChord = [];

    /// <summary>The hint button, for its long press and right click; none in a scene without one.</summary>
    internal Button? hintButton;

    /// <summary>Seconds the hint button is held for a pair that keeps the board clearable instead of the first free pair.</summary>
    internal const float LongPress = 0.5f;

    static readonly Color4 ClearableColor = new(0.38f, 0.74f, 0.42f, 1f);
    static readonly Color4 NotClearableColor = new(0.86f, 0.3f, 0.24f, 1f);
    static readonly Color4 UnknownColor = new(0.62f, 0.62f, 0.66f, 1f);

    /// <summary>A step of the session: the board as it stands now goes to the judge.</summary>
    void JudgeStep(SessionStep step)
    {
        if (step.Kind == StepKind.Deal) judge.Forget();
        JudgeBoard();
        HideSolverNotice();
    }

    /// <summary>The board as it stands goes to the judge, as the position its history's cursor names.</summary>
    internal void JudgeBoard()
    {
        var places = session.Places();
        var present = new bool[places.Length];
        foreach (int place in session.Board) present[place] = true;
        judge.Judge(new ClearJudge.Board(places, present), history.Cursor == 0 ? null : history.Steps[history.Cursor - 1]);
    }

    /// <summary>The answer for the board on show has come: what waited for it acts now.</summary>
    void OnJudged(Clearability outcome)
    {
        var waiting = asked;
        asked = Asked.None;
        switch (waiting)
        {
            case Asked.KeepHint: KeepClearHint(); break;
            case Asked.Solve: SolveNow(); break;
        }
    }

    // ---- the mark -------------------------------------------------------------------------------

    /// <summary>The words of the mark's tooltip for what it shows now.</summary>
    internal string ClearMarkText() => judge.Current switch
    {
        Clearability.Clearable => Strings.Get("clear_yes"),
        Clearability.NotClearable => Strings.Get("clear_no"),
        Clearability.Unknown => Strings.Get("clear_unknown"),
        _ => Strings.Get("clear_judging"),
    };

    /// <summary>What the snapshot reports of the mark.</summary>
    internal string ClearMarkState => judge.Current switch
    {
        Clearability.Clearable => "clearable",
        Clearability.NotClearable => "not-clearable",
        Clearability.Unknown => "unknown",
        Clearability.Judging => "judging",
        _ => "none",
    };

    /// <summary>Shows the judge's answer on the mark; a judgement still running keeps the last answer, faded.</summary>
    void ShowClearMark()
    {
        judge.Poll();
        if (clearMark == null || clearMarkSign == null) return;
        var state = judge.Current;
        if (state == shownMark) return;
        var image = clearMark.Element.GetComponent<Image>()!;
        if (state == Clearability.Judging)
        {
            // An answer takes a frame or two: the last one stays meanwhile, faded, rather than flicker.
            image.Color = image.Color with { A = 0.5f };
        }
        else
        {
            image.Color = state switch
            {
                Clearability.Clearable => ClearableColor,
                Clearability.NotClearable => NotClearableColor,
                _ => UnknownColor,
            };
            clearMarkSign.Text = state switch
            {
                Clearability.Clearable => "\u2713",
                Clearability.NotClearable => "\u2717",
                Clearability.Unknown => "?",
                _ => "",
            };
        }
        clearMark.Element.SetActive(tiles.Count > 0 && clearMarkSign.Text.Length > 0);
        shownMark = state;
    }

    // ---- back to the last clearable position ---------------------------------------------------

    /// <summary>How many undo steps lead back to the last position found clearable; none when the board is clearable or no such position is known.</summary>
    internal int? StepsBack()
    {
        if (!BoardOpen || stepPresses.Count > 0 || autoPlay.Running) return null;
        if (judge.Current is not (Clearability.NotClearable or Clearability.Unknown)) return null;
        return judge.StepsBackToClearable(history, history.Cursor) is int n && n > 0 ? n : null;
    }

    /// <summary>The step back: undoes, through undo's own path, exactly the steps since the board was last found clearable.</summary>
    public void OnStepBack()
    {
        if (Frozen || StepsBack() is not int n) return;
        HideSolverNotice();
        Engine.Log.Write($"Stepping back {n} steps to the last clearable position");
        for (int i = 0; i < n; i++) OnUndo();
    }

    // ---- a pair that keeps the board clearable -------------------------------------------------

    /// <summary>Shift+H, a long press or a right click on the hint button: a pair after which the board can still be cleared.</summary>
    public void OnKeepClearHint()
    {
        if (Frozen || shuffling || Dealing || autoPlay.Running) return;
        EventManager.Sound("hint");
        // Asked for is counted, as a press of H is, whatever the solver then knows.
        session.NoteHint();
        if (judge.Current == Clearability.Judging) asked = Asked.KeepHint;
        else KeepClearHint();
    }

    void KeepClearHint()
    {
        if (!BoardOpen || shuffling || Dealing) return;
        if (judge.Current == Clearability.Clearable && judge.Pairs.Count > 0 && TileOn(judge.Pairs[0].A) is { } a && TileOn(judge.Pairs[0].B) is { } b)
        {
            HideSolverNotice();
            hints.ShowPair(a, b);
            return;
        }
        ShowSolverNotice(judge.Current == Clearability.NotClearable ? "keep_hint_none" : "keep_hint_unknown");
    }

    /// <summary>The hint button's other presses: held for <see cref="LongPress"/>, or clicked with the right button.</summary>
    void HintButtonPresses(InputState input)
    {
        if (hintButton == null) return;
        bool over = hintButton.CanTakePointer && hintButton.Rect.ScreenRect.Contains(input.PointerPosition);
        bool panDown = input.PanHeld && !panWasDownOverHint;
        panWasDownOverHint = input.PanHeld;
        if (panDown && over)
        {
            OnKeepClearHint();
            return;
        }
        if (hintButton.IsPressed && input.PointerHeld)
        {
            hintHeld += Engine.Clock.UnscaledDeltaTime;
            if (hintHeld >= LongPress && !hintLongPressed)
            {
                hintLongPressed = true;
                OnKeepClearHint();
            }
            // The frame after the press is due must come even on a board at rest.
            if (!hintLongPressed) Engine.WakeWithin(LongPress - hintHeld);
        }
        else if (!hintButton.IsPressed && !input.PointerUp)
        {
            hintHeld = 0f;
            hintLongPressed = false;
        }
    }

    /// <summary>The hint button's click: the plain hint, unless the press was a long one that has acted already.</summary>
    public void OnHintButton()
    {
        if (hintLongPressed)
        {
            hintLongPressed = false;
            hintHeld = 0f;
            return;
        }
        OnHint();
    }

    // ---- the game plays the rest -----------------------------------------------------------------

    /// <summary>The solve's button and key: at once on a board without moves made, else after a question.</summary>
    public void OnSolve()
    {
        if (Frozen || finish || autoPlay.Running || tiles.Count == 0) return;
        // Nothing to ask about on a board known to be lost: the notice says so and offers the step back.
        if (judge.Current == Clearability.NotClearable) SolveNow();
        else if (history.Steps.Count == 0 || solveDialog == null) AfterJudging(Asked.Solve);
        else AskSolve();
    }

    void AfterJudging(Asked what)
    {
        if (judge.Current == Clearability.Judging) asked = what;
        else if (what == Asked.Solve) SolveNow();
    }

    /// <summary>Plays the solver's clearing of the board as it stands, or says why it cannot.</summary>
    void SolveNow()
    {
        if (!BoardOpen || finish) return;
        if (judge.Current != Clearability.Clearable || judge.Pairs.Count == 0)
        {
            ShowSolverNotice(judge.Current == Clearability.NotClearable ? "solve_none" : "keep_hint_unknown");
            return;
        }
        HideSolverNotice();
        LetGoOfSelection();
        Engine.Log.Write($"The game plays the rest: {judge.Pairs.Count} pairs");
        autoPlay.Start(judge.Pairs);
        // A board at rest sleeps between frames: the first pair goes on the next one.
        Engine.WakeWithin(0);
    }

    /// <summary>
    /// A frame of the game's own play: a key or a click of the player's stops it, and that press
    /// does nothing else; otherwise the next pair goes when it is due and the board takes it.
    /// True when the player's press was taken for the stop.
    /// </summary>
    bool AutoPlayFrame(InputState input)
    {
        if (!autoPlay.Running) return SwallowStopChord(input);
        bool panPressed = input.PanHeld && !panHeldInAutoPlay;
        panHeldInAutoPlay = input.PanHeld;
        if (input.KeysDown.Count > 0 || input.PointerDown || panPressed)
        {
            autoPlay.Stop();
            Engine.Log.Write("The player took the board back");
            // The click goes no further either: its release over a button must not press it.
            UiSystem.For(Engine).CancelPress();
            foreach (var key in (ReadOnlySpan<Key>)[Key.Ctrl, Key.Shift])
                if (input.IsKeyHeld(key)) stopChord.Add(key);
            return true;
        }
        bool ready = BoardOpen && !shuffling && !Dealing && stepPresses.Count == 0;
        if (autoPlay.Next(Engine.Clock.DeltaTime, ready) is not var (a, b))
        {
            if (ready) Engine.WakeWithin(AutoPlay.Pace / 4f);
            return false;
        }
        if (TileOn(a) is not { } ta || TileOn(b) is not { } tb || !IsOpen(ta, log: false) || !IsOpen(tb, log: false))
        {
            autoPlay.Stop();
            return false;
        }
        first = null;
        TouchTile(ta);
        TouchTile(tb);
        if (autoPlay.Running) Engine.WakeWithin(AutoPlay.Pace);
        return false;
    }

    /// <summary>Keys pressed while a modifier of the stopping press is still held belong to that press: they do nothing.</summary>
    bool SwallowStopChord(InputState input)
    {
        if (stopChord.Count == 0) return false;
        stopChord.RemoveWhere(key => !input.IsKeyHeld(key));
        if (stopChord.Count == 0 || input.KeysDown.Count == 0) return false;
        foreach (var key in input.KeysDown.ToArray()) input.TakeKey(key);
        return false;
    }

    void AskSolve()
    {
        if (!mode.AskSolve()) return;
        EventManager.Sound("touch");
        solveDialog!.SetActive(true);
        SetLabel("SolveTitle", Strings.Get("solve_title"));
        SetLabel("SolveMessage", Strings.Get("solve_message"));
        SetLabel("ButtonSolveYesLabel", Strings.Get("solve_yes"));
        SetLabel("ButtonSolveNoLabel", Strings.Get("keep_playing"));
        ShowDialog(solveDialog);
    }

    public void OnSolveYes()
    {
        if (mode.Current != Mode.AskSolve) return;
        CloseSolveQuestion();
        AfterJudging(Asked.Solve);
    }

    public void OnSolveNo()
    {
        if (mode.Current != Mode.AskSolve) return;
        EventManager.Sound("touch");
        CloseSolveQuestion();
    }

    void CloseSolveQuestion()
    {
        mode.CloseSolveQuestion();
        fade.RaycastTarget = false;
        FadeCover(fade.Color.A, 0f, 0.14f);
        solveDialog!.SetActive(false);
    }

    /// <summary>Enter answers yes, Escape no; no other key reaches the board while the question stands.</summary>
    void SolveQuestionKeys(InputState input)
    {
        switch (GameKeys.Table.First(input, GameKeys.NewDealQuestion))
        {
            case KeyAction.Confirm: OnSolveYes(); break;
            case KeyAction.Back: OnSolveNo(); break;
        }
    }

    // ---- the notice -----------------------------------------------------------------------------

    void ShowSolverNotice(string messageId)
    {
        if (solverNotice == null) return;
        solverNotice.SetActive(true);
        solverNotice.FindChild("ButtonSolverNoticeBack")?.SetActive(StepsBack() != null);
        SetLabel("SolverNoticeMessage", Strings.Get(messageId));
        SetLabel("SolverNoticeBackLabel", Strings.Get("step_back_short"));
        solverNoticeLeft = SolverNoticeTime;
    }

    void HideSolverNotice()
    {
        if (solverNotice is { ActiveSelf: true }) solverNotice.SetActive(false);
    }

    /// <summary>The solver's buttons are dimmed when they would do nothing; the notice goes in its time.</summary>
    void ShowSolverState()
    {
        Enable(stepBackButton, StepsBack() != null);
        Enable(solveButton, BoardOpen && !autoPlay.Running && tiles.Count > 0 && judge.Current is not (Clearability.NotClearable or Clearability.None));
        if (solverNotice is { ActiveSelf: true })
        {
            solverNoticeLeft -= Engine.Clock.DeltaTime;
            if (solverNoticeLeft <= 0f || finish) HideSolverNotice();
            else Engine.WakeWithin(solverNoticeLeft);
        }
        if (noMovesNotice is { ActiveSelf: true } && noMovesStepBackButton != null)
        {
            bool offer = StepsBack() != null;
            if (noMovesStepBackButton.Element.ActiveSelf != offer)
            {
                noMovesStepBackButton.Element.SetActive(offer);
                SetLabel("NoMovesStepBackLabel", Strings.Get("step_back_short"));
                PlaceNoMovesNotice();
                CameraAutoSize();
            }
        }
    }

    /// <summary>The back key of the solver's notice: the step back, and the notice goes.</summary>
    public void OnSolverNoticeBack()
    {
        HideSolverNotice();
        OnStepBack();
    }
}
