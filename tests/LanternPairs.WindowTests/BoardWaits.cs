using System.Text.Json.Nodes;
using LanternPairs.Prefs;
using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>What the playing tests read from a snapshot of the board, and how they wait for it to rest.</summary>
static class BoardWaits
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    public static List<string> Dialogs(Snapshot s) => (s.Root["dialogs"] as JsonArray ?? []).Select(d => (string)d!).ToList();

    public static int UndoSteps(Snapshot s) => (int?)s.Root["undoSteps"] ?? -1;

    public static string Deal(Snapshot s) => string.Join(";", s.Tiles.OrderBy(t => t.Layer).ThenBy(t => t.X).ThenBy(t => t.Y).Select(t => $"{t.Face}@{t.X:0},{t.Y:0}"));

    /// <summary>
    /// The faces and where each lies on the board, in tenths of a tile from the board's corner:
    /// the same board whatever the fit made of it (a board with fewer tiles left may be fitted
    /// larger or off the middle when it comes back).
    /// </summary>
    public static string Arrangement(Snapshot s)
    {
        if (s.Tiles.Count == 0) return "";
        double x0 = s.Tiles.Min(t => t.X), y0 = s.Tiles.Min(t => t.Y), w = s.Tiles.Max(t => t.W), h = s.Tiles.Max(t => t.H);
        return string.Join(";", s.Tiles
            .Select(t => (t.Face, t.Layer, X: (int)Math.Round((t.X - x0) / w * 10), Y: (int)Math.Round((t.Y - y0) / h * 10)))
            .OrderBy(t => t.Layer).ThenBy(t => t.X).ThenBy(t => t.Y).Select(t => $"{t.Face}@{t.X},{t.Y}"));
    }

    /// <summary>
    /// The board once nothing moves on it: two snapshots in a row alike, every tile on screen, and
    /// <paramref name="also"/> true of the last. Unlike <see cref="Settled"/> it asks for the new
    /// deal button, not the hint button, and looks at every snapshot as it comes.
    /// </summary>
    public static Snapshot Still(GameWindow game, Func<Snapshot, bool>? also = null)
    {
        Snapshot? last = null;
        return game.WaitForSnapshot(s =>
        {
            if (s.Scene != "GameScene" || s.Tiles.Count == 0 || s.Control("ButtonNewDeal") == null || also?.Invoke(s) == false) return false;
            bool onScreen = s.Tiles.All(t => t.X >= 0 && t.Y >= 0 && t.X + t.W <= s.ScreenWidth && t.Y + t.H <= s.ScreenHeight);
            bool still = last != null && s.Frame != last.Frame && Deal(s) == Deal(last);
            last = s;
            return onScreen && still;
        }, TimeSpan.FromSeconds(30));
    }

    /// <summary>The board once nothing on it moves: two snapshots alike, every tile on screen.</summary>
    public static Snapshot Settled(GameWindow game)
    {
        Snapshot? last = null;
        return game.WaitForSnapshot(s =>
        {
            if (s.Scene != "GameScene") return false;
            bool onScreen = s.Tiles.Count > 0 && s.Tiles.All(t => t.X >= 0 && t.Y >= 0 && t.X + t.W <= s.ScreenWidth && t.Y + t.H <= s.ScreenHeight);
            bool still = last != null && s.Frame != last.Frame && Deal(s) == Deal(last);
            if (!still) last = s;
            if (!still) Thread.Sleep(150);
            return onScreen && still && s.Control("ButtonHint") != null;
        }, Patience);
    }
}

/// <summary>A game home of its own with one small layout in its layouts folder, deleted with it.</summary>
sealed class LayoutHome : IDisposable
{
    readonly string _file;

    public LayoutHome(string prefix, string file, string layout)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(System.IO.Path.Combine(Path, "layouts"));
        File.WriteAllText(System.IO.Path.Combine(Path, "layouts", file), layout);
        _file = file;
    }

    public string Path { get; }

    /// <summary>
    /// Two stacks whose tops differ, each with a partner on the table: taken in the right order
    /// the board clears (so the layout check lets it in), but taking the four singles first
    /// leaves the two stacks with no free pair. With <paramref name="pairAside"/>, a pair of a
    /// third face below them that can be taken whatever the stacks do.
    /// </summary>
    public static string TwoStacks(bool pairAside)
    {
        string aside = pairAside ? """
                <tile x="-3" y="4.5" s="8" type="bamboo_1" />
                <tile x="3" y="4.5" s="9" type="bamboo_1" />
            """ : "";
        return $"""
            <?xml version="1.0" encoding="utf-8"?>
            <set layers="2">
              <layer id="0">
                <tile x="-6" y="-1.5" s="0" type="dot_1" />
                <tile x="6" y="-1.5" s="1" type="dot_1" />
                <tile x="-6" y="1.5" s="2" type="wind_1" />
                <tile x="6" y="1.5" s="3" type="wind_1" />
                <tile x="-1" y="0" s="4" type="dot_1" />
                <tile x="1" y="0" s="5" type="wind_1" />
            {aside}
              </layer>
              <layer id="1">
                <tile x="-1" y="0" s="6" type="wind_1" />
                <tile x="1" y="0" s="7" type="dot_1" />
              </layer>
            </set>
            """;
    }

    /// <summary>
    /// Starts the game on the layout, at 1280x800 unless <paramref name="launch"/> says otherwise,
    /// and waits for the board to rest. The deal gives each name of the file a face at random, and
    /// some deals do not make the board a test needs (two names that came out as two flowers, or
    /// two seasons, would pair): while <paramref name="serves"/> says no, the game is stopped and
    /// dealt afresh, four times at the most; the fifth deal is taken as it is.
    /// </summary>
    public (GameWindow Game, Snapshot Board) StartOnADealThatServes(Func<Snapshot, bool> serves, ITestOutputHelper output, GameLaunch? launch = null)
    {
        launch = (launch ?? new GameLaunch { Size = (1280, 800) }) with
        {
            Scene = "GameScene",
            Home = Path,
            Preferences = new Dictionary<string, object> { [PrefKeys.Shape] = "layouts/" + _file },
        };
        for (int attempt = 0; ; attempt++)
        {
            var game = GameWindow.Start(launch, output);
            try
            {
                var snap = BoardWaits.Settled(game);
                if (serves(snap) || attempt >= 4) return (game, snap);
                Assert.Equal(0, game.Stop().ExitCode);
                // The untouched game was kept: without it the next start deals afresh.
                var kept = System.IO.Path.Combine(Path, "kept");
                if (Directory.Exists(kept)) Directory.Delete(kept, recursive: true);
            }
            catch
            {
                game.Dispose();
                throw;
            }
            game.Dispose();
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
