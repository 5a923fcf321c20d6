using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Scenes;

/// <summary>
/// Keeps a part of the next row of the layout grid in sight: where the window's height would
/// let the rows end exactly at the bottom of the view, or leave only a sliver of the next one,
/// the view is made shorter at its top (the heading's room grows) until about half a row shows,
/// so the player sees there is more to scroll to.
/// </summary>
public sealed class GridPeek : Controller
{
    /// <summary>Room over the grid for the heading, in layout units, before any peek is added.</summary>
    public const float HeadingRoom = 140f;

    /// <summary>The part of the last row in sight is kept between these fractions of a row.</summary>
    public const float Least = 0.25f, Most = 0.75f;

    public GridLayout Grid { get; init; } = null!;

    /// <summary>The heading over the grid: it stays in the middle of the room above the view.</summary>
    public RectTransform? Heading { get; init; }

    protected override void OnStarted() => Apply();

    protected override void OnFrame() => Apply();

    /// <summary>The part of a row beyond the whole rows that the view shows now (0 to 1).</summary>
    public float PartShown { get; private set; }

    public void Apply()
    {
        var rect = Element.Rect!;
        var parent = Element.Parent?.Rect;
        if (parent == null || Grid.IsDestroyed) return;
        float pitch = Grid.CellSize.Y + Grid.Spacing.Y;
        // The rows the view would hold under the usual heading room, counted from the grid's top padding.
        float full = parent.Height - rect.OffsetMin.Y - HeadingRoom - Grid.Padding.Top + Grid.Spacing.Y;
        if (pitch <= 0f || full <= 0f) return;
        float rows = full / pitch;
        float part = rows - MathF.Floor(rows);
        float shorter = 0f;
        if (part < Least && rows >= 1.5f) shorter = (part + 0.5f) * pitch;
        else if (part > Most) shorter = (part - 0.5f) * pitch;
        float top = -(HeadingRoom + shorter);
        var max = rect.OffsetMax;
        if (MathF.Abs(max.Y - top) > 0.01f) rect.OffsetMax = new System.Numerics.Vector2(max.X, top);
        if (Heading != null) Heading.AnchoredPosition = new System.Numerics.Vector2(Heading.AnchoredPosition.X, -8f - shorter / 2f);
        float shown = (full - shorter) / pitch;
        PartShown = shown - MathF.Floor(shown);
    }
}
