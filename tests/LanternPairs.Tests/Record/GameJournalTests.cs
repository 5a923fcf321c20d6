/*
 * Runs GameJournal against real files in a folder of the test's own and checks what Read returns,
 * what the file holds and what the log says. A test appends games through the journal, or writes
 * the file by hand and then opens a journal on it; a second journal opened on the same folder
 * stands for the next run of the game. Append hands its line over to be saved, so a test waits
 * with Written, or disposes the journal, before it looks at the file itself, while Read needs no
 * such wait. The fold tests summarise the full list of games and expect the same summary from
 * totals plus kept lines. The last two tests work on JournalTotals alone, with no file.
 */
using System.Text;
using LanternPairs.Platform.Runtime;
using LanternPairs.Record;
using LanternPairs.Tests.Storage;

namespace LanternPairs.Tests.Record;

/// <summary>
/// The journal's store: lines appended and read back as they were written, by this run and the
/// next; damaged, torn and hostile lines skipped with one log line per read; the cap folds the
/// oldest lines into totals that, with the lines kept, say what all the lines said.
/// </summary>
public sealed class GameJournalTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so neither the folder nor the
    /// log carries anything from one case to another.
    /// </summary>
    readonly TestFolder folder = new();
    /// <summary>
    /// Shared by the journals one test opens in turn: lines logged by the first "run" are still
    /// there when the second is checked.
    /// </summary>
    readonly Log log = new();

    /// <summary>
    /// Runs after the test method has returned, when the journals it opened with "using" are
    /// already disposed and no longer work in the folder.
    /// </summary>
    public void Dispose() => folder.Dispose();

    /// <summary>
    /// UTC and on a whole millisecond, the finest step a line keeps, so entries built from it
    /// compare equal after a round trip.
    /// </summary>
    static readonly DateTime Noon = new(2026, 12, 30, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// With no arguments this is the very game the line Good spells out. The journal takes a game
    /// with the same layout, deal and start as one it already has, so tests that append several
    /// vary the minute, the layout or the deal.
    /// </summary>
    static JournalEntry Game(string layout = "Shape7", GameEnd end = GameEnd.Won, int minute = 0, double seconds = 125.25,
        int moves = 72, string? daily = null, long deal = 0) =>
        new(layout, deal, Noon.AddMinutes(minute), TimeSpan.FromSeconds(seconds), moves, 3, 2, 1, end, daily);

    /// <summary>
    /// A new journal shares only the folder and the log with an earlier one, so whatever it knows
    /// of past games it must have read from disk.
    /// </summary>
    GameJournal Open(int cap = GameJournal.DefaultCap) => new(folder.Path, log, cap);

    string JournalPath => folder.File(GameJournal.FileName);

    /// <summary>The journal's lines of games (a fold's mark aside).</summary>
    int GameLines() => File.ReadAllLines(JournalPath).Count(l => !l.StartsWith('#'));

    /// <summary>
    /// Needed before a test reads the file or looks for a failed save in the log, since Append may
    /// return before its line is on disk. Writes not done within ten seconds fail the test instead
    /// of hanging it.
    /// </summary>
    static void Written(GameJournal journal) => Assert.True(journal.WaitForWrites(TimeSpan.FromSeconds(10)));

    /// <summary>
    /// The values sit at the edges of the format: a tab, a space and a letter outside ASCII in a
    /// layout, a deal too large for an int, zero time and moves, a leap day. The seconds are whole
    /// milliseconds (59.999 is 59999), so entries must come back exactly equal.
    /// </summary>
    [Fact]
    public void Every_kind_of_game_reads_back_as_it_was_written_in_this_run_and_the_next()
    {
        JournalEntry[] games =
        [
            Game(),
            Game("Shape0", GameEnd.NewDeal, 1, 0, moves: 0),
            Game("layouts/my board\tü.txt", GameEnd.Restarted, 2, seconds: 3600.125, deal: 4_000_000_000_000L),
            Game("Shape41", GameEnd.OtherDeal, 3, daily: "2028-02-29"),
            Game("Shape3", GameEnd.Solved, 4, seconds: 59.999),
        ];
        using (var journal = Open())
        {
            foreach (var game in games) journal.Append(game);
            // Read straight after the appends, with no wait: lines handed over but not yet saved
            // must be in the result too.
            Assert.Equal(games, journal.Read().Entries);
        }
        using var next = Open();
        var read = next.Read();
        Assert.Equal(games, read.Entries);
        Assert.Empty(read.Folded);
        Assert.Empty(log.Lines);
        // One line per game shows that the tab in a layout's name was escaped and that no fold's
        // mark is written while the cap is not reached.
        Assert.Equal(games.Length, File.ReadAllLines(JournalPath).Length);
    }

    [Fact]
    public async Task A_line_handed_over_is_in_a_read_made_at_once_on_a_worker()
    {
        using var journal = Open();
        journal.Append(Game());
        // The time limit turns a read that never completes into a failure.
        var read = await journal.ReadAsync().WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal([Game()], read.Entries);
    }

    /// <summary>
    /// Times are cut, not rounded: 1.2345678 s is 1234.5678 ms and comes back as 1234, and a start
    /// 12,345 ticks (1.2345 ms) past noon comes back 1 ms past it. A negative time becomes zero and
    /// one too long becomes MaxPlayed, so the game is still recorded.
    /// </summary>
    [Fact]
    public void Times_are_kept_to_the_millisecond_and_never_beyond_what_a_line_may_hold()
    {
        using var journal = Open();
        journal.Append(Game(seconds: 1.2345678) with { StartedUtc = Noon.AddTicks(12_345) });
        journal.Append(Game(seconds: -5, minute: 1));
        journal.Append(Game(seconds: 1e9, minute: 2));
        var read = journal.Read().Entries;
        Assert.Equal(TimeSpan.FromMilliseconds(1234), read[0].Played);
        Assert.Equal(Noon.AddMilliseconds(1), read[0].StartedUtc);
        Assert.Equal(TimeSpan.Zero, read[1].Played);
        Assert.Equal(JournalLine.MaxPlayed, read[2].Played);
        Assert.Equal(DateTimeKind.Utc, read[0].StartedUtc.Kind);
    }

    /// <summary>
    /// Eleven fields parted by tabs: version, layout, deal, start, milliseconds played, moves,
    /// three counts, end, and the daily date or "-". It reads back as Game(), 125250 being 125.25
    /// s. Tests cut it by position ([8..] starts at the 7 of Shape7, [..^1] drops the closing "-"),
    /// so a change to its text shifts those cuts.
    /// </summary>
    const string Good = "j1\tShape7\t0\t2026-12-30T12:00:00.000Z\t125250\t72\t3\t2\t1\twon\t-";

    /// <summary>
    /// Most cases alter one thing in Good, to show that only the exact form the journal writes is
    /// accepted: "%53hape7" would decode to Shape7 and is still refused. 2147483648 is one past
    /// int.MaxValue, and 31536000000 ms is 365 days. A Replace whose pattern no longer occurs in
    /// Good would leave a valid line, and its case would then fail with three entries.
    /// </summary>
    public static TheoryData<string, string> DamagedLines => new()
    {
        { "binary", "\u0001\u0002\u0003\u00ff\u0000" },
        { "eleven fields but one empty", "j1\tShape7\t0\t2026-12-30T12:00:00.000Z\t125250\t72\t3\t\t1\twon\t-" },
        { "a field too many", Good + "\t-" },
        { "a field too few", "j1\tShape7\t0\t2026-12-30T12:00:00.000Z\t125250\t72\t3\t2\t1\twon" },
        { "another version", Good.Replace("j1\t", "j2\t", StringComparison.Ordinal) },
        { "a sign", Good.Replace("\t72\t", "\t-72\t", StringComparison.Ordinal) },
        { "a leading zero", Good.Replace("\t72\t", "\t072\t", StringComparison.Ordinal) },
        { "a count past int", Good.Replace("\t72\t", "\t2147483648\t", StringComparison.Ordinal) },
        { "a deal past long", Good.Replace("\tShape7\t0\t", "\tShape7\t99999999999999999999\t", StringComparison.Ordinal) },
        { "the thirtieth of February", Good.Replace("2026-12-30", "2026-02-30", StringComparison.Ordinal) },
        { "the 25th hour", Good.Replace("T12:", "T25:", StringComparison.Ordinal) },
        { "a time without its zone", Good.Replace(".000Z", ".000+", StringComparison.Ordinal) },
        { "a clock of a year", Good.Replace("\t125250\t", "\t31536000000\t", StringComparison.Ordinal) },
        { "an unknown end", Good.Replace("\twon\t", "\twin\t", StringComparison.Ordinal) },
        { "a daily date that does not exist", Good[..^1] + "2027-02-29" },
        { "a daily date with the time", Good[..^1] + "2026-12-30T00" },
        { "a layout escaped another way", Good.Replace("Shape7", "%53hape7", StringComparison.Ordinal) },
        { "an escape of half a character", Good.Replace("Shape7", "Shape%C3", StringComparison.Ordinal) },
        { "a raw character outside ASCII", Good.Replace("Shape7", "Shapé7", StringComparison.Ordinal) },
        { "an empty layout", Good.Replace("Shape7", "", StringComparison.Ordinal) },
        { "a line end of another system", Good + "\r" },
        { "a huge line", Good[..^1] + new string('x', 200_000) },
    };

    [Theory]
    [MemberData(nameof(DamagedLines))]
    public void A_damaged_line_is_skipped_with_one_log_line_and_the_lines_around_it_stand(string what, string damaged)
    {
        // Written without a byte order mark, which would otherwise stand before the "j1" of the
        // first line. The damaged line is the second, and the log counts lines from 1.
        File.WriteAllText(JournalPath, Good + "\n" + damaged + "\n" + Good.Replace("Shape7", "Shape8", StringComparison.Ordinal) + "\n", new UTF8Encoding(false));
        using var journal = Open();
        var read = journal.Read().Entries;
        // Compared inside Assert.True so that a failure names the case.
        Assert.True(read.Select(e => e.Layout).SequenceEqual(["Shape7", "Shape8"]), what);
        Assert.Single(log.Lines);
        Assert.Contains("1 damaged line skipped, the first on line 2", log.Lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Half_a_character_cut_in_the_middle_of_a_line_damages_that_line_only()
    {
        var bytes = new List<byte>(Encoding.ASCII.GetBytes(Good + "\n"));
        bytes.AddRange(Encoding.ASCII.GetBytes("j1\tShape"));
        bytes.Add(0xC3); // the first byte of a two-byte character, and no second
        // Good[8..] goes on from the 7 of Shape7, so the stray byte is the only thing wrong with
        // the line. The two whole lines are identical and both count: reading drops no repeats,
        // unlike Append.
        bytes.AddRange(Encoding.ASCII.GetBytes(Good[8..] + "\n" + Good + "\n"));
        File.WriteAllBytes(JournalPath, [.. bytes]);
        using var journal = Open();
        Assert.Equal(2, journal.Read().Entries.Count);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Many_damaged_lines_cost_one_log_line_per_read()
    {
        var text = new StringBuilder();
        for (int i = 0; i < 500; i++) text.Append(i % 2 == 0 ? Good : "garbage " + i).Append('\n');
        File.WriteAllText(JournalPath, text.ToString());
        using var journal = Open();
        Assert.Equal(250, journal.Read().Entries.Count);
        Assert.Single(log.Lines);
        Assert.Contains("250 damaged lines skipped, the first on line 2", log.Lines[0], StringComparison.Ordinal);
        // A second read finds the same damage and logs it again; the limit is one line per read,
        // not per journal.
        journal.Read();
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void A_torn_last_line_is_skipped_and_the_next_line_is_not_glued_to_it()
    {
        // Thirty characters of Good end inside its start time, and no line end follows, as when a
        // write stops halfway.
        File.WriteAllText(JournalPath, Good + "\n" + Good[..30]);
        using (var journal = Open())
        {
            Assert.Single(journal.Read().Entries);
            Assert.Contains("its last line is cut short", Assert.Single(log.Lines), StringComparison.Ordinal);
            journal.Append(Game("Shape9"));
            Written(journal);
        }
        using var next = Open();
        var read = next.Read().Entries;
        Assert.Equal(["Shape7", "Shape9"], read.Select(e => e.Layout));
        // The log still holds the first run's message, so the last line is the one to check.
        Assert.Contains("1 damaged line skipped, the first on line 2", log.Lines[^1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(100_000)]
    public void A_file_of_random_bytes_reads_as_no_games_and_takes_new_lines_after_it(int length)
    {
        var noise = new byte[length];
        // Seeded with the length, so each case has the same bytes on every run.
        new Random(length).NextBytes(noise);
        File.WriteAllBytes(JournalPath, noise);
        using var journal = Open();
        Assert.Empty(journal.Read().Entries);
        Assert.True(log.Lines.Count <= 1);
        journal.Append(Game());
        Assert.Equal([Game()], journal.Read().Entries);
    }

    [Fact]
    public void Of_a_journal_past_any_the_game_writes_only_the_last_whole_lines_are_read()
    {
        // The start time has a fixed width, so all 400 lines are equally long and the limit below
        // can be reckoned in lines.
        var lines = Enumerable.Range(0, 400).Select(i => JournalLine.Write(Game(minute: i))).ToList();
        File.WriteAllText(JournalPath, string.Concat(lines.Select(l => l + "\n")));
        using var journal = new GameJournal(folder.Path, log) { MaxReadBytes = 100 * (lines[0].Length + 1) + 50 };
        var read = journal.Read().Entries;
        Assert.Equal(Enumerable.Range(300, 100).Select(i => Game(minute: i)), read);
        Assert.Contains("only its last", Assert.Single(log.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void No_journal_reads_as_empty_without_a_word()
    {
        using var journal = Open();
        Assert.Equal(JournalContents.Empty.Entries, journal.Read().Entries);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_folder_in_the_journal_s_place_costs_a_log_line_per_read_and_one_for_the_failed_saves()
    {
        Directory.CreateDirectory(JournalPath);
        using var journal = Open();
        Assert.Empty(journal.Read().Entries);
        journal.Append(Game());
        journal.Append(Game());
        Written(journal);
        Assert.NotNull(journal.SaveFailure);
        // The read logs a line of its own about the folder, so only the lines about saving are
        // counted: one, however many appends failed.
        Assert.Single(log.Lines, l => l.Contains("not saved", StringComparison.Ordinal));
    }

    /// <summary>
    /// A link where the journal should be: to a file of the player's, to a journal kept
    /// elsewhere, to nothing. The game's lines never go into what it names; they go into a file
    /// of the game's own in its place, with the games the link's target held.
    /// </summary>
    [Theory]
    [InlineData("a file of the player's")]
    [InlineData("a journal kept elsewhere")]
    [InlineData("nothing")]
    public void A_link_in_the_journal_s_place_is_never_written_through(string target)
    {
        string elsewhere = folder.File("elsewhere.txt");
        string before = target switch
        {
            "a file of the player's" => "precious line 1\nprecious line 2\n",
            "a journal kept elsewhere" => JournalLine.Write(Game("Shape3")) + "\n",
            _ => "",
        };
        if (target != "nothing") File.WriteAllText(elsewhere, before);
        // For "nothing" the file was never created, so the link dangles; a write through it would
        // create the file, which the check further down rules out.
        File.CreateSymbolicLink(JournalPath, elsewhere);

        using (var journal = Open())
        {
            journal.Append(Game(minute: 1));
            Written(journal);
        }

        if (target == "nothing") Assert.False(File.Exists(elsewhere));
        else Assert.Equal(before, File.ReadAllText(elsewhere));
        // A null LinkTarget means that an ordinary file has taken the link's place.
        Assert.Null(new FileInfo(JournalPath).LinkTarget);
        JournalEntry[] expected = target == "a journal kept elsewhere" ? [Game("Shape3"), Game(minute: 1)] : [Game(minute: 1)];
        using var next = Open();
        Assert.Equal(expected, next.Read().Entries);
        // A second append, in a new run, shows that the replacement goes on working as a normal
        // journal.
        next.Append(Game(minute: 2));
        Written(next);
        Assert.Equal([.. expected, Game(minute: 2)], next.Read().Entries);
    }

    [Fact]
    public void Reset_empties_the_journal_and_its_totals()
    {
        using var journal = Open(cap: 4);
        for (int i = 0; i < 9; i++) journal.Append(Game(minute: i));
        Assert.NotEmpty(journal.Read().Folded);
        journal.Reset();
        var read = journal.Read();
        Assert.Empty(read.Entries);
        Assert.Empty(read.Folded);
        Assert.Equal(0, read.FoldedBestRun);
        // This is the first game of the loop again, same layout, deal and start. It is accepted,
        // so a reset also forgets which games were already recorded.
        journal.Append(Game());
        Assert.Single(journal.Read().Entries);
    }

    // ---- the cap and the fold ----------------------------------------------------------------------

    /// <summary>Games from a pattern: W a win, L a game dealt again, R restarted, S solved; layouts and times vary.</summary>
    static List<JournalEntry> GamesOf(string pattern) =>
        pattern.Select((c, i) => Game("Shape" + (i % 3), c switch
        {
            'W' => GameEnd.Won,
            'R' => GameEnd.Restarted,
            'S' => GameEnd.Solved,
            _ => GameEnd.NewDeal,
        }, minute: i, seconds: 100 + (i * 37 % 50))).ToList();

    /// <summary>
    /// The cap is checked after each append, not just at the end. With cap 1 and "WWLW" no two
    /// games are ever kept together, so the best run of 2 can only come from runs carried in the
    /// totals.
    /// </summary>
    [Theory]
    [InlineData(10, "WWWWWWWWWWWWWWWWWWWWWWWWW")] // one run across every fold
    [InlineData(10, "LWWWWWWWWWWWLWWWLWWWWWWWW")] // the best run folded away, a new run across the fold
    [InlineData(10, "WWWLLLLLLLLLLLLLLLLLLLLLLLWW")] // the folded lines end in a loss
    [InlineData(4, "WRWSWWLWWWWWRW")]
    [InlineData(1, "WWLW")]
    public void Totals_and_runs_stay_right_across_every_fold(int cap, string pattern)
    {
        var games = GamesOf(pattern);
        using var journal = Open(cap);
        foreach (var game in games)
        {
            journal.Append(game);
            Written(journal);
            Assert.True(GameLines() <= cap, "the journal grew past its cap");
        }
        var read = journal.Read();
        Assert.NotEmpty(read.Folded);
        JournalSummary.AssertSame(JournalSummary.Of([], 0, 0, games), JournalSummary.Of(read));
        // The lines kept are the newest, in order.
        Assert.Equal(games.TakeLast(read.Entries.Count), read.Entries);

        // The same summary again, now from the files alone.
        using var next = Open(cap);
        JournalSummary.AssertSame(JournalSummary.Of([], 0, 0, games), JournalSummary.Of(next.Read()));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// With nine identical lines, a line's text does not tell where among them a fold stopped; the
    /// totals also keep a line number. The appended games use Shape0 to Shape2, so none is taken
    /// for a repeat of the Shape7 lines.
    /// </summary>
    [Fact]
    public void Lines_alike_to_the_byte_are_each_a_game_across_the_folds()
    {
        // Not what this game writes, but a journal of another making may hold them.
        File.WriteAllText(JournalPath, string.Concat(Enumerable.Repeat(Good + "\n", 9)));
        var games = GamesOf("WWLWWWWWLWWWWWWWWLWW");
        using var journal = Open(cap: 10);
        foreach (var game in games) journal.Append(game);
        Written(journal);
        var alike = Enumerable.Repeat(Game(), 9);
        JournalSummary.AssertSame(JournalSummary.Of([], 0, 0, [.. alike, .. games]), JournalSummary.Of(journal.Read()));
    }

    [Fact]
    public void A_game_that_ends_a_second_time_is_not_written_again_in_this_run_or_the_next()
    {
        using (var journal = Open())
        {
            journal.Append(Game());
            // Same layout, deal and start as the game before, so it is the same game in spite of
            // its other end and moves. The first ending stands.
            journal.Append(Game() with { End = GameEnd.NewDeal, Moves = 80 });
            journal.Append(Game(minute: 1));
            Written(journal);
        }
        using var next = Open();
        // The next run knows the game from the file: a different time does not make it new, while
        // a different deal does.
        next.Append(Game(seconds: 999));
        next.Append(Game(deal: 5));
        Assert.Equal([Game(), Game(minute: 1), Game(deal: 5)], next.Read().Entries);
    }

    [Fact]
    public void A_fold_killed_before_the_journal_was_cut_counts_no_line_twice()
    {
        var games = GamesOf("WWLWWWWWLWWW");
        var lines = new List<string>();
        using (var journal = Open(cap: 10))
        {
            // Collects each line as it is handed over for writing, without its line end. The full
            // list is needed because the fold cuts the oldest lines from the file.
            journal.Appending += lines.AddRange;
            foreach (var game in games) journal.Append(game);
            Written(journal);
            Assert.NotEmpty(journal.Read().Folded);
        }
        // The totals are written and the journal still holds every line: a kill between the two writes.
        File.WriteAllText(JournalPath, string.Concat(lines.Select(l => l + "\n")));
        using var next = Open(cap: 10);
        var read = next.Read();
        // Lines already in the totals must be left out of the entries, or their games would count
        // twice.
        JournalSummary.AssertSame(JournalSummary.Of([], 0, 0, games), JournalSummary.Of(read));
        Assert.Equal(games.TakeLast(read.Entries.Count), read.Entries);

        // The next fold cuts what the last one left.
        next.Append(Game(minute: 99));
        Written(next);
        JournalSummary.AssertSame(JournalSummary.Of([], 0, 0, [.. games, Game(minute: 99)]), JournalSummary.Of(next.Read()));
        Assert.True(GameLines() <= 10);
    }

    [Fact]
    public void Damaged_totals_are_set_aside_and_the_lines_still_read()
    {
        // No wait is needed here, since disposing the journal finishes its writes. Six games
        // against a cap of 4 make sure that a fold has written totals.
        using (var journal = Open(cap: 4))
            for (int i = 0; i < 6; i++) journal.Append(Game(minute: i));
        var totals = folder.File(GameJournal.TotalsFileName);
        File.WriteAllText(totals, "lantern-pairs journal totals 1\nruns\t9\t9\n");
        // Without its backup the totals file has no good copy to be restored from, so the damage
        // has to show.
        File.Delete(totals + ".bak");
        using var next = Open(cap: 4);
        var read = next.Read();
        Assert.Empty(read.Folded);
        Assert.NotEmpty(read.Entries);
        Assert.Single(folder.DamagedFiles(totals));
    }

    /// <summary>
    /// A layout's line gives its name, games started, games won, milliseconds played and best time,
    /// "-" for none. A "through" line gives a mark, a line number counted from 1 and the text of
    /// the last folded line.
    /// </summary>
    [Theory]
    [InlineData("runs\t2\t3\n")] // a trailing run longer than the best
    [InlineData("runs\t1\t1\nlayout\tShape1\t2\t3\t10\t-\n")] // more won than started
    [InlineData("runs\t1\t1\nlayout\tShape1\t2\t0\t10\t5\n")] // a best time with no win
    [InlineData("runs\t1\t1\nlayout\tShape1\t2\t1\t10\t5\nlayout\tShape1\t2\t1\t10\t5\n")] // a layout twice
    [InlineData("runs\t1\t1\nthrough\t0123456789abcdef\t1\tgarbage\n")]
    [InlineData("runs\t1\t1\nthrough\t0123456789abcdef\t0\t" + Good + "\n")] // a line number that no line has
    [InlineData("runs\t1\t1\nthrough\tmark\t1\t" + Good + "\n")]
    [InlineData("layout\tShape1\t2\t1\t10\t5\n")] // no runs
    public void Totals_that_cannot_be_are_damaged(string body)
    {
        Assert.Null(JournalTotals.Parse("lantern-pairs journal totals 1\n" + body, out var reason));
        Assert.NotEmpty(reason);
    }

    [Fact]
    public void Totals_read_back_as_written()
    {
        // In "WLWWSRW" the two wins in the middle are the best run, the solved and restarted games
        // break it, and the last win alone is the trailing run of 1. Good and 7 only have to
        // survive the round trip as the fold's last line and its number.
        var totals = JournalTotals.Empty.Fold(GamesOf("WLWWSRW"), Good, 7, JournalTotals.NewMark());
        Assert.Equal(2, totals.BestRun);
        Assert.Equal(1, totals.TrailingRun);
        var back = JournalTotals.Parse(totals.Write(), out var reason);
        // Shows the parser's reason if the totals are refused.
        Assert.True(back != null, reason);
        Assert.Equal(totals.Layouts, back.Layouts);
        Assert.Equal((totals.BestRun, totals.TrailingRun, totals.Through, totals.ThroughLine, totals.Mark), (back.BestRun, back.TrailingRun, back.Through, back.ThroughLine, back.Mark));
    }
}
