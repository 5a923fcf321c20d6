using FontStashSharp;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Resources;
using LanternPairs.Platform.Runtime;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LanternPairs.Platform.MonoGame;

/// <summary>
/// Text through FontStashSharp: glyphs are rasterized at the pixel size they are drawn, so a
/// label is sharp at any window size. Layouts are cached by text, size and box, because a
/// still screen redraws the same labels many times.
/// </summary>
internal sealed class FontRenderer : ITextMeasure, IDisposable
{
    const int MaxCachedLayouts = 1024;

    readonly FontSystem? _regular;
    readonly FontSystem? _bold;
    readonly Dictionary<LayoutKey, LabelLines> _layouts = new();

    readonly record struct LayoutKey(string Text, float Size, float W, float H, Ui.TextAlignment Alignment, bool Wrap, bool Shrink, bool Bold);

    public FontRenderer(ResourceLoader resources, Log log)
    {
        _regular = Load(resources, log, "Fonts/DejaVuSans");
        _bold = Load(resources, log, "Fonts/DejaVuSans-Bold") ?? _regular;
        _regular ??= _bold;
    }

    public bool HasFont => _regular != null;

    static FontSystem? Load(ResourceLoader resources, Log log, string path)
    {
        var bytes = resources.LoadBytes(path, ".ttf");
        if (bytes == null)
        {
            log.Warn($"Font '{path}' is missing.");
            return null;
        }
        var system = new FontSystem(new FontSystemSettings
        {
            TextureWidth = 1024,
            TextureHeight = 1024,
            PremultiplyAlpha = true,
        });
        system.AddFont(bytes);
        return system;
    }

    FontSystem System(bool bold) => (bold ? _bold : _regular)!;

    public float Width(string text, float sizePx, bool bold) => text.Length == 0 ? 0f : System(bold).GetFont(sizePx).MeasureString(WholeText.Clean(text)).X;

    public float LineHeight(float sizePx, bool bold) => System(bold).GetFont(sizePx).LineHeight;

    LabelLines LayoutOf(in DrawCommand cmd)
    {
        var key = new LayoutKey(cmd.Text!, cmd.FontSize, cmd.Rect.Width, cmd.Rect.Height, cmd.Alignment, cmd.Wrap, cmd.ShrinkToFit, cmd.Bold);
        if (!_layouts.TryGetValue(key, out var layout))
        {
            if (_layouts.Count >= MaxCachedLayouts) _layouts.Clear();
            // Half a surrogate pair (from a feed, a file name) is drawn as the replacement character.
            layout = LineBreaker.Layout(WholeText.Clean(cmd.Text!), cmd.FontSize, cmd.Rect.Width, cmd.Rect.Height, cmd.Alignment, cmd.Wrap, cmd.ShrinkToFit, cmd.Bold, this);
            _layouts[key] = layout;
        }
        return layout;
    }

    /// <summary>
    /// Where a text command can put pixels (origin bottom left): every laid-out line, which may
    /// run past the box, with room for glyphs that reach beyond their line. The box itself draws
    /// nothing, so a label in a wide box that changes (the clock) redraws only round its words.
    /// </summary>
    public Ui.RectF Bounds(DrawCommand cmd)
    {
        var r = cmd.Rect;
        if (!HasFont || string.IsNullOrEmpty(cmd.Text) || cmd.FontSize <= 0f) return r;
        var layout = LayoutOf(cmd);
        if (layout.Lines.Count == 0) return new Ui.RectF(r.X, r.Y, 0f, 0f);
        float pad = layout.SizePx * 0.5f;
        float x0 = float.MaxValue, x1 = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
        foreach (var line in layout.Lines)
        {
            x0 = MathF.Min(x0, r.X + line.X);
            x1 = MathF.Max(x1, r.X + line.X + line.Width);
            top = MathF.Min(top, line.Y);
            bottom = MathF.Max(bottom, line.Y + layout.LineHeight);
        }
        // y of the lines runs downwards from the box's top edge.
        return new Ui.RectF(x0 - pad, r.YMax - bottom - pad, x1 - x0 + 2 * pad, bottom - top + 2 * pad);
    }

    public void Draw(SpriteBatch batch, in DrawCommand cmd, int screenHeight, Color color)
    {
        if (!HasFont || string.IsNullOrEmpty(cmd.Text) || cmd.FontSize <= 0f) return;
        var layout = LayoutOf(cmd);
        var font = System(cmd.Bold).GetFont(layout.SizePx);
        float left = cmd.Rect.X;
        float top = screenHeight - cmd.Rect.YMax;
        foreach (var line in layout.Lines)
        {
            if (line.Text.Length == 0) continue;
            // Whole pixels: glyphs rasterized for the size stay crisp only on the pixel grid.
            var at = new Vector2(MathF.Round(left + line.X), MathF.Round(top + line.Y));
            font.DrawText(batch, line.Text, at, color);
        }
    }

    public void Dispose()
    {
        _regular?.Dispose();
        if (!ReferenceEquals(_bold, _regular)) _bold?.Dispose();
    }
}
