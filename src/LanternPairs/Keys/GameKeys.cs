using LanternPairs.Platform.Input;
using static LanternPairs.Keys.KeyAction;

namespace LanternPairs.Keys;

/// <summary>
/// The playing screen's keys, and which of them each state of the screen answers: the
/// keyboard calls the same handlers as the buttons, and only what the buttons on show could
/// call. The help page's key list and the buttons' tooltips are written from this table.
/// </summary>
internal static class GameKeys
{
    public static readonly KeyTable Table = new(
        // The shortcuts of the buttons; the first of them that goes down in a frame wins.
        new(Key.F1, Help),
        new(Key.Z, KeyMods.Ctrl, Undo),
        new(Key.Y, KeyMods.Ctrl, Redo),
        new(Key.Z, KeyMods.Ctrl | KeyMods.Shift, Redo),
        new(Key.P, Pause),
        new(Key.Space, Pause),
        new(Key.M, Sound),
        new(Key.H, Hint),
        new(Key.S, Shuffle),
        new(Key.F, Fog),
        new(Key.N, NewDeal),
        new(Key.Plus, ZoomIn),
        new(Key.Minus, ZoomOut),
        new(Key.D0, FitBoard),
        new(Key.Home, FitBoard),
        // The frame over the free tiles.
        new(Key.Left, FocusLeft),
        new(Key.Right, FocusRight),
        new(Key.Up, FocusUp),
        new(Key.Down, FocusDown),
        new(Key.Tab, KeyMods.Shift, FocusPrevious),
        new(Key.Tab, FocusNext),
        new(Key.Enter, Take),
        // The finish dialog, once it is on show.
        new(Key.Enter, Continue),
        new(Key.R, Replay),
        // A question: Enter is yes, the back key no.
        new(Key.Enter, Confirm),
        // Every state: the back key, and the window's own full-screen switch.
        new(Key.Escape, Back),
        new(Key.F11, Fullscreen));

    /// <summary>Shortcuts while playing.</summary>
    public static readonly IReadOnlySet<KeyAction> Playing =
        new HashSet<KeyAction> { Help, Undo, Redo, Pause, Sound, Hint, Shuffle, Fog, NewDeal, ZoomIn, ZoomOut, FitBoard };

    /// <summary>Shortcuts while paused: the pause key resumes, F1 opens the help page.</summary>
    public static readonly IReadOnlySet<KeyAction> Paused = new HashSet<KeyAction> { Help, Pause };

    /// <summary>Shortcuts while the sound panel is open: only its own key, which closes it.</summary>
    public static readonly IReadOnlySet<KeyAction> SoundPanel = new HashSet<KeyAction> { Sound };

    /// <summary>The keyboard frame's keys, while playing.</summary>
    public static readonly IReadOnlySet<KeyAction> Frame =
        new HashSet<KeyAction> { FocusLeft, FocusRight, FocusUp, FocusDown, FocusNext, FocusPrevious, Take };

    /// <summary>The finish dialog's keys, once it is fully shown.</summary>
    public static readonly IReadOnlySet<KeyAction> FinishDialog = new HashSet<KeyAction> { Continue, Replay };

    /// <summary>The question before a new deal: Enter deals, Escape goes back to the game.</summary>
    public static readonly IReadOnlySet<KeyAction> NewDealQuestion = new HashSet<KeyAction> { Confirm, Back };

    /// <summary>The keys that close the help page.</summary>
    public static readonly IReadOnlySet<KeyAction> HelpOpen = new HashSet<KeyAction> { Back, Help };

    /// <summary>
    /// The help page's key list, line by line: the keys as the table writes them, and the id of
    /// the words for what they do.
    /// </summary>
    public static readonly IReadOnlyList<(string Keys, string Action)> HelpLines = new[]
    {
        ($"{K(FocusLeft)} {K(FocusUp)} {K(FocusRight)} {K(FocusDown)}  {K(FocusNext)}", "action_move"),
        (K(Take), "action_take"),
        (K(Hint), "action_hint"),
        (K(Shuffle), "action_shuffle"),
        (K(Fog), "action_dim"),
        (K(Pause), "action_pause"),
        (K(Sound), "action_sound"),
        ($"{K(ZoomIn)}  {K(ZoomOut)}", "action_zoom"),
        (K(FitBoard), "action_fit"),
        (K(Help), "action_help"),
        (K(Fullscreen), "action_fullscreen"),
        (K(Back), "back"),
    };

    static string K(KeyAction action) => Table.Keys(action);
}
