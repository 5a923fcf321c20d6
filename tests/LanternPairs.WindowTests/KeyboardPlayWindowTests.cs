/*
 * Plays a whole board by keyboard, choosing each move from the game's snapshots. The loop finds
 * two free tiles with the same PairKey, walks the focus to each with Tab and presses Return,
 * shuffling with "s" when no pair is free. Every key press is followed by a wait on a later
 * snapshot before the board is judged again, because focus and tiles change some time after the
 * key.
 */
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>A whole game of the first layout played with the keyboard alone, read from the snapshot.</summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardPlayWindowTests(ITestOutputHelper output)
{
    static bool Finish(Snapshot s) => (bool?)s.Root["finish"] ?? false;

    /// <summary>
    /// An index into the snapshot's Tiles, or -1 when nothing is marked.
    /// </summary>
    static int Focus(Snapshot s) => (int?)s.Root["focus"] ?? -1;

    static List<string> Dialogs(Snapshot s) => (s.Root["dialogs"] as JsonArray ?? []).Select(d => (string)d!).ToList();

    /// <summary>
    /// Names a tile by face and rounded place, since its index can shift between snapshots and
    /// several tiles share a face.
    /// </summary>
    static string Key(SnapshotTile t) => $"{t.Face}@{t.X:0},{t.Y:0}";

    static string Deal(Snapshot s) => string.Join(";", s.Tiles.Select(Key));

    /// <summary>The board once it has stopped moving: two snapshots of different frames alike.</summary>
    static Snapshot Settled(GameWindow game)
    {
        // Kept across calls of the predicate: the first fitting snapshot is only remembered, and a
        // later frame with the same deal is needed to pass.
        Snapshot? last = null;
        return game.WaitForSnapshot(s =>
        {
            if (s.Scene != "GameScene" || s.Tiles.Count == 0) return false;
            bool still = last != null && s.Frame != last.Frame && Deal(s) == Deal(last);
            if (!still) last = s;
            return still && s.Tiles.All(t => t.X >= 0 && t.Y >= 0 && t.X + t.W <= s.ScreenWidth && t.Y + t.H <= s.ScreenHeight);
        });
    }

    /// <summary>Walks the frame with Tab until it marks <paramref name="target"/>; the snapshot then.</summary>
    static Snapshot FrameOn(GameWindow game, Snapshot snap, SnapshotTile target)
    {
        for (int presses = 0; presses < 80; presses++)
        {
            int at = Focus(snap);
            if (at >= 0 && at < snap.Tiles.Count && Key(snap.Tiles[at]) == Key(target)) return snap;
            game.PressKey("Tab");
            // Waits for the focus to leave the old index, so that presses don't run ahead of the
            // snapshot; the finish also ends the wait.
            snap = game.WaitForSnapshot(s => Focus(s) != at || Finish(s), TimeSpan.FromSeconds(5));
        }
        throw new InvalidOperationException($"Tab never reached {Key(target)}\n{snap}");
    }

    [WindowFact]
    public void The_first_layout_is_played_to_the_finish_dialog_with_arrows_tab_and_enter()
    {
        using var game = GameWindow.Start(new GameLaunch { Size = (1280, 800), Scene = "GameScene" }, output);
        var snap = Settled(game);
        Assert.Equal(-1, Focus(snap));
        game.PressKey("Right");
        snap = game.WaitForSnapshot(s => Focus(s) >= 0);
        Assert.True(snap.Tiles[Focus(snap)].Free);

        int shuffles = 0;
        while (!Finish(snap))
        {
            var tiles = snap.Tiles;
            var pair = tiles.Where(t => t.Free).GroupBy(t => t.PairKey).FirstOrDefault(g => g.Count() >= 2)?.Take(2).ToArray();
            if (pair == null)
            {
                // The last pair's landing ends the game, or else brings the notice of a stuck board.
                snap = game.WaitForSnapshot(s => Finish(s) || Dialogs(s).Contains("NoMovesNotice"), TimeSpan.FromSeconds(40));
                if (Finish(snap)) break;
                // Ten shuffles in the whole game are allowed; needing an eleventh fails the test.
                Assert.True(++shuffles <= 10, "no free pair after ten shuffles\n" + snap);
                string before = Deal(snap);
                game.PressKey("s");
                game.WaitForSnapshot(s => Deal(s) != before);
                snap = Settled(game);
                continue;
            }

            foreach (var t in pair)
            {
                snap = FrameOn(game, snap, t);
                game.PressKey("Return");
            }
            // The list in tiles dates from before the pair was played, so with 20 tiles then, 18
            // are awaited.
            snap = game.WaitForSnapshot(s => Finish(s) || s.Tiles.Count == tiles.Count - 2, TimeSpan.FromSeconds(10));
            // An empty board must wait for the finish flag instead, as Settled refuses a snapshot
            // without tiles and would not return.
            if (snap.Tiles.Count == 0) snap = game.WaitForSnapshot(Finish, TimeSpan.FromSeconds(10));
            else if (!Finish(snap)) snap = Settled(game);
        }

        var done = game.WaitForSnapshot(s => Dialogs(s).Contains("FinishDialog"), TimeSpan.FromSeconds(10));
        // The loop also ends on the finish flag alone, so the last pair may still be listed here.
        Assert.True(done.Tiles.Count <= 2, $"{done.Tiles.Count} tiles left at the finish");
        Assert.Equal(0, game.Stop().ExitCode);
    }
}
