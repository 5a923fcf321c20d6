/*
 * Tests ResourceLoader on a temporary folder: loading texts, refusing paths and links that lead
 * outside, reading sprites with their folder settings, and looking up templates. The constructor
 * places the resource root inside a larger folder that also holds a file outside the root, so
 * escapes have a real target. Refusals show as null or an empty list, and the shared log tells a
 * refused path from a file that is merely missing.
 */
using System.Numerics;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Resources;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Tests.Runtime;

public sealed class ResourceLoaderTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("lp-res-").FullName;
    readonly string _root;
    readonly Log _log = new();

    public ResourceLoaderTests()
    {
        _root = Path.Combine(_dir, "resources");
        Directory.CreateDirectory(Path.Combine(_root, "Shapes"));
        File.WriteAllText(Path.Combine(_root, "Shapes", "Shape7.xml"), "<set layers=\"0\"/>");
        // It really exists beside the root, so a null result for "../secret" comes from the
        // refusal and not from a missing file.
        File.WriteAllText(Path.Combine(_dir, "secret.xml"), "outside");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Loads_a_text_by_path_without_extension_and_gives_none_for_a_missing_one()
    {
        var loader = new ResourceLoader(_root, _log);
        Assert.Equal("<set layers=\"0\"/>", loader.LoadText("Shapes/Shape7"));
        Assert.Null(loader.LoadText("Shapes/Shape8"));
        // A missing resource is a quiet null; nothing is logged, unlike a refused path.
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Shapes/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("Shapes\\..\\..\\secret")]
    [InlineData("./Shapes/Shape7")]
    [InlineData("C:/secret")]
    public void Refuses_paths_that_leave_the_folder(string path)
    {
        var loader = new ResourceLoader(_root, _log);
        // "./Shapes/Shape7" names a file that does exist inside the root and is refused all the
        // same: the form of the path decides, not only where it ends up.
        Assert.Null(loader.LoadText(path));
        Assert.Contains(_log.Lines, l => l.StartsWith("Resource path refused", StringComparison.Ordinal));
    }

    [Fact]
    public void Refuses_a_link_that_points_outside()
    {
        // These paths look harmless as text, so the loader must look at where the links lead. One
        // link is the file itself, the other a folder on the way to it.
        File.CreateSymbolicLink(Path.Combine(_root, "Shapes", "Shape9.xml"), Path.Combine(_dir, "secret.xml"));
        Directory.CreateSymbolicLink(Path.Combine(_root, "Out"), _dir);
        var loader = new ResourceLoader(_root, _log);
        Assert.Null(loader.LoadText("Shapes/Shape9"));
        Assert.Null(loader.LoadText("Out/secret"));
        Assert.Empty(loader.LoadAllSprites("Out"));
    }

    [Fact]
    public void Sprites_take_size_from_the_png_and_settings_from_the_folder_file()
    {
        string dir = Path.Combine(_root, "Sprites", "Set");
        Directory.CreateDirectory(dir);
        // Written before "a" on purpose of order: the result must come sorted by name, whatever
        // order the files were made in.
        File.WriteAllBytes(Path.Combine(dir, "b.png"), TinyPng(30, 60));
        File.WriteAllBytes(Path.Combine(dir, "a.png"), TinyPng(4, 4));
        // A file that cannot be read as a picture is left out and logged, without costing the
        // other sprites in the folder.
        File.WriteAllText(Path.Combine(dir, "broken.png"), "not a picture");
        File.WriteAllText(Path.Combine(dir, "_sprites.json"), "{\"pixelsPerUnit\": 300, \"sprites\": {\"a\": {\"border\": [1,2,3,4]}}}");
        var loader = new ResourceLoader(_root, _log);
        var all = loader.LoadAllSprites("Sprites/Set");
        Assert.Equal(new[] { "a", "b" }, all.Select(s => s.Name));
        // Pixels divided by pixelsPerUnit: 30 / 300 = 0.1 and 60 / 300 = 0.2.
        Assert.Equal(new Vector2(0.1f, 0.2f), all[1].WorldSize);
        Assert.Equal(new Vector4(1, 2, 3, 4), all[0].Border);
        // Loading one sprite by path must return the very object that the folder load made, so
        // both go through the same store.
        Assert.Same(all[1], loader.LoadSprite("Sprites/Set/b"));
        Assert.Contains(_log.Lines, l => l.Contains("broken"));
    }

    [Fact]
    public void Templates_are_found_by_the_path_they_were_registered_under()
    {
        var loader = new ResourceLoader(_root, _log);
        var t = new Template("Tile", e => e.CreateElement("view"));
        loader.RegisterTemplate("Prefabs/Tile", t);
        Assert.Same(t, loader.LoadTemplate("Prefabs/Tile"));
        Assert.Null(loader.LoadTemplate("Prefabs/Other"));
    }

    // Only the header matters to the loader; the backend decodes the rest.
    static byte[] TinyPng(int w, int h)
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        // PNG sizes are big-endian, highest byte first: a width of 30 gives 0, 0, 0, 30, and 300
        // would give 0, 0, 1, 44.
        b[16] = (byte)(w >> 24); b[17] = (byte)(w >> 16); b[18] = (byte)(w >> 8); b[19] = (byte)w;
        b[20] = (byte)(h >> 24); b[21] = (byte)(h >> 16); b[22] = (byte)(h >> 8); b[23] = (byte)h;
        return b;
    }
}
