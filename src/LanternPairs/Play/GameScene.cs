using System.Globalization;
using System.Numerics;
using LanternPairs.Ads;
using LanternPairs.Audio;
using LanternPairs.Board;
using LanternPairs.Localization;
using LanternPairs.Menus;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Platform.Ui;
using LanternPairs.Prefs;
using LanternPairs.UiAnim;

namespace LanternPairs.Play;

/// <summary>
/// The playing screen: start-up, the frame step that turns taps into selections and removals,
/// and the buttons of the screen. It is the front over parts it owns: the play session (the
/// board as the rules see it, the take rule, the history, the end of the game), the board view
/// (tile views, flights, box, dimming, depth, glows), hint and shuffle, and the screen mode. A
/// tap goes to the session's <see cref="PlaySession.Touch"/>; the answer is shown by the view,
/// and the session's steps reach the kept game and the moves label.
/// </summary>
public partial class GameScene : Controller
{
    public const string SceneName = "GameScene";

    /// <summary>Set to 1, the judge of whether the board can still be cleared stays off.</summary>
    public const string NoJudgeVariable = "LANTERNPAIRS_NO_JUDGE";

    // ---- scene elements, assigned by the scene ------------------------------------------------

    /// <summary>The screen cover: dims the board behind pause and dialogs, blacks out scene switches.</summary>
    public Image fade = null!;
    public TextLabel timerLabel = null!;
    /// <summary>How many moves the board offers now; none in a scene without one.</summary>
    public TextLabel? movesLabel;
    /// <summary>The volume panel; anchored at the bottom edge, shown at anchored y 0.</summary>
    public Image soundPanel = null!;
    public Image background = null!;
    public Element rateDialog = null!;
    public Element finishDialog = null!;
    public Element pauseLabel = null!;
    public Element box = null!;
    public Element boxPoint1 = null!;
    public Element boxPoint2 = null!;
    public ParticleBurst? boxParticles;
    public Element starsParticles = null!;
    public Element finishDialogRibbon = null!;
    public TextLabel[] finishDialogLabels = Array.Empty<TextLabel>();
    /// <summary>The help page; the game is paused while it is up.</summary>
    public Scenes.HelpPanel? help;
    /// <summary>Shown when no arrangement of the tiles left has a free pair; none in a scene without one.</summary>
    public Element? noMovesNotice;

    // ---- game state ---------------------------------------------------------------------------

    internal Color4 selectedColor = new(0.7f, 0.85f, 0.7f, 1f);
    internal Color4 hintColor = new(0.7f, 0.85f, 0.7f, 1f);
    internal bool fogging = true;
    /// <summary>True while a shuffle runs: the shuffle holds this screen's "shuffle" key until it has ended.</summary>
    internal bool shuffling => Engine.Owners.Holder(ShuffleKey) != null;

    internal TaskKey ShuffleKey => new(this, "shuffle");
    internal bool timerStop;
    internal float timer;

    /// <summary>What the screen is doing: playing, paused, under the sound panel, the help page or a dialog, or over.</summary>
    internal readonly ScreenMode mode = new();

    /// <summary>The board is paused: by the pause, under the sound panel or under the help page.</summary>
    internal bool pause => mode.Pause;

    /// <summary>A modal dialog is up or the game is over: the board takes no input, the clock stands still.</summary>
    public bool finish => mode.Finish;

    internal bool soundPanelOpened => mode.SoundPanelOpen;
    internal TaskHandle? zoomCorotine;

    /// <summary>The layout loader, which also runs the deal-in; hint and shuffle wait for it.</summary>
    internal TaskHandle? loaderCorotine;

    /// <summary>
    /// True while this screen's pause holds the sound muted. Leaving the screen paused would
    /// otherwise keep every later screen silent, with no way to get the sound back short of
    /// pausing again in a later game.
    /// </summary>
    internal bool pauseHoldsMute;

    /// <summary>The last clock text written, so the label (and the picture) changes once a second only.</summary>
    string? shownClock;

    protected override void OnCreated()
    {
        screenWidth = Engine.Screen.Width;
        screenHeight = Engine.Screen.Height;
        session.Closed = LogClosed;
        session.Stepped += _ => movesStale = true;
        session.Stepped += NoteStepForKept;
        session.Stepped += _ => mode.BoardChanged();
        session.Hinted += NoteHintForKept;
        tally.Listen(session);
        session.Stepped += JudgeStep;
        judge.Judged += OnJudged;
        // The frame bench measures the board with and without the judge at work.
        if (Environment.GetEnvironmentVariable(NoJudgeVariable) == "1") judge.on = false;
    }

    protected override void OnEnabled()
    {
        EventManager.OnTimerStop += OnTimerStop;
    }

    protected override void OnDisabled()
    {
        ADSManager.GetInstance()?.Clean();
        if (pauseHoldsMute)
        {
            pauseHoldsMute = false;
            EventManager.Sound("enable");
        }
        EventManager.OnTimerStop -= OnTimerStop;
        SaveVolumes();
        KeepOnLeaving();
        KeptService()?.Leaving(null);
    }

    // ---- start-up -----------------------------------------------------------------------------

    protected override void OnStarted()
    {
        var screen = Engine.Screen;
        int w = screen.Width, h = screen.Height;

        starsParticles.SetActive(false);

        var parked = new Vector3(w / 2, w + h, 0f);
        foreach (var dialog in new[] { rateDialog, finishDialog, pauseLabel, newDealDialog, solveDialog })
        {
            if (dialog == null) continue;
            dialog.Position = parked;
            dialog.SetActive(false);
        }

        var panel = soundPanel.Rect;
        panel.AnchoredPosition = new Vector2(panel.AnchoredPosition.X, -1f - panel.Height);

        LoadSprites();
        boardView.fogTint = BoardView.FogFor(StoredTileSet(Preferences()));
        boardView.edgePath = BoardView.EdgePath(StoredTileSet(Preferences()));
        UpdateCameraSize();
        loaderCorotine = StartTask(LoadXML());
        KeptService()?.Leaving(KeepOnLeaving);

        var prefs = Preferences();
        int theme = prefs?.GetInt(PrefKeys.Background, PrefKeys.DefaultBackground) ?? PrefKeys.DefaultBackground;
        Scenes.SceneCommon.SetBackground(Engine, background, theme);

        float soundVolume = prefs?.GetFloat(PrefKeys.SoundVolume, PrefKeys.DefaultSoundVolume) ?? PrefKeys.DefaultSoundVolume;
        float musicVolume = prefs?.GetFloat(PrefKeys.MusicVolume, PrefKeys.DefaultMusicVolume) ?? PrefKeys.DefaultMusicVolume;
        // Setting the handles is not a player's change: nothing is stored or broadcast for it.
        foreach (var (name, volume) in new[] { ("SoundSlider", soundVolume), ("MusicSlider", musicVolume) })
        {
            var slider = FindSlider(name);
            if (slider == null) continue;
            slider.SetValueWithoutNotify(volume);
            slider.OnDragEnded.AddListener(_ => SaveVolumes());
        }

        SetLabel("SoundLabel", Strings.Get("sound_volume"));
        SetLabel("MusicLabel", Strings.Get("music_volume"));

        FadeCover(1f, 0f, 0.2f);

        ADSManager.GetInstance()?.Show();
        if (!ADSManager.advertisementTime) StartTask(Rate());
    }

    // ---- the frame step -----------------------------------------------------------------------

    protected override void OnFrame()
    {
        KeepWhenChanged();
        var screen = Engine.Screen;
        var input = Engine.Input;

        // A change of height alone moves the buttons as much as one of width.
        if (screenWidth != screen.Width || screenHeight != screen.Height)
        {
            CameraAutoSize();
            screenWidth = screen.Width;
            screenHeight = screen.Height;
        }
        RunWaitingPress();
        boardView.UpdateDepth();
        UpdateFocusFrame();
        boardView.UpdateGlows();
        ShowMoves();
        ShowUndoState();
        ShowClearMark();
        ShowSolverState();

        // The help page takes the whole frame: its Escape closes it rather than leaving the game.
        if (help is { IsOpen: true })
        {
            if (help.CloseAsked(input)) OnHelp();
            return;
        }

        // The question before a new deal takes its own two keys and nothing else.
        if (mode.Current == Mode.AskNewDeal)
        {
            NewDealQuestionKeys(input);
            return;
        }
        if (mode.Current == Mode.AskSolve)
        {
            SolveQuestionKeys(input);
            return;
        }

        // While the game plays the rest, any key or click of the player's stops it, and only that.
        if (AutoPlayFrame(input)) return;

        // Escape closes the notice of no moves, as it would any notice; a second one leaves.
        if (input.BackPressed)
        {
            if (mode.Current == Mode.NoMoves) DismissNoMoves();
            else if (solverNotice is { ActiveSelf: true }) HideSolverNotice();
            else Leave(0f, ShapesScene.Name);
        }

        PauseWhenAway(input.WindowFocused);

        if (finish)
        {
            FinishDialogKeys(input);
            return;
        }

        ShortcutKeys(input);

        bool tap = input.PointerDown;
        bool noControl = !UiSystem.For(Engine).HasSelection;

        if (mode.Current == Mode.Paused && tap && noControl) OnPause();

        if (mode.Current == Mode.SoundPanel && tap && noControl && input.PointerPosition.Y > 1.5f * soundPanel.Rect.Height) OnSound();

        if (pause) return;

        Timer();
        HintButtonPresses(input);
        KeyboardPlay(input);
        WheelAndPan(input, tap);

        // A tap on the interface (a button, the promotion panel over the board) is not a tap on the tile beneath it.
        if (tap && UiSystem.For(Engine).Raycast(input.PointerPosition) == null)
        {
            var camera = Camera.Main(Engine);
            if (camera != null) OnTouch(camera.ScreenToWorld(input.PointerPosition));
        }
    }

    // ---- moves left ---------------------------------------------------------------------------

    /// <summary>
    /// Where the moves label's panel (<paramref name="Panel"/>, the label and its backdrop) may
    /// stand, and the canvas width from which it fits beside the clock.
    /// </summary>
    internal sealed record MovesLabelPlaces(Vector2 BesideClock, Vector2 UnderClock, float BesideFromWidth, Canvas Canvas, RectTransform Panel);

    internal MovesLabelPlaces? movesPlaces;

    /// <summary>
    /// Where the moves label may stand in this window, the better place first: beside the clock
    /// when the top row has room for it, then under the clock. The fit picks one of them.
    /// </summary>
    internal List<Vector2> MovesLabelChoices()
    {
        if (movesLabel == null || movesPlaces is not { } p) return [];
        var screen = Engine.Screen;
        float canvasWidth = screen.Width / p.Canvas.ComputeScaleFactor(screen.Width, screen.Height);
        return canvasWidth >= p.BesideFromWidth ? [p.BesideClock, p.UnderClock] : [p.UnderClock];
    }

    /// <summary>True when the board has changed since the moves were last counted; a step of the session sets it.</summary>
    bool movesStale = true;

    /// <summary>The moves the label shows, counted once for each state of the board.</summary>
    internal int movesLeft;

    /// <summary>
    /// Counts the moves again when the session has made a step since the last count: once per
    /// change of the board, never each frame. The count waits for this point of the frame, so
    /// the label changes on the frame it always did.
    /// </summary>
    void ShowMoves()
    {
        if (movesLabel == null || !movesStale) return;
        movesStale = false;
        movesLeft = BoardRules.CountFreePairs(PlacesOf(tiles));
        movesLabel.Text = tiles.Count == 0 ? "" : MovesText(movesLeft);
        // An empty board shows no label, and no empty backdrop either; the panel keeps its
        // place, which the fit keeps clear.
        if (movesPlaces?.Panel.Element.GetComponent<Image>() is { } backdrop)
            backdrop.Color = movesLabel.Text.Length == 0 ? default : Scenes.GameSceneBuilder.HudBackdrop;
    }

    /// <summary>"12 moves", "1 move", "No moves", in the language in use.</summary>
    internal static string MovesText(int moves) => moves == 0 ? Strings.Get("moves_zero") : Strings.Plural("moves", moves);

    // ---- taps on the board --------------------------------------------------------------------

    /// <summary>Selects, pairs or shakes the top-most tile under a tap.</summary>
    internal void OnTouch(Vector3 position)
    {
        Tile? hit = null;
        var point = new Vector2(position.X, position.Y);
        foreach (var tile in tiles)
        {
            var collider = tile.view.GetComponent<BoxCollider2D>();
            if (collider != null && collider.Bounds.Contains(point))
            {
                hit = tile;
                break;
            }
        }
        if (hit == null) return;
        TouchTile(hit);
    }

    /// <summary>What a tap (or Enter on the keyboard frame) does to <paramref name="hit"/>: select, pair or shake.</summary>
    internal void TouchTile(Tile hit)
    {
        // A view on its way to the box is off the board: a touch on it does nothing, not even a shake.
        if (!tiles.Contains(hit)) return;
        var selected = first;
        Answer(session.Touch(hit.place), hit, selected);
    }

    /// <summary>What a tap on a free tile does while another one is selected.</summary>
    internal void IsTilesPair(Tile second)
    {
        var selected = first!;
        Answer(session.PairWith(second.place), second, selected);
    }

    /// <summary>Shows what the session made of a touch on <paramref name="hit"/> while <paramref name="selected"/> was selected.</summary>
    void Answer(Touched answer, Tile hit, Tile? selected)
    {
        switch (answer)
        {
            case Touched.Selected:
                Tint(hit, selectedColor);
                break;
            case Touched.Deselected:
                Tint(hit, Color4.White);
                break;
            case Touched.Refused refused:
                if (refused.Dropped != null && selected != null) Tint(selected, Color4.White);
                // A wrong second tile wobbles as a blocked one does, so the player sees the tap was heard.
                StartTask(ShakeEffect(hit));
                break;
            case Touched.Took:
                // Taking a hinted tile ends the hint, also for its partner when the player took
                // another tile with it: that one would otherwise keep its hint tint for good.
                if (Array.IndexOf(hintTiles, selected) >= 0 || Array.IndexOf(hintTiles, hit) >= 0)
                {
                    EndHint();
                    selected!.corotine = hit.corotine = null;
                }
                boardView.TakePair(selected!, hit);
                break;
        }
    }

    // ---- buttons ------------------------------------------------------------------------------

    bool Frozen => Engine.Clock.TimeScale == 0f;

    public void OnPause()
    {
        if (Frozen) return;
        var screen = Engine.Screen;
        if (mode.TogglePause())
        {
            fade.RaycastTarget = true;
            FadeCover(0f, 0.65f, 0.14f);
            pauseLabel.Position = new Vector3(screen.Width / 2, screen.Height / 2, 0f);
            pauseLabel.SetActive(true);
            pauseHoldsMute = true;
            EventManager.Sound("enable");
        }
        else
        {
            fade.RaycastTarget = false;
            FadeCover(0.06f, 0f, 0.14f);
            pauseLabel.SetActive(false);
            pauseHoldsMute = false;
            EventManager.Sound("enable");
        }
    }

    /// <summary>Whether the window had the focus in the last frame; the pause comes on the frame it goes.</summary>
    bool wasFocused = true;

    /// <summary>
    /// A player who turns to another window, or minimises this one, is not playing: the clock
    /// and the best time would run on without them. So the game pauses as the pause button
    /// does, and coming back finds the pause notice. Nothing happens when the game is paused
    /// already, or while a dialog or the finish holds the board.
    /// </summary>
    void PauseWhenAway(bool focused)
    {
        bool lost = wasFocused && !focused;
        wasFocused = focused;
        if (lost && mode.Current is (Mode.Playing or Mode.NoMoves) && !Frozen) OnPause();
    }

    /// <summary>
    /// Opens or closes the help page. Opening pauses the game as the pause button does (the
    /// clock stops, the sound mutes) with the page in place of the pause notice; closing resumes,
    /// unless the game was paused already when the page opened.
    /// </summary>
    public void OnHelp()
    {
        if (Frozen || help == null) return;
        if (!help.IsOpen)
        {
            if (finish || soundPanelOpened) return;
            EventManager.Sound("touch");
            bool playerPaused = pause;
            if (!pause) OnPause();
            mode.OpenHelp(playerPaused);
            pauseLabel.SetActive(false);
            help.Open();
        }
        else
        {
            help.Close();
            if (mode.CloseHelp()) OnPause();
            else pauseLabel.SetActive(true);
        }
    }

    public void OnSound()
    {
        if (Frozen) return;
        EventManager.Sound("touch");
        var panel = soundPanel.Rect;
        float x = panel.AnchoredPosition.X;
        if (mode.ToggleSoundPanel())
        {
            fade.RaycastTarget = true;
            FadeCover(0f, 0.65f, 0.3f);
            StartTask(UIHelpers.MoveTo(panel, new Vector3(x, 0f, 0f), 0.35f));
        }
        else
        {
            fade.RaycastTarget = false;
            FadeCover(0.65f, 0f, 0.3f);
            StartTask(UIHelpers.MoveTo(panel, new Vector3(x, -1f - panel.Height, 0f), 0.35f));
        }
    }

    public void OnSoundSlider() => StoreVolume("SoundSlider", PrefKeys.SoundVolume, EventManager.SoundVolume);

    public void OnMusicSlider() => StoreVolume("MusicSlider", PrefKeys.MusicVolume, EventManager.MusicVolume);

    /// <summary>
    /// The slider's value as it comes, unclamped: logged, stored, then broadcast. A drag keeps
    /// its values in memory and saves once when it ends (or when the screen goes, or at exit):
    /// a save at every step wrote and flushed the whole store some forty times a second and
    /// made the frames of the drag wait for the disk. A change made any other way saves at once.
    /// </summary>
    void StoreVolume(string sliderName, string key, Action<float> broadcast)
    {
        var slider = FindSlider(sliderName);
        if (slider == null) return;
        float v = slider.Value;
        Engine.Log.Write(v.ToString(CultureInfo.InvariantCulture));
        var prefs = Preferences();
        if (prefs != null)
        {
            prefs.SetFloat(key, v);
            volumeUnsaved = true;
            if (!slider.IsDragging) SaveVolumes();
        }
        broadcast(v);
    }

    // A volume set by a drag that is not on disk yet.
    bool volumeUnsaved;

    void SaveVolumes()
    {
        if (!volumeUnsaved) return;
        volumeUnsaved = false;
        Preferences()?.Save();
    }

    public void OnMain()
    {
        if (Frozen) return;
        EventManager.Sound("touch");
        StopAllTasks();
        Leave(0f, MainScene.Name);
    }

    public void OnContinue() => LeaveFinishDialog(ShapesScene.Name);

    public void OnReplay()
    {
        AskFreshDealOfThisLayout();
        LeaveFinishDialog(SceneName);
    }

    void LeaveFinishDialog(string scene)
    {
        EventManager.Sound("touch");
        finishDialog.SetActive(false);
        float a = fade.Color.A;
        Leave(a, scene);
    }

    // ---- the cover ----------------------------------------------------------------------------

    /// <summary>
    /// A fade of the cover owns its colour. A fade ends only when it finds its own end value, so
    /// two on the cover at once held each other off for ever: the back key pressed while a pause
    /// or the sound panel was still dimming left a black screen and never switched the scene.
    /// </summary>
    TaskHandle FadeCover(float from, float to, float duration) =>
        StartTask(TaskKey.Colour(fade), UIHelpers.FadeTo(fade, from, to, duration));

    /// <summary>
    /// Blacks the cover out from <paramref name="from"/>, then switches to <paramref name="scene"/>.
    /// A later way out replaces an earlier one and takes the cover over from where it is, so a
    /// second back key neither switches early nor flashes the cover back to clear.
    /// </summary>
    void Leave(float from, string scene) => StartTask(new TaskKey(this, "leave"), LeaveTo(from, scene));

    IEnumerator<Wait> LeaveTo(float from, string scene)
    {
        yield return Wait.For(StartTask(UIHelpers.Owned.FadeTo(fade, from, 1f, 0.2f)));
        yield return Wait.For(StartTask(UIHelpers.RunSceneWithDelay(scene, 0f)));
    }

    // ---- small helpers ------------------------------------------------------------------------

    internal static void Tint(Tile tile, Color4 color)
    {
        var renderer = tile.view.GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.Color = color;
    }

    internal static Color4 TintOf(Tile tile) => tile.view.GetComponent<SpriteRenderer>()?.Color ?? Color4.White;

    Slider? FindSlider(string name) => Engine.Find(name)?.GetComponent<Slider>();

    void SetLabel(string name, string text)
    {
        var label = Engine.Find(name)?.GetComponent<TextLabel>();
        if (label != null) label.Text = text;
    }

    /// <summary>True while the loader has not finished dealing the views in.</summary>
    internal bool Dealing => loaderCorotine is { IsDone: false };
}
