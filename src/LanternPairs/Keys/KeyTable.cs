using LanternPairs.Platform.Input;

namespace LanternPairs.Keys;

/// <summary>What a key asks of a screen. Each screen maps the actions it answers to its handlers.</summary>
public enum KeyAction
{
    Help,
    Undo,
    Redo,
    Pause,
    Sound,
    Hint,
    Shuffle,
    Fog,
    NewDeal,
    /// <summary>The deal on the board again, from its first position.</summary>
    Restart,
    ZoomIn,
    ZoomOut,
    /// <summary>Fit the board to the window again, as at the deal.</summary>
    FitBoard,
    FocusLeft,
    FocusRight,
    FocusUp,
    FocusDown,
    /// <summary>The next in reading order (Tab).</summary>
    FocusNext,
    /// <summary>The one before (Shift+Tab).</summary>
    FocusPrevious,
    /// <summary>Take (or pick) what the keyboard frame marks.</summary>
    Take,
    Continue,
    Replay,
    /// <summary>Yes to a question (Enter).</summary>
    Confirm,
    Back,
    /// <summary>The window answers it itself; the game only lists it.</summary>
    Fullscreen,
    /// <summary>The statistics screen, from the main menu and the layout chooser.</summary>
    Statistics,
    /// <summary>The statistics' table ordered by one of its columns (a second press turns the order round).</summary>
    SortByLayout,
    SortByPlayed,
    SortByWon,
    SortByBest,
    SortByAverage,
    SortByLastPlayed,
    /// <summary>The box that takes a deal's number (the layout chooser).</summary>
    DealByNumber,
    /// <summary>The day's deal (the main menu).</summary>
    Daily,
    /// <summary>The clipboard's text into the box that has the keys.</summary>
    Paste,
    /// <summary>A pair that keeps the board clearable (Shift+H).</summary>
    KeepClearHint,
    /// <summary>Back to the last position that could still be cleared.</summary>
    StepBack,
    /// <summary>The game plays the rest of the board.</summary>
    Solve,
    /// <summary>The question before the statistics are reset (the statistics screen).</summary>
    ResetStatistics,
}

/// <summary>Modifier keys that a binding needs held.</summary>
[Flags]
internal enum KeyMods
{
    None = 0,
    Ctrl = 1,
    Shift = 2,
}

/// <summary>
/// One key, with the modifiers it needs held, bound to an action, and the id of the words that
/// say what it does on the help page and in --help. Bindings that share words share a line
/// there; a binding with none is listed by no help, so its key must be on another's line.
/// </summary>
internal readonly record struct KeyBinding(Key Key, KeyMods Mods, KeyAction Action, string? Words = null)
{
    public KeyBinding(Key key, KeyAction action, string? words = null) : this(key, KeyMods.None, action, words) { }

    /// <summary>
    /// How the key is written for the player: "H", "Ctrl+Z", an arrow. Keys with words of their
    /// own ({space}, {enter}, {esc}, {home}) are written as such tokens, for the page that shows them to
    /// put in the words of the language in use.
    /// </summary>
    public string Label =>
        ((Mods & KeyMods.Ctrl) != 0 ? "Ctrl+" : "") + ((Mods & KeyMods.Shift) != 0 ? "Shift+" : "") + Name(Key);

    /// <summary>The key as a terminal writes it, in plain letters: "Ctrl+Z", "Left", "Escape".</summary>
    public string TerminalLabel =>
        ((Mods & KeyMods.Ctrl) != 0 ? "Ctrl+" : "") + ((Mods & KeyMods.Shift) != 0 ? "Shift+" : "") + TerminalName(Key);

    /// <summary>Whether the key is written as one sign (an arrow, +), which a line lists with spaces, not commas.</summary>
    public bool IsSign => Mods == KeyMods.None && Name(Key).Length == 1;

    static string TerminalName(Key key) => key switch
    {
        Key.Plus => "+",
        Key.Minus => "-",
        >= Key.D0 and <= Key.D9 => Digit(key),
        _ => key.ToString(),
    };

    static string Digit(Key key) => ((char)('0' + (key - Key.D0))).ToString();

    static string Name(Key key) => key switch
    {
        Key.Left => "\u2190",
        Key.Up => "\u2191",
        Key.Right => "\u2192",
        Key.Down => "\u2193",
        Key.Plus => "+",
        Key.Minus => "\u2212",
        Key.Space => "{space}",
        Key.Enter => "{enter}",
        Key.Escape => "{esc}",
        Key.Home => "{home}",
        >= Key.D0 and <= Key.D9 => Digit(key),
        _ => key.ToString(),
    };
}

/// <summary>
/// A screen's keys: each (key, modifiers) bound to an action once, in the order in which they
/// win when several go down in one frame. A binding counts while its modifiers are held, others
/// too, unless a binding of the same key needs more of those held: Ctrl+Shift+Z is not Ctrl+Z,
/// but Ctrl+P is still P.
/// </summary>
internal sealed class KeyTable
{
    readonly KeyBinding[] bindings;

    public KeyTable(params KeyBinding[] bindings) => this.bindings = bindings;

    public IReadOnlyList<KeyBinding> Bindings => bindings;

    /// <summary>The first of <paramref name="accepted"/>, in the table's order, that a key of this frame asks for.</summary>
    public KeyAction? First(InputState input, IReadOnlySet<KeyAction> accepted)
    {
        if (input.KeysDown.Count == 0) return null;
        foreach (var binding in bindings)
            if (accepted.Contains(binding.Action) && Counts(binding, input)) return binding.Action;
        return null;
    }

    /// <summary>Whether a key of this frame asks for <paramref name="action"/>.</summary>
    public bool Pressed(InputState input, KeyAction action)
    {
        if (input.KeysDown.Count == 0) return false;
        foreach (var binding in bindings)
            if (binding.Action == action && Counts(binding, input)) return true;
        return false;
    }

    /// <summary>The keys of <paramref name="action"/> as the player reads them, in the table's order: "P, {space}".</summary>
    public string Keys(KeyAction action) =>
        string.Join(", ", bindings.Where(b => b.Action == action).Select(b => b.Label));

    /// <summary>
    /// What the help page and --help list for this table: one line per id of words, in the order
    /// the table first names them, with every binding that has those words.
    /// </summary>
    public IReadOnlyList<KeyHelpLine> HelpLines()
    {
        var lines = new List<KeyHelpLine>();
        foreach (var binding in bindings)
        {
            if (binding.Words is not string words) continue;
            int at = lines.FindIndex(l => l.Words == words);
            if (at < 0) lines.Add(new KeyHelpLine(words, [binding]));
            else lines[at] = lines[at] with { Bindings = [.. lines[at].Bindings, binding] };
        }
        return lines;
    }

    /// <summary>The first key of <paramref name="action"/>, as a tooltip names it.</summary>
    public string FirstKey(KeyAction action) => bindings.First(b => b.Action == action).Label;

    bool Counts(KeyBinding binding, InputState input)
    {
        if (!input.IsKeyDown(binding.Key) || !Held(binding.Mods, input)) return false;
        foreach (var other in bindings)
        {
            bool more = other.Key == binding.Key && other.Mods != binding.Mods && (other.Mods & binding.Mods) == binding.Mods;
            if (more && Held(other.Mods, input)) return false;
        }
        return true;
    }

    static bool Held(KeyMods mods, InputState input) =>
        ((mods & KeyMods.Ctrl) == 0 || input.IsKeyHeld(Key.Ctrl)) && ((mods & KeyMods.Shift) == 0 || input.IsKeyHeld(Key.Shift));
}

/// <summary>One line of a help: the keys that share words, and the id of those words.</summary>
internal sealed record KeyHelpLine(string Words, IReadOnlyList<KeyBinding> Bindings)
{
    /// <summary>The keys as the help page writes them: signs side by side, "← → ↑ ↓, Tab, Shift+Tab".</summary>
    public string Keys => Join(b => b.Label);

    /// <summary>The keys as --help writes them, in plain letters: "Left, Right, Up, Down, Tab, Shift+Tab".</summary>
    public string TerminalKeys => string.Join(", ", Bindings.Select(b => b.TerminalLabel));

    string Join(Func<KeyBinding, string> label)
    {
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < Bindings.Count; i++)
        {
            if (i > 0) text.Append(Bindings[i].IsSign && Bindings[i - 1].IsSign ? " " : ", ");
            text.Append(label(Bindings[i]));
        }
        return text.ToString();
    }
}
