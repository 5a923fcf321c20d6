using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Rendering;
using LanternPairs.Play;
using LanternPairs.Prefs;
using SkiaSharp;

namespace LanternPairs.Tests.Game;

/// <summary>
/// Each tile's edge shows its height: a stack shows one band of edge per tile, darker towards
/// the table, on every tile set; and a tap still takes the tile whose face it lands on. What is
/// seen is read from the frame's draw list and the packed pictures' pixels, not from the view's
/// own fields.
/// </summary>
public sealed class TileEdgeTests
{
    /// <summary>The home of a tile of <paramref name="layer"/> over the table point (x, y), leaning as the layouts do.</summary>
    static (float X, float Y) Home(int layer, float x, float y) =>
        (x + BoardGeometry.LayerDx * layer, y + BoardGeometry.LayerDy * layer);

    /// <summary>
    /// A stack of four, one of two, a tile bridging two others, and a neighbour half a row higher
    /// beside the stack of four, each face its own so no two tiles pair. Layer by layer from
    /// the table up, top rows first, so the draw orders rise as a layout's do. With
    /// <paramref name="pairs"/>, the tops of layer 1 (the stack of two's and the bridge) pair,
    /// and so do the neighbour and a tile under the bridge.
    /// </summary>
    static List<Tile> Board(GameHarness h, bool pairs = false)
    {
        var places = new List<(string, int, float, float)>();
        void Add(string face, int layer, float x, float y)
        {
            var (hx, hy) = Home(layer, x, y);
            places.Add((face, layer, hx, hy));
        }
        Add("dot_5", 0, -1.18f, 0.5f);  // 0: beside the stack of four, half a row higher, so drawn before it
        Add("dot_1", 0, -2f, 0f);       // 1: the stack of four
        Add("dot_2", 0, 0f, 0f);        // 2: the stack of two
        Add(pairs ? "dot_5" : "dot_3", 0, 2f, 0f);        // 3, 4: under the bridge
        Add("dot_4", 0, 2.82f, 0f);
        Add("bamboo_1", 1, -2f, 0f);    // 5
        Add("bamboo_2", 1, 0f, 0f);     // 6: top of the stack of two
        Add(pairs ? "bamboo_2" : "bamboo_3", 1, 2.41f, 0f);  // 7: the bridge
        Add("bamboo_4", 2, -2f, 0f);    // 8
        Add("bamboo_5", 3, -2f, 0f);    // 9: top of the stack of four
        var b = h.SetBoard([.. places]);
        // The board is drawn with the faces of the game's tile set, as a dealt one is.
        foreach (var t in b) t.view.GetComponent<SpriteRenderer>()!.Sprite = h.Game.sprites[t.type];
        h.Host.Step();
        h.Host.Step();
        return b;
    }

    static GameHarness Started(int tileSet, out GameScene game, out List<Tile> board, bool pairs = false)
    {
        var h = new GameHarness();
        h.Prefs.SetInt(PrefKeys.Tiles, tileSet);
        game = h.StartDealt();
        board = Board(h, pairs);
        return h;
    }

    // ---- what is drawn where --------------------------------------------------------------------

    /// <summary>The frame's draw list, and what of it covers a screen point.</summary>
    sealed class Frame
    {
        static readonly Dictionary<string, SKBitmap> Pictures = new(StringComparer.Ordinal);

        readonly List<DrawCommand> commands = new();

        public Frame(GameHarness h) => DrawListBuilder.Build(h.Engine, commands);

        static SKBitmap Picture(string path)
        {
            lock (Pictures)
            {
                if (!Pictures.TryGetValue(path, out var bmp)) Pictures[path] = bmp = SKBitmap.Decode(path);
                return bmp;
            }
        }

        /// <summary>The colour a textured quad gives the point, before blending, and its opacity.</summary>
        public static (Vector3 Rgb, float Alpha)? Sample(DrawCommand c, Vector2 p)
        {
            if (c.Kind != DrawKind.Quad || c.Rotation != 0f) return null;
            var min = c.Center - c.Size / 2f;
            float u = (p.X - min.X) / c.Size.X, v = (p.Y - min.Y) / c.Size.Y;
            if (u < 0f || u >= 1f || v < 0f || v >= 1f) return null;
            if (c.Texture?.FilePath is not { } path) return (new Vector3(c.Color.R, c.Color.G, c.Color.B), c.Color.A);
            var bmp = Picture(path);
            int x = c.Source.X + (int)(u * c.Source.Width), y = c.Source.Y + (int)((1f - v) * c.Source.Height);
            var px = bmp.GetPixel(Math.Clamp(x, 0, bmp.Width - 1), Math.Clamp(y, 0, bmp.Height - 1));
            var rgb = new Vector3(px.Red * c.Color.R, px.Green * c.Color.G, px.Blue * c.Color.B) / 255f;
            return (rgb, px.Alpha / 255f * c.Color.A);
        }

        /// <summary>The last quad drawn that covers <paramref name="p"/> (screen pixels) with more than half its opacity.</summary>
        public DrawCommand? Top(Vector2 p)
        {
            for (int i = commands.Count - 1; i >= 0; i--)
                if (Sample(commands[i], p) is { Alpha: > 0.5f }) return commands[i];
            return null;
        }
    }

    static bool Near(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.75f;

    static Vector2 Screen(GameHarness h, Vector3 world) => h.Camera.WorldToScreen(world);

    /// <summary>Where a tile's picture is drawn: its view plus its drawing offset, in the world.</summary>
    static Vector3 PictureCentre(Tile t) => t.view.Position + new Vector3(t.view.GetComponent<SpriteRenderer>()!.Offset, 0f);

    static bool IsFaceOf(GameHarness h, DrawCommand? c, Tile t) =>
        c is { } d && d.Texture == t.view.GetComponent<SpriteRenderer>()!.Sprite!.Texture && Near(d.Center, Screen(h, PictureCentre(t)));

    static bool IsEdgeOf(GameHarness h, DrawCommand? c, Tile t) =>
        t.view.FindChild("Edge") is { ActiveSelf: true } edge && c is { } d
        && d.Texture == edge.GetComponent<SpriteRenderer>()!.Sprite!.Texture && Near(d.Center, Screen(h, edge.Position));

    static float Luma(Vector3 rgb) => 0.2126f * rgb.X + 0.7152f * rgb.Y + 0.0722f * rgb.Z;

    /// <summary>Pixels per world unit on the screen.</summary>
    static float PixelsPerUnit(GameHarness h) => Screen(h, Vector3.UnitX).X - Screen(h, Vector3.Zero).X;

    // ---- the bands of a stack -------------------------------------------------------------------

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_stack_shows_one_band_of_edge_per_tile_darker_towards_the_table(int tileSet)
    {
        using var h = Started(tileSet, out _, out var b);
        var frame = new Frame(h);
        float ppu = PixelsPerUnit(h);
        float step = -BoardView.EdgeStep.Y * ppu;
        Assert.True(step >= 4f, $"a band of {step:0.0} px");

        foreach (var stack in new[] { new[] { b[9], b[8], b[5], b[1] }, new[] { b[6], b[2] } })
        {
            // Straight down from a little right of the top picture's middle, past its bottom: each
            // band lies a step further right than the one above it, and the lowest of four
            // starts its straight part only there.
            var top = Screen(h, PictureCentre(stack[0])) + new Vector2(0.19f * ppu, 0f);
            float bottom = top.Y - BoardGeometry.TileHeight / 2f * ppu;
            var lumas = new List<float>();
            for (int k = 0; k < stack.Length; k++)
            {
                // A third into each band: the tile's side, clear of the seam at the band's foot.
                var p = new Vector2(top.X, bottom - (k + 0.33f) * step);
                var seen = frame.Top(p);
                Assert.True(IsEdgeOf(h, seen, stack[k]), $"set {tileSet}: band {k} under the top of a stack of {stack.Length} shows {seen}, not the edge of layer {stack[k].layer}");
                Assert.EndsWith($"edge{tileSet}.png", seen!.Value.Texture!.FilePath!, StringComparison.Ordinal);
                lumas.Add(Luma(Frame.Sample(seen.Value, p)!.Value.Rgb));
            }
            for (int k = 1; k < lumas.Count; k++)
                Assert.True(lumas[k - 1] - lumas[k] >= 0.02f, $"set {tileSet}: band {k} ({lumas[k]:0.000}) is not darker than the one above it ({lumas[k - 1]:0.000})");
            // Below the last band the stack has ended: no tile's edge or face is drawn there.
            var below = frame.Top(new Vector2(top.X, bottom - (stack.Length + 0.6f) * step));
            Assert.False(b.Any(t => IsEdgeOf(h, below, t) || IsFaceOf(h, below, t)), $"set {tileSet}: the stack of {stack.Length} goes on below its last band: {below}");
            if (stack.Length == 4)
                Assert.True(lumas[0] - lumas[^1] >= 0.08f, $"set {tileSet}: the top band of a stack of four ({lumas[0]:0.000}) is hardly lighter than its foot ({lumas[^1]:0.000})");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_edge_of_a_tile_depends_on_its_layer_on_every_set(int tileSet)
    {
        using var h = Started(tileSet, out _, out var b);
        var edges = b.ToDictionary(t => t, t => t.view.FindChild("Edge")!.GetComponent<SpriteRenderer>()!);
        // Layer 1 and layer 4 of the stack of four (counted from the table): told apart at a glance.
        Assert.True(edges[b[9]].Color.R - edges[b[1]].Color.R >= 0.2f, $"{edges[b[1]].Color} at the table, {edges[b[9]].Color} three layers up");
        // One shade per layer, whatever tile or stack it is in.
        Assert.Equal(edges[b[1]].Color, edges[b[0]].Color);
        Assert.Equal(edges[b[5]].Color, edges[b[7]].Color);
        Assert.All(b, t => Assert.Equal(edges[t].Sprite!.Texture, edges[b[0]].Sprite!.Texture));
    }

    [Fact]
    public void A_neighbour_in_the_same_layer_covers_an_edge_and_a_raised_tile_covers_the_layer_below()
    {
        using var h = Started(0, out _, out var b);
        var frame = new Frame(h);
        float ppu = PixelsPerUnit(h);
        // The tile beside the stack's foot, half a row higher and drawn before it, stands in front
        // of the foot's edge.
        var foot = Screen(h, PictureCentre(b[1]));
        var p = new Vector2(foot.X + (BoardGeometry.TileWidth / 2f + 0.04f) * ppu, foot.Y + 0.2f * ppu);
        Assert.True(IsEdgeOf(h, new Frame(h).Top(p + new Vector2(0f, -0.5f * ppu)), b[1]), "the foot's edge shows below the neighbour");
        Assert.True(IsFaceOf(h, frame.Top(p), b[0]), $"at the side of the stack's foot: {frame.Top(p)}");
        // The bridge's edge lies over the two tiles it rests on.
        var bridge = Screen(h, PictureCentre(b[7]));
        var q = new Vector2(bridge.X, bridge.Y - (BoardGeometry.TileHeight / 2f + 0.05f) * ppu);
        Assert.True(IsEdgeOf(h, frame.Top(q), b[7]), $"under the bridge: {frame.Top(q)}");
    }

    // ---- taps on the drawn board ----------------------------------------------------------------

    /// <summary>
    /// Every point of the board where a tile's face is drawn on top and its box lies: a tap there
    /// takes that tile, free or blocked, and no other.
    /// </summary>
    [Fact]
    public void A_tap_on_the_face_drawn_at_a_point_takes_that_tile()
    {
        using var h = Started(0, out var game, out var b);
        var shown = b.ToDictionary(t => t, _ => 0);
        foreach (var tile in b)
        {
            var bounds = tile.view.GetComponent<BoxCollider2D>()!.Bounds;
            for (int i = 0; i < 25; i++)
            {
                var world = new Vector2(bounds.Min.X + (0.1f + 0.2f * (i % 5)) * bounds.Size.X, bounds.Min.Y + (0.1f + 0.2f * (i / 5)) * bounds.Size.Y);
                var screen = Screen(h, new Vector3(world, 0f));
                if (!IsFaceOf(h, new Frame(h).Top(screen), tile) || h.IsOnControl(screen)) continue;
                bool free = game.IsOpen(tile, log: false);
                h.Host.Tap(screen);
                if (free)
                {
                    Assert.Same(tile, game.first);
                }
                else
                {
                    Assert.Null(game.first);
                    Assert.True(tile.view.Rotation != 0f, $"a tap on the drawn face of blocked {tile.type} at {world} did not shake it");
                }
                Assert.All(b.Where(t => t != tile), t => Assert.Equal(0f, t.view.Rotation));
                shown[tile]++;
                game.first = null;
                h.Host.Run(1.5f, GameHarness.Coarse);
            }
        }
        // The tops and the neighbour in front of the stack's edge show their whole box; the tiles
        // a bridge rests on part of theirs; the tiles inside a stack none, the edges cover them.
        Assert.All(new[] { b[9], b[6], b[7], b[0] }, t => Assert.Equal(25, shown[t]));
        Assert.All(new[] { b[3], b[4] }, t => Assert.InRange(shown[t], 1, 24));
        Assert.All(new[] { b[1], b[2], b[5], b[8] }, t => Assert.Equal(0, shown[t]));
    }

    // ---- taken tiles ------------------------------------------------------------------------------

    [Fact]
    public void A_taken_tile_keeps_its_edge_just_under_itself_in_flight_and_lies_flat_in_the_box()
    {
        using var h = new GameHarness();
        h.StartDealt();
        var pair = h.TakeLastPair();
        h.Host.Step();
        foreach (var tile in pair)
        {
            var edge = tile.view.FindChild("Edge")!;
            Assert.True(edge.ActiveSelf);
            Assert.Equal(tile.view.GetComponent<SpriteRenderer>()!.SortingOrder - 1, edge.GetComponent<SpriteRenderer>()!.SortingOrder);
        }
        h.Host.Run(3f, GameHarness.Coarse);
        Assert.All(pair, t => Assert.False(t.view.FindChild("Edge") is { ActiveSelf: true }, "an edge in the box"));
    }

    [Fact]
    public void A_tile_flying_home_on_undo_takes_its_edge_over_the_board_and_back_under_its_layer_when_it_lands()
    {
        // Two free tops of layer 1 that pair, the stack of two's and the bridge, with the stack of
        // four's tile of that layer staying on the board, and a pair left after them, so no notice
        // of a stuck board comes between.
        using var h = Started(0, out var game, out var b, pairs: true);
        var top = b[6];
        var bridge = b[7];
        h.Tap(top);
        h.Tap(bridge);
        Assert.True(h.Host.RunUntil(() => game.BoardAtRest, 600, GameHarness.Coarse), "the pair did not land");

        game.OnUndo();
        h.Host.Run(0.1f);
        var order = top.view.GetComponent<SpriteRenderer>()!.SortingOrder;
        var edge = top.view.FindChild("Edge")!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(order - 1, edge.SortingOrder);
        Assert.True(order > b.Where(t => t != top && t != bridge).Max(t => t.view.GetComponent<SpriteRenderer>()!.SortingOrder), "the tile flies home under the board");

        Assert.True(h.Host.RunUntil(() => game.BoardAtRest, 600, GameHarness.Coarse), "the pair did not come home");
        h.Host.Step();
        // Home again, its edge lies with the others of its layer, under every tile of it.
        int lowest = b.Where(t => t.layer == top.layer).Min(t => t.view.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(lowest - 1, top.view.FindChild("Edge")!.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.True(top.view.FindChild("Edge")!.ActiveSelf);
    }
}
