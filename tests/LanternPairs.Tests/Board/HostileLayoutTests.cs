/*
 * Feeds broken, unsolvable and merely unusual layouts to the readers and checks the reason given
 * or the board that results. Text goes straight to LayoutFolder.Parse or LayoutFile.Parse where
 * the message matters, while the listing tests put files in a temporary folder and read them
 * through LayoutFolder. Tests that go on to a dealt board register that folder as a service and
 * store the layout's key in the harness before they start the load. xUnit creates a new instance
 * for each case, so the constructor and Dispose give each one its own empty folder.
 */
using System.Diagnostics;
using System.Text;
using LanternPairs.Board;
using LanternPairs.Play;
using LanternPairs.Prefs;
using LanternPairs.Tests.Game;

namespace LanternPairs.Tests.Board;

/// <summary>Layout files made to hurt: each is refused with its reason, or read as the player meant it.</summary>
public sealed class HostileLayoutTests : IDisposable
{
    internal static string Fixtures => Path.Combine(AppContext.BaseDirectory, "Board", "LayoutFixtures");

    internal static string Fixture(string name) => File.ReadAllText(Path.Combine(Fixtures, name));

    /// <summary>
    /// The random part keeps cases that run at the same time out of each other's folders.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "lp-hostile-" + Guid.NewGuid().ToString("N"));
    readonly string folder;

    public HostileLayoutTests()
    {
        folder = Path.Combine(root, LayoutFolder.FolderName);
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        // A folder that is locked or already gone raises an IOException, and a failed cleanup
        // should not turn a passed test into a failed one.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("unknown-version.layout", "the header names version \"2.0\", and only 1.0 and 1.1 are known (line 1)")]
    [InlineData("stacked-pair.layout", "no deal can clear these places")]
    [InlineData("tower-64.layout", "no deal can clear these places")]
    [InlineData("stacked-pair.xml", "no deal can clear these places")]
    [InlineData("overlap.layout", "overlaps the tile at column 1")]
    [InlineData("v10-header-row-count.layout", "more than 80 rows (5 layers of 16) (line 82)")]
    [InlineData("odd-face.xml", "the face dot_2 is placed 1 times, an odd count that cannot all pair")]
    [InlineData("crossed-deal.xml", "the faces the file names cannot be cleared in any order")]
    [InlineData("deep.xml", "elements nested more than 8 deep (line 1)")]
    public void A_layout_that_can_never_be_played_is_refused_with_its_reason(string file, string reason)
    {
        // Throws accepts this exact exception type, so a parser error that escaped unwrapped would
        // fail the case.
        var e = Assert.Throws<LayoutFormatException>(() => LayoutFolder.Parse(Fixture(file)));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The numbers are the expected tiles and layers.
    /// </summary>
    [Theory]
    [InlineData("terrace-v10.layout", 14, 2)]
    [InlineData("steps-v11.layout", 16, 2)]
    [InlineData("bom.layout", 16, 2)]
    [InlineData("far-layer.xml", 2, 1)]
    public void Both_headers_a_byte_order_mark_and_any_layer_ids_are_read_as_meant(string file, int tiles, int layers)
    {
        File.Copy(Path.Combine(Fixtures, file), Path.Combine(folder, file));
        // Single also checks that the one file copied in gives one entry, neither skipped nor
        // listed twice.
        var layout = new LayoutFolder(folder).Entries(_ => { }).Single();
        Assert.Null(layout.Fault);
        Assert.Equal(tiles, layout.Layout!.Places.Count);
        // The ids are compared in ordinal order, which equals number order up to ten layers; "10"
        // would sort before "2".
        Assert.Equal(layers, layout.Layout.Layers);
        // Layers count from the file's lowest, whatever it calls them.
        Assert.Equal(Enumerable.Range(0, layers).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            layout.Layout.Places.Select(p => p.LayerId).Distinct().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_layout_whose_only_layer_is_numbered_999_is_dealt_as_one_layer_on_the_table()
    {
        File.Copy(Path.Combine(Fixtures, "far-layer.xml"), Path.Combine(folder, "far-layer.xml"));
        using var h = BoardHarness.Create(null);
        // The folder and the key must both be in place before LoadUntilDealt, as the loader finds
        // the layout through them.
        h.Engine.SetService(new LayoutFolder(folder));
        h.Prefs.SetString(PrefKeys.Shape, LayoutFolder.KeyOf("far-layer.xml"));
        h.LoadUntilDealt();
        Assert.Equal(2, h.Scene.tiles.Count);
        Assert.All(h.Scene.tiles, t => Assert.Equal(0, t.layer));
        // One free pair means that both tiles are open and match each other, so the layer number
        // has not cost the board its playability.
        Assert.Equal(1, BoardRules.CountFreePairs(GameScene.PlacesOf(h.Scene.tiles)));
    }

    [Fact]
    public void Shape0_with_one_face_changed_is_refused_for_the_face_left_without_a_partner()
    {
        string shape0 = File.ReadAllText(Path.Combine(GameHarness.ResourcesRoot, "Shapes", "Shape0.xml"));
        // One simbol_9 becomes a dragon_1, which takes a tile from one face and adds it to the
        // other, so an even count turns odd.
        int at = shape0.IndexOf("type=\"simbol_9\"", StringComparison.Ordinal);
        Assert.True(at > 0);
        string changed = shape0[..at] + "type=\"dragon_1\"" + shape0[(at + "type=\"simbol_9\"".Length)..];
        // The unchanged text must parse first; otherwise the refusal below could have another
        // cause.
        Assert.NotNull(LayoutFolder.Parse(shape0));
        var e = Assert.Throws<LayoutFormatException>(() => LayoutFolder.Parse(changed));
        Assert.Contains("an odd count that cannot all pair", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(100_000)]
    [InlineData(140_000)]
    public void Deeply_nested_xml_is_refused_at_once(int depth)
    {
        // Each opened element is closed again, so the text is well-formed and the depth is the
        // thing left to refuse.
        var text = new StringBuilder("<set layers=\"1\"><layer id=\"0\">");
        for (int i = 0; i < depth; i++) text.Append("<a>");
        for (int i = 0; i < depth; i++) text.Append("</a>");
        text.Append("</layer></set>");
        var clock = Stopwatch.StartNew();
        var e = Assert.Throws<LayoutFormatException>(() => LayoutFile.Parse(text.ToString()));
        Assert.Contains("nested more than", e.Message, StringComparison.Ordinal);
        // Not a speed goal, a guard against the read running to the bottom of the nesting.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), clock.Elapsed.ToString());
    }

    [Fact]
    public void A_file_that_is_not_well_formed_is_named_so_even_when_its_content_is_wrong_first()
    {
        // The bad layer count stands before the unclosed layer, so a reader that checked values as
        // it went would report the count first.
        var e = Assert.Throws<LayoutFormatException>(() => LayoutFile.Parse("<set layers=\"x\"><layer id=\"0\"></set>"));
        Assert.StartsWith("not well-formed XML", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_name_that_is_not_utf8_is_listed_with_a_reason_not_as_gone()
    {
        // On other systems the test ends here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        // .NET cannot make such a name; the shell writes the bytes as they are.
        using (var sh = Process.Start(new ProcessStartInfo("/bin/sh", ["-c", "printf x > \"$(printf 'bad\\377.layout')\""]) { WorkingDirectory = folder })!)
            sh.WaitForExit();
        var lines = new List<string>();
        var entry = new LayoutFolder(folder).Entries(lines.Add).Single();
        // The shell's printf turns \377 into the byte 255, which valid UTF-8 never contains; .NET
        // shows it as the replacement character U+FFFD.
        Assert.Contains('\uFFFD', entry.FileName);
        Assert.Equal("the file name is not valid UTF-8, so the file cannot be opened; rename it", entry.Fault);
        Assert.Single(lines);
    }

    [Fact]
    public void A_folder_of_more_files_than_are_listed_says_how_many_were_left_out()
    {
        string steps = Fixture("steps-v11.layout");
        // The files share one valid content and differ in name, so the limit alone decides what is
        // left out: seven more than MaxFiles gives LeftOut 7.
        for (int i = 0; i < LayoutFolder.MaxFiles + 7; i++)
            File.WriteAllText(Path.Combine(folder, $"f{i:D4}.layout"), steps);
        var listing = new LayoutFolder(folder).Listing();
        Assert.Equal(LayoutFolder.MaxFiles, listing.Names.Count);
        Assert.Equal(7, listing.LeftOut);
    }

    [Theory]
    [InlineData(99999)]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_stored_tile_set_the_game_has_not_deals_with_the_default_one(int stored)
    {
        string shape0 = File.ReadAllText(Path.Combine(GameHarness.ResourcesRoot, "Shapes", "Shape0.xml"));
        using var h = BoardHarness.Create(shape0);
        // Stored before the load, which reads it. The cases cover a number far too high, a
        // negative one and 3.
        h.Prefs.SetInt(PrefKeys.Tiles, stored);
        h.LoadUntilDealt();
        Assert.Equal(LayoutFile.Parse(shape0).Places.Count, h.Scene.tiles.Count);
        // A full tile count is not enough: a load that failed on the way and was merely logged
        // would show up here.
        Assert.DoesNotContain(h.Log, l => l.Contains("not loaded", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("terrace-v10.layout")]
    [InlineData("steps-v11.layout")]
    public void A_text_layout_of_either_header_is_dealt_and_a_pair_taken(string file)
    {
        File.Copy(Path.Combine(Fixtures, file), Path.Combine(folder, file));
        using var h = new GameHarness(LayoutFolder.KeyOf(file));
        h.Engine.SetService(new LayoutFolder(folder));
        var game = h.StartDealt();
        // A copy, because game.tiles shrinks when a pair is taken, while the solver's moves are
        // indexes into the order at the time of solving.
        var all = game.tiles.ToList();
        int before = all.Count;
        Assert.True(before > 0);
        var plan = BoardSolver.Solve(FreeRelations.Of(GameScene.PlacesOf(all).ToList()), BoardSolver.PairKinds(all.Select(t => t.type).ToList()), null, SolveBudget.Default);
        Assert.Equal(SolveOutcome.Clearable, plan.Outcome);
        var (a, b) = plan.Moves[0];
        h.Tap(all[a]);
        h.Tap(all[b]);
        // Two seconds of game time let the take finish before the tiles are counted.
        h.Host.Run(2f);
        Assert.Equal(before - 2, game.tiles.Count);
    }
}
