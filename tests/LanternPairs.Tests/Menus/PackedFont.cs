/*
 * Measures text for tests with the packed regular and bold typefaces, loaded once per instance and
 * wrapped in a short-lived SKFont for each call; disposing the instance releases both.
 */
using LanternPairs.Platform.MonoGame;
using LanternPairs.Tests.Resources;
using SkiaSharp;

namespace LanternPairs.Tests.Menus;

/// <summary>Widths and line heights of the packed DejaVu fonts, measured with SkiaSharp.</summary>
sealed class PackedFont : ITextMeasure, IDisposable
{
    readonly SKTypeface regular = SKTypeface.FromFile(ResourceFiles.PathOf("Fonts/DejaVuSans.ttf"));
    readonly SKTypeface bold = SKTypeface.FromFile(ResourceFiles.PathOf("Fonts/DejaVuSans-Bold.ttf"));

    public float Width(string text, float sizePx, bool isBold)
    {
        using var font = new SKFont(isBold ? bold : regular, sizePx);
        return font.MeasureText(text);
    }

    public float LineHeight(float sizePx, bool isBold)
    {
        using var font = new SKFont(isBold ? bold : regular, sizePx);
        // Spacing is the recommended distance between baselines, so it depends on size and weight
        // but not on the text.
        return font.Spacing;
    }

    public void Dispose()
    {
        regular.Dispose();
        bold.Dispose();
    }
}
