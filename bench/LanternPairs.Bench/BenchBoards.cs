using System.Xml.Linq;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Resources;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Prefs;
using LanternPairs.Scenes;

namespace LanternPairs.Bench;

/// <summary>What the benchmarks share: the largest shipped layout and a headless game on it.</summary>
public static class BenchBoards
{
    static readonly Lazy<(string Name, string File, int Count)> Largest = new(FindLargest);

    /// <summary>The shipped layout with the most places (the first of equals, by file name).</summary>
    public static (string Name, string File, int Count) LargestLayout => Largest.Value;

    static (string, string, int) FindLargest()
    {
        string shapes = Path.Combine(ResourceLoader.DefaultRoot, "Shapes");
        var largest = Directory.EnumerateFiles(shapes, "*.xml")
            .Order(StringComparer.Ordinal)
            .Select(f => (File: f, Count: XDocument.Load(f).Descendants("tile").Count()))
            .OrderByDescending(p => p.Count).First();
        return (Path.GetFileNameWithoutExtension(largest.File), largest.File, largest.Count);
    }

    /// <summary>
    /// A headless engine with every scene of the game and the packed resources, with
    /// <paramref name="layout"/> as the stored layout choice. The log keeps its lines in memory
    /// and, when <paramref name="logFile"/> is given, appends them there as the game does.
    /// </summary>
    public static HeadlessHost GameHost(string layout, int width, int height, string? logFile = null)
    {
        var log = new Log();
        if (logFile != null) log.OpenFile(logFile);
        var host = new HeadlessHost(ResourceLoader.DefaultRoot, width, height, log);
        var prefs = PreferenceStore.InMemory();
        prefs.SetString(PrefKeys.Shape, layout);
        host.Engine.SetService(prefs);
        SceneCatalog.RegisterAll(host.Engine);
        return host;
    }
}
