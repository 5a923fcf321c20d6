using System.Numerics;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Tests.Ui;

/// <summary>A headless host with one scene holding one canvas, ready for controls.</summary>
sealed class UiFixture
{
    public UiFixture(int width = 1280, int height = 800)
    {
        Host = new HeadlessHost(null, width, height);
        Canvas? canvas = null;
        Host.Engine.RegisterScene("Ui", _ => canvas = UiFactory.Canvas(Host.Engine, "Canvas"));
        Host.Engine.LoadSceneNow("Ui");
        Canvas = canvas!;
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public Canvas Canvas { get; }
    public Element Root => Canvas.Element;
    public UiSystem Ui => UiSystem.For(Engine);

    /// <summary>A button of the given size whose lower-left corner is at (x, y) in canvas units, counting its clicks.</summary>
    public (Button Button, Func<int> Clicks) ButtonAt(float x, float y, float w = 100, float h = 50, Element? parent = null, string name = "Button")
    {
        int clicks = 0;
        var button = UiFactory.Button(parent ?? Root, name, null, new Vector2(w, h), () => clicks++);
        button.Rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return (button, () => clicks);
    }

    /// <summary>Pointer down at <paramref name="from"/>, moved to <paramref name="to"/> in <paramref name="steps"/> frames, released there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Host.PointerPress(from);
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            Host.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }
        Host.PointerRelease(to);
        Host.Step();
    }
}

static class RectAssert
{
    public static void Near(RectF expected, RectF actual, float tolerance = 0.01f)
    {
        bool ok = MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }
}
