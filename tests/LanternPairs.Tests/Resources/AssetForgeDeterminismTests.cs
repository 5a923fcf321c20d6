namespace LanternPairs.Tests.Resources;

/// <summary>
/// AssetForge makes the same bytes every run, and the committed resources are what it makes.
/// Runs the art, text and sound forges in-process twice into fresh folders (the layouts forge
/// belongs to the board work and is checked there; its committed layout files are copied in so
/// the previews can be drawn from them).
/// </summary>
[Trait("Category", "Slow")]
[Collection("AssetForge")]
public class AssetForgeDeterminismTests
{
    static readonly string[] Forges = ["tiles", "backgrounds", "thumbs", "ui", "fonts", "strings", "sounds", "music"];

    static string Forge()
    {
        string dir = Path.Combine(Path.GetTempPath(), "lp-forge-" + Guid.NewGuid().ToString("N"));
        string shapes = ResourceFiles.PathOf("Shapes");
        if (Directory.Exists(shapes))
        {
            Directory.CreateDirectory(Path.Combine(dir, "Shapes"));
            foreach (var f in Directory.GetFiles(shapes, "*.xml")) File.Copy(f, Path.Combine(dir, "Shapes", Path.GetFileName(f)));
        }
        var output = Console.Out;
        try
        {
            Console.SetOut(TextWriter.Null);
            Assert.Equal(0, AssetForge.Program.Main(["--out", dir, .. Forges]));
        }
        finally
        {
            Console.SetOut(output);
        }
        return dir;
    }

    static SortedDictionary<string, byte[]> Files(string root) =>
        new(Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(r => !r.StartsWith("Shapes/", StringComparison.Ordinal))
            .ToDictionary(r => r, r => File.ReadAllBytes(Path.Combine(root, r))), StringComparer.Ordinal);

    [Fact]
    public void Two_runs_give_the_same_bytes_and_the_committed_resources()
    {
        string a = Forge(), b = Forge();
        try
        {
            var first = Files(a);
            var second = Files(b);
            Assert.Equal(first.Keys, second.Keys);
            foreach (var (name, bytes) in first) Assert.True(bytes.AsSpan().SequenceEqual(second[name]), $"{name} differs between two runs");

            foreach (var (name, bytes) in first)
            {
                // A preview is only comparable when its layout file is committed too.
                if (name.StartsWith("ShapesThumbs/", StringComparison.Ordinal))
                {
                    string n = name["ShapesThumbs/ShapeThumb".Length..^".png".Length];
                    if (!File.Exists(ResourceFiles.PathOf($"Shapes/Shape{n}.xml"))) continue;
                }
                string committed = ResourceFiles.PathOf(name);
                Assert.True(File.Exists(committed), $"{name} is made by AssetForge but not committed");
                Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(committed)), $"{name} differs from the committed file: run AssetForge and commit");
            }
        }
        finally
        {
            Directory.Delete(a, true);
            Directory.Delete(b, true);
        }
    }
}
