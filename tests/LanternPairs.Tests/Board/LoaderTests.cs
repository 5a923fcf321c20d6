/*
 * Checks how a layout's XML becomes a dealt board: which tiles, containers, faces and log lines
 * come out, and what is left behind when the layout is refused. Each test makes its own
 * BoardHarness from an XML text, or from null for no layout file, and puts stored preferences or
 * extra sprites in place before the load reads them. LoadUntilDealt runs the load until the tiles
 * wait outside the view, or to its end when there is nothing to build, and Host.Run then moves
 * time on through the deal-in. The results are read from the scene's tile list, the element tree,
 * the camera and the log.
 */
using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Tests.Board;

public class LoaderTests
{
    /// <summary>
    /// The layout's resource path has no file extension, and the loader writes it to the log in
    /// this same form, so the log checks compare against it.
    /// </summary>
    const string LogPath = "Shapes/" + BoardHarness.LayoutName;

    /// <summary>
    /// Formats with the invariant culture because the loader refuses a decimal comma such as
    /// x="0,82", which a machine's own culture could otherwise produce. The line break at the end
    /// puts each tile on its own line of the document.
    /// </summary>
    static string Tile(double x, double y, int s, string type) =>
        FormattableString.Invariant($"    <tile x=\"{x}\" y=\"{y}\" s=\"{s}\" type=\"{type}\" />\n");

    /// <summary>
    /// Follows one load through its three stages: tiles waiting outside the view, a pause, and the
    /// glide home. The three homes are chosen so that two tiles come from above and one from below,
    /// which shows where the loader draws the line between the sides.
    /// </summary>
    [Fact]
    public void Views_wait_beyond_the_edge_on_their_home_side_then_the_deal_in_puts_them_home()
    {
        string xml = BoardHarness.Xml(
            "  <layer id=\"0\">\n" + Tile(0, 0, 1, "dot_1") + Tile(1.64, -0.5, 2, "dot_2") + Tile(-0.82, 3, 3, "dot_3") + "  </layer>");
        using var h = BoardHarness.Create(xml, 1280, 800);

        // From here the tiles exist and stand at their waiting places, but the load itself is
        // still running, since the deal-in belongs to it.
        var load = h.LoadUntilDealt();
        Assert.False(load.IsDone);

        // The camera was fitted once the tiles existed: the board from y −1.08 to 3.58 with its
        // tiles in the 788 pixels of the screen's height, and the views wait 2 beyond the top and
        // bottom of that view, not of the start-up one.
        Assert.Equal(800f / 2f / (788f / 4.66f), h.Camera.OrthographicSize, 4);
        // The bounds must be read after the load has fitted the camera, because the waiting places
        // below are measured from them.
        var view = h.Scene.CameraBounds();
        float top = view.Top, bottom = view.Bottom;
        Assert.True(top < 3.5f + 2f, $"the view's top {top} is the start-up one's");
        // The home's y serves as the key, so the three tiles need different y values; a repeated
        // one would make ToDictionary throw. 0, -0.5 and 3 are exact as floats, which lets the
        // literals below find them.
        var byType = h.Scene.tiles.ToDictionary(t => t.normal_position.Y);
        // A home at y = 0 counts as the upper side, so only the tile at -0.5 waits below. The x of
        // a waiting view is already that of its home, so the glide is purely vertical.
        AssertAt(new Vector3(0f, top + 2f, 0f), byType[0f].view.Position);
        AssertAt(new Vector3(1.64f, bottom - 2f, 0f), byType[-0.5f].view.Position);
        AssertAt(new Vector3(-0.82f, top + 2f, 0f), byType[3f].view.Position);
        Assert.All(h.Scene.tiles, t => Assert.Equal("Layer 0", t.view.Parent!.Name));
        Assert.All(h.Scene.tiles, t => Assert.Equal("Mahjong", t.view.Parent!.Parent!.Name));

        // After 0.4 seconds the views have not moved: the load pauses before the glide starts.
        h.Host.Run(0.4f);
        Assert.False(load.IsDone);
        AssertAt(new Vector3(0f, top + 2f, 0f), byType[0f].view.Position);

        // The glide takes 1 − distance / 12 seconds: the nearest view, the one from y = 3, takes longest.
        h.Host.Run(0.2f + (1f - (top + 2f - 3f) / 12f) + 0.1f);
        // The time run so far covers the pause, the longest glide and a tenth of a second to
        // spare, so the load has ended and no view may be short of its home.
        Assert.True(load.HasEnded);
        Assert.All(h.Scene.tiles, t => AssertAt(t.normal_position, t.view.Position));
    }

    /// <summary>
    /// On a tall screen the width is the tight side. 788 pixels for 0.98 units are about 804 pixels
    /// a unit, so half the height, 640 pixels, is an orthographic size of about 0.796.
    /// </summary>
    [Fact]
    public void In_portrait_the_edges_come_from_the_fitted_view()
    {
        using var h = BoardHarness.Create(BoardHarness.Xml("<layer id=\"0\">" + Tile(0, -2, 0, "wind_1") + "</layer>"), 800, 1280);
        h.LoadUntilDealt();
        // The one tile, 0.98 across with its edge and shadow, takes the screen's width less
        // 6 pixels each side; the view comes down as far as the tile needs, and it waits 2
        // below that view, not the start-up one.
        Assert.Equal(1280f / 2f / (788f / 0.98f), h.Camera.OrthographicSize, 3);
        // The home lies at y = -2, so a camera that had stayed at the centre with this small view
        // would not show it.
        Assert.InRange(h.Camera.Element.Position.Y, -2f, -1f);
        AssertAt(new Vector3(0f, h.Scene.CameraBounds().Bottom - 2f, 0f), Assert.Single(h.Scene.tiles).view.Position);
    }

    /// <summary>
    /// Pins the sort of the board list: by layer from the top down, and stable within a layer. The
    /// file gives the layers as 0, 2, 1, 0, so neither the file order nor its reverse would pass.
    /// </summary>
    [Fact]
    public void The_board_list_holds_every_place_higher_layers_first_keeping_the_file_order_within_a_layer()
    {
        string xml = BoardHarness.Xml(
            "<layer id=\"0\">" + Tile(0, 0, 0, "dot_1") + Tile(0.82, 0, 1, "dot_2") + "</layer>\n" +
            "<layer id=\"2\">" + Tile(0.31, 0.62, 20, "dot_3") + "</layer>\n" +
            "<layer id=\"1\">" + Tile(0.36, 0.06, 10, "dot_4") + Tile(-0.46, 0.06, 11, "dot_5") + "</layer>\n" +
            "<layer id=\"0\">" + Tile(-0.82, 0, 2, "dot_6") + "</layer>", layers: 3);
        using var h = BoardHarness.Create(xml);
        h.LoadUntilDealt();

        var tiles = h.Scene.tiles;
        Assert.Equal([2, 1, 1, 0, 0, 0], tiles.Select(t => t.layer));
        // The s attribute becomes the sprite's sorting order and also identifies the tiles here.
        // Tile 2 stands in a second layer element with id 0, and it follows tiles 0 and 1 of the
        // first one.
        Assert.Equal([20, 10, 11, 0, 1, 2], tiles.Select(t => t.view.GetComponent<SpriteRenderer>()!.SortingOrder));
        Assert.Equal([0.31f, 0.36f, -0.46f, 0f, 0.82f, -0.82f], tiles.Select(t => t.normal_position.X));
        Assert.All(tiles, t => Assert.Equal(0f, t.normal_position.Z));
        Assert.All(tiles, t => Assert.Equal("Layer " + t.layer, t.view.Parent!.Name));
        // The views read z = 0 in the higher layers too, although the layer containers themselves
        // are set at z = 0, 1, 2 and so on.
        Assert.All(tiles, t => Assert.Equal(0f, t.view.Position.Z));
    }

    /// <summary>
    /// Shows that the face map is one-to-one. A place's type after the load is the face it was
    /// dealt, not the name in the file, so the test needs another way back to the name: it uses the
    /// name's index as the tile's x.
    /// </summary>
    [Fact]
    public void Faces_come_from_the_face_map_shared_names_share_a_face_and_sprite_and_the_group_follows_the_face()
    {
        // Each of the 42 names twice: within a load the two places of a name show one face, and
        // no two names show the same face.
        string body = "<layer id=\"0\">" + string.Concat(TileFaces.Names.SelectMany((n, i) => new[] { Tile(i, 0, i, n), Tile(i, 5, 100 + i, n) })) + "</layer>";
        using var h = BoardHarness.Create(BoardHarness.Xml(body));
        h.LoadUntilDealt();

        var tiles = h.Scene.tiles;
        Assert.Equal(84, tiles.Count);
        // Rounding x gives the index of the name in the file, for example x = 7 for Names[7].
        // Assert.Single then fails if the two places of a name were dealt different faces.
        var faceOfName = tiles.GroupBy(t => TileFaces.Names[(int)MathF.Round(t.normal_position.X)])
            .ToDictionary(g => g.Key, g => Assert.Single(g.Select(t => t.type).Distinct()));
        // 42 different faces for 42 names mean that no two names were mapped to the same face.
        Assert.Equal(42, faceOfName.Values.Distinct().Count());
        Assert.All(tiles, t => Assert.Same(h.Scene.sprites[t.type], t.view.GetComponent<SpriteRenderer>()!.Sprite));
        // The group is the part of the dealt face before the underscore, so a place dealt dot_1 is
        // in the group dot, whatever the file called it.
        Assert.All(tiles, t => Assert.Equal(t.type.Split('_')[0], t.group));
    }

    /// <summary>
    /// Loads the same XML in two separate harnesses. Each name occurs once, so a difference between
    /// the two face maps shows directly in the list of types, while the layers and homes must match
    /// place by place.
    /// </summary>
    [Fact]
    public void Two_loads_of_one_layout_keep_the_places_but_deal_the_faces_afresh()
    {
        string body = "<layer id=\"0\">" + string.Concat(TileFaces.Names.Select((n, i) => Tile(i * 0.82, 0, i, n))) + "</layer>";
        string xml = BoardHarness.Xml(body);
        using var a = BoardHarness.Create(xml);
        using var b = BoardHarness.Create(xml);
        a.LoadUntilDealt();
        b.LoadUntilDealt();

        Assert.Equal(a.Scene.tiles.Select(t => (t.layer, t.normal_position)), b.Scene.tiles.Select(t => (t.layer, t.normal_position)));
        Assert.NotEqual(a.Scene.tiles.Select(t => t.type), b.Scene.tiles.Select(t => t.type));
    }

    /// <summary>
    /// The containers are made from the number in the layers attribute, not from the ids in use:
    /// layers is 4 and only id 1 has a tile, yet Layer 0 to Layer 3 all exist, with z equal to
    /// their number.
    /// </summary>
    [Fact]
    public void Layers_beyond_the_highest_id_get_empty_containers()
    {
        using var h = BoardHarness.Create(BoardHarness.Xml("<layer id=\"1\">" + Tile(0, 0, 0, "dot_1") + "</layer>", layers: 4));
        h.LoadUntilDealt();

        var mahjong = h.Engine.Find("Mahjong")!;
        Assert.Equal(["Layer 0", "Layer 1", "Layer 2", "Layer 3"], mahjong.Children.Select(c => c.Name));
        Assert.Equal([0f, 1f, 2f, 3f], mahjong.Children.Select(c => c.Position.Z));
        Assert.Equal([0, 1, 0, 0], mahjong.Children.Select(c => c.Children.Count));
    }

    /// <summary>
    /// An empty board is a valid layout and not a fault, so the container Mahjong is made and the
    /// camera is fitted. The expected size is 3.575, which differs from the 3.5 that a refused
    /// layout leaves in place.
    /// </summary>
    [Fact]
    public void No_layers_give_an_empty_board_fitted_to_the_margins_alone()
    {
        using var h = BoardHarness.Create(BoardHarness.Xml("", layers: 0));
        var load = h.LoadUntilDealt();

        Assert.Empty(h.Scene.tiles);
        Assert.Empty(h.Engine.Find("Mahjong")!.Children);
        Assert.Equal(11f * 800f / 1280f * 0.52f, h.Camera.OrthographicSize, 5);
        // With no view to move, only the pause is left, and 0.6 seconds are enough for the load to
        // end.
        h.Host.Run(0.6f);
        Assert.True(load.HasEnded);
    }

    /// <summary>
    /// Elements count only where they belong: a layer directly under set, a tile directly under
    /// layer. Anything else, text and unknown attributes included, is passed over without being
    /// reported as a fault.
    /// </summary>
    [Fact]
    public void Only_the_set_layer_and_tile_elements_and_their_attributes_count()
    {
        // The raw string drops the indentation of its closing quotes, so the XML declaration
        // stands at the very start of the text, where XML requires it.
        string xml = """
            <?xml version="1.0"?>
            <!-- a comment before the root -->
            <set layers="1" name="ignored">
              <title>Not a layer</title>
              <layer id="0" note="ignored">
                <!-- a comment between tiles -->
                <tile x="0" y="0" s="1" type="dot_1" extra="x" />
                <row><tile x="5" y="5" s="1" type="dot_1" /></row>
                some text
                <tile x="-0.82" y="0" s="2" type="dot_1"></tile>
              </layer>
              <row><layer id="0"><tile x="9" y="9" s="9" type="dot_9" /></layer></row>
            </set>
            """;
        using var h = BoardHarness.Create(xml);
        h.LoadUntilDealt();
        // The nested tiles have x = 5 and x = 9, so either of them would show up here if the
        // loader looked deeper than the direct children.
        Assert.Equal([0f, -0.82f], h.Scene.tiles.Select(t => t.normal_position.X));
        Assert.DoesNotContain(h.Log, l => l.StartsWith("Layout ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The host runs on after the deal so that a second line written later in the same load would
    /// be counted too. The second load uses the same harness and log, hence a total of 2.
    /// </summary>
    [Fact]
    public void The_path_is_logged_once_per_load()
    {
        using var h = BoardHarness.Create(BoardHarness.Xml("<layer id=\"0\">" + Tile(0, 0, 0, "dot_1") + "</layer>"));
        h.LoadUntilDealt();
        h.Host.Run(1f);
        Assert.Equal(1, h.Engine.Log.Count(LogPath));

        h.StartLoad();
        h.Host.Run(1f);
        Assert.Equal(2, h.Engine.Log.Count(LogPath));
    }

    /// <summary>
    /// The harness is made without a layout file, so the single tile can come only from Shape7.xml,
    /// and the stored name must be set before the load starts.
    /// </summary>
    [Fact]
    public void The_path_comes_from_the_stored_layout_name()
    {
        using var h = BoardHarness.Create(null);
        h.Prefs.SetString("shape", "Shape7");
        File.WriteAllText(Path.Combine(h.Root, "Shapes", "Shape7.xml"), BoardHarness.Xml("<layer id=\"0\">" + Tile(0, 0, 0, "dot_1") + "</layer>"));
        h.LoadUntilDealt();
        Assert.Contains("Shapes/Shape7", h.Log);
        Assert.Single(h.Scene.tiles);
    }

    /// <summary>
    /// A missing file is reported by its own line, after the path, and not by a line that starts
    /// with "Layout". The camera keeps its start-up size of 3.5, since there is no board to fit it
    /// to.
    /// </summary>
    [Fact]
    public void A_missing_layout_logs_the_document_error_and_builds_nothing()
    {
        using var h = BoardHarness.Create(null);
        var load = h.LoadUntilDealt();

        Assert.True(load.HasEnded);
        Assert.Equal([LogPath, "XML document error"], h.Log.TakeLast(2));
        Assert.Empty(h.Scene.tiles);
        Assert.Null(h.Engine.Find("Mahjong"));
        Assert.Equal(3.5f, h.Camera.OrthographicSize);
    }

    /// <summary>
    /// Each row holds a label for the test run, the XML, and a fragment the log line must contain.
    /// The id is matched as text against the container names: with layers="4" they are Layer 0 to
    /// Layer 3, so "03" finds none although it reads as 3. The rows "outside 0 to" leave the upper
    /// limit open, so that a change of the limit does not touch them.
    /// </summary>
    public static TheoryData<string, string, string> MalformedLayouts => new()
    {
        { "not XML", "<set layers=\"1\"><layer id=\"0\">", "not well-formed XML" },
        { "plain text", "Shape0", "not well-formed XML" },
        { "a DTD", "<!DOCTYPE set [<!ENTITY a \"aaaa\">]><set layers=\"1\"></set>", "not well-formed XML" },
        { "wrong root", "<board layers=\"1\"><layer id=\"0\" /></board>", "root element is <board>" },
        { "root in a namespace", "<set xmlns=\"urn:x\" layers=\"1\"></set>", "root element" },
        { "no layers", "<set><layer id=\"0\" /></set>", "<set> has no layers attribute" },
        { "layers not a number", "<set layers=\"two\"></set>", "layers=\"two\" is not an integer" },
        { "negative layers", "<set layers=\"-1\"></set>", "outside 0 to" },
        { "absurd layers", "<set layers=\"2000000000\"></set>", "outside 0 to" },
        { "layer without id", "<set layers=\"1\"><layer>" + Tile(0, 0, 0, "dot_1") + "</layer></set>", "<layer> has no id attribute" },
        { "id written 03", "<set layers=\"4\"><layer id=\"03\">" + Tile(0, 0, 0, "dot_1") + "</layer></set>", "id=\"03\" names no container \"Layer 03\"" },
        { "id beyond layers", "<set layers=\"2\"><layer id=\"2\">" + Tile(0, 0, 0, "dot_1") + "</layer></set>", "id=\"2\" names no container" },
        { "tile without x", "<set layers=\"1\"><layer id=\"0\"><tile y=\"0\" s=\"0\" type=\"dot_1\" /></layer></set>", "<tile> has no x attribute" },
        { "tile without y", "<set layers=\"1\"><layer id=\"0\"><tile x=\"0\" s=\"0\" type=\"dot_1\" /></layer></set>", "<tile> has no y attribute" },
        { "tile without s", "<set layers=\"1\"><layer id=\"0\"><tile x=\"0\" y=\"0\" type=\"dot_1\" /></layer></set>", "<tile> has no s attribute" },
        { "tile without type", "<set layers=\"1\"><layer id=\"0\"><tile x=\"0\" y=\"0\" s=\"0\" /></layer></set>", "<tile> has no type attribute" },
        { "decimal comma", "<set layers=\"1\"><layer id=\"0\"><tile x=\"0,82\" y=\"0\" s=\"0\" type=\"dot_1\" /></layer></set>", "x=\"0,82\" is not a decimal number" },
        { "not a finite number", "<set layers=\"1\"><layer id=\"0\"><tile x=\"0\" y=\"NaN\" s=\"0\" type=\"dot_1\" /></layer></set>", "y=\"NaN\" is not a decimal number" },
        { "draw order with a point", "<set layers=\"1\"><layer id=\"0\"><tile x=\"0\" y=\"0\" s=\"1.0\" type=\"dot_1\" /></layer></set>", "s=\"1.0\" is not an integer" },
        { "unknown face", "<set layers=\"1\"><layer id=\"0\">" + Tile(0, 0, 0, "dot_10") + "</layer></set>", "type=\"dot_10\" is not a face name" },
        { "face name in capitals", "<set layers=\"1\"><layer id=\"0\">" + Tile(0, 0, 0, "Dot_1") + "</layer></set>", "type=\"Dot_1\" is not a face name" },
    };

    /// <summary>
    /// Holds every kind of fault to the same outcome: the load ends, the log gets a single line,
    /// and neither tiles, containers nor camera are changed.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedLayouts))]
    public void A_malformed_layout_ends_the_load_with_one_line_naming_layout_and_fault_and_the_scene_runs_on(string _, string xml, string fault)
    {
        using var h = BoardHarness.Create(xml);
        var load = h.LoadUntilDealt();

        Assert.True(load.HasEnded);
        var line = Assert.Single(h.Log, l => l.StartsWith("Layout ", StringComparison.Ordinal));
        Assert.StartsWith("Layout " + LogPath + " not loaded: ", line);
        Assert.Contains(fault, line);
        Assert.Empty(h.Scene.tiles);
        Assert.Null(h.Engine.Find("Mahjong"));
        Assert.Equal(3.5f, h.Camera.OrthographicSize);
        // Nothing is asserted after this: an exception from the scene as it runs on would fail the
        // test.
        h.Host.Run(1f);
    }

    /// <summary>
    /// Three good tiles and a whole layer come before the bad x, so a loader that built tiles while
    /// reading would leave some of them behind.
    /// </summary>
    [Fact]
    public void A_fault_late_in_the_file_leaves_no_half_board()
    {
        string xml = BoardHarness.Xml("<layer id=\"0\">" + Tile(0, 0, 0, "dot_1") + Tile(0.82, 0, 1, "dot_1") + "</layer>\n<layer id=\"1\"><tile x=\"0\" y=\"0\" s=\"2\" type=\"dot_2\" /><tile x=\"oops\" y=\"0\" s=\"3\" type=\"dot_2\" /></layer>", layers: 2);
        using var h = BoardHarness.Create(xml);
        var load = h.LoadUntilDealt();
        Assert.True(load.HasEnded);
        // The bad tile is on the second line of the body, and the reported number counts from the
        // top of the whole document. A change to the lines that BoardHarness.Xml puts before the
        // body therefore moves this 6.
        Assert.Equal("Layout " + LogPath + " not loaded: <tile> x=\"oops\" is not a decimal number (line 6)", h.Log[^1]);
        Assert.Empty(h.Scene.tiles);
        // The whole element tree is searched, since a leftover view could exist without being in
        // the scene's tile list.
        Assert.DoesNotContain(h.Engine.AllElements(), e => e.Name == "Tile" || e.Name == "Mahjong");
    }

    [Fact]
    public void A_face_without_a_sprite_ends_the_load_naming_the_face()
    {
        // Every name is used, so whatever the face map, one place needs the missing sprite.
        string body = "<layer id=\"0\">" + string.Concat(TileFaces.Names.Select((n, i) => Tile(i, 0, i, n))) + "</layer>";
        using var h = BoardHarness.Create(BoardHarness.Xml(body), faces: TileFaces.Names.Where(n => n != "wind_3"));
        var load = h.LoadUntilDealt();

        Assert.True(load.HasEnded);
        var line = Assert.Single(h.Log, l => l.StartsWith("Layout ", StringComparison.Ordinal));
        // The text stops before the type, because the name in the file that was dealt wind_3
        // depends on the face map of this load.
        Assert.Contains("the face wind_3 (for type=", line);
        Assert.Contains("has no sprite in the tile set", line);
        Assert.Empty(h.Scene.tiles);
    }

    /// <summary>
    /// The second dot_4 lies in a subfolder of the tile set, so sprites are gathered from
    /// subfolders as well and told apart by their bare name. The fault belongs to the set and ends
    /// the load whichever face the one tile is dealt.
    /// </summary>
    [Fact]
    public void Two_sprites_of_one_name_in_the_tile_set_end_the_load_with_one_line()
    {
        using var h = BoardHarness.Create(BoardHarness.Xml("<layer id=\"0\">" + Tile(0, 0, 0, "dot_1") + "</layer>"));
        BoardHarness.WriteSprite(h.Root, "Sprites/Tileset0/spare/dot_4");
        var load = h.LoadUntilDealt();

        Assert.True(load.HasEnded);
        var line = Assert.Single(h.Log, l => l.StartsWith("Layout ", StringComparison.Ordinal));
        Assert.Equal("Layout " + LogPath + " not loaded: the tile set Sprites/Tileset0 has two sprites named dot_4", line);
        Assert.Empty(h.Scene.tiles);
    }

    [Fact]
    public void The_tile_set_comes_from_the_stored_number()
    {
        using var h = BoardHarness.Create(BoardHarness.Xml("<layer id=\"0\">" + Tile(0, 0, 0, "dot_1") + "</layer>"), faces: []);
        // The first tile set was left without faces, so a load from it could not succeed. The
        // second needs all the names, because the face map can turn dot_1 into any of them.
        foreach (var face in TileFaces.Names) BoardHarness.WriteSprite(h.Root, "Sprites/Tileset2/" + face);
        h.Prefs.SetInt("Tiles", 2);
        h.LoadUntilDealt();
        var tile = Assert.Single(h.Scene.tiles);
        Assert.Contains("Tileset2", tile.view.GetComponent<SpriteRenderer>()!.Sprite!.Texture.FilePath);
    }

    /// <summary>
    /// Compares to four decimal places, as the glide and the view's edges are worked out in floats
    /// and need not hit the expected value exactly.
    /// </summary>
    static void AssertAt(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }
}
