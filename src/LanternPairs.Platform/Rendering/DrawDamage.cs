using System.Numerics;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Platform.Rendering;

/// <summary>
/// What a frame must redraw compared with the one before it: everything, or <see cref="Area"/>;
/// where changes lie apart (a tile flying to the box, far from the board's dimming), the few
/// <see cref="Parts"/> inside it that hold them all.
/// </summary>
public readonly record struct Damage(bool Everything, RectF Area, IReadOnlyList<RectF>? Parts = null)
{
    public static readonly Damage None = new(false, default);
    public static readonly Damage All = new(true, default);

    public bool IsNone => !Everything && (Area.Width <= 0f || Area.Height <= 0f);
}

/// <summary>
/// Compares two frames' draw lists command by command and bounds the part of the screen where
/// they differ. A still screen whose clock label ticks then costs the label's few pixels, not
/// a whole frame: with software GL (remote desktops, virtual machines) a full frame is tens of
/// milliseconds of CPU. Anything that reshuffles the list or its clips redraws everything.
/// </summary>
public static class DrawDamage
{
    /// <summary>Above this share of the screen a partial redraw saves too little to be worth it.</summary>
    public const float MaxPartialShare = 0.4f;

    /// <summary>Pixels added around every changed command: linear filtering reaches past a quad's edge.</summary>
    public const float Margin = 2f;

    /// <summary>
    /// Most commands a list may gain, lose or move against the last one and still be redrawn in
    /// part: a flight's tile taken out of the board's order and drawn over it, a tile given an
    /// edge, the box letting its last pair go. More than this is a new picture anyway.
    /// </summary>
    public const int MaxEdits = 64;

    /// <summary>
    /// The part of the screen to redraw. Commands changed in place count where they were and where
    /// they are; so do commands that only one of the lists has, once the two lists are lined up
    /// (the commands both have, in the order both have them, draw the same pixels). A change of a
    /// clip, or of more than <paramref name="maxShare"/> of the screen, redraws everything.
    /// Where <paramref name="changed"/> is given it receives the commands counted (for measuring).
    /// </summary>
    public static Damage Find(IReadOnlyList<DrawCommand> before, IReadOnlyList<DrawCommand> after, int screenWidth, int screenHeight,
        Func<DrawCommand, RectF> textBounds, float maxShare = MaxPartialShare, List<DrawCommand>? changed = null)
    {
        if (before.Count == after.Count)
        {
            var inPlace = InPlace(before, after, screenWidth, screenHeight, textBounds, maxShare, changed, out bool shifted);
            if (!inPlace.Everything && !shifted) return inPlace;
            if (!inPlace.Everything)
            {
                // A command taken out of its place and put back elsewhere in the order (a tile
                // picked up to be drawn over the board) shifts every command between its two
                // places by one: in place they all differ, lined up only the moved one does.
                var linedChanges = changed == null ? null : new List<DrawCommand>();
                var lined = LinedUp(before, after, screenWidth, screenHeight, textBounds, maxShare, linedChanges);
                if (Pixels(lined) >= Pixels(inPlace)) return inPlace;
                if (changed != null)
                {
                    changed.Clear();
                    changed.AddRange(linedChanges!);
                }
                return lined;
            }
            changed?.Clear();
        }
        return LinedUp(before, after, screenWidth, screenHeight, textBounds, maxShare, changed);
    }

    /// <summary>What a damage costs to redraw: the pixels of its parts (of everything: more than any part).</summary>
    static float Pixels(Damage d)
    {
        if (d.Everything) return float.PositiveInfinity;
        if (d.Parts == null) return AreaOf(d.Area);
        float sum = 0f;
        foreach (var p in d.Parts) sum += AreaOf(p);
        return sum;
    }

    /// <summary>
    /// The commands that differ at the same index. <paramref name="shifted"/> tells whether one of
    /// them is found one place along in the other list, the mark of a command moved in the order.
    /// </summary>
    static Damage InPlace(IReadOnlyList<DrawCommand> before, IReadOnlyList<DrawCommand> after, int screenWidth, int screenHeight,
        Func<DrawCommand, RectF> textBounds, float maxShare, List<DrawCommand>? changed, out bool shifted)
    {
        shifted = false;
        var box = new Box();
        for (int i = 0; i < after.Count; i++)
        {
            var a = before[i];
            var b = after[i];
            if (Same(a, b)) continue;
            if (a.Kind != b.Kind || b.Kind is DrawKind.PushClip or DrawKind.PopClip) return Damage.All;
            box.Add(Bounds(a, textBounds));
            box.Add(Bounds(b, textBounds));
            changed?.Add(a);
            changed?.Add(b);
            if (!shifted && i + 1 < after.Count && (Same(a, after[i + 1]) || Same(before[i + 1], b))) shifted = true;
        }
        return box.Damage(screenWidth, screenHeight, maxShare);
    }

    /// <summary>
    /// Lines the lists up with the fewest commands gained and lost (at most <see cref="MaxEdits"/>)
    /// and bounds those. Every clip must be in both lists: then each command both have lies under
    /// the same clips in both.
    /// </summary>
    static Damage LinedUp(IReadOnlyList<DrawCommand> before, IReadOnlyList<DrawCommand> after, int screenWidth, int screenHeight,
        Func<DrawCommand, RectF> textBounds, float maxShare, List<DrawCommand>? changed)
    {
        int start = 0;
        while (start < before.Count && start < after.Count && Same(before[start], after[start])) start++;
        int endA = before.Count, endB = after.Count;
        while (endA > start && endB > start && Same(before[endA - 1], after[endB - 1]))
        {
            endA--;
            endB--;
        }
        var onlyBefore = new List<int>();
        var onlyAfter = new List<int>();
        if (!Align(before, start, endA - start, after, start, endB - start, MaxEdits, onlyBefore, onlyAfter)) return Damage.All;
        var box = new Box();
        foreach (var (list, indices) in new[] { (before, onlyBefore), (after, onlyAfter) })
        {
            foreach (int i in indices)
            {
                changed?.Add(list[i]);
                if (list[i].Kind is DrawKind.PushClip or DrawKind.PopClip) return Damage.All;
                box.Add(Bounds(list[i], textBounds));
            }
        }
        return box.Damage(screenWidth, screenHeight, maxShare);
    }

    /// <summary>
    /// The shortest edit between <paramref name="n"/> commands of <paramref name="a"/> from
    /// <paramref name="a0"/> and <paramref name="m"/> of <paramref name="b"/> from <paramref name="b0"/>
    /// (Myers' greedy walk along diagonals): the indices only <paramref name="a"/> has and those
    /// only <paramref name="b"/> has. False when it takes more than <paramref name="maxEdits"/>.
    /// </summary>
    internal static bool Align(IReadOnlyList<DrawCommand> a, int a0, int n, IReadOnlyList<DrawCommand> b, int b0, int m, int maxEdits,
        List<int> onlyA, List<int> onlyB)
    {
        int limit = Math.Min(n + m, maxEdits);
        int offset = limit + 1;
        var v = new int[2 * limit + 3];
        var trace = new List<int[]>();
        for (int d = 0; d <= limit; d++)
        {
            trace.Add((int[])v.Clone());
            for (int k = -d; k <= d; k += 2)
            {
                bool down = k == -d || (k != d && v[offset + k - 1] < v[offset + k + 1]);
                int x = down ? v[offset + k + 1] : v[offset + k - 1] + 1;
                int y = x - k;
                while (x < n && y < m && Same(a[a0 + x], b[b0 + y]))
                {
                    x++;
                    y++;
                }
                v[offset + k] = x;
                if (x < n || y < m) continue;
                // Back along the walk: each step off a diagonal is a command only one list has.
                for (int step = d; step > 0; step--)
                {
                    var prev = trace[step];
                    int kk = x - y;
                    bool cameDown = kk == -step || (kk != step && prev[offset + kk - 1] < prev[offset + kk + 1]);
                    int px = prev[offset + (cameDown ? kk + 1 : kk - 1)];
                    int py = px - (cameDown ? kk + 1 : kk - 1);
                    if (cameDown) onlyB.Add(b0 + py);
                    else onlyA.Add(a0 + px);
                    x = px;
                    y = py;
                }
                return true;
            }
        }
        return false;
    }

    /// <summary>Most separate parts a frame is redrawn in: each costs a pass over the list.</summary>
    public const int MaxParts = 4;

    /// <summary>Parts closer than this (added pixels when joined) are drawn as one.</summary>
    const float JoinBelow = 64f * 64f;

    /// <summary>Most boxes the pairwise search joins (its cost grows with the cube of their number).</summary>
    const int PairwiseUpTo = 48;

    /// <summary>
    /// Joins the changed boxes until at most <see cref="MaxParts"/> remain and no two would cost
    /// less than <see cref="JoinBelow"/> pixels more as one; none when one box is all there is.
    /// More boxes than the pairwise search takes (a burst of sparks, the glows of a row of tiles)
    /// are first folded, in one pass, into the first part each joins that cheaply.
    /// </summary>
    internal static List<RectF>? Join(List<RectF> boxes)
    {
        if (boxes.Count < 2) return null;
        var parts = new List<RectF>(Math.Min(boxes.Count, PairwiseUpTo + 1));
        if (boxes.Count <= PairwiseUpTo) parts.AddRange(boxes);
        else
        {
            foreach (var b in boxes)
            {
                int into = -1;
                for (int i = 0; i < parts.Count && into < 0; i++)
                    if (JoinCost(parts[i], b) < JoinBelow) into = i;
                if (into >= 0) parts[into] = Union(parts[into], b);
                else if (parts.Count == PairwiseUpTo) return null;
                else parts.Add(b);
            }
        }
        while (parts.Count > 1)
        {
            int bi = 0, bj = 1;
            float best = float.MaxValue;
            for (int i = 0; i < parts.Count; i++)
                for (int j = i + 1; j < parts.Count; j++)
                {
                    float cost = JoinCost(parts[i], parts[j]);
                    if (cost < best) (best, bi, bj) = (cost, i, j);
                }
            if (parts.Count <= MaxParts && best >= JoinBelow) break;
            parts[bi] = Union(parts[bi], parts[bj]);
            parts.RemoveAt(bj);
        }
        return parts.Count > 1 ? parts : null;
    }

    /// <summary>The pixels two boxes drawn as one cost beyond the two drawn apart.</summary>
    static float JoinCost(RectF a, RectF b) => AreaOf(Union(a, b)) - AreaOf(a) - AreaOf(b);

    static float AreaOf(RectF r) => r.Width * r.Height;

    static RectF Union(RectF a, RectF b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new RectF(x0, y0, MathF.Max(a.XMax, b.XMax) - x0, MathF.Max(a.YMax, b.YMax) - y0);
    }

    /// <summary>The box round the changed commands' bounds, and those bounds.</summary>
    struct Box
    {
        bool _any;
        float _x0, _y0, _x1, _y1;
        List<RectF>? _boxes;

        public void Add(RectF r)
        {
            if (r.Width <= 0f && r.Height <= 0f) return;
            (_boxes ??= []).Add(r);
            if (!_any)
            {
                (_x0, _y0, _x1, _y1) = (r.X, r.Y, r.XMax, r.YMax);
                _any = true;
                return;
            }
            _x0 = MathF.Min(_x0, r.X); _y0 = MathF.Min(_y0, r.Y);
            _x1 = MathF.Max(_x1, r.XMax); _y1 = MathF.Max(_y1, r.YMax);
        }

        public readonly Damage Damage(int screenWidth, int screenHeight, float maxShare)
        {
            if (!_any) return Rendering.Damage.None;
            var area = new RectF(_x0 - Margin, _y0 - Margin, _x1 - _x0 + 2 * Margin, _y1 - _y0 + 2 * Margin)
                .Intersect(new RectF(0, 0, screenWidth, screenHeight));
            if (area.Width <= 0f || area.Height <= 0f) return Rendering.Damage.None;
            if (area.Width * area.Height > maxShare * screenWidth * screenHeight) return Rendering.Damage.All;
            var screen = new RectF(0, 0, screenWidth, screenHeight);
            var boxes = new List<RectF>(_boxes!.Count);
            foreach (var b in _boxes)
            {
                var r = new RectF(b.X - Margin, b.Y - Margin, b.Width + 2 * Margin, b.Height + 2 * Margin).Intersect(screen);
                if (r.Width > 0f && r.Height > 0f) boxes.Add(r);
            }
            return new Damage(false, area, Join(boxes));
        }
    }

    /// <summary>Where a command can put pixels (a rotated quad: the circle around it, boxed).</summary>
    public static RectF Bounds(in DrawCommand c, Func<DrawCommand, RectF> textBounds)
    {
        switch (c.Kind)
        {
            case DrawKind.Text:
                return textBounds(c);
            case DrawKind.Quad:
                var half = new Vector2(MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y)) / 2f;
                if (c.Rotation % 360f != 0f)
                {
                    float r = half.Length();
                    half = new Vector2(r, r);
                }
                return new RectF(c.Center.X - half.X, c.Center.Y - half.Y, half.X * 2f, half.Y * 2f);
            default:
                return c.Rect;
        }
    }

    static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && ReferenceEquals(a.Texture, b.Texture) && a.Source == b.Source && a.Center == b.Center && a.Size == b.Size
        && a.Rotation == b.Rotation && a.Color == b.Color && string.Equals(a.Text, b.Text, StringComparison.Ordinal)
        && a.FontSize == b.FontSize && a.Bold == b.Bold && a.Alignment == b.Alignment && a.Wrap == b.Wrap
        && a.ShrinkToFit == b.ShrinkToFit && a.Rect == b.Rect;
}
