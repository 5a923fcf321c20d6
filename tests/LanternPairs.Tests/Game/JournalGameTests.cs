/*
 * Plays whole games in the harness and compares what the journal, the running tally and the kept
 * game's file hold afterwards. A game starts through Play, is driven by the scene's handlers and
 * key presses with Rest between them, and then ends or is left with LeaveWithEscape. Lines waits
 * for the journal's writer, so entries can be read straight after a game ends. Harness, kept games
 * and journal last for one test case, so a second Play within it finds what the first left. The
 * closing tests need no scene: they write a KeptGame as text and parse it.
 */
using LanternPairs.Board;
using LanternPairs.Menus;
using LanternPairs.Platform.Input;
using LanternPairs.Play;
using LanternPairs.Prefs;
using LanternPairs.Record;
using LanternPairs.Tests.Storage;

namespace LanternPairs.Tests.Game;

/// <summary>
/// The game's lines in the journal: a game won, dealt again, or given up for another deal is
/// one line with what the player did; a game left unfinished is in it only once it ends, and
/// its tally comes back with it.
/// </summary>
public sealed class JournalGameTests : JournalFixture
{
    static readonly DateTime Start = new(2026, 12, 31, 9, 15, 0, DateTimeKind.Utc);

    /// <summary>Starts the game with its wall clock at <paramref name="now"/>, <paramref name="setUp"/> run before the loader.</summary>
    GameScene Play(DateTime? now = null, Action<GameScene>? setUp = null)
    {
        h.Engine.LoadSceneNow(GameScene.SceneName);
        var game = h.Game;
        game.hints.searchOffFrame = false;
        // This clock stands still, so time played cannot come from it; the tests hold Played
        // against game.timer instead.
        game.utcNow = () => now ?? Start;
        setUp?.Invoke(game);
        h.Host.Step();
        h.WaitDealt();
        return game;
    }

    void Rest() => h.Host.Run(2f, GameHarness.Coarse);

    /// <summary>
    /// Waits for the scene change and then for the kept games' writer, so the caller can look at
    /// the file at once.
    /// </summary>
    void LeaveWithEscape()
    {
        h.Host.PressBack();
        Assert.True(h.Host.RunUntil(() => h.SceneName == ShapesScene.Name, 100, GameHarness.Coarse), "Escape did not leave the game");
        Assert.True(kept.WaitForWrites(TimeSpan.FromSeconds(10)));
    }

    /// <summary>
    /// A new deal loads a scene of the same name, so only a different GameScene object shows that
    /// it has happened. False means the frames ran out.
    /// </summary>
    bool DealtAfresh(GameScene before) => h.Host.RunUntil(() => h.SceneName == GameScene.SceneName && h.Game != before, 100, GameHarness.Coarse);

    [Fact]
    public void A_won_game_is_one_line_with_its_clock_and_what_the_player_did()
    {
        var game = Play();
        h.TapFreePair(game);
        game.OnHint();
        Rest();
        game.OnUndo();
        Rest();
        game.OnRedo();
        Rest();
        h.TakeLastPair();
        h.WaitFinishDialog();

        var line = Assert.Single(Lines());
        // The deal's number as the board shows it: a restart or a deal by number gets the same board.
        long number = game.session.Id!.Number!.Value;
        Assert.True(number > 0);
        // Undo takes no move back and redo counts as one: the first pair, its redo and the last
        // pair make 3. Played is copied from the line itself, so this compares the other fields;
        // the time is checked next.
        Assert.Equal(new JournalEntry("Shape0", number, Start, line.Played, Moves: 3, Undos: 1, Hints: 1, Shuffles: 0, GameEnd.Won), line);
        Assert.Equal(game.timer, (float)line.Played.TotalSeconds, 0.002f);
        // The layout's own record of games won counts it as before.
        Assert.Equal(1, h.Prefs.GetInt(PrefKeys.Played("Shape0"), 0));
    }

    [Theory]
    [InlineData("N and Enter")]
    [InlineData("the stuck board's notice")]
    public void A_game_dealt_again_is_a_line_of_its_own_and_the_new_deal_starts_afresh(string how)
    {
        var game = Play();
        h.TapFreePair(game);
        game.OnShuffle();
        Rest();
        h.TapFreePair(game);
        if (how == "N and Enter")
        {
            h.Host.PressKey(Key.N);
            h.Host.Run(0.5f, GameHarness.Coarse);
            h.Host.PressKey(Key.Enter);
        }
        else
        {
            game.OnNoMovesNewDeal();
        }
        Assert.True(DealtAfresh(game), "no new deal");

        // Read while the new deal is already running: a second line here would mean that a game
        // writes one before it ends.
        var line = Assert.Single(Lines());
        Assert.Equal((GameEnd.NewDeal, 2, 0, 0, 1), (line.End, line.Moves, line.Undos, line.Hints, line.Shuffles));
        Assert.True(line.Played > TimeSpan.Zero);
        Assert.Equal(0, h.Game.tally.Moves);
        Assert.True(h.Game.tally.Running);
    }

    [Fact]
    public void A_deal_dealt_again_before_the_player_did_anything_is_no_game()
    {
        var game = Play();
        // No Enter follows, unlike after a move: on an untouched board N alone has to bring the
        // new deal.
        h.Host.PressKey(Key.N);
        Assert.True(DealtAfresh(game), "no new deal");
        Assert.Empty(Lines());
    }

    [Fact]
    public void A_shuffle_counts_once_whatever_draws_it_makes_and_its_undo_and_redo_count_as_such()
    {
        var game = Play();
        int steps = 0;
        // Counts the session's shuffle steps, which may be several for one OnShuffle, while the
        // tally must still say 1.
        game.session.Stepped += s => steps += s.Kind == StepKind.Shuffle ? 1 : 0;
        game.OnShuffle();
        Rest();
        Assert.True(steps >= 1);
        Assert.Equal(1, game.tally.Shuffles);
        game.OnUndo();
        Rest();
        game.OnRedo();
        Rest();
        // The redo counts as a second shuffle and the undo takes none away: 1 + 1 = 2.
        Assert.Equal((0, 1, 2), (game.tally.Moves, game.tally.Undos, game.tally.Shuffles));
    }

    [Fact]
    public void A_game_left_and_taken_up_again_reaches_the_journal_once_as_one_game()
    {
        var game = Play();
        h.TapFreePair(game);
        game.OnHint();
        Rest();
        LeaveWithEscape();
        Assert.Empty(Lines());
        // After the start come moves, undos, hints and shuffles: one pair taken and one hint give
        // 1 0 1 0.
        Assert.Contains("\ntally\t2026-12-31T09:15:00.000Z 1 0 1 0\n", File.ReadAllText(kept.PathOf("Shape0")), StringComparison.Ordinal);

        // Five hours on, the line must still carry the first start, which can only come from the
        // kept tally. Moves add up across both sittings: 1 + 2 = 3.
        var back = Play(now: Start.AddHours(5));
        Assert.Equal((1, 1), (back.tally.Moves, back.tally.Hints));
        h.TapFreePair(back);
        h.TakeLastPair();
        h.WaitFinishDialog();

        var line = Assert.Single(Lines());
        Assert.Equal((Start, 3, 1, GameEnd.Won), (line.StartedUtc, line.Moves, line.Hints, line.End));
        Assert.False(kept.Has("Shape0"));
    }

    [Fact]
    public void A_hint_on_a_kept_game_is_kept_but_a_hint_alone_keeps_no_game()
    {
        var game = Play();
        game.OnHint();
        Rest();
        LeaveWithEscape();
        Assert.False(kept.Has("Shape0"));

        game = Play();
        h.TapFreePair(game);
        // The take's write is waited out first, so the hint has to bring about a write of its own,
        // with the game still open.
        Assert.True(kept.WaitForWrites(TimeSpan.FromSeconds(10)));
        game.OnHint();
        Rest();
        Assert.True(kept.WaitForWrites(TimeSpan.FromSeconds(10)));
        // Written the frame after the hint, as a take is: a kill now keeps the hint.
        Assert.Contains(" 1 0 1 0\n", File.ReadAllText(kept.PathOf("Shape0")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_kept_game_that_gives_way_to_another_deal_ends_as_such_and_the_layout_deals_afresh()
    {
        var game = Play();
        long first = game.session.Id!.Number!.Value;
        int full = game.tiles.Count;
        h.TapFreePair(game);
        h.TapFreePair(game);
        game.timer = 42.5f;
        LeaveWithEscape();

        // A deal asked for by number takes the layout's slot.
        DealOrder.Of(h.Engine).Ask(new DealRequest { Layout = "Shape0", Number = 9 });
        var other = Play();
        // A full board shows that the kept game, four tiles short, was not restored under the new
        // deal.
        Assert.Equal(full, other.tiles.Count);
        Assert.False(kept.Has("Shape0"));
        var line = Assert.Single(Lines());
        Assert.Equal(new JournalEntry("Shape0", first, Start, line.Played, 2, 0, 0, 0, GameEnd.OtherDeal), line);
        // The clock as the kept game had it: where it stood, and the frames of the way out.
        Assert.InRange(line.Played.TotalSeconds, 42.5, 44);

        h.TapFreePair(other);
        other.End(GameEnd.Restarted);
        // A game ends once: this second End must add nothing, leaving two lines, OtherDeal and
        // Restarted.
        other.End(GameEnd.NewDeal);
        var next = Lines()[^1];
        Assert.Equal(2, Lines().Count);
        Assert.Equal((9L, (string?)null, GameEnd.Restarted), (next.Deal, next.Daily, next.End));
    }

    [Fact]
    public void A_game_without_a_journal_plays_as_before()
    {
        // Takes the journal away from the engine only; the fixture still holds its own and
        // disposes it.
        h.Engine.SetService<GameJournal>(null!);
        var game = Play();
        h.TapFreePair(game);
        h.TakeLastPair();
        h.WaitFinishDialog();
        Assert.Equal(1, h.Prefs.GetInt(PrefKeys.Played("Shape0"), 0));
    }

    // ---- the tally in the kept game's file -------------------------------------------------------

    static KeptGame Kept(KeptTally? tally) =>
        new("Shape0", "6-0123456789abcdef", 61.5f, ["dot_1", "dot_1", "dot_2", "dot_2", "dot_3", "dot_3"], [(0, 1)]) { Tally = tally };

    [Fact]
    public void The_tally_reads_back_as_written_and_a_file_of_an_earlier_version_has_none()
    {
        // The odd 7 milliseconds and four different counts would show a rounded time or swapped
        // fields.
        var tally = new KeptTally(Start.AddMilliseconds(7), 12, 3, 4, 5);
        var read = KeptGame.Parse(Kept(tally).Write(), out var reason);
        Assert.True(read != null, reason);
        Assert.Equal(tally, read.Tally);
        // DateTime equality ignores Kind, so the comparison above would pass a start read back as
        // local time.
        Assert.Equal(DateTimeKind.Utc, read.Tally!.StartedUtc.Kind);

        var earlier = KeptGame.Parse(Kept(null).Write(), out reason);
        Assert.True(earlier != null, reason);
        Assert.Null(earlier.Tally);
    }

    [Theory]
    [InlineData("tally\t2026-12-31T09:15:00.000Z 1 2 3")]
    [InlineData("tally\t2026-12-31 1 2 3 4")]
    [InlineData("tally\t2026-12-31T09:15:00.000Z 1 -2 3 4")]
    [InlineData("tally\t2026-12-31T09:15:00.000Z 1 2 3 99999999999")]
    public void A_tally_that_cannot_be_read_damages_the_kept_game(string line)
    {
        // The text has no tally of its own, so the appended line is the only one and is refused
        // for its content: a count missing, a date without time, a negative count, a number beyond
        // 32 bits.
        Assert.Null(KeptGame.Parse(Kept(null).Write() + line + "\n", out var reason));
        Assert.Contains("tally", reason, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_tally_damages_the_kept_game()
    {
        var text = Kept(new KeptTally(Start, 1, 2, 3, 4)).Write();
        // The text ends in a line end, so Split leaves an empty last item and [^2] is the last
        // real line. That must be the tally, so Write has to put it last.
        Assert.Null(KeptGame.Parse(text + text.Split('\n')[^2] + "\n", out _));
    }
}
