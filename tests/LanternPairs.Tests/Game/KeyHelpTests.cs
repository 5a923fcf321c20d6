using LanternPairs.Keys;
using LanternPairs.Localization;
using LanternPairs.Menus;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Ui;
using LanternPairs.Tests.Menus;
using static LanternPairs.Keys.KeyAction;

namespace LanternPairs.Tests.Game;

/// <summary>
/// Every key the tables bind is on the help page and in --help: both are written from the
/// tables, so a binding added there reaches them, and one added without words is caught here.
/// </summary>
public sealed class KeyHelpTests
{
    static readonly (string Table, KeyTable Keys)[] Tables = [("game", GameKeys.Table), ("menus", MenuKeys.Table)];

    /// <summary>The keys one line lists: "P, Space" and "← → ↑ ↓, Tab" read as their single keys.</summary>
    static IEnumerable<string> Items(string keys) =>
        keys.Split(", ", StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .SelectMany(k => k.Split(' ').All(p => p.Length == 1) ? k.Split(' ') : [k]);

    /// <summary>The bindings of <paramref name="table"/> whose key is among none of <paramref name="listed"/>.</summary>
    static List<string> Missing(KeyTable table, IEnumerable<string> listed, Func<KeyBinding, string> label)
    {
        var items = listed.SelectMany(Items).ToHashSet(StringComparer.Ordinal);
        return table.Bindings.Where(b => !items.Contains(label(b))).Select(b => $"{label(b)} ({b.Action})").ToList();
    }

    static string PageLabel(KeyBinding b) =>
        b.Label.Replace("{space}", Strings.Get("key_space"), StringComparison.Ordinal)
            .Replace("{esc}", Strings.Get("key_esc"), StringComparison.Ordinal)
            .Replace("{enter}", Strings.Get("key_enter"), StringComparison.Ordinal)
            .Replace("{home}", Strings.Get("key_home"), StringComparison.Ordinal);

    /// <summary>The key column of the help page as it shows, in the game and on the main menu.</summary>
    static List<string> PageKeys(Platform.Runtime.Engine engine) =>
        engine.Find("HelpContent")!.GetComponentsInChildren<TextLabel>(includeInactive: false)
            .Where(l => l.Element.Name == "Keys").Select(l => l.Text).ToList();

    [Theory]
    [InlineData("game", "en")]
    [InlineData("game", "ru")]
    [InlineData("menu", "en")]
    [InlineData("menu", "fr")]
    public void Every_bound_key_is_on_the_help_page(string where, string language)
    {
        List<string> keys;
        if (where == "game")
        {
            using var h = new GameHarness();
            h.Prefs.SetString(Prefs.PrefKeys.Language, language);
            Strings.Init();
            h.StartDealt();
            h.Host.PressKey(Key.F1);
            keys = PageKeys(h.Engine);
            foreach (var (name, table) in Tables)
                Assert.True(Missing(table, keys, PageLabel) is [], $"{name} keys missing from the help page: {string.Join(", ", Missing(table, keys, PageLabel))}");
            Assert.Contains(Strings.Get("key_wheel"), keys);
            Assert.Contains(Strings.Get("key_drag"), keys);
        }
        else
        {
            using var h = new MenuHarness();
            h.Prefs.SetString(Prefs.PrefKeys.Language, language);
            h.StartSettled(MainScene.Name);
            h.Host.PressKey(Key.F1);
            keys = PageKeys(h.Engine);
            foreach (var (name, table) in Tables)
                Assert.True(Missing(table, keys, PageLabel) is [], $"{name} keys missing from the help page: {string.Join(", ", Missing(table, keys, PageLabel))}");
        }
    }

    [Fact]
    public void Every_bound_key_is_in_the_terminal_help()
    {
        string help = GameOptions.Usage("lantern-pairs");
        // The key column: the start of each indented line of the key lists, or the whole line where the keys run long.
        var lines = help.Split('\n').SkipWhile(l => !l.StartsWith("Keys in the game:", StringComparison.Ordinal))
            .TakeWhile(l => l.Length > 0).Where(l => l.StartsWith("  ", StringComparison.Ordinal) && !l.StartsWith("                        ", StringComparison.Ordinal))
            .Select(l => System.Text.RegularExpressions.Regex.Split(l.Trim(), @"\s{2,}")[0]).ToList();
        Assert.NotEmpty(lines);
        foreach (var (name, table) in Tables)
            Assert.True(Missing(table, lines, b => b.TerminalLabel) is [], $"{name} keys missing from --help: {string.Join(", ", Missing(table, lines, b => b.TerminalLabel))}\n{help}");
        // With the words of the game's texts, as the help page has them.
        Assert.Contains("  Ctrl+Z                Undo", help, StringComparison.Ordinal);
        Assert.Contains("  Wheel                 Zoom about the pointer", help, StringComparison.Ordinal);
        Assert.All(help.Split('\n'), l => Assert.True(l.Length <= 78, $"a line of {l.Length} characters: {l}"));
    }

    /// <summary>A binding added to a table with no words of its own and no other line that lists its key.</summary>
    [Fact]
    public void The_check_catches_a_key_the_help_leaves_out()
    {
        var table = new KeyTable(new(Key.F1, Help, "action_help"), new(Key.Enter, Take, "action_take"), new(Key.Enter, Confirm), new(Key.D0, ZoomIn));
        var listed = table.HelpLines().Select(l => l.Keys).ToList();
        Assert.Equal(["0 (ZoomIn)"], Missing(table, listed.Select(k => k.Replace("{enter}", "Enter", StringComparison.Ordinal)), b => b.Label.Replace("{enter}", "Enter", StringComparison.Ordinal)));
        var terminal = table.HelpLines().Select(l => l.TerminalKeys);
        Assert.Equal(["0 (ZoomIn)"], Missing(table, terminal, b => b.TerminalLabel));
    }

    /// <summary>The entries of a key list in --help: its keys and its words, the words' second lines joined on.</summary>
    static List<(string Keys, string Words)> TerminalEntries(string help)
    {
        var entries = new List<(string Keys, string Words)>();
        foreach (var line in help.Split('\n').SkipWhile(l => !l.StartsWith("Keys in the game:", StringComparison.Ordinal)).TakeWhile(l => !l.StartsWith("Files:", StringComparison.Ordinal)))
        {
            if (line.StartsWith("                        ", StringComparison.Ordinal))
                entries[^1] = (entries[^1].Keys, (entries[^1].Words + " " + line.Trim()).Trim());
            else if (line.StartsWith("  ", StringComparison.Ordinal))
            {
                var parts = System.Text.RegularExpressions.Regex.Split(line.Trim(), @"\s{2,}");
                entries.Add((parts[0], parts.Length > 1 ? parts[1] : ""));
            }
        }
        return entries;
    }

    /// <summary>The manual page's key entries: a bold line of keys after each ".TP", the words on the line after it.</summary>
    static List<(string Keys, string Words)> ManualEntries(string page)
    {
        var lines = page.Split('\n');
        int from = Array.IndexOf(lines, ".SH KEYS"), to = Array.IndexOf(lines, ".SH FILES");
        Assert.True(from >= 0 && to > from, "the manual page has no KEYS section before FILES");
        var entries = new List<(string Keys, string Words)>();
        for (int i = from; i + 2 < to; i++)
        {
            if (lines[i] != ".TP" || !lines[i + 1].StartsWith(".B ", StringComparison.Ordinal)) continue;
            string keys = lines[i + 1][3..].Trim('"').Replace("\\-", "-", StringComparison.Ordinal);
            entries.Add((keys, lines[i + 2].Replace("\\-", "-", StringComparison.Ordinal)));
        }
        return entries;
    }

    [Fact]
    public void The_manual_page_lists_the_keys_of_the_terminal_help_with_their_words()
    {
        var terminal = TerminalEntries(GameOptions.Usage("lantern-pairs"));
        Assert.Contains(("Ctrl+Z", "Undo"), terminal);
        var manual = ManualEntries(File.ReadAllText(Path.Combine(Resources.ResourceFiles.RepoRoot, "packaging", "linux", "lantern-pairs.6")));
        Assert.Equal(terminal, manual);
    }
}
