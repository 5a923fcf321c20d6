using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>A whole game in the real window: real clicks on the tiles the snapshot shows, to the finish dialog, and a replay.</summary>
[Collection(WindowCollection.Name)]
public sealed class GamePlayTests(ITestOutputHelper output)
{
    static IReadOnlyList<SnapshotTile> Tiles(Snapshot s) => s.Tiles;

    static bool Finish(Snapshot s) => (bool?)s.Root["finish"] ?? false;

    static string Timer(Snapshot s) => (string?)s.Root["timer"] ?? "";

    static List<string> Dialogs(Snapshot s) => (s.Root["dialogs"] as JsonArray ?? []).Select(d => (string)d!).ToList();

    /// <summary>The faces and places of the board, to tell one deal from another.</summary>
    static string Deal(Snapshot s) => string.Join(";", Tiles(s).OrderBy(t => t.Layer).ThenBy(t => t.X).ThenBy(t => t.Y).Select(t => $"{t.Face}@{t.X:0},{t.Y:0}"));

    /// <summary>The places alone.</summary>
    static string Places(Snapshot s) => string.Join(";", Tiles(s).Select(t => $"{t.Layer}@{t.X:0},{t.Y:0}").Order(StringComparer.Ordinal));

    /// <summary>From the main menu through the layout chooser to the game on the first layout (Shape0).</summary>
    static void OpenFirstLayout(GameWindow game)
    {
        if (game.WaitForSnapshot(s => s.Scene != null).Scene == "GameScene") return;
        game.ClickWhenSettled("MainScene", "Thumb1", s => s.Scene == "ShapesScene");
        game.ClickWhenSettled("ShapesScene", "0", s => s.Scene == "GameScene");
    }

    /// <summary>The board once the deal-in is over: every tile on screen and two snapshots alike.</summary>
    internal static Snapshot Settled(GameWindow game)
    {
        Snapshot? last = null;
        return game.WaitForSnapshot(s =>
        {
            if (s.Scene != "GameScene") return false;
            var tiles = Tiles(s);
            bool onScreen = tiles.Count > 0 && tiles.All(t => t.X >= 0 && t.Y >= 0 && t.X + t.W <= s.ScreenWidth && t.Y + t.H <= s.ScreenHeight);
            bool still = last != null && s.Frame != last.Frame && Deal(s) == Deal(last);
            if (!still) last = s;
            return onScreen && still && s.Control("ButtonHint") != null;
        });
    }

    [WindowFact]
    public void A_game_played_with_real_clicks_ends_in_the_finish_dialog_and_replay_deals_a_fresh_board()
    {
        using var game = GameWindow.Start(new GameLaunch { Size = (1280, 800) }, output);
        PlayToTheFinishAndReplay(game);
    }

    /// <summary>What players run is the native build of dotnet publish: it plays a whole game too.</summary>
    [WindowFact]
    public void The_published_native_build_plays_a_game_to_the_finish()
    {
        string program = PublishedGame.Program(output);
        using var game = GameWindow.Start(new GameLaunch { Size = (1280, 800), Command = [program] }, output);
        PlayToTheFinishAndReplay(game);
    }

    /// <summary>
    /// The layout that stands tallest for its width (the diamond), in a tall window: every tile on screen and clear of the
    /// buttons and the clock from the first settled board on, then clicks to the finish.
    /// </summary>
    [WindowFact]
    public void The_tallest_layout_in_a_tall_window_is_played_by_clicks_from_the_snapshot_to_the_finish_dialog()
    {
        using var game = GameWindow.Start(new GameLaunch
        {
            Size = (800, 1280),
            Scene = "GameScene",
            Preferences = new Dictionary<string, object> { ["shape"] = "Shape3" },
        }, output);
        var start = Settled(game);
        Assert.Equal(36, Tiles(start).Count);
        var controls = start.Controls.Where(c => c.Name.StartsWith("Button", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(controls);
        foreach (var t in Tiles(start))
            foreach (var c in controls)
                Assert.False(t.X < c.X + c.W && t.X + t.W > c.X && t.Y < c.Y + c.H && t.Y + t.H > c.Y, $"{t} lies under {c}");

        FinishAndStop(game, start);
    }

    /// <summary>Plays to the finish dialog, then ends the game, which must close cleanly.</summary>
    static GameExit FinishAndStop(GameWindow game, Snapshot start)
    {
        PlayToTheFinish(game, start);
        var done = game.WaitForSnapshot(s => Dialogs(s).Contains("FinishDialog"));
        Assert.True(Tiles(done).Count <= 2, $"{Tiles(done).Count} tiles left at the finish");
        var exit = game.Stop();
        Assert.Equal(0, exit.ExitCode);
        Assert.DoesNotContain("Unhandled error", exit.Log);
        return exit;
    }

    /// <summary>
    /// A text layout dropped into the data folder's "layouts": it shows after the packed ones in
    /// the chooser, drawn from the file, and plays by clicks to the finish, which counts the game
    /// under the file's name.
    /// </summary>
    [WindowFact]
    public void A_layout_dropped_into_the_folder_shows_in_the_chooser_and_plays_to_the_finish()
    {
        string home = Path.Combine(Path.GetTempPath(), "lp-window-own-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path.Combine(home, "layouts"));
        File.WriteAllText(Path.Combine(home, "layouts", "terrace.layout"),
            "kmahjongg-layout-v1.1\n# a terrace\nw8\nh4\nd2\n12121212\n43434343\n12121212\n43434343\n..1212..\n..4343..\n........\n........\n");
        try
        {
            using var game = GameWindow.Start(new GameLaunch { Size = (1280, 800), Scene = "ShapesScene", Home = home }, output);
            const string thumb = "layouts/terrace.layout";
            var chooser = game.Settled(s => s.Scene == "ShapesScene" && s.Control("0") != null);
            // The folder's layouts come after the 42: the wheel takes the grid to its end.
            game.Wheel(chooser.ScreenWidth / 2, chooser.ScreenHeight / 3, 40);
            game.Settled(s => s.Control(thumb) is { } c && c.Y >= 0 && c.Y + c.H <= s.ScreenHeight - 100);
            game.Screenshot("own-layout-chooser");
            game.ClickWhenSettled("ShapesScene", thumb, s => s.Scene == "GameScene");

            var start = Settled(game);
            Assert.Equal(10, Tiles(start).Count);
            game.Screenshot("own-layout-board");
            var exit = FinishAndStop(game, start);
            Assert.Contains("layouts/terrace.layout", exit.Log);
            Assert.Contains("layouts/terrace.layoutPLD", File.ReadAllText(Path.Combine(home, "preferences.txt")));
            // The finish is the game's line in the journal, written by the game's own writer before it ended.
            var line = Assert.Single(File.ReadAllLines(Path.Combine(home, "journal.txt")));
            // With the number of the deal that was on the board.
            int deal = (int)start.Root["deal"]!;
            Assert.StartsWith($"j1\tlayouts%2Fterrace.layout\t{deal}\t", line, StringComparison.Ordinal);
            Assert.EndsWith("\twon\t-", line, StringComparison.Ordinal);
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
        }
    }

    static void PlayToTheFinishAndReplay(GameWindow game)
    {
        OpenFirstLayout(game);
        var start = Settled(game);
        var firstDeal = Deal(start);
        var firstPlaces = Places(start);
        int total = Tiles(start).Count;
        Assert.True(total >= 4 && total % 2 == 0, $"{total} tiles on the board");

        PlayToTheFinish(game, start);
        var done = game.WaitForSnapshot(s => Dialogs(s).Contains("FinishDialog"));
        Assert.True(Tiles(done).Count <= 2, $"{Tiles(done).Count} tiles left at the finish");
        Assert.DoesNotContain("PauseLabel", Dialogs(done));

        // The dialog waits above the screen, then pops in; the button is pressed where it rests.
        game.ClickWhenSettled("GameScene", "ButtonReplay", s => !Dialogs(s).Contains("FinishDialog"));
        // The scene loads again: a full board, the clock from zero, no dialog.
        game.WaitForSnapshot(s => Tiles(s).Count == total && !Finish(s) && !Dialogs(s).Contains("FinishDialog"), TimeSpan.FromSeconds(15));
        var fresh = Settled(game);
        Assert.Equal("GameScene", fresh.Scene);
        Assert.Equal(total, Tiles(fresh).Count);
        Assert.False(Finish(fresh));
        Assert.Matches("^0:0[0-9]$", Timer(fresh));
        Assert.Empty(Dialogs(fresh));
        // The same layout with a new face map: the places of the first deal hold other faces
        // (the same map twice is one chance in 42!).
        Assert.Equal(firstPlaces, Places(fresh));
        Assert.NotEqual(firstDeal, Deal(fresh));

        var exit = game.Stop();
        Assert.Equal(0, exit.ExitCode);
        Assert.DoesNotContain("Unhandled error", exit.Log);
    }

    static bool CanUndo(Snapshot s) => (bool?)s.Root["canUndo"] ?? false;

    static bool CanRedo(Snapshot s) => (bool?)s.Root["canRedo"] ?? false;

    /// <summary>The board, the moves count and how many steps lie behind the cursor.</summary>
    static string Step(Snapshot s) => $"{Deal(s)} | moves {(int?)s.Root["moves"]} | {(int?)s.Root["undoSteps"]} back";

    static int Ahead(Snapshot s) => (int?)s.Root["redoSteps"] ?? -1;

    /// <summary>
    /// Three takes by clicks (and a shuffle key where the board has no free pair), then Ctrl+Z
    /// twice and Ctrl+Y once: each key gives the board, the moves count and the undo and redo
    /// buttons of the step it lands on.
    /// </summary>
    [WindowFact]
    public void Three_takes_then_ctrl_z_twice_and_ctrl_y_once_land_on_the_board_after_the_second_take()
    {
        using var game = GameWindow.Start(new GameLaunch { Size = (1280, 800) }, output);
        OpenFirstLayout(game);
        var snap = Settled(game);
        Assert.False(CanUndo(snap));
        Assert.False(CanRedo(snap));
        var steps = new List<string> { Step(snap) };
        int takes = 0;
        while (takes < 3)
        {
            var pair = Tiles(snap).Where(t => t.Free).GroupBy(t => t.PairKey).FirstOrDefault(g => g.Count() >= 2)?.Take(2).ToArray();
            int before = Tiles(snap).Count;
            int done = steps.Count;
            if (pair == null) game.PressKey("s");
            else foreach (var t in pair) game.ClickAt(t.Centre.X, t.Centre.Y);
            // The step is done once the buttons wake again: the pair has landed, the shuffle settled.
            snap = game.WaitForSnapshot(s => (int?)s.Root["undoSteps"] == done && CanUndo(s) && (pair == null || Tiles(s).Count == before - 2));
            snap = Settled(game);
            steps.Add(Step(snap));
            if (pair != null) takes++;
        }

        game.PressKey("ctrl+z");
        Landed(game, steps[^2]);
        game.PressKey("ctrl+z");
        snap = Landed(game, steps[^3]);
        Assert.True(CanRedo(snap));
        Assert.Equal(2, Ahead(snap));
        Assert.True(CanUndo(snap) == (steps.Count > 3));
        game.PressKey("ctrl+y");
        snap = Landed(game, steps[^2]);
        Assert.True(CanRedo(snap));
        Assert.True(CanUndo(snap));
        Assert.Equal(1, Ahead(snap));

        var exit = game.Stop();
        Assert.Equal(0, exit.ExitCode);
        Assert.DoesNotContain("Unhandled error", exit.Log);
    }

    /// <summary>The board once an undo or redo has come to rest, checked against the step it should land on.</summary>
    static Snapshot Landed(GameWindow game, string expected)
    {
        var snap = game.WaitForSnapshot(s => CanUndo(s) || CanRedo(s), TimeSpan.FromSeconds(10));
        try
        {
            return game.WaitForSnapshot(s => Step(s) == expected, TimeSpan.FromSeconds(10));
        }
        catch (TimeoutException)
        {
            Assert.Equal(expected, Step(Settled(game)));
            throw;
        }
    }

    /// <summary>Clicks free pairs the snapshot shows, shuffling when there is none, until the game is over.</summary>
    internal static void PlayToTheFinish(GameWindow game, Snapshot start)
    {
        var snap = start;
        int shuffles = 0;
        while (!Finish(snap))
        {
            var tiles = Tiles(snap);
            var pair = tiles.Where(t => t.Free).GroupBy(t => t.PairKey).FirstOrDefault(g => g.Count() >= 2)?.Take(2).ToArray();
            if (pair == null)
            {
                // The game ends when the last pair lands in the box, or when it leaves two
                // stacked tiles; else, once the pair in flight has landed, the notice of a stuck
                // board says so. However long the landing takes, one of the two follows it.
                snap = game.WaitForSnapshot(s => Finish(s) || Dialogs(s).Contains("NoMovesNotice"), TimeSpan.FromSeconds(40));
                if (Finish(snap)) break;
                // A random deal can leave no free pair; the shuffle key deals the rest anew.
                Assert.NotEmpty(Tiles(snap));
                Assert.True(++shuffles <= 10, "no free pair after ten shuffles\n" + snap);
                string before = Deal(snap);
                game.PressKey("s");
                game.WaitForSnapshot(s => Deal(s) != before);
                snap = Settled(game);
                continue;
            }

            foreach (var t in pair) game.ClickAt(t.Centre.X, t.Centre.Y);
            snap = game.WaitForSnapshot(s => Finish(s) || Tiles(s).Count == tiles.Count - 2,
                TimeSpan.FromSeconds(10));
            // The last two tiles may be stacked: they fly off, stay in the list, and the game ends.
            Assert.True(Finish(snap) || Tiles(snap).Count == tiles.Count - 2);
        }
    }
}
