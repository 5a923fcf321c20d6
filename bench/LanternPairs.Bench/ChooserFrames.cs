using System.Diagnostics;
using System.Globalization;
using System.Text;
using LanternPairs.Board;
using LanternPairs.Menus;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Resources;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Scenes;

namespace LanternPairs.Bench;

/// <summary>
/// The layout chooser's frames without a window (no drawing) with a folder of player layouts:
/// the opening frame, every frame until the last thumbnail the chooser lists is made, and the
/// time until then. The folder holds text grids and XML files of a dozen places each, with a
/// refused file in every ten, as a collection gathered from here and there would.
/// </summary>
public static class ChooserFrames
{
    public static int Run(int files, int rounds, TextWriter output)
    {
        string data = Path.Combine(Path.GetTempPath(), "lp-bench-chooser-" + Guid.NewGuid().ToString("N"));
        string folder = Path.Combine(data, LayoutFolder.FolderName);
        Directory.CreateDirectory(folder);
        var opening = new List<double>();
        var frames = new List<double>();
        var untilShown = new List<double>();
        try
        {
            for (int i = 0; i < files; i++)
                File.WriteAllText(Path.Combine(folder, "layout" + i.ToString("D5", CultureInfo.InvariantCulture) + Extension(i)), Layout(i));
            // One round to warm the code up, not counted.
            for (int r = 0; r <= rounds; r++)
            {
                var (open, rest, shown) = OneRound(folder, Math.Min(files, LayoutFolder.MaxFiles));
                if (r == 0) continue;
                opening.Add(open);
                frames.AddRange(rest);
                untilShown.Add(shown);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        output.WriteLine($"Layout chooser, {files} player layouts in the folder, 1920x1080, {rounds} rounds");
        Print(output, "opening frame", opening);
        Print(output, "later frames", frames);
        Print(output, "until all listed", untilShown);
        return 0;
    }

    static string Extension(int i) => i % 2 == 0 ? ".layout" : ".xml";

    static string Layout(int i)
    {
        if (i % 10 == 9) return "kmahjongg-layout-v1.1\nw2\nh2\nd1\n12\n43\n";
        if (i % 2 == 0)
        {
            var text = new StringBuilder("kmahjongg-layout-v1.1\nw16\nh4\nd2\n");
            text.Append("1212121212121212\n4343434343434343\n..121212121212..\n..434343434343..\n");
            text.Append("......1212......\n......4343......\n................\n................\n");
            return text.ToString();
        }
        var xml = new StringBuilder("<set layers=\"1\"><layer id=\"0\">");
        string[] faces = ["dot_1", "dot_2", "dot_3", "dot_3", "dot_2", "dot_1"];
        for (int t = 0; t < faces.Length; t++)
            xml.Append(CultureInfo.InvariantCulture, $"<tile x=\"{(t - 2.5f) * 0.82f:0.00}\" y=\"0\" s=\"{t}\" type=\"{faces[t]}\" />");
        return xml.Append("</layer></set>\n").ToString();
    }

    static (double Opening, List<double> Later, double Shown) OneRound(string folder, int listed)
    {
        var host = new HeadlessHost(ResourceLoader.DefaultRoot, 1920, 1080, new Log());
        host.Engine.SetService(PreferenceStore.InMemory());
        host.Engine.SetService(new LayoutFolder(folder));
        SceneCatalog.RegisterAll(host.Engine);
        var clock = new Stopwatch();
        var all = Stopwatch.StartNew();
        // The opening frame: the scene built and started, and its first step.
        clock.Restart();
        host.Engine.LoadSceneNow(ShapesScene.Name);
        host.Step();
        double opening = clock.Elapsed.TotalMilliseconds;
        var chooser = host.Engine.FindComponent<ShapesScene>()!;
        var rest = new List<double>();
        while (chooser.content.Children.Count < 42 + listed && all.Elapsed < TimeSpan.FromSeconds(60))
        {
            clock.Restart();
            host.Step();
            rest.Add(clock.Elapsed.TotalMilliseconds);
        }
        double shown = all.Elapsed.TotalMilliseconds;
        // A few frames more of the settled chooser.
        for (int i = 0; i < 30; i++)
        {
            clock.Restart();
            host.Step();
            rest.Add(clock.Elapsed.TotalMilliseconds);
        }
        return (opening, rest, shown);
    }

    static void Print(TextWriter output, string what, List<double> ms)
    {
        if (ms.Count == 0) return;
        var sorted = ms.Order().ToList();
        double At(double q) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(q * sorted.Count) - 1)];
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what,-18} n={sorted.Count,5}  median {At(0.5),8:0.00} ms  p99 {At(0.99),8:0.00} ms  max {sorted[^1],8:0.00} ms"));
    }
}
