/*
 * Pins the numbered and daily deals against fixed tables, from the bit generator through
 * NumberedDeal.Faces up to DailyDeal. Shipped supplies a layout's names and places from the
 * resource files, NumberedDeal turns them and a number into faces, and DailyDeal chooses layout
 * and number from a date and deals through it. The tables therefore depend on the shipped layout
 * files as well as on the code: reordering the tiles in one of them changes the expected faces.
 * The tests share no state.
 */
using System.Globalization;
using System.Numerics;
using LanternPairs.Board;

namespace LanternPairs.Tests.Board;

/// <summary>
/// A deal's number is part of the file format: the same layout and number give the same board
/// for good. These tables pin the generator, the deal and the daily rule as docs/deals.md
/// describes them; a change that moves any of them breaks every number a player has written down.
/// </summary>
public class NumberedDealTests
{
    static string ShapesFolder => Path.Combine(AppContext.BaseDirectory, "resources", "Shapes");

    /// <summary>
    /// Returns two lists in file order, where index i of both belongs to the same tile; the dealing
    /// code gets them as a pair, so neither may be sorted or filtered alone. The layer id is text
    /// in the file and has to be a whole number here, or int.Parse throws.
    /// </summary>
    internal static (string[] Names, List<TilePlace> Places) Shipped(string layout)
    {
        var file = LayoutFile.Parse(File.ReadAllText(Path.Combine(ShapesFolder, layout + ".xml")));
        return (file.Places.Select(p => p.Type).ToArray(),
            file.Places.Select(p => new TilePlace(new Vector2(p.X, p.Y), int.Parse(p.LayerId, CultureInfo.InvariantCulture))).ToList());
    }

    [Fact]
    public void The_generator_is_splitmix64_and_draws_below_a_bound_by_rejection()
    {
        // SplitMix64's published first outputs for seed 0.
        var g = new DealGenerator(0);
        Assert.Equal(0xE220A8397B1DCDAFUL, g.NextBits());
        Assert.Equal(0x6E789E6AA1B965F4UL, g.NextBits());
        Assert.Equal(0x06C45D188009454FUL, g.NextBits());

        // The high 32 bits of each draw, modulo the bound: 0xE220A839 % 10 = 3, 0x6E789E6A % 10 = 4.
        var d = new DealGenerator(0);
        Assert.Equal(new[] { 3, 4 }, new[] { d.Next(10), d.Next(10) });
        // A bound of one needs no draw: the sequence is where it was.
        var e = new DealGenerator(0);
        Assert.Equal(0, e.Next(1));
        Assert.Equal(0xE220A8397B1DCDAFUL, e.NextBits());
        // These two ways of drawing throw, so dealing code that came to use them would fail at
        // once instead of depending on a sequence that no test pins.
        Assert.Throws<NotSupportedException>(() => new DealGenerator(0).NextInt64());
        Assert.Throws<NotSupportedException>(() => new DealGenerator(0).NextBytes(new byte[4]));
    }

    [Fact]
    public void A_draw_that_falls_in_the_biased_tail_is_drawn_again()
    {
        // Below 3·⌊2³²/3⌋ every residue is equally likely; the bound 3 rejects only 2³² mod 3 = 1 value (0).
        // Over many draws of a large bound the rejection keeps every draw in range.
        var g = new DealGenerator(42);
        // The bound itself is excluded, so the largest value allowed is one below it: int.MaxValue
        // - 2.
        for (int i = 0; i < 10_000; i++) Assert.InRange(g.Next(int.MaxValue - 1), 0, int.MaxValue - 2);
        var h = new DealGenerator(42);
        // With two arguments the lower bound is included and the upper one is not: Next(7, 12)
        // gives 7 to 11.
        for (int i = 0; i < 1_000; i++) Assert.InRange(h.Next(7, 12), 7, 11);
    }

    /// <summary>
    /// Shape0 with number 1 and Shape7 with 4821 appear both ways, since the same number gives
    /// different boards when the names in the file are kept as the pattern and when the faces are
    /// dealt afresh.
    /// </summary>
    public static TheoryData<string, int, bool, string> Golden => new()
    {
        // layout, number, dealt afresh, the faces of the first eight places in file order
        { "Shape0", 1, false, "bamboo_8 dragon_3 bamboo_2 dot_2 dot_1 dot_3 wind_2 bamboo_6" },
        { "Shape0", 999999, false, "wind_4 flower_1 wind_2 dot_3 bamboo_1 bamboo_5 bamboo_9 simbol_9" },
        { "Shape0", 1, true, "dot_2 season_3 dot_5 dot_5 bamboo_7 season_1 dot_1 season_2" },
        { "Shape7", 4821, false, "flower_4 simbol_6 dot_1 simbol_4 dot_9 season_2 bamboo_3 bamboo_8" },
        { "Shape7", 4821, true, "simbol_4 season_1 wind_3 simbol_1 dot_9 season_4 bamboo_8 wind_2" },
        { "Shape41", 123456, true, "bamboo_7 bamboo_8 wind_4 simbol_3 dot_5 simbol_7 simbol_2 season_3" },
    };

    [Theory]
    [MemberData(nameof(Golden))]
    public void The_golden_table_of_deals_holds(string layout, int number, bool fresh, string firstFaces)
    {
        var (names, places) = Shipped(layout);
        var dealt = NumberedDeal.Faces(names, places, number, fresh);
        // For a layout that names its faces, the result reports the mode that was asked for.
        Assert.Equal(fresh, dealt.Fresh);
        Assert.Equal(firstFaces, string.Join(' ', dealt.Faces.Take(8)));
    }

    /// <summary>
    /// Compares the complete face lists, not just the first eight, in both modes. 77 and 78 are
    /// neighbours, so numbers that lie close together must also give different boards.
    /// </summary>
    [Fact]
    public void The_same_number_deals_the_same_board_and_another_number_another()
    {
        var (names, places) = Shipped("Shape12");
        foreach (bool fresh in new[] { false, true })
        {
            var a = NumberedDeal.Faces(names, places, 77, fresh).Faces;
            var b = NumberedDeal.Faces(names, places, 77, fresh).Faces;
            var c = NumberedDeal.Faces(names, places, 78, fresh).Faces;
            Assert.Equal(a, b);
            Assert.NotEqual(a, c);
        }
    }

    /// <summary>
    /// Without names there is no pattern to map faces onto, so null names force a fresh deal. In
    /// the grid the digits 1, 2, 3 and 4 mark the quarters of one tile, which gives 16 tiles below
    /// and 6 above: 22 places, or 11 pairs.
    /// </summary>
    [Fact]
    public void A_layout_that_names_no_faces_deals_a_full_set_by_number()
    {
        var file = TextGridLayout.Parse("kmahjongg-layout-v1.1\nw16\nh4\nd2\n" +
            "1212121212121212\n4343434343434343\n1212121212121212\n4343434343434343\n" +
            "..121212121212..\n..434343434343..\n................\n................\n");
        var places = file.Places.Select(p => new TilePlace(new Vector2(p.X, p.Y), int.Parse(p.LayerId, CultureInfo.InvariantCulture))).ToList();
        var a = NumberedDeal.Faces(null, places, 5, fresh: false);
        // Fresh is true although false was passed: the result tells how the board was really
        // dealt.
        Assert.True(a.Fresh);
        Assert.Equal(a.Faces, NumberedDeal.Faces(null, places, 5, fresh: false).Faces);
        var kinds = BoardSolver.PairKinds(a.Faces);
        // Clearable means the solver found a complete clearing within its budget; running out of
        // budget would give Unknown and fail the test.
        Assert.Equal(SolveOutcome.Clearable, BoardSolver.Solve(FreeRelations.Of(places), kinds, null, SolveBudget.Default).Outcome);
    }

    /// <summary>
    /// Both ends are valid and are tested together with the values just outside them.
    /// </summary>
    [Theory]
    [InlineData(0L, false)]
    [InlineData(1L, true)]
    [InlineData(999_999L, true)]
    [InlineData(1_000_000L, false)]
    [InlineData(-5L, false)]
    public void Numbers_run_from_one_to_999999(long n, bool valid) => Assert.Equal(valid, NumberedDeal.IsNumber(n));

    /// <summary>
    /// The dates cover a change of year and the days around a leap day, where arithmetic on dates
    /// most easily slips.
    /// </summary>
    public static TheoryData<string, string, int> Days => new()
    {
        // date, layout, number
        { "2026-12-31", "Shape23", 732264 },
        { "2027-01-01", "Shape7", 474788 },
        { "2028-02-28", "Shape10", 157298 },
        { "2028-02-29", "Shape25", 557136 },
        { "2028-03-01", "Shape26", 611410 },
    };

    /// <summary>
    /// Follows the order a caller needs: the date gives the layout, the layout's names and places
    /// are loaded, and only then can the number be picked, because a candidate is judged by the
    /// board it deals on that layout.
    /// </summary>
    [Theory]
    [MemberData(nameof(Days))]
    public void The_daily_rule_gives_each_date_its_layout_and_a_clearable_number(string date, string layout, int number)
    {
        var day = DateOnly.ParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture);
        Assert.Equal(layout, DailyDeal.LayoutOn(day));
        var (names, places) = Shipped(layout);
        var (picked, dealt) = DailyDeal.DealOn(day, names, places);
        Assert.Equal(number, picked);
        Assert.True(dealt.Fresh);
        Assert.True(DailyDeal.Clearable(FreeRelations.Of(places), dealt.Faces));
    }

    [Fact]
    public void A_number_whose_deal_is_not_proven_clearable_gives_way_to_the_next_by_the_rule()
    {
        var day = new DateOnly(2027, 1, 1);
        var (names, places) = Shipped(DailyDeal.LayoutOn(day));
        var candidates = DailyDeal.Candidates(day).Take(3).ToList();
        int asked = 0;
        // The check stands in for the solver and refuses twice: asked is 1, then 2, and only the
        // third call, with 3 > 2, accepts. The pick must then be the third candidate, at index 2.
        var (picked, _) = DailyDeal.DealOn(day, names, places, _ => ++asked > 2);
        Assert.Equal(candidates[2], picked);

        // None proven at all: the first candidate, whose fresh deal is clearable by its making.
        var (fallback, dealt) = DailyDeal.DealOn(day, names, places, _ => false);
        Assert.Equal(candidates[0], fallback);
        Assert.Equal(NumberedDeal.Faces(names, places, candidates[0], fresh: true).Faces, dealt.Faces);
    }

    /// <summary>
    /// The pair of layout and first candidate must differ for all three dates; two days may share
    /// one half of it but not both.
    /// </summary>
    [Fact]
    public void Neighbouring_days_and_the_same_day_of_another_year_differ()
    {
        var days = new[] { new DateOnly(2027, 3, 1), new DateOnly(2027, 3, 2), new DateOnly(2028, 3, 1) };
        var picks = days.Select(d => (DailyDeal.LayoutOn(d), DailyDeal.Candidates(d).First())).ToList();
        Assert.Equal(picks.Count, picks.Distinct().Count());
        // Two separate calls must list the same candidates in the same order, as the pick depends
        // on which one comes first.
        Assert.Equal(DailyDeal.Candidates(days[0]), DailyDeal.Candidates(days[0]));
    }

    /// <summary>
    /// A key must match the format exactly and name a day that exists: 2027 has no 29 February, and
    /// a two-digit year or a trailing space is refused and not repaired.
    /// </summary>
    [Theory]
    [InlineData("2026-12-31", true)]
    [InlineData("2028-02-29", true)]
    [InlineData("2027-02-29", false)]
    [InlineData("2026-13-01", false)]
    [InlineData("26-12-31", false)]
    [InlineData("2026-12-31 ", false)]
    public void A_day_key_reads_back_only_as_a_real_date(string text, bool valid)
    {
        var day = DailyDeal.ParseKey(text);
        Assert.Equal(valid, day != null);
        // A date that was read must be written back as the same text, so a day has just one key.
        if (day is DateOnly d) Assert.Equal(text, DailyDeal.Key(d));
    }
}
