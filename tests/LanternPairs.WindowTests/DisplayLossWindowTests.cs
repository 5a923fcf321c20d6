/*
 * Kills the X server under a running game, then checks that the game ends by itself with code 0
 * and that a second start brings back the same board. The test takes one pair, records the resting
 * board with Still and Deal, ends the display and compares after the restart. Both starts share
 * one temporary home folder, which carries the kept game from the first to the second and is
 * deleted at the end.
 */
using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>The X server killed under a game in progress: the game saves, ends with 0, and the next start goes on with it.</summary>
[Collection(WindowCollection.Name)]
public sealed class DisplayLossWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Sorting makes the text independent of the order in which the snapshot lists tiles, and whole
    /// pixels hide tiny shifts.
    /// </summary>
    static string Deal(Snapshot s) => string.Join(";", s.Tiles.OrderBy(t => t.Layer).ThenBy(t => t.X).ThenBy(t => t.Y).Select(t => $"{t.Face}@{t.X:0},{t.Y:0}"));

    static Snapshot Still(GameWindow game)
    {
        // Needs two snapshots of different frames with the same Deal, so the first never counts,
        // nor does one frame read twice.
        Snapshot? last = null;
        return game.WaitForSnapshot(s =>
        {
            if (s.Scene != "GameScene" || s.Tiles.Count == 0 || s.Control("ButtonNewDeal") == null) return false;
            bool still = last != null && s.Frame != last.Frame && Deal(s) == Deal(last);
            last = s;
            return still;
        }, TimeSpan.FromSeconds(30));
    }

    [WindowFact]
    public void The_display_going_away_keeps_the_game_and_ends_with_0()
    {
        string home = Path.Combine(Path.GetTempPath(), "lp-window-xloss-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(home);
        try
        {
            string left;
            int total;
            using (var game = GameWindow.Start(new GameLaunch { Size = (1280, 800), Scene = "ShapesScene", Home = home }, output))
            {
                // Leaving here still disposes the game and deletes the home folder.
                if (!game.X.Private) return; // a borrowed display is not ours to kill
                game.ClickWhenSettled("ShapesScene", "0", s => s.Scene == "GameScene");
                var start = Still(game);
                total = start.Tiles.Count;
                var pair = start.Tiles.Where(t => t.Free).GroupBy(t => t.PairKey).First(g => g.Count() >= 2).Take(2).ToArray();
                foreach (var t in pair) game.ClickAt(t.Centre.X, t.Centre.Y);
                game.WaitForSnapshot(s => s.Tiles.Count == total - 2);
                left = Deal(Still(game));

                Assert.True(game.X.Kill(), "the X server did not end");
                var exit = game.WaitForEnd(TimeSpan.FromSeconds(20));
                Assert.True(exit.ExitedOnItsOwn, "the game did not end after its display went away");
                Assert.Equal(0, exit.ExitCode);
                Assert.Contains("The display went away", exit.Log);
                Assert.DoesNotContain("Unhandled error", exit.Log);
                Assert.DoesNotContain("X connection", exit.Output);
                Assert.False(File.Exists(Path.Combine(home, "running.lock")), "the lock outlived the game");
            }

            // The kept game is whole: the next start goes on with the same board.
            using (var again = GameWindow.Start(new GameLaunch { Size = (1280, 800), Scene = "GameScene", Home = home }, output))
            {
                // The window has the same size as before, because Deal compares pixel positions
                // and another size would change the fit.
                var back = Still(again);
                Assert.Equal(total - 2, back.Tiles.Count);
                Assert.Equal(left, Deal(back));
            }
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
