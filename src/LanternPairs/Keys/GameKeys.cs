using LanternPairs.Platform.Input;
using static LanternPairs.Keys.KeyAction;

namespace LanternPairs.Keys;

/// <summary>
/// The playing screen's keys, and which of them each state of the screen answers: the
/// keyboard calls the same handlers as the buttons, and only what the buttons on show could
/// call. The help page, the buttons' tooltips and --help are written from this table: a binding
/// with words is listed wherever the keys are.
/// </summary>
internal static class GameKeys
{
    public static readonly KeyTable Table = new(
        // The shortcuts of the buttons; the first of them that goes down in a frame wins.
        new(Key.F1, Help, "action_help"),
        new(Key.Z, KeyMods.Ctrl, Undo, "action_undo"),
        new(Key.Y, KeyMods.Ctrl, Redo, "action_redo"),
        new(Key.Z, KeyMods.Ctrl | KeyMods.Shift, Redo, "action_redo"),
        new(Key.P, Pause, "action_pause"),
        new(Key.Space, Pause, "action_pause"),
        new(Key.M, Sound, "action_sound"),
        new(Key.H, KeyMods.Shift, KeepClearHint, "action_keep_hint"),
        new(Key.H, Hint, "action_hint"),
        new(Key.B, StepBack, "action_step_back"),
        new(Key.A, Solve, "action_solve"),
        new(Key.S, Shuffle, "action_shuffle"),
        new(Key.F, Fog, "action_dim"),
        new(Key.N, NewDeal, "action_new_deal"),
        new(Key.R, KeyMods.Ctrl, Restart, "action_restart"),
        new(Key.Plus, ZoomIn, "action_zoom"),
        new(Key.Minus, ZoomOut, "action_zoom"),
        new(Key.D0, FitBoard, "action_fit"),
        new(Key.Home, FitBoard, "action_fit"),
        // The frame over the free tiles.
        new(Key.Left, FocusLeft, "action_move"),
        new(Key.Right, FocusRight, "action_move"),
        new(Key.Up, FocusUp, "action_move"),
        new(Key.Down, FocusDown, "action_move"),
        new(Key.Tab, FocusNext, "action_move"),
        new(Key.Tab, KeyMods.Shift, FocusPrevious, "action_move"),
        new(Key.Enter, Take, "action_take"),
        // The finish dialog, once it is on show; its Enter is the take key's.
        new(Key.Enter, Continue),
        new(Key.R, Replay, "action_replay"),
        // A question: Enter is yes, the back key no.
        new(Key.Enter, Confirm),
        // Every state: the back key, and the window's own full-screen switch.
        new(Key.Escape, Back, "back"),
        new(Key.F11, Fullscreen, "action_fullscreen"));

    /// <summary>
    /// What the pointer does on the board, for the help page and --help beside the keys: the id
    /// of the gesture's name and of what it does.
    /// </summary>
    public static readonly IReadOnlyList<(string Gesture, string Words)> PointerLines =
    [
        ("key_wheel", "action_wheel"),
        ("key_drag", "action_drag"),
    ];

    /// <summary>Shortcuts while playing.</summary>
    public static readonly IReadOnlySet<KeyAction> Playing =
        new HashSet<KeyAction> { Help, Undo, Redo, Pause, Sound, Hint, KeepClearHint, StepBack, Solve, Shuffle, Fog, NewDeal, Restart, ZoomIn, ZoomOut, FitBoard };

    /// <summary>Shortcuts while paused: the pause key resumes, F1 opens the help page.</summary>
    public static readonly IReadOnlySet<KeyAction> Paused = new HashSet<KeyAction> { Help, Pause };

    /// <summary>Shortcuts while the sound panel is open: only its own key, which closes it.</summary>
    public static readonly IReadOnlySet<KeyAction> SoundPanel = new HashSet<KeyAction> { Sound };

    /// <summary>The keyboard frame's keys, while playing.</summary>
    public static readonly IReadOnlySet<KeyAction> Frame =
        new HashSet<KeyAction> { FocusLeft, FocusRight, FocusUp, FocusDown, FocusNext, FocusPrevious, Take };

    /// <summary>The finish dialog's keys, once it is fully shown.</summary>
    public static readonly IReadOnlySet<KeyAction> FinishDialog = new HashSet<KeyAction> { Continue, Replay };

    /// <summary>The question before a new deal or a restart: Enter deals, Escape goes back to the game.</summary>
    public static readonly IReadOnlySet<KeyAction> NewDealQuestion = new HashSet<KeyAction> { Confirm, Back };

    /// <summary>The help page's keys: those that close it, and the arrows up and down that scroll it.</summary>
    public static readonly IReadOnlySet<KeyAction> HelpOpen = new HashSet<KeyAction> { Back, Help, FocusUp, FocusDown };
}
