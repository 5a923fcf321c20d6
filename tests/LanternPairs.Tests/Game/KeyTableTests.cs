/*
 * Checks the key tables on two levels. KeyTableTests builds an InputState from a short text, asks
 * a table for the first action that the current state accepts, and also checks the help lines and
 * tooltip keys drawn from the game's table. KeysInEachStateTests opens a panel in a running game,
 * presses one key and looks at what is open afterwards. The states differ mainly in their set of
 * accepted actions: seven of them share the game's table, so one key can mean different things, or
 * nothing, from state to state.
 */
using LanternPairs.Keys;
using LanternPairs.Platform.Input;
using LanternPairs.Play;
using static LanternPairs.Keys.KeyAction;

namespace LanternPairs.Tests.Game;

/// <summary>Which action a frame's keys ask for, screen state by screen state.</summary>
public sealed class KeyTableTests
{
    /// <summary>
    /// Pairs a table with the actions its state answers; the names are those used in the InlineData
    /// rows, and an unknown one throws at the lookup. The menu accepts the whole enum, so there the
    /// bindings of the table are the one limit.
    /// </summary>
    static readonly Dictionary<string, (KeyTable Table, IReadOnlySet<KeyAction> Accepted)> States = new()
    {
        ["playing"] = (GameKeys.Table, GameKeys.Playing),
        ["frame"] = (GameKeys.Table, GameKeys.Frame),
        ["paused"] = (GameKeys.Table, GameKeys.Paused),
        ["sound panel"] = (GameKeys.Table, GameKeys.SoundPanel),
        ["finish dialog"] = (GameKeys.Table, GameKeys.FinishDialog),
        ["help"] = (GameKeys.Table, GameKeys.HelpOpen),
        ["new deal question"] = (GameKeys.Table, GameKeys.NewDealQuestion),
        ["menu"] = (MenuKeys.Table, Enum.GetValues<KeyAction>().ToHashSet()),
        ["statistics"] = (StatisticsKeys.Table, StatisticsKeys.Browsing),
        ["reset question"] = (StatisticsKeys.Table, StatisticsKeys.ResetQuestion),
    };

    /// <summary>
    /// <paramref name="keys"/>: the keys that go down this frame, "+"-joined; a leading
    /// "Ctrl+" or "Shift+" is held from an earlier frame. The first action the state answers, or none.
    /// </summary>
    [Theory]
    [InlineData("playing", "H", Hint)]
    [InlineData("playing", "S", Shuffle)]
    [InlineData("playing", "F", Fog)]
    [InlineData("playing", "N", NewDeal)]
    [InlineData("playing", "Plus", ZoomIn)]
    [InlineData("playing", "Minus", ZoomOut)]
    [InlineData("playing", "M", Sound)]
    [InlineData("playing", "P", Pause)]
    [InlineData("playing", "Space", Pause)]
    [InlineData("playing", "F1", Help)]
    [InlineData("playing", "Ctrl+Z", Undo)]
    [InlineData("playing", "Ctrl+Y", Redo)]
    [InlineData("playing", "Ctrl+Shift+Z", Redo)]
    [InlineData("playing", "Ctrl+Shift+Y", Redo)]
    [InlineData("playing", "Ctrl+P", Pause)]
    [InlineData("playing", "Shift+H", KeepClearHint)]
    [InlineData("playing", "Ctrl+H", Hint)]
    [InlineData("playing", "B", StepBack)]
    [InlineData("playing", "A", Solve)]
    [InlineData("paused", "B", null)]
    [InlineData("paused", "A", null)]
    [InlineData("playing", "Z", null)]
    [InlineData("playing", "Y", null)]
    [InlineData("playing", "Shift+Z", null)]
    [InlineData("playing", "R", null)]
    [InlineData("playing", "Enter", null)]
    [InlineData("playing", "Left", null)]
    [InlineData("playing", "Escape", null)]
    [InlineData("playing", "F11", null)]
    // Two at once: the earlier in the table wins.
    [InlineData("playing", "Ctrl+Z+P", Undo)]
    [InlineData("playing", "Ctrl+Z+Y", Undo)]
    [InlineData("playing", "Ctrl+Shift+Z+Y", Redo)]
    [InlineData("playing", "F1+H", Help)]
    [InlineData("playing", "P+M", Pause)]
    [InlineData("playing", "H+S", Hint)]
    [InlineData("playing", "Minus+Plus", ZoomIn)]
    [InlineData("frame", "Left", FocusLeft)]
    [InlineData("frame", "Right", FocusRight)]
    [InlineData("frame", "Up", FocusUp)]
    [InlineData("frame", "Down", FocusDown)]
    [InlineData("frame", "Tab", FocusNext)]
    [InlineData("frame", "Shift+Tab", FocusPrevious)]
    [InlineData("frame", "Ctrl+Tab", FocusNext)]
    [InlineData("frame", "Enter", Take)]
    [InlineData("frame", "Ctrl+Left", FocusLeft)]
    [InlineData("frame", "Down+Right", FocusRight)]
    [InlineData("frame", "Enter+Tab", FocusNext)]
    [InlineData("frame", "H", null)]
    [InlineData("paused", "P", Pause)]
    [InlineData("paused", "Space", Pause)]
    [InlineData("paused", "F1", Help)]
    [InlineData("paused", "P+F1", Help)]
    [InlineData("paused", "H", null)]
    [InlineData("paused", "M", null)]
    [InlineData("paused", "Plus", null)]
    [InlineData("paused", "Ctrl+Z", null)]
    [InlineData("paused", "Left", null)]
    [InlineData("sound panel", "M", Sound)]
    [InlineData("sound panel", "P", null)]
    [InlineData("sound panel", "Space", null)]
    [InlineData("sound panel", "F1", null)]
    [InlineData("sound panel", "H", null)]
    [InlineData("finish dialog", "Enter", Continue)]
    [InlineData("finish dialog", "R", Replay)]
    [InlineData("finish dialog", "R+Enter", Continue)]
    [InlineData("finish dialog", "P", null)]
    [InlineData("finish dialog", "H", null)]
    [InlineData("help", "Escape", Back)]
    [InlineData("help", "F1", Help)]
    [InlineData("help", "H", null)]
    [InlineData("help", "Enter", null)]
    [InlineData("help", "P", null)]
    [InlineData("new deal question", "Enter", Confirm)]
    [InlineData("new deal question", "Escape", Back)]
    [InlineData("new deal question", "N", null)]
    [InlineData("new deal question", "Ctrl+Z", null)]
    [InlineData("new deal question", "Space", null)]
    [InlineData("menu", "Left", FocusLeft)]
    [InlineData("menu", "Right", FocusRight)]
    [InlineData("menu", "Tab", FocusNext)]
    [InlineData("menu", "Shift+Tab", FocusNext)]
    [InlineData("menu", "Up", FocusUp)]
    [InlineData("menu", "Down", FocusDown)]
    [InlineData("menu", "Enter", Take)]
    [InlineData("menu", "Space", Take)]
    [InlineData("menu", "Escape", Back)]
    [InlineData("menu", "F1", Help)]
    [InlineData("menu", "S", Statistics)]
    [InlineData("statistics", "Up", FocusUp)]
    [InlineData("statistics", "Down", FocusDown)]
    [InlineData("statistics", "Enter", Take)]
    [InlineData("statistics", "D1", SortByLayout)]
    [InlineData("statistics", "D4", SortByBest)]
    [InlineData("statistics", "D6", SortByLastPlayed)]
    [InlineData("statistics", "Escape", Back)]
    [InlineData("statistics", "D7", null)]
    [InlineData("statistics", "S", null)]
    [InlineData("reset question", "Enter", Confirm)]
    [InlineData("reset question", "Escape", Back)]
    [InlineData("reset question", "D1", null)]
    [InlineData("reset question", "Down", null)]
    [InlineData("menu", "H", null)]
    [InlineData("menu", "P", null)]
    public void A_key_asks_for_the_action_of_its_state(string state, string keys, KeyAction? expected)
    {
        var (table, accepted) = States[state];
        var input = Press(keys);
        // The order of the table decides, not that of the presses: Minus+Plus gives ZoomIn. A held
        // Ctrl does not block a plain binding, so Ctrl+P is still Pause, but a binding that asks
        // for Ctrl needs it, so Z alone gives null.
        Assert.Equal(expected, table.First(input, accepted));
        // Pressed takes no accepted set, and must agree with First about the action found. When
        // null is expected no action equals it and nothing is checked here, because the key may
        // well be bound for another state.
        foreach (var action in Enum.GetValues<KeyAction>())
            if (action == expected) Assert.True(table.Pressed(input, action));
    }

    /// <summary>
    /// Builds the input of one frame. "Ctrl+Shift+Z+Y" holds Ctrl and Shift from the frame before
    /// and puts Z and Y down together in this one. Names must match the Key enum exactly; digits
    /// are written D1, since Enum.Parse would read a bare 1 as a numeric value.
    /// </summary>
    static InputState Press(string keys)
    {
        var input = new InputState();
        var parts = keys.Split('+').ToList();
        // Stops when one part is left, so a modifier alone is pressed as the key itself.
        while (parts.Count > 1 && (parts[0] == "Ctrl" || parts[0] == "Shift"))
        {
            input.PressKey(Enum.Parse<Key>(parts[0]));
            parts.RemoveAt(0);
        }
        // The modifiers went down in an earlier frame and are held now.
        input.EndFrame();
        // Pressed after EndFrame, so these count as going down now, unlike the modifiers.
        foreach (var key in parts) input.PressKey(Enum.Parse<Key>(key));
        return input;
    }

    /// <summary>
    /// A key may stand in a table several times, as Enter does for Take, Continue and Confirm,
    /// provided that no state accepts two of them. Otherwise First would return the earlier binding
    /// and the later one could not be reached in that state.
    /// </summary>
    [Fact]
    public void No_key_of_a_state_is_bound_twice_in_it()
    {
        foreach (var (state, (table, accepted)) in States)
        {
            // The modifiers are part of the comparison, so H and Shift+H are two different
            // bindings.
            var bound = table.Bindings.Where(b => accepted.Contains(b.Action)).Select(b => (b.Key, b.Mods)).ToList();
            // Tuples compare by value, so Distinct drops repeats and a lower count means a double
            // binding.
            Assert.True(bound.Count == bound.Distinct().Count(), $"a key is bound twice while {state}");
        }
    }

    /// <summary>
    /// The help lines of the game's table: the keys that share words on one line, in the
    /// table's order, signs side by side and other keys between commas; the bindings with no
    /// words of their own (Enter in a dialog) on none.
    /// </summary>
    [Fact]
    public void The_help_lines_gather_the_keys_that_share_words()
    {
        (string, string)[] expected =
        {
            ("F1", "action_help"),
            ("Ctrl+Z", "action_undo"),
            ("Ctrl+Y, Ctrl+Shift+Z", "action_redo"),
            ("P, {space}", "action_pause"),
            ("M", "action_sound"),
            ("Shift+H", "action_keep_hint"),
            ("H", "action_hint"),
            ("B", "action_step_back"),
            ("A", "action_solve"),
            ("S", "action_shuffle"),
            ("F", "action_dim"),
            ("N", "action_new_deal"),
            ("Ctrl+R", "action_restart"),
            ("+ \u2212", "action_zoom"),
            ("0, {home}", "action_fit"),
            ("\u2190 \u2192 \u2191 \u2193, Tab, Shift+Tab", "action_move"),
            ("{enter}", "action_take"),
            ("R", "action_replay"),
            ("{esc}", "back"),
            ("F11", "action_fullscreen"),
        };
        // Compares order as well as text, so moving a binding within the table can change this
        // list. Names in braces, such as {space}, come out unfilled; the page that shows them puts
        // in the words of its language.
        Assert.Equal(expected, GameKeys.Table.HelpLines().Select(l => (l.Keys, l.Words)));
        // The terminal text spells the arrows out and puts commas between them. Single also fails
        // the test if two lines share these words.
        Assert.Equal("Left, Right, Up, Down, Tab, Shift+Tab", GameKeys.Table.HelpLines().Single(l => l.Words == "action_move").TerminalKeys);
        Assert.Equal("+, -", GameKeys.Table.HelpLines().Single(l => l.Words == "action_zoom").TerminalKeys);
    }

    /// <summary>
    /// Where an action has several keys, their order in the table picks the one shown: Redo has
    /// Ctrl+Y before Ctrl+Shift+Z, and Pause has P before Space.
    /// </summary>
    [Theory]
    [InlineData(Pause, "P")]
    [InlineData(Sound, "M")]
    [InlineData(Hint, "H")]
    [InlineData(Shuffle, "S")]
    [InlineData(Fog, "F")]
    [InlineData(ZoomIn, "+")]
    [InlineData(ZoomOut, "\u2212")]
    [InlineData(FitBoard, "0")]
    [InlineData(Help, "F1")]
    [InlineData(NewDeal, "N")]
    [InlineData(Undo, "Ctrl+Z")]
    [InlineData(Redo, "Ctrl+Y")]
    public void A_tooltip_names_the_first_key_of_its_action(KeyAction action, string key)
    {
        Assert.Equal(key, GameKeys.Table.FirstKey(action));
    }
}

/// <summary>The keys on the real screen: in each state only the keys of its buttons on show do anything.</summary>
public sealed class KeysInEachStateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each row, so each key meets a game of its own,
    /// and Dispose ends it.
    /// </summary>
    readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary><paramref name="after"/>: what is up after the key, among "help", "pause" and "sound"; every key leaves the board, the zoom and the screen alone.</summary>
    [Theory]
    [InlineData("paused", Key.F1, "help pause")]
    [InlineData("paused", Key.P, "")]
    [InlineData("paused", Key.Space, "")]
    [InlineData("paused", Key.H, "pause")]
    [InlineData("paused", Key.M, "pause")]
    [InlineData("paused", Key.Plus, "pause")]
    [InlineData("sound panel", Key.M, "")]
    [InlineData("sound panel", Key.P, "pause sound")]
    [InlineData("sound panel", Key.F1, "pause sound")]
    [InlineData("sound panel", Key.Minus, "pause sound")]
    [InlineData("help", Key.F1, "")]
    [InlineData("help", Key.Escape, "")]
    [InlineData("help", Key.H, "help pause")]
    [InlineData("help", Key.P, "help pause")]
    [InlineData("help", Key.M, "help pause")]
    public void Only_the_keys_of_the_state_act(string state, Key key, string after)
    {
        var game = h.StartDealt();
        h.Host.Run(0.5f, GameHarness.Coarse);
        // The panel is opened by calling the game, not by a key, so that the key under test is the
        // first to go through the table. Opening the sound panel or the help also pauses the game,
        // which is why "pause" stands beside them in the rows.
        if (state == "paused") game.OnPause();
        else if (state == "sound panel") game.OnSound();
        else game.OnHelp();
        h.Host.Run(0.5f, GameHarness.Coarse);
        // Measured with the panel already open and before the key, so a difference later can only
        // come from what followed the press.
        float size = h.Camera.OrthographicSize;

        h.Host.PressKey(key);
        // Gives a wrongly accepted key time to show its effect before the checks.
        h.Host.Run(0.3f, GameHarness.Coarse);

        // "pause sound" becomes two names. Each of the three flags is then compared both ways, so
        // a panel that is not named must be closed.
        var up = after.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(up.Contains("help"), game.help!.IsOpen);
        Assert.Equal(up.Contains("pause"), game.pause);
        Assert.Equal(up.Contains("sound"), game.soundPanelOpened);
        // H must not have given a hint behind the open panel.
        Assert.Null(game.hintTiles[0]);
        // Compared exactly, without a tolerance: Plus and Minus may not even begin a zoom.
        Assert.Equal(size, h.Camera.OrthographicSize);
        // Escape in the help must close the help and not leave the game. A change of scene may
        // still be waiting to happen, so the pending one is checked as well as the current one.
        Assert.Equal(GameScene.SceneName, h.SceneName);
        Assert.Null(h.Engine.PendingScene);
    }
}
