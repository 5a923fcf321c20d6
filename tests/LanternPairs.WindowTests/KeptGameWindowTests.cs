/*
 * Plays one layout in a real window and checks that an unfinished game survives both leaving the
 * board and closing the window. The first process takes off a pair, leaves with Escape, reopens
 * the layout, takes off a second pair and is stopped; a second process then starts straight on the
 * board. Only the temporary home folder links the two. Boards are compared as Arrangement text,
 * recorded after the tile count has dropped and Still has returned.
 */
using System.Globalization;
using Xunit.Abstractions;
using static LanternPairs.WindowTests.BoardWaits;

namespace LanternPairs.WindowTests;

/// <summary>A game left with Escape goes on from the chooser, and one on the board when the window closes comes back at the next start.</summary>
[Collection(WindowCollection.Name)]
public sealed class KeptGameWindowTests(ITestOutputHelper output)
{
    static int Seconds(Snapshot s)
    {
        // A timer of "2:05" gives 2 * 60 + 5 = 125; a snapshot without one counts as 0.
        var parts = ((string?)s.Root["timer"] ?? "0:00").Split(':');
        return int.Parse(parts[0], CultureInfo.InvariantCulture) * 60 + int.Parse(parts[1], CultureInfo.InvariantCulture);
    }

    [WindowFact]
    public void A_game_left_with_escape_goes_on_from_the_chooser_and_one_open_at_the_close_comes_back_at_the_next_start()
    {
        string home = Path.Combine(Path.GetTempPath(), "lp-window-kept-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(home);
        try
        {
            string left;
            int leftAt;
            using (var game = GameWindow.Start(new GameLaunch { Size = (1280, 800), Scene = "ShapesScene", Home = home }, output))
            {
                game.ClickWhenSettled("ShapesScene", "0", s => s.Scene == "GameScene");
                var start = Still(game);
                int total = start.Tiles.Count;
                var pair = start.Tiles.Where(t => t.Free).GroupBy(t => t.PairKey).First(g => g.Count() >= 2).Take(2).ToArray();
                foreach (var t in pair) game.ClickAt(t.Centre.X, t.Centre.Y);
                game.WaitForSnapshot(s => s.Tiles.Count == total - 2);
                // Lets the clock reach 3 seconds first: from 0, a timer that restarted on return
                // would pass the range check below too.
                var played = game.WaitForSnapshot(s => s.Scene == "GameScene" && Seconds(s) >= 3, TimeSpan.FromSeconds(20));
                left = Arrangement(Still(game));

                game.PressKey("Escape");
                game.Settled(s => s.Scene == "ShapesScene" && s.Control("0") != null);
                leftAt = Seconds(played);
                game.Screenshot("kept-game-chooser");

                game.ClickWhenSettled("ShapesScene", "0", s => s.Scene == "GameScene");
                var back = Still(game);
                Assert.Equal(total - 2, back.Tiles.Count);
                Assert.Equal(left, Arrangement(back));
                // The clock was read before Escape, so the resumed one may be ahead but not
                // behind: 4 noted accepts 4 to 34.
                Assert.InRange(Seconds(back), leftAt, leftAt + 30);

                // A second pair, then the window closes in the middle of the game.
                pair = back.Tiles.Where(t => t.Free).GroupBy(t => t.PairKey).First(g => g.Count() >= 2).Take(2).ToArray();
                foreach (var t in pair) game.ClickAt(t.Centre.X, t.Centre.Y);
                game.WaitForSnapshot(s => s.Tiles.Count == total - 4);
                // Replaces the earlier arrangement, so the second process is held to the board
                // with four tiles gone.
                left = Arrangement(Still(game));
                var exit = game.Stop();
                Assert.Equal(0, exit.ExitCode);
                Assert.True(exit.ExitedOnItsOwn, "the game did not close by itself");
                Assert.DoesNotContain("Unhandled error", exit.Log);
                Assert.True(File.Exists(Path.Combine(home, "kept", "Shape0.game")), "no kept game after the close");
            }

            using (var again = GameWindow.Start(new GameLaunch { Size = (1280, 800), Scene = "GameScene", Home = home }, output))
            {
                var back = Still(again);
                Assert.Equal(left, Arrangement(back));
                again.Screenshot("kept-game-board");
            }
        }
        finally
        {
            // A folder that cannot be deleted must not hide the test's own result.
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
        }
    }
}
