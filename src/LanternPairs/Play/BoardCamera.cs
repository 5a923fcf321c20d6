using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Play;

/// <summary>
/// The board's view: the fit to the layout, the zoom in steps between limits that follow the
/// fit, and the look-at, clamped so that the board can never leave the view. It moves a
/// <see cref="ILens"/> (the size and centre the scene draws with) over the homes of the tiles
/// on the board, and knows no engine: the scene hands it the clock's time and runs its zooms.
/// </summary>
internal sealed class BoardCamera
{
    /// <summary>What the camera moves: an orthographic view over a screen of pixels.</summary>
    public interface ILens
    {
        /// <summary>The screen's width and height in pixels.</summary>
        Vector2 Screen { get; }

        /// <summary>Half the view's height in world units.</summary>
        float Size { get; set; }

        /// <summary>The world point at the middle of the screen.</summary>
        Vector2 Centre { get; set; }
    }

    /// <summary>Size change of one zoom press, and of one notch of the wheel.</summary>
    public const float ZoomStep = 0.2f;
    public const float ZoomMin = 3f;
    public const float ZoomMax = 7.5f;
    public const float ZoomDuration = 0.14f;

    /// <summary>Around each tile's picture (0.82 × 1) the fit keeps half a tile more clear.</summary>
    public static readonly Vector2 FitHalfExtent = new(BoardGeometry.TileWidth, BoardGeometry.TileHeight);

    readonly ILens lens;
    readonly Func<IEnumerable<Vector2>> homes;

    /// <param name="lens">The view it moves.</param>
    /// <param name="homes">The homes of the tiles on the board now, read at each fit and each move.</param>
    public BoardCamera(ILens lens, Func<IEnumerable<Vector2>> homes)
    {
        this.lens = lens;
        this.homes = homes;
    }

    /// <summary>How many times the fitted size is the size the layout's spans alone asked for;
    /// the zoom's steps and limits are that many times as large.</summary>
    public float FitScale { get; set; } = 1f;

    /// <summary>The smallest size a zoom goes to (the most of the board in close-up).</summary>
    public float MinZoom => ZoomMin * FitScale;

    /// <summary>The largest size a zoom goes to (the most of the table in sight).</summary>
    public float MaxZoom => ZoomMax * FitScale;

    public float Size => lens.Size;

    public Vector2 Centre => lens.Centre;

    /// <summary>The width and height of the world rectangle on show: W / H × 2 × size by 2 × size.</summary>
    public Vector2 ViewSize
    {
        get
        {
            var screen = lens.Screen;
            float size = lens.Size;
            float aspect = screen.X / screen.Y;
            return new Vector2(aspect * 2f * size, 2f * size);
        }
    }

    // ---- the fit --------------------------------------------------------------------------------

    /// <summary>The provisional size before the layout is known: 3.5 in landscape, 5.5 otherwise
    /// (a square screen included).</summary>
    public void ShowStart() => lens.Size = lens.Screen.X > lens.Screen.Y ? 3.5f : 5.5f;

    /// <summary>
    /// Fits the view to the homes, measured from the world origin. In portrait the horizontal
    /// span plus 1.4 fills the width; otherwise the vertical span plus 11 decides. That is where
    /// the fit starts: it then grows until every tile, with half a tile of margin, lies on
    /// screen and clear of <paramref name="keepClear"/> (screen pixels), which the spans alone
    /// do not promise in a tall or a wide window. The zoom limits do not apply.
    /// </summary>
    public void Fit(IReadOnlyList<RectF> keepClear) => Fit(keepClear, null);

    /// <summary>
    /// The fit, with the board's middle (the world origin) put in the middle of <paramref name="room"/>
    /// (screen pixels) instead of the screen's: a notice across part of the screen leaves the board
    /// the rest, at the size that rest allows, rather than a sliver each side of the screen's middle.
    /// </summary>
    public void Fit(IReadOnlyList<RectF> keepClear, RectF? room)
    {
        var board = homes().ToList();
        float minX = 0f, minY = 0f, maxX = 0f, maxY = 0f;
        foreach (var home in board)
        {
            if (home.X < minX) minX = home.X;
            if (home.X > maxX) maxX = home.X;
            if (home.Y < minY) minY = home.Y;
            if (home.Y > maxY) maxY = home.Y;
        }

        var screen = lens.Screen;
        float w = screen.X, h = screen.Y;
        float size = w < h
            ? (MathF.Abs(minX) + MathF.Abs(maxX) + 1.4f) * h / w * 0.5f
            : (MathF.Abs(minY) + MathF.Abs(maxY) + 11f) * h / w * 0.52f;
        // The fit measures from the origin: a view the player dragged goes back there.
        var shift = room is { } r ? screen / 2f - r.Center : Vector2.Zero;
        Vector2 CentreAt(float s) => shift * ViewMath.UnitsPerPixel(s, screen);
        float fitted = GrowToFit(board, size, keepClear, CentreAt);
        FitScale = fitted / size;
        lens.Size = fitted;
        lens.Centre = CentreAt(fitted);
    }

    /// <summary>
    /// The smallest size from <paramref name="start"/> up at which the board lies clear.
    /// Growing the size only draws every tile nearer the middle of the screen, and the pieces
    /// to keep clear of sit at its edges, so once the board is clear it stays clear: a search
    /// by halves finds the edge.
    /// </summary>
    float GrowToFit(List<Vector2> board, float start, IReadOnlyList<RectF> keepClear, Func<float, Vector2> centreAt)
    {
        if (board.Count == 0 || start <= 0f) return start;
        var screen = lens.Screen;
        bool Clear(float size) => LiesClear(board, screen, size, centreAt(size), FitHalfExtent, keepClear);

        if (Clear(start)) return start;
        float low = start, high = start;
        for (int i = 0; i < 16 && !Clear(high); i++)
        {
            low = high;
            high *= 1.5f;
        }
        // A window too small to hold the board clear of its buttons gets the largest size tried.
        if (low == high) return high;
        for (int i = 0; i < 24; i++)
        {
            float mid = (low + high) / 2f;
            if (Clear(mid)) high = mid;
            else low = mid;
        }
        return high;
    }

    /// <summary>
    /// Whether every tile's rectangle, <paramref name="halfExtent"/> each side of its home, lies
    /// inside the screen and overlaps none of <paramref name="keepClear"/> (screen pixels) as
    /// the view stands now.
    /// </summary>
    public bool LiesClear(Vector2 halfExtent, IReadOnlyList<RectF> keepClear) =>
        LiesClear(homes().ToList(), lens.Screen, lens.Size, lens.Centre, halfExtent, keepClear);

    static bool LiesClear(List<Vector2> board, Vector2 screen, float size, Vector2 centre, Vector2 halfExtent, IReadOnlyList<RectF> keepClear)
    {
        foreach (var home in board)
        {
            var a = ViewMath.ScreenAt(centre, size, screen, new Vector2(home.X - halfExtent.X, home.Y - halfExtent.Y));
            var b = ViewMath.ScreenAt(centre, size, screen, new Vector2(home.X + halfExtent.X, home.Y + halfExtent.Y));
            if (a.X < 0f || a.Y < 0f || b.X > screen.X || b.Y > screen.Y) return false;
            foreach (var r in keepClear)
                if (a.X < r.XMax && b.X > r.X && a.Y < r.YMax && b.Y > r.Y) return false;
        }
        return true;
    }

    // ---- the zoom -------------------------------------------------------------------------------

    /// <summary>Where a press that changes the size by <paramref name="change"/> steps leads:
    /// the step and the limits follow the fit, so a board the fit had to draw smaller zooms alike.</summary>
    public float ZoomTarget(float change) => Math.Clamp(lens.Size + change * FitScale, MinZoom, MaxZoom);

    /// <summary>Where <paramref name="notches"/> of the wheel lead; a notch up zooms in.</summary>
    public float WheelTarget(float notches) => Math.Clamp(lens.Size - notches * ZoomStep * FitScale, MinZoom, MaxZoom);

    /// <summary>One step of a zoom about the view's centre: the size, with the board kept in view.</summary>
    public void ZoomToSize(float size)
    {
        lens.Size = size;
        KeepBoardInView();
    }

    /// <summary>
    /// The wheel's zoom by <paramref name="notches"/> about <paramref name="pointer"/> (screen
    /// pixels), as its start and end sizes and the step that sets a size between them with the
    /// world point under the pointer kept there. The point is read now, before the zoom moves.
    /// </summary>
    public (float From, float To, Action<float> Step) WheelZoom(float notches, Vector2 pointer)
    {
        float current = lens.Size;
        float target = WheelTarget(notches);
        var anchor = ViewMath.WorldAt(lens.Centre, current, lens.Screen, pointer);
        return (current, target, size =>
        {
            lens.Size = size;
            LookAt(ViewMath.CentreKeeping(anchor, pointer, size, lens.Screen));
        }
        );
    }

    // ---- the look-at ----------------------------------------------------------------------------

    /// <summary>Drags the view with the pointer by <paramref name="pixels"/>: the board follows the pointer.</summary>
    public void PanBy(Vector2 pixels)
    {
        if (pixels == Vector2.Zero) return;
        LookAt(lens.Centre - pixels * ViewMath.UnitsPerPixel(lens.Size, lens.Screen));
    }

    /// <summary>Puts the view's centre at <paramref name="centre"/>, or at the nearest place from which the board cannot leave the view.</summary>
    public void LookAt(Vector2 centre)
    {
        var (min, max) = BoardRect();
        lens.Centre = ViewMath.Clamp(centre, lens.Size, lens.Screen, min, max);
    }

    /// <summary>Keeps the board in view after a change of size (a zoom about the centre).</summary>
    public void KeepBoardInView() => LookAt(lens.Centre);

    /// <summary>The world rectangle of the board's homes with half a tile round them; the origin's neighbourhood when empty.</summary>
    (Vector2 Min, Vector2 Max) BoardRect()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        bool any = false;
        foreach (var home in homes())
        {
            any = true;
            min = Vector2.Min(min, home);
            max = Vector2.Max(max, home);
        }
        if (!any) return (-FitHalfExtent, FitHalfExtent);
        return (min - FitHalfExtent, max + FitHalfExtent);
    }
}
