using BenchmarkDotNet.Attributes;
using LanternPairs.Platform.MonoGame;
using LanternPairs.Platform.Resources;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Bench;

/// <summary>
/// Laying out a promotion description that is one unbroken word, measured with the game's own
/// font, in the description box of the promotion card (wrapped and shrunk to fit). A frame has
/// 16 ms; the layout runs once per text, so it must stay well inside a frame at any length.
/// </summary>
[MemoryDiagnoser]
public class TextLayoutBenchmarks : IDisposable
{
    FontRenderer fonts = null!;
    string word = null!;

    [Params(20_000, 250_000)]
    public int Length { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        fonts = new FontRenderer(new ResourceLoader(ResourceLoader.DefaultRoot, new Log()), new Log());
        if (!fonts.HasFont) throw new InvalidOperationException("no font under " + ResourceLoader.DefaultRoot);
        word = new string('W', Length);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        fonts.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark]
    public int UnbrokenWord() =>
        LineBreaker.Layout(word, 28f, 560f, 150f, TextAlignment.TopLeft, wrap: true, shrinkToFit: true, bold: false, fonts).Lines.Count;
}
