using System.Numerics;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Ui;

/// <summary>Space kept free inside a layout's rectangle, in layout units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>
/// Places the active children of its element in a grid of equal cells, row by row from the
/// top left in child order, the block of columns centred horizontally. As many columns as fit
/// the width, unless <see cref="FixedColumnCount"/> is set. It makes its own element exactly as
/// tall as its rows, so a scroll view around it knows how far it can scroll.
/// </summary>
public sealed class GridLayout : Component
{
    /// <summary>Cell width and height in layout units.</summary>
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    /// <summary>Gap between columns (x) and between rows (y).</summary>
    public Vector2 Spacing { get; set; }

    public Padding Padding { get; set; }

    /// <summary>More than 0: always this many columns.</summary>
    public int FixedColumnCount { get; set; }

    /// <summary>Sets the element's height to fit the rows (on by default).</summary>
    public bool FitHeight { get; set; } = true;

    /// <summary>Columns and rows of the last <see cref="Apply"/>.</summary>
    public int Columns { get; private set; }
    public int Rows { get; private set; }

    RectTransform Rect => Element.Rect ?? throw new InvalidOperationException("A grid layout needs a rectangle.");

    /// <summary>How many columns fit a width (at least one).</summary>
    public int ColumnsFor(float width)
    {
        if (FixedColumnCount > 0) return FixedColumnCount;
        float inner = width - Padding.Left - Padding.Right;
        float step = CellSize.X + Spacing.X;
        if (step <= 0f) return 1;
        return Math.Max(1, (int)MathF.Floor((inner + Spacing.X) / step + 1e-4f));
    }

    /// <summary>The height that holds <paramref name="count"/> cells in <paramref name="columns"/> columns.</summary>
    public float HeightFor(int count, int columns)
    {
        int rows = count == 0 ? 0 : (count + columns - 1) / columns;
        return Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
    }

    /// <summary>Places the children now. Cheap; the interface system calls it every frame.</summary>
    public void Apply()
    {
        var rect = Rect;
        var children = new List<RectTransform>();
        foreach (var c in Element.Children)
            if (c.ActiveSelf && !c.IsDestroyed && c.Rect != null) children.Add(c.Rect);

        int cols = ColumnsFor(rect.Size.X);
        int used = Math.Min(cols, Math.Max(1, children.Count));
        Columns = cols;
        Rows = children.Count == 0 ? 0 : (children.Count + cols - 1) / cols;

        if (FitHeight)
        {
            var size = rect.Size;
            float h = HeightFor(children.Count, cols);
            if (size.Y != h) rect.Size = new Vector2(size.X, h);
        }

        // The block of used columns is centred in the width left by the padding.
        float blockWidth = used * CellSize.X + (used - 1) * Spacing.X;
        float inner = rect.Size.X - Padding.Left - Padding.Right;
        float left = Padding.Left + (inner - blockWidth) / 2f;

        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            int col = i % cols, row = i / cols;
            float x = left + col * (CellSize.X + Spacing.X);
            float y = Padding.Top + row * (CellSize.Y + Spacing.Y);
            var pivot = child.Pivot;
            child.AnchorMin = new Vector2(0f, 1f);
            child.AnchorMax = new Vector2(0f, 1f);
            child.SizeDelta = CellSize;
            child.AnchoredPosition = new Vector2(x + CellSize.X * pivot.X, -(y + CellSize.Y * (1f - pivot.Y)));
        }
    }

    /// <summary>Applies every grid in the subtree, outer grids before inner ones.</summary>
    public static void ApplyAll(Element root)
    {
        // Runs twice a frame over every interface element: a plain walk that allocates nothing,
        // and leaves out inactive branches whole (all they hold is inactive too).
        if (!root.ActiveInHierarchy) return;
        root.GetComponent<GridLayout>()?.Apply();
        var children = root.Children;
        for (int i = 0; i < children.Count; i++) ApplyAll(children[i]);
    }
}
