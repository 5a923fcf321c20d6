/*
 * Puts layout files into a scratch folder and checks how the game lists, loads, refuses and plays
 * them. Write plants a file and returns its key; Load stores that key as the chosen layout, gives
 * the engine a LayoutFolder over the scratch folder and runs the load until the deal. The tests
 * then read the scene's tiles and the log, or call the listing directly. xUnit makes a new
 * instance for each test case, so the constructor and Dispose give each case a folder of its own.
 */
using System.Text;
using LanternPairs.Board;
using LanternPairs.Play;
using LanternPairs.Prefs;
using LanternPairs.Tests.Game;

namespace LanternPairs.Tests.Board;

/// <summary>Layouts of the player's own folder: both formats, every refusal, and the records under the file's name.</summary>
public sealed class LayoutFolderTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases that run side by side apart. The layout folder lies one level below
    /// this root, which leaves room for a file just outside it.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "lp-data-" + Guid.NewGuid().ToString("N"));
    readonly string folder;

    public LayoutFolderTests()
    {
        folder = Path.Combine(root, LayoutFolder.FolderName);
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, so an IOException only
        // leaves the folder behind.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>Two rows of four, with a pair of tiles on top: ten tiles.</summary>
    internal const string Terrace =
        "kmahjongg-layout-v1.1\n# a terrace\nw8\nh4\nd2\n" +
        "12121212\n43434343\n12121212\n43434343\n" +
        "..1212..\n..4343..\n........\n........\n";

    /// <summary>
    /// Four tiles side by side, 0.82 apart, with dot_1 at both ends and dot_2 twice in the middle.
    /// The middle two are blocked until the ends are gone, so there is one way to clear it.
    /// </summary>
    internal const string Row =
        "<?xml version=\"1.0\"?>\n<set layers=\"1\"><layer id=\"0\">" +
        "<tile x=\"-1.23\" y=\"0\" s=\"0\" type=\"dot_1\" /><tile x=\"-0.41\" y=\"0\" s=\"1\" type=\"dot_2\" />" +
        "<tile x=\"0.41\" y=\"0\" s=\"2\" type=\"dot_2\" /><tile x=\"1.23\" y=\"0\" s=\"3\" type=\"dot_1\" /></layer></set>\n";

    /// <summary>
    /// Returns the key the game stores for the file, such as layouts/row.xml for row.xml.
    /// </summary>
    string Write(string name, string text)
    {
        File.WriteAllText(Path.Combine(folder, name), text);
        return LayoutFolder.KeyOf(name);
    }

    /// <summary>
    /// The harness gets no layout of its own, so tiles can come only from the folder. The service
    /// and the preferences must be set before the load starts, because the load reads them. The
    /// caller disposes the harness.
    /// </summary>
    BoardHarness Load(string key, bool fresh = false)
    {
        var h = BoardHarness.Create(null);
        h.Engine.SetService(new LayoutFolder(folder));
        h.Prefs.SetString(PrefKeys.Shape, key);
        if (fresh) h.Prefs.SetInt(PrefKeys.FreshDeals, 1);
        h.LoadUntilDealt();
        return h;
    }

    /// <summary>
    /// Pairs tiles by kind rather than by exact face name. A search that runs out of budget gives
    /// Unknown, which also fails a test that expects Clearable.
    /// </summary>
    static SolveOutcome Solve(List<Tile> tiles) =>
        BoardSolver.Solve(FreeRelations.Of(GameScene.PlacesOf(tiles).ToList()), BoardSolver.PairKinds(tiles.Select(t => t.type).ToList()), null, SolveBudget.Default).Outcome;

    [Fact]
    public void A_text_layout_from_the_folder_is_dealt_fresh_and_can_be_cleared()
    {
        using var h = Load(Write("terrace.layout", Terrace));
        Assert.Contains("layouts/terrace.layout", h.Log);
        var tiles = h.Scene.tiles;
        Assert.Equal(10, tiles.Count);
        // Higher layers come first in the list, so the two tiles on top of the eight are its first
        // two.
        Assert.Equal([1, 1], tiles.Take(2).Select(t => t.layer));
        Assert.All(tiles, t => Assert.True(TileFaces.IsFace(t.type), t.type));
        Assert.Equal(SolveOutcome.Clearable, Solve(tiles));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_xml_layout_from_the_folder_follows_its_names_unless_deals_are_fresh(bool fresh)
    {
        using var h = Load(Write("row.xml", Row), fresh);
        // Sorted from left to right, so that 0 and 3 are the ends of the row and 1 and 2 the
        // middle.
        var tiles = h.Scene.tiles.OrderBy(t => t.normal_position.X).ToList();
        Assert.Equal(4, tiles.Count);
        Assert.Equal(SolveOutcome.Clearable, Solve(h.Scene.tiles));
        // The names pair the two ends and the two middles; a fresh deal can pair only the ends first.
        var kinds = tiles.Select(t => BoardSolver.PairKind(t.type)).ToList();
        Assert.Equal(kinds[0], kinds[3]);
        Assert.Equal(kinds[1], kinds[2]);
    }

    /// <summary>
    /// Each row holds a file name, its text and a part of the expected refusal. In overlap.layout
    /// the second tile starts at row 1, column 1, where the first tile's 3 should stand. In
    /// big.layout the header's 22 bytes come on top of MaxBytes, so the file is over the cap.
    /// </summary>
    public static TheoryData<string, string, string> Malformed => new()
    {
        { "odd.layout", "kmahjongg-layout-v1.1\nw6\nh2\nd1\n121212\n434343\n", "odd number of tiles (3)" },
        { "overlap.layout", "kmahjongg-layout-v1.1\nw4\nh3\nd1\n12..\n412.\n.43.\n", "overlaps" },
        { "odd.xml", "<set layers=\"1\"><layer id=\"0\"><tile x=\"0\" y=\"0\" s=\"0\" type=\"dot_1\" /></layer></set>", "odd number of tiles (1)" },
        {
            "overlap.xml",
            "<set layers=\"1\"><layer id=\"0\"><tile x=\"0\" y=\"0\" s=\"0\" type=\"dot_1\" /><tile x=\"0.41\" y=\"0.5\" s=\"1\" type=\"dot_1\" /></layer></set>",
            "lie on each other"
        },
        { "face.xml", "<set layers=\"1\"><layer id=\"0\"><tile x=\"0\" y=\"0\" s=\"0\" type=\"joker\" /><tile x=\"2\" y=\"0\" s=\"1\" type=\"joker\" /></layer></set>", "not a face name" },
        { "layer.xml", "<set layers=\"1\"><layer id=\"01\"><tile x=\"0\" y=\"0\" s=\"0\" type=\"dot_1\" /><tile x=\"2\" y=\"0\" s=\"1\" type=\"dot_1\" /></layer></set>", "layer id=\"01\"" },
        { "doctype.xml", "<!DOCTYPE set [<!ENTITY a \"b\">]><set layers=\"1\"></set>", "not well-formed XML" },
        { "empty.txt", "", "places no tile" },
        { "big.layout", "kmahjongg-layout-v1.1\n" + new string('.', (int)LayoutFolder.MaxBytes), "more than 1048576" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_file_that_cannot_be_played_is_refused_with_one_line_and_an_empty_board(string name, string text, string says)
    {
        string key = Write(name, text);
        using var h = Load(key);
        Assert.Empty(h.Scene.tiles);
        var line = Assert.Single(h.Log, l => l.StartsWith("Layout ", StringComparison.Ordinal));
        Assert.StartsWith($"Layout {key} not loaded: ", line);
        Assert.Contains(says, line);

        // The chooser's listing refuses it too, with the same line, once until the file changes.
        var lines = new List<string>();
        var listing = new LayoutFolder(folder);
        // The folder holds just the planted file, so there is one entry. A refused file stays in
        // the listing, with a fault in place of a layout.
        var entry = Assert.Single(listing.Entries(lines.Add));
        Assert.Null(entry.Layout);
        Assert.Contains(says, entry.Fault);
        Assert.Equal([line], lines);
        // Listing again with the same object must add no line, as the file has not changed.
        listing.Entries(lines.Add);
        Assert.Single(lines);
    }

    [Fact]
    public void Bytes_that_are_not_text_are_refused()
    {
        // Raw bytes, because WriteAllText would write valid UTF-8. 0xFF occurs in no UTF-8 text,
        // and read as UTF-16 the three bytes after the mark leave half a character.
        File.WriteAllBytes(Path.Combine(folder, "bin.layout"), [0xFF, 0xFE, 0x00, 0x31, 0xC3]);
        using var h = Load(LayoutFolder.KeyOf("bin.layout"));
        Assert.Contains(h.Log, l => l.StartsWith("Layout layouts/bin.layout not loaded: the file cannot be read", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("gone.layout")]
    [InlineData("../outside.layout")]
    [InlineData("")]
    public void A_stored_name_that_names_no_file_of_the_folder_is_a_missing_layout(string name)
    {
        // A good layout lies just outside the folder, so following the ../ name would deal ten
        // tiles instead of none.
        File.WriteAllText(Path.Combine(root, "outside.layout"), Terrace);
        using var h = Load(LayoutFolder.Prefix + name);
        Assert.Contains("XML document error", h.Log);
        Assert.Empty(h.Scene.tiles);
    }

    [Fact]
    public void The_listing_takes_layout_files_by_name_and_skips_the_rest()
    {
        // Written out of order, so the expected list also proves the sorting. The entries to be
        // skipped are a foreign extension, a name with a leading dot and a directory named like a
        // layout.
        Write("b.xml", Row);
        Write("a.layout", Terrace);
        Write("c.txt", Terrace);
        Write("notes.md", "not a layout");
        Write(".hidden.layout", Terrace);
        Directory.CreateDirectory(Path.Combine(folder, "sub.layout"));
        var entries = new LayoutFolder(folder).Entries(_ => { });
        Assert.Equal(["layouts/a.layout", "layouts/b.xml", "layouts/c.txt"], entries.Select(e => e.Key));
        Assert.All(entries, e => Assert.NotNull(e.Layout));
        // A folder that does not exist gives an empty list, not an exception.
        Assert.Empty(new LayoutFolder(Path.Combine(folder, "none")).Entries(_ => { }));
    }

    [Fact]
    public void A_whole_game_on_a_folder_layout_keeps_its_records_under_the_file_name()
    {
        string key = Write("terrace.layout", Terrace);
        using var h = new GameHarness(key);
        h.Engine.SetService(new LayoutFolder(folder));
        var game = h.StartDealt();
        Assert.Equal(10, game.tiles.Count);
        // A copy, because the plan's moves are indexes into this list and the game's own list
        // shrinks as pairs are taken.
        var all = game.tiles.ToList();
        var plan = BoardSolver.Solve(FreeRelations.Of(GameScene.PlacesOf(all).ToList()), BoardSolver.PairKinds(all.Select(t => t.type).ToList()), null, SolveBudget.Default);
        Assert.Equal(SolveOutcome.Clearable, plan.Outcome);
        foreach (var (a, b) in plan.Moves)
        {
            // Taps stop as soon as the game counts itself finished, even if the plan has moves
            // left.
            if (game.finish) break;
            h.Tap(all[a]);
            h.Tap(all[b]);
        }
        h.WaitFinishDialog();
        // Records are stored under the layout's key plus a suffix, here layouts/terrace.layoutPLD.
        // The last check makes sure that the game was not counted for the shipped Shape0.
        Assert.Equal(1, h.Prefs.GetInt(key + "PLD", 0));
        Assert.True(h.Prefs.GetFloat(key + "BST", 0f) > 0f);
        Assert.Equal(0, h.Prefs.GetInt("Shape0PLD", 0));
    }
}
