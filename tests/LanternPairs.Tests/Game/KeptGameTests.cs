/*
 * Plays Shape0 through the game harness, leaves it, starts the scene again and compares the board,
 * the taken pairs, the history and the clock with those noted before. The damage cases get a good
 * body from GoodBody, spoil it in one way, put it at KeptPath and start through a second
 * KeptGames, which has to set the file aside. Kept games are written in the background, so a test
 * calls WaitForWrites before it looks at the file or overwrites it. The last test leaves the
 * backup in place and expects the game to come back from there.
 */
using System.Globalization;
using System.Text;
using LanternPairs.Board;
using LanternPairs.Menus;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Storage;
using LanternPairs.Play;
using LanternPairs.Prefs;

namespace LanternPairs.Tests.Game;

/// <summary>
/// A game left before its end comes back on the next visit to its layout: the same faces on
/// the same places, the same pairs taken, the clock where it stood. A kept file that is
/// damaged or belongs elsewhere is set aside and the layout deals afresh.
/// </summary>
public sealed class KeptGameTests() : KeptGameFixture("lp-kept-")
{
    string KeptPath => kept.PathOf("Shape0");

    /// <summary>
    /// Goes through the snapshot that is also the source of the kept text, and copies the pairs so
    /// that a comparison made after the scene has gone still has those of this moment.
    /// </summary>
    static List<(int A, int B)> Taken(GameScene game) => game.KeptSnapshot()!.Taken.ToList();

    /// <summary>
    /// Goes back to the layout list by key and returns once the writer is done. Without that wait,
    /// the next start or a File.Exists check could run ahead of the file.
    /// </summary>
    void LeaveWithEscape()
    {
        h.Host.PressBack();
        Assert.True(h.Host.RunUntil(() => h.SceneName == ShapesScene.Name, 100, GameHarness.Coarse), "Escape did not leave the game");
        Assert.True(kept.WaitForWrites(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void A_game_left_with_escape_comes_back_with_its_board_its_taken_pairs_and_its_clock()
    {
        var game = h.StartDealt();
        h.TouchFreePair(game);
        h.TouchFreePair(game);
        // A clock far from the start, so that a fresh deal cannot pass for the kept game.
        game.timer = 83.4f;
        var board = BoardOf(game);
        var taken = Taken(game);
        LeaveWithEscape();
        Assert.True(kept.Has("Shape0"));

        var back = h.Start();
        h.Host.Step();
        // Read after a single step, before WaitDealt lets more time pass; the second of room above
        // 83.4 is for the time that step adds.
        Assert.InRange(back.timer, 83.4f, 84.4f);
        h.WaitDealt();
        Assert.Equal(board, BoardOf(back));
        Assert.Equal(taken, Taken(back));
        // The board was noted after two takes, so the count shows that the four taken tiles are
        // not back among the live ones.
        Assert.Equal(board.Count, back.tiles.Count);
    }

    [Fact]
    public void Undo_and_redo_go_on_after_coming_back_and_undoing_everything_gives_the_deal_back()
    {
        var game = h.StartDealt();
        var dealt = BoardOf(game);
        h.TouchFreePair(game);
        game.OnShuffle();
        h.Host.Run(2f, GameHarness.Coarse);
        h.TouchFreePair(game);
        h.TouchFreePair(game);
        game.OnUndo();
        h.Host.Run(1.5f, GameHarness.Coarse);
        var board = BoardOf(game);
        // Take, shuffle, take and take make four steps. The undo moves the cursor from 4 to 3 and
        // leaves the fourth step in the list, where the redo after coming back has to find it.
        var steps = game.history.Steps.ToList();
        Assert.Equal(3, game.history.Cursor);
        h.AssertSessionFollowsBoard();
        LeaveWithEscape();

        var back = h.StartDealt();
        Assert.Equal(board, BoardOf(back));
        Assert.Equal(steps, back.history.Steps);
        h.AssertSessionFollowsBoard();
        Assert.Equal(3, back.history.Cursor);
        // The box shows the last pair still taken.
        Assert.Equal(2, back.collected_tiles.Count);

        // Works from the restored list: the cursor goes from 3 to 4 and the pair taken last leaves
        // the board again, hence two tiles fewer.
        back.OnRedo();
        h.Host.Run(1.5f, GameHarness.Coarse);
        Assert.Equal(board.Count - 2, back.tiles.Count);
        // Four undos bring the cursor from 4 to 0. One of them takes back the shuffle, so the
        // faces must match the first deal as well as the places.
        for (int i = 0; i < 4; i++)
        {
            back.OnUndo();
            h.Host.Run(1.5f, GameHarness.Coarse);
        }
        Assert.Equal(dealt, BoardOf(back));
        // Pairs taken before the game was left come back here too, and their tiles need a living
        // view, not just an entry in the list.
        Assert.All(back.tiles, t => Assert.False(t.view.IsDestroyed));

        // Undone to the deal and left: it comes back so, with its redo list.
        LeaveWithEscape();
        // No pair is taken now, yet the game is still kept, because its four steps can be redone.
        var again = h.StartDealt();
        Assert.Equal(dealt, BoardOf(again));
        Assert.Equal(0, again.history.Cursor);
        Assert.Equal(4, again.history.Steps.Count);
    }

    [Fact]
    public void A_shuffled_board_comes_back_shuffled_and_the_window_closing_keeps_the_clock()
    {
        var game = h.StartDealt();
        game.OnShuffle();
        h.Host.Run(2f, GameHarness.Coarse);
        game.timer = 300f;
        var board = BoardOf(game);

        // Called directly, with the scene still open: this is the way of keeping that does not
        // pass through leaving the game.
        kept.KeepBeforeQuit();
        Assert.True(kept.WaitForWrites(TimeSpan.FromSeconds(10)));

        var back = h.Start();
        h.Host.Step();
        Assert.InRange(back.timer, 300f, 301f);
        h.WaitDealt();
        Assert.Equal(board, BoardOf(back));
        // The shuffle alone made this game worth keeping; no pair was ever taken.
        Assert.Empty(Taken(back));
    }

    /// <summary>
    /// The counterpart of the tests above: with no step in the history there is nothing to bring
    /// back, so neither Has nor the disk may know of a game.
    /// </summary>
    [Fact]
    public void Leaving_a_board_without_a_move_keeps_nothing()
    {
        h.StartDealt();
        LeaveWithEscape();
        Assert.False(kept.Has("Shape0"));
        Assert.False(File.Exists(KeptPath));
    }

    [Theory]
    [InlineData("key")]
    [InlineData("button")]
    public void A_new_deal_drops_the_kept_game_and_deals_afresh(string how)
    {
        var game = h.StartDealt();
        // Counted before the first take, as the new deal must have this many tiles again.
        int full = game.tiles.Count;
        h.TouchFreePair(game);
        // The file has to be there first, or its absence after the new deal would prove nothing.
        Assert.True(kept.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.True(File.Exists(KeptPath));

        // A game with a move asks first; yes deals afresh.
        if (how == "key") h.Host.PressKey(Key.N);
        else h.Host.Tap(h.ControlCentre("ButtonNewDeal"));
        Assert.Equal(Mode.AskNewDeal, game.mode.Current);
        h.Host.Run(0.5f, GameHarness.Coarse);
        if (how == "key") h.Host.PressKey(Key.Enter);
        else h.Host.Tap(h.ControlCentre("ButtonNewDealYes"));
        // The new deal shows as another GameScene object; from here on the test must use h.Game,
        // since the old variable still points to the game given up.
        Assert.True(h.Host.RunUntil(() => h.Game != game, 100, GameHarness.Coarse), "no new deal");
        Assert.True(kept.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.False(File.Exists(KeptPath));
        Assert.False(kept.Has("Shape0"));

        h.WaitDealt();
        Assert.Equal(full, h.Game.tiles.Count);
        Assert.Empty(Taken(h.Game));
        Assert.True(h.Game.timer < 5f);
    }

    [Fact]
    public void A_finished_game_keeps_nothing()
    {
        var game = h.StartDealt();
        h.TouchFreePair(game);
        Assert.True(kept.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.True(File.Exists(KeptPath));

        h.TakeLastPair();
        h.WaitFinishDialog();
        Assert.True(kept.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.False(File.Exists(KeptPath));
        Assert.False(kept.Has("Shape0"));
    }

    /// <summary>A kept game of Shape0 as the game writes it, with one pair taken.</summary>
    string GoodBody()
    {
        // The body is returned without its seal, so that a case can change a line and seal the
        // result again. Leaving the scene and waiting lets the game's own last write finish before
        // the caller puts a spoilt file in its place.
        var game = h.StartDealt();
        h.TouchFreePair(game);
        var body = game.KeptSnapshot()!.Write();
        h.Engine.LoadSceneNow(ShapesScene.Name);
        h.Host.Step();
        Assert.True(kept.WaitForWrites(TimeSpan.FromSeconds(10)));
        return body;
    }

    /// <summary>
    /// Gives an altered body a seal that fits it, so that a refusal must come from the content and
    /// not from the seal.
    /// </summary>
    static string Sealed(string body) => Encoding.UTF8.GetString(SealedText.Seal(body));

    /// <summary>
    /// Each name must have an arm in the switch of the test below; a name without one throws there.
    /// </summary>
    public static TheoryData<string> Damages() => new()
    {
        "truncated", "garbage", "empty", "oversize", "another layout", "other places", "too few tiles",
        "no such face", "a pair that does not pair", "a place taken twice", "a place out of range", "a clock below zero",
        "every place taken", "a take of tiles that were not free", "a taken pair that was not free, without a history",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_kept_game_is_set_aside_and_the_layout_deals_afresh(string damage)
    {
        var body = GoodBody();
        var lines = body.Split('\n').ToList();
        // The face lines stand together in the order of the places, so the face of place a is on
        // line firstFace + a.
        int firstFace = lines.FindIndex(l => l.StartsWith("face\t", StringComparison.Ordinal));
        int faces = lines.Count(l => l.StartsWith("face\t", StringComparison.Ordinal));
        // Changes the first line with this prefix; a prefix that is not found gives index -1 and
        // throws.
        string Replace(string prefix, string line) { lines[lines.FindIndex(l => l.StartsWith(prefix, StringComparison.Ordinal))] = line; return Join(); }
        string Join() => Sealed(string.Join('\n', lines));
        // Cases that pass through Sealed or Join carry a fitting seal, while the truncated one
        // loses its second half after sealing. The place out of range is the number of faces
        // itself, one past the highest index.
        string text = damage switch
        {
            "truncated" => Sealed(body)[..(body.Length / 2)],
            "garbage" => "\u0001\u00ffnot a game at all\n",
            "empty" => "",
            "oversize" => Sealed(body + new string('x', KeptGame.MaxBytes) + "\n"),
            "another layout" => Replace("layout\t", "layout\tShape1"),
            "other places" => Replace("places\t", "places\t" + faces + "-0123456789abcdef"),
            "too few tiles" => RemoveAt(firstFace),
            "no such face" => Replace("face\t", "face\tdragon_9"),
            "a pair that does not pair" => SwapTakenFaces(),
            "a place taken twice" => Sealed(body + lines.First(l => l.StartsWith("taken\t", StringComparison.Ordinal)) + "\n"),
            "a place out of range" => Replace("taken\t", "taken\t0\t" + faces),
            "a clock below zero" => Replace("clock\t", "clock\t-5"),
            "every place taken" => EveryPlaceTaken(),
            "a take of tiles that were not free" => BlockedTake(withHistory: true),
            "a taken pair that was not free, without a history" => BlockedTake(withHistory: false),
            _ => throw new ArgumentException(damage),
        };

        string RemoveAt(int i) { lines.RemoveAt(i); return Join(); }
        string SwapTakenFaces()
        {
            var t = lines.First(l => l.StartsWith("taken\t", StringComparison.Ordinal)).Split('\t');
            int a = int.Parse(t[1], CultureInfo.InvariantCulture);
            string face = lines[firstFace + a]["face\t".Length..];
            // The new face always differs from the old one: dot_1 becomes dot_2, and another face
            // becomes dot_1. The other tile of the pair keeps its face.
            lines[firstFace + a] = "face\t" + (face == "dot_1" ? "dot_2" : "dot_1");
            return Join();
        }
        string EveryPlaceTaken()
        {
            lines.RemoveAll(l => l.StartsWith("taken\t", StringComparison.Ordinal));
            var faceLines = lines.Where(l => l.StartsWith("face\t", StringComparison.Ordinal)).ToList();
            // One face everywhere lets neighbours pair, so the pairs themselves match. The index
            // firstFace dates from before the removal and holds as long as no taken line stood
            // above the faces.
            for (int i = 0; i < faceLines.Count; i++) lines[firstFace + i] = "face\tdot_1";
            // The body ends with a newline, which Split turns into a last blank item. It is
            // removed so the pairs follow directly, and added again after them. Six faces would
            // give 0-1, 2-3 and 4-5.
            lines.RemoveAt(lines.Count - 1);
            for (int i = 0; i + 1 < faceLines.Count; i += 2) lines.Add($"taken\t{i}\t{i + 1}");
            lines.Add("");
            return Join();
        }

        // Two places covered on the full board, given one face and taken first: a file that
        // holds together in itself, but no game on this layout could have made it.
        string BlockedTake(bool withHistory)
        {
            var good = KeptGame.Parse(body, out _)!;
            var layout = LayoutFile.Parse(File.ReadAllText(Resources.ResourceFiles.PathOf("Shapes/Shape0.xml")));
            var homes = layout.Places.Select(p => new TilePlace(new System.Numerics.Vector2(p.X, p.Y), int.Parse(p.LayerId, CultureInfo.InvariantCulture))).ToList();
            var all = Enumerable.Repeat(true, homes.Count).ToArray();
            var board = FreeRelations.Of(homes);
            // Judged with all places filled: the first two tiles that are not open cannot be the
            // first take of a game.
            var blocked = Enumerable.Range(0, homes.Count).Where(t => !board.IsOpen(t, all)).Take(2).ToArray();
            Assert.Equal(2, blocked.Length);
            var dealt = good.Dealt!.ToArray();
            dealt[blocked[0]] = dealt[blocked[1]] = "dot_1";
            var bad = good with { Faces = dealt, Taken = [(blocked[0], blocked[1])], Clock = 1f };
            // With a history the single take is also step 1 of 1, and Dealt equals Faces as
            // nothing was shuffled. Without one, the taken pair is the sole evidence.
            bad = withHistory
                ? bad with { Dealt = dealt, Steps = [new PlayStep.Take(blocked[0], blocked[1])], Cursor = 1 }
                : bad with { Dealt = null, Steps = null, Cursor = 0 };
            // It stands as a file; only the layout's places tell it apart.
            Assert.NotNull(KeptGame.Parse(bad.Write(), out _));
            return Sealed(bad.Write());
        }

        File.WriteAllText(KeptPath, text);
        // A good backup would be loaded instead, as the last test shows, and the layout would not
        // deal afresh.
        File.Delete(KeptPath + ".bak");

        var fresh = new KeptGames(folder, h.Engine.Log);
        h.Engine.SetService(fresh);
        try
        {
            // Has answers before the content is judged, so a damaged file still counts; it is set
            // aside when the game starts.
            Assert.True(fresh.Has("Shape0"));
            var game = h.StartDealt();
            Assert.Equal(faces, game.tiles.Count);
            Assert.Empty(Taken(game));
            Assert.True(game.timer < 5f);
            Assert.Contains(h.Log, l => l.StartsWith("Kept game " + KeptPath + " is damaged", StringComparison.Ordinal));
            Assert.False(File.Exists(KeptPath));
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(KeptPath)!, "Shape0.game.damaged-*"));
        }
        finally
        {
            fresh.Dispose();
        }
    }

    [Fact]
    public void A_damaged_kept_game_gives_way_to_its_backup()
    {
        var game = h.StartDealt();
        h.TouchFreePair(game);
        h.TouchFreePair(game);
        var board = BoardOf(game);
        // The take wrote the file (waited for: on a busy machine the writer may still hold it);
        // leaving writes it again and the take's becomes the backup.
        Assert.True(kept.WaitForWrites(TimeSpan.FromSeconds(10)));
        LeaveWithEscape();
        // Overwrites just the main file. The backup dates from the second take, so it holds both
        // pairs.
        File.WriteAllText(KeptPath, "cut sho");

        var back = h.StartDealt();
        Assert.Equal(board, BoardOf(back));
        Assert.Equal(2, Taken(back).Count);
        Assert.Contains(h.Log, l => l.StartsWith("Kept game " + KeptPath + " is damaged", StringComparison.Ordinal));
    }
}
