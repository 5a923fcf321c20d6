/*
 * Checks FreshDeal, which spreads given face pairs over a board's places, with BoardSolver as the
 * independent judge that each tested deal can be cleared. Places come from a shipped layout, from
 * a small text grid or from a hand-made stack, and FreeRelations.Of turns them into the relations
 * that both Deal and Solve take. Places, faces and kinds are matched by index, so their lists must
 * stay in one order. The last two tests go through the game's loader and compare the tiles' faces
 * with the names in the layout file, once with the preference left alone and once with it set.
 */
using System.Globalization;
using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Play;

namespace LanternPairs.Tests.Board;

public class FreshDealTests
{
    static string ShapesFolder => Path.Combine(AppContext.BaseDirectory, "resources", "Shapes");

    /// <summary>The places of a shipped layout in file order, with the names the file gives them as faces.</summary>
    internal static List<TilePlace> Shipped(int number)
    {
        var file = LayoutFile.Parse(File.ReadAllText(Path.Combine(ShapesFolder, "Shape" + number.ToString(CultureInfo.InvariantCulture) + ".xml")));
        // A layer id that is no whole number throws here, so this suits files whose ids are plain
        // numbers.
        return file.Places.Select(p => new TilePlace(new Vector2(p.X, p.Y), int.Parse(p.LayerId, CultureInfo.InvariantCulture), p.Type)).ToList();
    }

    public static TheoryData<int> ShippedNumbers
    {
        get
        {
            var data = new TheoryData<int>();
            // Shapes 0 to 41 each become a test case of their own, so a failing layout is named by
            // its number.
            for (int i = 0; i < 42; i++) data.Add(i);
            return data;
        }
    }

    /// <summary>Which places show faces that pair, as a set of sorted place groups: what a deal decides beyond the faces' look.</summary>
    static HashSet<string> Structure(IReadOnlyList<string> faces, Func<string, string>? by = null) =>
        faces.Select((f, i) => (Kind: (by ?? BoardSolver.PairKind)(f), i))
            .GroupBy(x => x.Kind)
            .Select(g => string.Join(",", g.Select(x => x.i).Order()))
            .ToHashSet();

    /// <summary>
    /// Every seed must give a solvable deal with unchanged faces, while the pairings as a whole
    /// must vary; a dealer that returned one good deal again and again would pass the first part
    /// and fail the second.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedNumbers))]
    public void Fresh_deals_of_every_shipped_layout_are_clearable_and_differ_in_structure(int number)
    {
        var places = Shipped(number);
        var relations = FreeRelations.Of(places);
        var named = places.Select(p => p.Face).ToList();
        var structures = new HashSet<string>();
        for (int seed = 0; seed < 200; seed++)
        {
            // The seed fixes the deal, so a failure can be repeated from the number in its
            // message.
            var random = new Random(seed);
            var faces = FreshDeal.Deal(relations, FreshDeal.PairsOf(named), random);
            Assert.NotNull(faces);
            // The same faces as the layout's own deal, only on other places.
            Assert.Equal(named.Order(StringComparer.Ordinal), faces!.Order(StringComparer.Ordinal));

            var kinds = BoardSolver.PairKinds(faces);
            // Any outcome but Clearable fails, including a search that ends undecided, hence the
            // generous limits of a million positions and 20 seconds.
            var result = BoardSolver.Solve(relations, kinds, null, new SolveBudget(1_000_000, TimeSpan.FromSeconds(20)));
            Assert.True(result.Outcome == SolveOutcome.Clearable, $"Shape{number}, seed {seed}: {result.Outcome} after {result.Nodes} positions");
            BoardSolverTests.AssertClears(relations, kinds, null, result.Moves);
            // The groups come from a set without order, so they are sorted before joining. Faces
            // dot_1, dot_2, dot_1, dot_2 give "0,2;1,3", and so does the same board with the two
            // faces swapped: a mere renaming is not counted as a new structure.
            structures.Add(string.Join(";", Structure(faces).Order(StringComparer.Ordinal)));
        }
        // At least 191 different pairings are needed, which leaves room for nine repeats in 200
        // deals.
        Assert.True(structures.Count > 190, $"Shape{number}: only {structures.Count} different pairings in 200 deals");
    }

    [Fact]
    public void A_layout_that_names_no_faces_gets_a_full_set_dealt_fresh_and_clearable()
    {
        // Each tile covers two by two cells, written 12 over 43. The lower layer holds two rows of
        // 8 tiles and the upper one row of 6, which makes the 22 places expected below.
        var file = TextGridLayout.Parse("kmahjongg-layout-v1.1\nw16\nh4\nd2\n" +
            "1212121212121212\n4343434343434343\n1212121212121212\n4343434343434343\n" +
            "..121212121212..\n..434343434343..\n................\n................\n");
        var places = file.Places.Select(p => new TilePlace(new Vector2(p.X, p.Y), int.Parse(p.LayerId, CultureInfo.InvariantCulture))).ToList();
        Assert.Equal(22, places.Count);
        var relations = FreeRelations.Of(places);
        // One pair fills two places, so 22 places need 11 pairs; an odd place count would leave
        // one without a face.
        var pairs = FreshDeal.FullSetPairs(places.Count / 2, new Random(3));
        Assert.Equal(11, pairs.Count);
        Assert.All(pairs, p => Assert.True(BoardRules.IsPair(p.A, p.B), $"{p.A} and {p.B}"));

        var faces = FreshDeal.Deal(relations, pairs, new Random(4));
        Assert.NotNull(faces);
        Assert.All(faces!, f => Assert.True(TileFaces.IsFace(f), f));
        var kinds = BoardSolver.PairKinds(faces);
        Assert.Equal(SolveOutcome.Clearable, BoardSolver.Solve(relations, kinds, null, SolveBudget.Default).Outcome);
    }

    [Fact]
    public void A_full_set_is_dealt_a_whole_face_at_a_time_and_flowers_and_seasons_pair_by_group()
    {
        // 72 pairs are 144 tiles. With 36 kinds at two pairs each the sum comes out, and flowers
        // and seasons, each one kind, account for 4 of the 72.
        var pairs = FreshDeal.FullSetPairs(72, new Random(1));
        var byKind = pairs.GroupBy(p => BoardSolver.PairKind(p.A)).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(36, byKind.Count);
        Assert.All(byKind.Values, n => Assert.Equal(2, n));
        Assert.Equal(4, pairs.Count(p => BoardRules.GroupOf(p.A) is "flower" or "season"));
        Assert.All(pairs.Where(p => BoardRules.GroupOf(p.A) is "flower"), p => Assert.NotEqual(p.A, p.B));
    }

    [Fact]
    public void Places_that_cannot_be_taken_two_by_two_get_no_fresh_deal()
    {
        // One tile on another: only the top is ever free before the other goes.
        var places = new List<TilePlace> { new(Vector2.Zero, 0), new(new Vector2(-0.05f, 0.06f), 1) };
        // The two faces match, so the null can come from the position of the tiles alone.
        Assert.Null(FreshDeal.Deal(FreeRelations.Of(places), [("dot_1", "dot_1")], new Random(1)));
    }

    /// <summary>The dealt board of a shipped layout through the game's loader, each tile with the name its place has in the file.</summary>
    static List<(Tile Tile, string Name)> Loaded(int number, bool fresh)
    {
        string text = File.ReadAllText(Path.Combine(ShapesFolder, "Shape" + number.ToString(CultureInfo.InvariantCulture) + ".xml"));
        using var h = BoardHarness.Create(text);
        // The preference has to be set before the load, because the deal is made during it.
        if (fresh) h.Prefs.SetInt(LanternPairs.Prefs.PrefKeys.FreshDeals, 1);
        h.LoadUntilDealt();
        // Keyed by exact position and layer: a tile whose resting position differed in the last
        // bit from the file's would not be found, and the lookup would throw.
        var names = Shipped(number).ToDictionary(p => (p.Home, p.Layer), p => p.Face);
        return h.Scene.tiles.Select(t => (t, names[(new Vector2(t.normal_position.X, t.normal_position.Y), t.layer)])).ToList();
    }

    [Fact]
    public void With_fresh_deals_off_the_names_decide_as_they_always_did()
    {
        for (int round = 0; round < 5; round++)
        {
            // Each round loads the board anew, so the one-to-one match of names and faces is
            // tested on five separate deals.
            var board = Loaded(12, fresh: false);
            // One face per name and one name per face: the face map, nothing else.
            Assert.All(board.GroupBy(b => b.Name), g => Assert.Single(g.Select(b => b.Tile.type).Distinct()));
            Assert.All(board.GroupBy(b => b.Tile.type), g => Assert.Single(g.Select(b => b.Name).Distinct()));
        }
    }

    [Fact]
    public void With_fresh_deals_on_the_loader_deals_a_clearable_board_paired_otherwise_than_the_names()
    {
        var board = Loaded(12, fresh: true);
        var tiles = board.Select(b => b.Tile).ToList();
        var places = GameScene.PlacesOf(tiles).ToList();
        var kinds = BoardSolver.PairKinds(tiles.Select(t => t.type).ToList());
        Assert.Equal(SolveOutcome.Clearable, BoardSolver.Solve(FreeRelations.Of(places), kinds, null, SolveBudget.Default).Outcome);
        // One name whose places show two different faces is enough as proof, since a plain map
        // from names to faces could not produce it.
        Assert.Contains(board.GroupBy(b => b.Name), g => g.Select(b => b.Tile.type).Distinct().Count() > 1);
        // The group is stored on the tile beside its type, so a deal that changes the type must
        // keep the two in step.
        Assert.All(tiles, t => Assert.Equal(BoardRules.GroupOf(t.type), t.group));
    }
}
