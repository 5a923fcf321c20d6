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

    /// <summary>Size change of one zoom press.</summary>
    public const float ZoomStep = 0.2f;

    /// <summary>Size change of one notch of the wheel: three presses, so a few notches cross the zoom's range.</summary>
    public const float WheelStep = 0.6f;
    public const float ZoomMin = 3f;
    public const float ZoomMax = 7.5f;
    public const float ZoomDuration = 0.14f;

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
    /// Fits the view to the board: as large as it can be drawn with every tile, <see cref="TileExtent"/>
    /// each side of its middle, on screen and clear of <paramref name="keepClear"/> (screen pixels),
    /// <see cref="FitGap"/> pixels from either. The spans give the size the zoom is measured
    /// against (<see cref="FitScale"/>): in portrait the horizontal span plus 1.4 fills the width,
    /// otherwise the vertical span plus 11 decides. The zoom limits do not apply.
    /// </summary>
    public void Fit(IReadOnlyList<RectF> keepClear) => Fit(keepClear, null);

    /// <summary>
    /// The fit within <paramref name="room"/> (screen pixels) instead of the whole screen, with
    /// the board's middle (the world origin) as near the room's middle as the board's place
    /// allows: a notice across part of the screen leaves the board the rest, at the size that
    /// rest allows.
    /// </summary>
    public void Fit(IReadOnlyList<RectF> keepClear, RectF? room) => FitBest([keepClear], room);

    /// <summary>
    /// The fit for the arrangement of the screen's pieces that leaves the board the most room:
    /// <paramref name="choices"/> are the rectangles to keep clear of in each arrangement, the
    /// one the screen prefers first. A later one is taken only when it draws the board larger
    /// by more than <see cref="ChoiceMargin"/>. Returns the index of the one taken.
    /// </summary>
    public int FitBest(IReadOnlyList<IReadOnlyList<RectF>> choices, RectF? room)
    {
        // A window with no pixels (minimised, or not yet shown) has nothing to fit to: the view stays.
        if (!(lens.Screen.X >= 1f && lens.Screen.Y >= 1f) || room is { Width: < 1f } or { Height: < 1f }) return 0;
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
        float spans = w < h
            ? (MathF.Abs(minX) + MathF.Abs(maxX) + 1.4f) * h / w * 0.5f
            : (MathF.Abs(minY) + MathF.Abs(maxY) + 11f) * h / w * 0.52f;
        // The fit measures from the origin: a view the player dragged goes back there.
        var area = room ?? new RectF(0f, 0f, w, h);
        var wanted = area.Center - screen / 2f;
        int chosen = 0;
        (float Size, Vector2 Shift) best = default;
        for (int i = 0; i < choices.Count; i++)
        {
            var fit = new BoardPlace(board, screen, area, choices[i], wanted).Tightest(spans * MinFitScale, spans);
            if (i == 0 || fit.Size < best.Size * (1f - ChoiceMargin))
            {
                chosen = i;
                best = fit;
            }
        }
        FitScale = best.Size / spans;
        lens.Size = best.Size;
        lens.Centre = -best.Shift * ViewMath.UnitsPerPixel(best.Size, screen);
        return chosen;
    }

    /// <summary>
    /// The fit draws a board at most 1 / 0.45 times as large as its spans alone would: a board of
    /// a few tiles, or the last pairs of one refitted to a new window, stays a board, not a poster.
    /// </summary>
    public const float MinFitScale = 0.45f;

    /// <summary>How much larger another arrangement must draw the board to be taken over the one the screen prefers.</summary>
    public const float ChoiceMargin = 0.03f;

    /// <summary>Half of a tile's drawing about its middle: the picture (0.82 × 1) with its edge and a raised tile's shadow.</summary>
    public static readonly Vector2 TileExtent = new(BoardGeometry.TileWidth / 2f + 0.08f, BoardGeometry.TileHeight / 2f + 0.08f);

    /// <summary>The pixels the fit leaves between the board and the screen's edges or the pieces it keeps clear of.</summary>
    public const float FitGap = 6f;

    /// <summary>
    /// Where the board can stand at a size: the shift of its middle from the screen's middle
    /// (pixels) at which every tile lies in the area and clear of the pieces, the one nearest the
    /// wanted shift. Across, the shift is found exactly from the spans each piece rules out; up
    /// and down, from a grid over the room the screen leaves.
    /// </summary>
    sealed class BoardPlace(List<Vector2> board, Vector2 screen, RectF area, IReadOnlyList<RectF> keepClear, Vector2 wanted)
    {
        const int Rows = 32;

        readonly RectF[] pieces = [.. keepClear.Select(k => new RectF(k.X - FitGap, k.Y - FitGap, k.Width + 2f * FitGap, k.Height + 2f * FitGap))];
        readonly List<float> heights = new(Rows + 2);

        /// <summary>
        /// The smallest size from <paramref name="least"/> up at which the board has a place, and
        /// that place; <paramref name="start"/> is where the search begins. Above a size at which
        /// it stands clear the board only shrinks towards its place, so a search by halves
        /// between a size too small and one that stands clear finds the edge.
        /// </summary>
        public (float Size, Vector2 Shift) Tightest(float least, float start)
        {
            if (board.Count == 0 || start <= 0f) return (start, wanted);
            var (min, max) = Extent();
            if (Place(least, min, max, out var leastShift)) return (least, leastShift);
            // Below this size the board's drawing is taller or wider than the area itself.
            float low = MathF.Max(least, MathF.Max((max.Y - min.Y) * screen.Y / area.Height, (max.X - min.X) * screen.Y / area.Width) / 2f);
            float high = start;
            Vector2 shift;
            int tries = 0;
            while (!Place(high, min, max, out shift))
            {
                // A window too small to hold the board clear of its buttons gets the largest size tried.
                if (++tries > 16) return (high, wanted);
                low = MathF.Max(low, high);
                high *= 1.5f;
            }
            if (low >= high) return (high, shift);
            for (int i = 0; i < 18; i++)
            {
                float mid = (low + high) / 2f;
                if (Place(mid, min, max, out var at))
                {
                    high = mid;
                    shift = at;
                }
                else low = mid;
            }
            return (high, shift);
        }

        (Vector2 Min, Vector2 Max) Extent()
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var middle in board)
            {
                min = Vector2.Min(min, middle - TileExtent);
                max = Vector2.Max(max, middle + TileExtent);
            }
            return (min, max);
        }

        /// <summary>Whether the board (its drawing from <paramref name="min"/> to <paramref name="max"/>) has a place at <paramref name="size"/>, and the one nearest the wanted shift.</summary>
        bool Place(float size, Vector2 min, Vector2 max, out Vector2 shift)
        {
            shift = default;
            float ppu = screen.Y / (2f * size);
            var half = screen / 2f;
            var gap = new Vector2(FitGap);
            var low = new Vector2(area.X, area.Y) + gap - (half + min * ppu);
            var high = new Vector2(area.XMax, area.YMax) - gap - (half + max * ppu);
            if (low.X > high.X || low.Y > high.Y) return false;

            // Each tile's drawing in pixels, with the board's middle at the screen's, beside each
            // piece it can meet at some shift the area allows: most tiles meet none.
            meetings = 0;
            foreach (var middle in board)
            {
                var a = half + (middle - TileExtent) * ppu;
                var b = half + (middle + TileExtent) * ppu;
                foreach (var k in pieces)
                {
                    if (a.X + low.X >= k.XMax || b.X + high.X <= k.X || a.Y + low.Y >= k.YMax || b.Y + high.Y <= k.Y) continue;
                    if (meetings == tiles.Length)
                    {
                        Array.Resize(ref tiles, meetings * 2);
                        Array.Resize(ref near, meetings * 2);
                    }
                    tiles[meetings] = new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y);
                    near[meetings] = k;
                    meetings++;
                }
            }

            float best = float.MaxValue;
            foreach (float dy in Heights(low.Y, high.Y))
            {
                float away = (dy - wanted.Y) * (dy - wanted.Y);
                if (away >= best) break;
                if (Across(dy, low.X, high.X) is not { } dx) continue;
                float score = away + (dx - wanted.X) * (dx - wanted.X);
                if (score < best)
                {
                    best = score;
                    shift = new Vector2(dx, dy);
                }
            }
            return best < float.MaxValue;
        }

        // The tiles that can meet a piece at this size, each beside the piece it may meet.
        RectF[] tiles = new RectF[64];
        RectF[] near = new RectF[64];
        int meetings;
        float[] froms = new float[64];
        float[] tos = new float[64];

        /// <summary>The shifts up and down to try, nearest the wanted one first.</summary>
        List<float> Heights(float low, float high)
        {
            heights.Clear();
            heights.Add(Math.Clamp(wanted.Y, low, high));
            for (int i = 0; i <= Rows; i++) heights.Add(low + (high - low) * i / Rows);
            heights.Sort((a, b) => MathF.Abs(a - wanted.Y).CompareTo(MathF.Abs(b - wanted.Y)));
            return heights;
        }

        /// <summary>The shift across nearest the wanted one at which no tile, moved up by <paramref name="dy"/>, meets a piece; none when every shift does.</summary>
        float? Across(float dy, float low, float high)
        {
            // The spans of shifts each piece rules out for each tile beside it, open at their
            // ends: touching a piece is clear of it.
            int count = 0;
            float nearest = Math.Clamp(wanted.X, low, high);
            bool blocked = false;
            for (int i = 0; i < meetings; i++)
            {
                var t = tiles[i];
                var k = near[i];
                if (t.Y + dy >= k.YMax || t.YMax + dy <= k.Y) continue;
                float from = k.X - t.XMax, to = k.XMax - t.X;
                if (to <= low || from >= high) continue;
                if (count == froms.Length)
                {
                    Array.Resize(ref froms, count * 2);
                    Array.Resize(ref tos, count * 2);
                }
                froms[count] = from;
                tos[count] = to;
                count++;
                if (nearest > from && nearest < to) blocked = true;
            }
            if (!blocked) return nearest;
            Array.Sort(froms, tos, 0, count);

            float? best = null;
            void Consider(float from, float to)
            {
                from = MathF.Max(from, low);
                to = MathF.Min(to, high);
                if (from > to) return;
                float dx = Math.Clamp(wanted.X, from, to);
                if (best is not { } b || MathF.Abs(dx - wanted.X) < MathF.Abs(b - wanted.X)) best = dx;
            }
            // The free stretches between the spans ruled out.
            float freeFrom = float.MinValue;
            for (int i = 0; i < count; i++)
            {
                if (froms[i] > freeFrom) Consider(freeFrom, froms[i]);
                freeFrom = MathF.Max(freeFrom, tos[i]);
            }
            Consider(freeFrom, float.MaxValue);
            return best;
        }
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
    public float WheelTarget(float notches) => Math.Clamp(lens.Size - notches * WheelStep * FitScale, MinZoom, MaxZoom);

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

    /// <summary>
    /// The world rectangle of the tiles' drawings, the one the fit lays inside the screen, so the
    /// fitted view is always one the look-at allows; the origin's neighbourhood when empty.
    /// </summary>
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
        if (!any) return (-TileExtent, TileExtent);
        return (min - TileExtent, max + TileExtent);
    }
}
