/*
 * Checks how the layout chooser treats layout files from a player's folder: their place after the
 * 42 packed layouts, their previews and win counts, what a click on them does, and the note about
 * files left out. xUnit builds a new instance for each test and disposes it afterwards, so a test
 * starts from its own temporary folder with two playable files and a refused one. A test registers
 * a LayoutFolder over that folder and stores any win counts before the scene starts, then calls
 * ShowFolder before it counts or clicks the folder's cells.
 */
using System.Globalization;
using System.Numerics;
using LanternPairs.Menus;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Ui;
using LanternPairs.Prefs;
using LanternPairs.Scenes;

namespace LanternPairs.Tests.Menus;

public sealed class FolderThumbTests : IDisposable
{
    /// <summary>
    /// The GUID keeps the folders of tests running side by side apart, so the exact cell counts
    /// below hold.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "lp-thumbs-" + Guid.NewGuid().ToString("N"));

    public FolderThumbTests()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "terrace.layout"), Board.LayoutFolderTests.Terrace);
        File.WriteAllText(Path.Combine(folder, "row.xml"), Board.LayoutFolderTests.Row);
        // A 2×2 grid of one layer that holds the four quarters of a single tile. One tile has no
        // partner, so the loader refuses the file for its odd number.
        File.WriteAllText(Path.Combine(folder, "odd.layout"), "kmahjongg-layout-v1.1\nw2\nh2\nd1\n12\n43\n");
    }

    public void Dispose()
    {
        // A file still held open must not fail a finished test, so an IOException is dropped;
        // other exceptions still surface.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Folder_layouts_follow_the_42_with_previews_drawn_from_their_files_and_their_counts()
    {
        using var h = new MenuHarness();
        h.Engine.SetService(new LanternPairs.Board.LayoutFolder(folder));
        // Stored before the scene starts and under the key the cell is named by. row.xml gets no
        // wins, so its count label must stay hidden.
        h.Prefs.SetInt(PrefKeys.Played("layouts/terrace.layout"), 4);
        h.StartSettled(ShapesScene.Name);
        h.ShowFolder();

        var cells = h.Controller<ShapesScene>().content.Children.ToList();
        Assert.Equal(45, cells.Count);
        // The files come in name order: odd at 42, row at 43 and terrace at 44, which the indexes
        // below rely on.
        Assert.Equal(["layouts/odd.layout", "layouts/row.xml", "layouts/terrace.layout"], cells.Skip(42).Select(c => c.Name));
        foreach (var cell in cells.Skip(42))
        {
            // The loop includes the refused odd.layout, so a file that cannot be played must have
            // a picture too.
            var picture = cell.GetComponent<Image>()!.OverrideSprite!;
            Assert.Equal((256, 256), (picture.Texture.Width, picture.Texture.Height));
            Assert.NotNull(picture.Texture.Data);
        }
        Assert.Equal("Games won: 4", cells[44].FindChild("CountLabel")!.GetComponent<TextLabel>()!.Text);
        Assert.False(cells[43].FindChild("CountLabel")!.ActiveSelf);
        Assert.Contains(h.Engine.Log.Lines, l => l.StartsWith("Layout layouts/odd.layout not loaded: an odd number", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_layout_is_stored_by_its_file_name_without_an_analytics_event_and_a_refused_one_is_not_played()
    {
        using var h = new MenuHarness();
        h.Engine.SetService(new LanternPairs.Board.LayoutFolder(folder));
        h.StartSettled(ShapesScene.Name);
        h.ShowFolder();
        var chooser = h.Controller<ShapesScene>();

        // A refused one tells why instead; the press that puts the notice away does nothing else.
        chooser.OnThumbClickListener("layouts/odd.layout");
        Assert.Equal(PrefKeys.DefaultShape, h.Prefs.GetString(PrefKeys.Shape, PrefKeys.DefaultShape));
        Assert.Equal(ShapesScene.Name, h.Engine.CurrentScene?.Name);
        Assert.True(chooser.faultNotice!.IsOpen);
        // A press that follows the opening too closely does not put the notice away, so some time
        // passes before the tap.
        h.Host.Run(0.5f);
        h.Host.Tap(new Vector2(640f, 400f));
        Assert.False(chooser.faultNotice.IsOpen);
        Assert.Equal(ShapesScene.Name, h.Engine.CurrentScene?.Name);

        // The folder's thumbnails come last: scrolled to the bottom, a tap reaches them.
        chooser.scrollRect.VerticalNormalizedPosition = 0f;
        h.Host.Step();
        h.TapOn(chooser.content.Children.Single(c => c.Name == "layouts/row.xml"));
        Assert.Equal("layouts/row.xml", h.Prefs.GetString(PrefKeys.Shape, ""));
        Assert.Empty(h.Analytics.Events);
        Assert.True(h.RunUntilScene("GameScene"));
    }

    [Fact]
    public void The_packed_layouts_show_at_once_and_files_beyond_the_list_are_named_on_the_chooser()
    {
        string steps = File.ReadAllText(Path.Combine(Board.HostileLayoutTests.Fixtures, "steps-v11.layout"));
        for (int i = 0; i < LanternPairs.Board.LayoutFolder.MaxFiles + 2; i++)
            File.WriteAllText(Path.Combine(folder, $"many{i:D4}.layout"), steps);
        using var h = new MenuHarness();
        h.Engine.SetService(new LanternPairs.Board.LayoutFolder(folder));
        // Start, not StartSettled, and no ShowFolder yet: the packed cells and the note must be
        // there before the folder's cells are waited for.
        h.Start(ShapesScene.Name);
        var chooser = h.Controller<ShapesScene>();
        Assert.True(chooser.content.Children.Count >= 42);
        Assert.Equal("0", chooser.content.Children[0].Name);
        var note = chooser.leftOutLabel!;
        Assert.True(note.Element.ActiveSelf);
        // Three fixtures of the class and 202 more: five past the first 200.
        Assert.Equal("5 more layout files are not listed: the chooser shows only the first 200.", note.Text);

        h.ShowFolder();
        // 42 + 200 = 242 cells: the five files past the limit get none.
        Assert.Equal(42 + LanternPairs.Board.LayoutFolder.MaxFiles, chooser.content.Children.Count);
    }

    [Fact]
    public void A_folder_within_the_list_shows_no_note()
    {
        using var h = new MenuHarness();
        h.Engine.SetService(new LanternPairs.Board.LayoutFolder(folder));
        h.StartSettled(ShapesScene.Name);
        h.ShowFolder();
        Assert.False(h.Controller<ShapesScene>().leftOutLabel!.Element.ActiveSelf);
    }
}
