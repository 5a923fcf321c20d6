using System.Numerics;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Ui;

/// <summary>The controls of a scroll view made by <see cref="UiFactory.ScrollGrid"/>.</summary>
public sealed record ScrollGrid(ScrollView Scroll, RectTransform Viewport, GridLayout Grid)
{
    /// <summary>The element that receives the cells as children.</summary>
    public Element Content => Grid.Element;
}

/// <summary>
/// Builds interface elements by code, as the scene builders do: each helper makes a named
/// element with a rectangle under a parent and returns its main component. Rectangles start
/// centred on the parent; place them with <see cref="RectTransform.Set"/> or
/// <see cref="RectTransform.Stretch"/>.
/// </summary>
public static class UiFactory
{
    /// <summary>A screen-space interface root in the current scene.</summary>
    public static Canvas Canvas(Engine engine, string name, int sortingOrder = 0, Vector2? referenceResolution = null, float matchWidthOrHeight = 0.5f)
    {
        var e = engine.CreateElement(name);
        var canvas = e.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        if (referenceResolution is Vector2 r) canvas.ReferenceResolution = r;
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
        return canvas;
    }

    /// <summary>An empty element with a rectangle (a panel, a group, a dialog root).</summary>
    public static RectTransform Rect(Element parent, string name, Vector2? size = null)
    {
        var e = parent.Engine.CreateElement(name, parent);
        var rect = e.AddComponent<RectTransform>();
        rect.SizeDelta = size ?? new Vector2(100f, 100f);
        return rect;
    }

    /// <summary>A picture, or a plain coloured rectangle without a sprite. Sized like the sprite unless told.</summary>
    public static Image Image(Element parent, string name, Sprite? sprite = null, Vector2? size = null, Color4? color = null, bool raycastTarget = true)
    {
        var s = size ?? (sprite != null ? new Vector2(sprite.Source.Width, sprite.Source.Height) : new Vector2(100f, 100f));
        var rect = Rect(parent, name, s);
        var image = rect.Element.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color4.White;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    /// <summary>A text label; it lets taps through to what lies behind it.</summary>
    public static TextLabel Text(Element parent, string name, string text, float fontSize = 24f, Vector2? size = null, Color4? color = null, TextAlignment alignment = TextAlignment.Center)
    {
        var rect = Rect(parent, name, size ?? new Vector2(160f, 30f));
        var label = rect.Element.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color4.White;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>
    /// A button on an image. With <paramref name="text"/>, a label stretched over the button is
    /// added as the child <paramref name="labelName"/>.
    /// </summary>
    public static Button Button(Element parent, string name, Sprite? sprite, Vector2 size, Action? onClick = null,
        string? text = null, string labelName = "Label", float fontSize = 24f, Color4? textColor = null)
    {
        var image = Image(parent, name, sprite, size);
        var button = image.Element.AddComponent<Button>();
        if (onClick != null) button.OnClick.AddListener(onClick);
        if (text != null)
        {
            var label = Text(image.Element, labelName, text, fontSize, color: textColor);
            label.Rect.Stretch();
        }
        return button;
    }

    /// <summary>
    /// A horizontal slider: a track image ("Background"), a fill ("Fill Area"/"Fill") and a
    /// handle ("Handle Slide Area"/"Handle"). The slide area is inset by half the handle's
    /// width so the handle's centre reaches both ends of the track.
    /// </summary>
    public static Slider Slider(Element parent, string name, Vector2 size, Sprite? track = null, Sprite? fill = null, Sprite? handle = null,
        Vector2? handleSize = null, Color4? trackColor = null, Color4? fillColor = null, Color4? handleColor = null)
    {
        var root = Rect(parent, name, size);
        var slider = root.Element.AddComponent<Slider>();

        var background = Image(root.Element, "Background", track, color: trackColor ?? new Color4(0.25f, 0.25f, 0.25f, 1f));
        background.Rect.Stretch();

        var fillArea = Rect(root.Element, "Fill Area");
        fillArea.Stretch();
        var fillImage = Image(fillArea.Element, "Fill", fill, color: fillColor ?? new Color4(0.55f, 0.75f, 0.55f, 1f), raycastTarget: false);

        var hs = handleSize ?? new Vector2(size.Y, size.Y);
        var slideArea = Rect(root.Element, "Handle Slide Area");
        slideArea.Stretch(left: hs.X / 2f, right: hs.X / 2f);
        var handleImage = Image(slideArea.Element, "Handle", handle, color: handleColor ?? Color4.White);
        handleImage.Rect.Pivot = new Vector2(0.5f, 0.5f);

        slider.FillRect = fillImage.Rect;
        slider.HandleRect = handleImage.Rect;
        // The handle spans the slide area's height through its anchors; its own width comes from the size delta.
        handleImage.Rect.SizeDelta = new Vector2(hs.X, hs.Y - size.Y);
        slider.TargetImage = handleImage;
        return slider;
    }

    /// <summary>
    /// A vertical scroll view stretched over its parent, with a clipping "Viewport" (which also
    /// catches the drags that start between cells) and a "Content" grid anchored at its top.
    /// </summary>
    public static ScrollGrid ScrollGrid(Element parent, string name, Vector2 cellSize, Vector2 spacing = default, Padding padding = default, int fixedColumns = 0)
    {
        var root = Rect(parent, name);
        root.Stretch();
        var scroll = root.Element.AddComponent<ScrollView>();

        var viewport = Image(root.Element, "Viewport", null, color: Color4.Clear);
        viewport.Rect.Stretch();

        var content = Rect(viewport.Element, "Content");
        content.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        var grid = content.Element.AddComponent<GridLayout>();
        grid.CellSize = cellSize;
        grid.Spacing = spacing;
        grid.Padding = padding;
        grid.FixedColumnCount = fixedColumns;

        scroll.Viewport = viewport.Rect;
        scroll.Content = content;
        return new ScrollGrid(scroll, viewport.Rect, grid);
    }
}
