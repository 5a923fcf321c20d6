using System.Text;
using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>
/// The game as a player's system installed it: started by the command of its menu entry, the
/// first scene drawn, one pair taken off, and quit with the keys. Runs when
/// LANTERNPAIRS_INSTALLED_ENTRY names the installed desktop entry (packaging/ci-package.sh sets it).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class InstalledGameTests(ITestOutputHelper output)
{
    public const string EntryVariable = "LANTERNPAIRS_INSTALLED_ENTRY";

    [InstalledGameFact]
    public void The_menu_entry_starts_the_game_which_plays_a_pair_and_quits_from_the_keys()
    {
        var entry = Environment.GetEnvironmentVariable(EntryVariable)!;
        var command = DesktopEntry.ExecCommand(File.ReadAllText(entry));
        Assert.True(Path.IsPathFullyQualified(command[0]) || WindowEnvironment.Which(command[0]) != null, $"'{command[0]}' is not on the PATH");

        // No --size: the entry's command as the menu runs it, nothing added.
        using var game = GameWindow.Start(new GameLaunch { Command = command, Size = null }, output);

        PlayAPairAndQuit(game, "installed-first-scene");
    }

    /// <summary>
    /// The first scene drawn (saved as window-shots/<paramref name="shotName"/>.png), one pair taken
    /// off a board, then back to the menu and out with Escape: the game must end by itself with 0.
    /// </summary>
    internal static void PlayAPairAndQuit(GameWindow game, string shotName, TimeSpan? firstPicture = null)
    {
        var menu = game.Settled(s => s.Scene == "MainScene" && s.Control("Thumb1") != null);
        var shot = game.WaitForPicture(p => p.DistinctColours() > 1000, firstPicture);
        shot.SavePng(Path.Combine(Directory.CreateDirectory(GameWindow.ShotFolder).FullName, shotName + ".png"));
        Assert.True(shot.DistinctColours() > 1000, $"only {shot.DistinctColours()} colours on the first screen");
        Assert.Equal((menu.ScreenWidth, menu.ScreenHeight), (shot.Width, shot.Height));

        game.ClickWhenSettled("MainScene", "Thumb1", s => s.Scene == "ShapesScene");
        game.ClickWhenSettled("ShapesScene", "0", s => s.Scene == "GameScene");
        var board = game.Settled(s => s.Scene == "GameScene" && s.Tiles.Count > 0 && s.Control("ButtonHint") != null, rest: 1.0);
        for (int shuffles = 0; ; shuffles++)
        {
            var pair = board.Tiles.Where(t => t.Free).GroupBy(t => t.PairKey).FirstOrDefault(g => g.Count() >= 2)?.Take(2).ToArray();
            if (pair != null)
            {
                int before = board.Tiles.Count;
                foreach (var t in pair) game.ClickAt(t.Centre.X, t.Centre.Y);
                game.WaitForSnapshot(s => s.Tiles.Count == before - 2, TimeSpan.FromSeconds(10));
                break;
            }
            // A random deal can leave no free pair; the shuffle key deals the board anew.
            Assert.True(shuffles < 10, "no free pair after ten shuffles\n" + board);
            string deal = Deal(board);
            game.PressKey("s");
            game.WaitForSnapshot(s => Deal(s) != deal);
            board = game.Settled(s => s.Scene == "GameScene" && s.Tiles.Count > 0, rest: 1.0);
        }

        // Back to the layouts, back to the menu, and the menu's Escape quits.
        game.PressKey("Escape");
        game.Settled(s => s.Scene == "ShapesScene");
        game.PressKey("Escape");
        game.Settled(s => s.Scene == "MainScene");
        game.PressKey("Escape");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!game.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(100);
        var exit = game.Stop();
        Assert.True(exit.ExitedOnItsOwn && game.HasExited, "the game did not quit from the main menu's Escape");
        Assert.Equal(0, exit.ExitCode);
    }

    static string Deal(Snapshot s) => string.Join(";", s.Tiles.Select(t => $"{t.Face}@{t.X:0},{t.Y:0}"));

    [Theory]
    [InlineData("[Desktop Entry]\nName=Lantern Pairs\nExec=/usr/games/lantern-pairs\n", new[] { "/usr/games/lantern-pairs" })]
    [InlineData("[Desktop Entry]\nExec=lantern-pairs %U --windowed\nIcon=x\n", new[] { "lantern-pairs", "--windowed" })]
    [InlineData("[Desktop Entry]\nExec=\"/opt/Lantern Pairs/run\" \"a \\\"b\\\"\" 100%%\n", new[] { "/opt/Lantern Pairs/run", "a \"b\"", "100%" })]
    [InlineData("# menu\n[Desktop Action Play]\nExec=other\n[Desktop Entry]\nExec = lantern-pairs\n", new[] { "lantern-pairs" })]
    public void The_command_is_read_from_the_entrys_Exec_key(string entry, string[] expected) =>
        Assert.Equal(expected, DesktopEntry.ExecCommand(entry));

    [Fact]
    public void An_entry_without_a_command_is_refused() =>
        Assert.Throws<FormatException>(() => DesktopEntry.ExecCommand("[Desktop Entry]\nName=Lantern Pairs\n[Desktop Action X]\nExec=x\n"));
}

/// <summary>Runs only when an installed game's menu entry is named; else skipped with the reason.</summary>
public sealed class InstalledGameFactAttribute : FactAttribute
{
    public InstalledGameFactAttribute()
    {
        if (WindowEnvironment.UnavailableReason is string reason) Skip = reason;
        else if (Environment.GetEnvironmentVariable(InstalledGameTests.EntryVariable) is not { Length: > 0 } entry)
            Skip = $"no installed game: {InstalledGameTests.EntryVariable} is not set (packaging/ci-package.sh sets it)";
        else if (!File.Exists(entry)) Skip = $"{InstalledGameTests.EntryVariable} names {entry}, which does not exist";
    }
}

/// <summary>The command line of a freedesktop menu entry.</summary>
public static class DesktopEntry
{
    /// <summary>
    /// The program and arguments of the Exec key of the [Desktop Entry] group: quoted arguments
    /// unquoted, field codes (%f, %U, ...) dropped, "%%" read as "%".
    /// </summary>
    public static IReadOnlyList<string> ExecCommand(string entryText)
    {
        string? group = null, exec = null;
        foreach (var raw in entryText.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (line[0] == '[') { group = line; continue; }
            int eq = line.IndexOf('=');
            if (group == "[Desktop Entry]" && eq > 0 && line[..eq].Trim() == "Exec") exec = line[(eq + 1)..].Trim();
        }
        if (string.IsNullOrEmpty(exec)) throw new FormatException("the entry has no Exec key in its [Desktop Entry] group");

        var words = new List<string>();
        var word = new StringBuilder();
        bool quoted = false, any = false;
        for (int i = 0; i < exec.Length; i++)
        {
            char c = exec[i];
            if (quoted && c == '\\' && i + 1 < exec.Length) word.Append(exec[++i]);
            else if (c == '"') { quoted = !quoted; any = true; }
            else if (c == ' ' && !quoted) { Flush(); }
            else word.Append(c);
        }
        Flush();
        return words;

        void Flush()
        {
            if (word.Length == 0 && !any) return;
            var text = word.ToString();
            word.Clear();
            any = false;
            if (text.Length == 2 && text[0] == '%' && text[1] != '%') return;
            words.Add(text.Replace("%%", "%"));
        }
    }
}
