namespace LanternPairs.Play;

/// <summary>The modes of the playing screen, as the player sees them.</summary>
internal enum Mode
{
    /// <summary>The board takes taps and the clock runs.</summary>
    Playing,

    /// <summary>Paused: the board is dimmed and muted under the pause notice; a tap resumes.</summary>
    Paused,

    /// <summary>The volume panel is slid in; a tap above it closes it.</summary>
    SoundPanel,

    /// <summary>The help page is up, over a pause of its own or the player's.</summary>
    Help,

    /// <summary>The notice of a board without a free pair is up beside the board; the board still takes taps, the clock stands still.</summary>
    NoMoves,

    /// <summary>The player asked for a new deal in a game with moves: a question stands over the board, which takes no input, and the clock stands still.</summary>
    AskNewDeal,

    /// <summary>The player asked the game to play the rest in a game with moves: a question stands over the board, as before a new deal.</summary>
    AskSolve,

    /// <summary>The rate prompt is up: the board takes no input and the clock stands still.</summary>
    RatePrompt,

    /// <summary>The game is over: the finish dialog is coming or up.</summary>
    Finished,
}

/// <summary>The two questions that stand before a game with moves is thrown away.</summary>
internal enum DealQuestion
{
    NewDeal,
    Restart,
}

/// <summary>
/// The one mode of the playing screen. What holds the board (a pause, the sound panel, the help
/// page) and what stands over it (the rate prompt, the end of the game) are kept apart, since
/// one can come while the other lasts: a pair that lands while the game is paused still ends
/// it. <see cref="Current"/> is the one on top. The game's two flags follow from here:
/// <see cref="Pause"/> while anything holds the board, <see cref="Finish"/> while a dialog is up
/// or the game is over.
/// </summary>
internal sealed class ScreenMode
{
    /// <summary>Playing, Paused, SoundPanel or Help.</summary>
    Mode hold = Mode.Playing;

    /// <summary>Playing, RatePrompt, AskNewDeal, AskSolve or Finished.</summary>
    Mode over = Mode.Playing;

    /// <summary>Whether the player had paused before the help page opened, so closing it leaves the pause.</summary>
    bool helpOverPause;

    /// <summary>The mode on top: a dialog or the end, else what holds the board, else the notice of no moves.</summary>
    public Mode Current =>
        over != Mode.Playing ? over
        : hold != Mode.Playing ? hold
        : NoMovesShown ? Mode.NoMoves
        : Mode.Playing;

    /// <summary>The board is held still: paused, or under the sound panel or the help page.</summary>
    public bool Pause => hold != Mode.Playing;

    /// <summary>A modal dialog is up or the game is over: the board takes no input, the clock stands still.</summary>
    public bool Finish => over != Mode.Playing;

    public bool SoundPanelOpen => hold == Mode.SoundPanel;

    /// <summary>The game is over (not only a dialog up).</summary>
    public bool IsOver => over == Mode.Finished;

    /// <summary>The notice of a board without a free pair is on show.</summary>
    public bool NoMovesShown { get; private set; }

    /// <summary>The player closed the notice: it stays away until the board changes.</summary>
    public bool NoMovesDismissed { get; private set; }

    /// <summary>The pause button: pauses a held-free board, else lets go of what holds it. True when paused now.</summary>
    public bool TogglePause()
    {
        hold = hold == Mode.Playing ? Mode.Paused : Mode.Playing;
        return hold == Mode.Paused;
    }

    /// <summary>The sound panel's button: opens the panel over the board, or closes it. True when open now.</summary>
    public bool ToggleSoundPanel()
    {
        hold = hold == Mode.SoundPanel ? Mode.Playing : Mode.SoundPanel;
        return hold == Mode.SoundPanel;
    }

    /// <summary>The help page comes up over a pause; <paramref name="playerPaused"/> tells whether the player's own pause was on before.</summary>
    public void OpenHelp(bool playerPaused)
    {
        helpOverPause = playerPaused;
        hold = Mode.Help;
    }

    /// <summary>The help page goes and the pause under it stays. True when the help page had started that pause, so it is to be lifted too.</summary>
    public bool CloseHelp()
    {
        hold = Mode.Paused;
        bool own = !helpOverPause;
        helpOverPause = false;
        return own;
    }

    public void ShowRatePrompt() => over = Mode.RatePrompt;

    public void CloseRatePrompt() => over = Mode.Playing;

    /// <summary>The question before a new deal comes; nothing else may be over the board then.</summary>
    public bool AskNewDeal(DealQuestion question = DealQuestion.NewDeal)
    {
        if (over != Mode.Playing) return false;
        over = Mode.AskNewDeal;
        Question = question;
        return true;
    }

    /// <summary>What the question before a deal asks: a new deal, or the same deal from its start.</summary>
    public DealQuestion Question { get; private set; }

    /// <summary>The question goes, answered either way.</summary>
    public void CloseNewDealQuestion()
    {
        if (over == Mode.AskNewDeal) over = Mode.Playing;
    }

    /// <summary>The question before the game plays the rest comes; nothing else may be over the board then.</summary>
    public bool AskSolve()
    {
        if (over != Mode.Playing) return false;
        over = Mode.AskSolve;
        return true;
    }

    /// <summary>The question goes, answered either way.</summary>
    public void CloseSolveQuestion()
    {
        if (over == Mode.AskSolve) over = Mode.Playing;
    }

    /// <summary>The game is over; nothing leaves this mode but leaving the screen.</summary>
    public void EndGame() => over = Mode.Finished;

    public void ShowNoMoves() => NoMovesShown = true;

    public void HideNoMoves() => NoMovesShown = false;

    /// <summary>The player closes the notice (Escape); it does not come back for the same board.</summary>
    public void DismissNoMoves()
    {
        NoMovesShown = false;
        NoMovesDismissed = true;
    }

    /// <summary>A step changed the board: a board stuck again shows the notice again.</summary>
    public void BoardChanged() => NoMovesDismissed = false;
}
