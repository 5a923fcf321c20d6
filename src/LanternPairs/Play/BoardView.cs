using System.Numerics;
using LanternPairs.Audio;
using LanternPairs.Board;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using LanternPairs.Scenes;
using LanternPairs.UiAnim;

namespace LanternPairs.Play;

/// <summary>
/// The board as the player sees it: the tile views and their tints, the flights into the box and
/// back out of it, the box itself, the glides of the deal-in and of a shuffle, the hint's sway,
/// the dimming of blocked tiles, the drawing of depth and the glows round the selection and the
/// hint. It follows what the game scene tells it and says
/// when a pair has landed (<see cref="PairLanded"/>); what the board is and whether the game is
/// over are the session's to say. Its tasks run on the game scene, so they stop with it.
/// </summary>
internal sealed class BoardView(GameScene game)
{
    // ---- what it draws from -------------------------------------------------------------------

    Engine Engine => game.Engine;

    List<Tile> tiles => game.tiles;

    List<Tile> collected_tiles => game.collected_tiles;

    Element box => game.box;

    Element boxPoint1 => game.boxPoint1;

    Element boxPoint2 => game.boxPoint2;

    ParticleBurst? boxParticles => game.boxParticles;

    TaskHandle StartTask(IEnumerator<Wait> routine) => game.StartTask(routine);

    TaskHandle StartTask(TaskKey key, IEnumerator<Wait> routine) => game.StartTask(key, routine);

    /// <summary>Raised when the right-hand tile of a taken pair has settled in the box.</summary>
    public event Action? PairLanded;

    // ---- dimming and flights ------------------------------------------------------------------

    internal static readonly Color4 FogColor = new(0.7f, 0.7f, 0.7f, 1f);

    /// <summary>
    /// The night set's dimming. Its dark tiles under 0.7 would differ from free ones by less than
    /// half of what the light sets show; this tint gives them at least the light sets' difference
    /// in mean brightness (a test measures it on the packed art).
    /// </summary>
    internal static readonly Color4 NightFogColor = new(0.34f, 0.34f, 0.34f, 1f);

    /// <summary>The tile set whose tiles are dark.</summary>
    internal const int NightTileSet = 2;

    /// <summary>The dimming of blocked tiles for a tile set.</summary>
    internal static Color4 FogFor(int tileSet) => tileSet == NightTileSet ? NightFogColor : FogColor;

    /// <summary>The dimming of this game's tile set; set at start-up.</summary>
    internal Color4 fogTint = FogColor;

    /// <summary>Curve parameter gained per second of flight.</summary>
    internal const float FlightSpeed = 1.2f;

    /// <summary>Half the gap between the two landing tiles of a pair, in tile widths.</summary>
    internal const float LandingOffset = 0.36f;

    /// <summary>Local scale of a tile that lies in the collection box.</summary>
    internal const float BoxedScale = 84f;

    /// <summary>No view of the deal-in takes less than this, however far it starts.</summary>
    internal const float ShortestDeal = 0.2f;

    /// <summary>
    /// The flight of one removed tile: out along a curve to beside its partner, then into the
    /// collection box. The right-hand run of a pair also trims the box, refreshes the dimming,
    /// plays the landing and says that the pair has landed.
    /// </summary>
    public IEnumerator<Wait> CollectEffect(Tile tile, Tile second, Vector3? secondStart = null)
    {
        var view = tile.view;
        // A view taken while the deal-in or a shuffle still glides it would be pulled back
        // towards its home by that glide: the flight takes the view's position over.
        yield return Wait.Own(TaskKey.Position(view));
        Vector3 p = view.Position;
        Vector3 q = secondStart ?? second.view.Position;
        float d = Vector3.Distance(p, q);
        // Two views on one spot have no direction between them; they meet where they are.
        Vector3 m = d > 0f ? p + Vector3.Normalize(q - p) * (d * 0.5f) : p;

        float signX = p.X < m.X ? -1f : 1f;
        float signY = p.Y < m.Y ? -1f : 1f;
        if (p.Y == m.Y && p.X > m.X) signX = signY = 1f;
        if (p.Y == m.Y && p.X <= m.X) signX = signY = -1f;
        if (p.X == m.X && p.Y > m.Y) signX = signY = -1f;
        if (p.X == m.X && p.Y <= m.Y) signX = signY = 1f;

        float s = view.LossyScale.X;
        var curve = new Bezier(p, new Vector3(signX, signY, p.Z), Vector3.Zero, new Vector3(m.X + signX * LandingOffset * s, m.Y, m.Z));
        SetOrder(view, signX < 0f ? DrawOrder.FlightLeft : DrawOrder.Flight);

        // The curve runs at a pace, not for a time: its last step may pass the end a little.
        // Inline, so the leg into the box starts in the frame the curve ends, as it always has.
        var flight = new Tween { Engine = Engine, Key = null, Rate = FlightSpeed }.Run(t => view.Position = curve.GetPointAtTime(t));
        foreach (var wait in Routine.Inline(flight)) yield return wait;

        var target = signX < 0f ? boxPoint1 : boxPoint2;
        StartTask(UIHelpers.ScaleTo(view, 1f, 0.31f));
        yield return Wait.For(StartTask(MoveToBoxPoint(view, target, 0.31f)));

        view.SetParent(box, worldPositionStays: true);
        yield return Wait.For(StartTask(UIHelpers.ScaleTo(view, BoxedScale, 0.05f)));

        if (signX < 0f) yield break;

        if (collected_tiles.Count >= 4)
        {
            collected_tiles[1].view.Destroy();
            collected_tiles.RemoveAt(1);
            collected_tiles[0].view.Destroy();
            collected_tiles.RemoveAt(0);
        }

        SetOrder(view, DrawOrder.BoxedOver);
        SetOrder(second.view, DrawOrder.BoxedUnder);

        yield return Wait.For(StartTask(Fogging()));

        EventManager.Sound("box");
        boxParticles?.Play();

        PairLanded?.Invoke();
    }

    /// <summary>
    /// The last leg of a flight, into the box. The box keeps its place on the screen, so a zoom
    /// or a resize during the leg moves the point in the world: the leg aims at where the point
    /// is at each step, not where it was when the leg began.
    /// </summary>
    /// <remarks>Unowned: the flight that waits on this leg holds the view's position itself.</remarks>
    IEnumerator<Wait> MoveToBoxPoint(Element view, Element point, float duration)
    {
        Vector3 from = default;
        return new Tween { Engine = Engine, Key = null, Duration = duration, EndsOnLastWrite = true, Begin = () => from = view.Position }
            .Run(k => view.Position = k >= 1f ? point.Position : Vector3.Lerp(from, point.Position, k));
    }

    /// <summary>A short wobble of a tile that was tapped but is not free: 0° → −10° → +10° → 0°.</summary>
    public IEnumerator<Wait> ShakeEffect(Tile tile)
    {
        var legs = new (float From, float To)[] { (0f, -10f), (-10f, 10f), (10f, 0f) };
        var view = tile.view;
        int index = 0;
        float current = 0f;
        // Each leg starts in the frame the last one found its end, and writes its own start there.
        return new Tween
        {
            Engine = Engine,
            Key = null,
            Duration = 0.12f,
            Begin = () => current = legs[index].From,
            Gone = () => view.IsDestroyed,
            Arrived = () => current == legs[index].To,
            Again = () => ++index < legs.Length,
        }.Run(k =>
        {
            var (from, to) = legs[index];
            current = k >= 1f ? to : from + (to - from) * k;
            if (index == 0) view.Rotation = current;
            else view.LocalRotation = current;
        });
    }

    /// <summary>One dimming pass: blocked tiles grey, free ones white unless selected or hinted.</summary>
    public IEnumerator<Wait> Fogging()
    {
        if (game.fogging)
        {
            foreach (var tile in tiles)
                if (!game.IsOpen(tile)) GameScene.Tint(tile, fogTint);
            foreach (var tile in tiles)
            {
                if (!game.IsOpen(tile)) continue;
                var c = GameScene.TintOf(tile);
                if (c != Color4.White && c != game.selectedColor && c != game.hintColor) GameScene.Tint(tile, Color4.White);
            }
        }
        else
        {
            foreach (var tile in tiles) GameScene.Tint(tile, Color4.White);
        }
        yield break;
    }

    /// <summary>
    /// The deal-in: after half a second every view glides home, the farther ones faster, and
    /// the dimming follows once the last has arrived.
    /// </summary>
    public IEnumerator<Wait> MoveOnPositions()
    {
        yield return Wait.Seconds(0.5f);
        // A view that starts 12 units or more away would get no time at all; it still glides.
        float longest = GlideHome(d => MathF.Max(1f - d / 12f, ShortestDeal));
        yield return Wait.Seconds(longest + 0.01f);
        StartTask(Fogging());
    }

    /// <summary>
    /// Starts every view of the board gliding home, each over the time <paramref name="duration"/>
    /// gives for the distance it has to go, and answers the longest of those times (0 for an
    /// empty board). The deal-in and the shuffle differ only in that time.
    /// </summary>
    public float GlideHome(Func<float, float> duration)
    {
        float longest = 0f;
        foreach (var tile in tiles)
        {
            float time = duration(Vector3.Distance(tile.view.Position, tile.normal_position));
            StartTask(UIHelpers.Owned.MoveTo(tile.view, tile.normal_position, time));
            longest = MathF.Max(longest, time);
        }
        return longest;
    }

    internal static void SetOrder(Element view, int order)
    {
        var renderer = view.GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.SortingOrder = order;
    }

    // ---- the hint's sway -----------------------------------------------------------------------

    internal const float SwayDistance = 0.07f;
    internal const float SwayLeg = 0.5f;

    /// <summary>The endless sway of a hinted tile, 0.07 to one side and back, once a second.</summary>
    public IEnumerator<Wait> HintTileCorotine(Tile tile, float sigma)
    {
        var view = tile.view;
        // A tile still flying home from an undo sways once it is there: swayed on the way, it
        // kept the flight from ever finding its end, and the undo presses after it waited for good.
        while (!view.IsDestroyed && Engine.Owners.Holder(TaskKey.Position(view)) != null) yield return Wait.EndOfFrame;
        foreach (var wait in Routine.Inline(Sway(view, sigma))) yield return wait;
    }

    IEnumerator<Wait> Sway(Element view, float sigma)
    {
        Vector3 start = default, end = default;
        bool first = true;
        // Unowned: the hint stops it through the tile's handle. Each leg turns where the last one
        // found the view at its end, which the last step writes exactly.
        return new Tween
        {
            Engine = Engine,
            Key = null,
            Duration = SwayLeg,
            Begin = () =>
            {
                if (!first) sigma = -sigma;
                first = false;
                start = view.Position;
                end = start + new Vector3(SwayDistance * sigma, 0f, 0f);
            },
            Gone = () => view.IsDestroyed,
            Arrived = () => view.Position == end,
            Again = () => true,
        }.Run(k => view.Position = k >= 1f ? end : Vector3.Lerp(start, end, k));
    }

    /// <summary>Stops a hinted tile's sway and puts its view back at its home; the handle stays, as the last sway started.</summary>
    public void StopSway(Tile tile)
    {
        game.StopTask(tile.corotine);
        tile.view.Position = tile.normal_position;
    }

    // ---- depth --------------------------------------------------------------------------------

    /// <summary>The drawing's step per layer beyond the layouts' lean of (−0.05, +0.06).</summary>
    internal static readonly Vector2 LayerStep = new(-0.05f, 0.04f);

    /// <summary>
    /// Where a tile's edge lies from its picture: one layer's drawn step down and to the right,
    /// where the tile under it is drawn. So a stack shows one band of edge per tile, and a stack
    /// of four reads twice as tall as a stack of two.
    /// </summary>
    internal static readonly Vector2 EdgeStep = -(LayerStep + new Vector2(BoardGeometry.LayerDx, BoardGeometry.LayerDy));

    /// <summary>How bright the edge of a tile on the table is drawn; each layer up is brighter by <see cref="EdgeShadeStep"/>.</summary>
    internal const float EdgeShadeGround = 0.55f;

    internal const float EdgeShadeStep = 0.09f;

    /// <summary>
    /// The shade of the edge of a tile of <paramref name="layer"/>: the lower the tile, the darker,
    /// so the bands of a stack darken towards the table and the top band tells the height.
    /// </summary>
    internal static float EdgeShade(int layer) => Math.Clamp(EdgeShadeGround + EdgeShadeStep * layer, EdgeShadeGround, 1f);

    /// <summary>The edges of a tile set, one picture per set, drawn under the tiles' pictures.</summary>
    internal static string EdgePath(int tileSet) => "Sprites/TileEdges/edge" + tileSet.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The edge picture of this game's tile set; set at start-up.</summary>
    internal string edgePath = EdgePath(0);

    /// <summary>Where a raised tile's shadow falls from its edge: down and to the right.</summary>
    static readonly Vector2 ShadowOffset = new(0.07f, -0.08f);

    static readonly Color4 ShadowColor = new(0f, 0f, 0f, 0.42f);

    /// <summary>The shadow picture is made at a third of a tile's pixels per unit.</summary>
    const float ShadowScale = 1f / 3f;

    /// <summary>The drawing offset of a tile of <paramref name="layer"/> from its view.</summary>
    internal static Vector2 DepthOffset(int layer) => LayerStep * layer;

    Sprite? shadowSprite;

    Sprite? edgeSprite;

    /// <summary>The lowest draw order of each layer's tiles this frame: its edges and shadows lie just under it.</summary>
    readonly Dictionary<int, int> lowestOrder = new();

    /// <summary>The tiles of an undone take on their way home from the box, drawn over the board until they land.</summary>
    readonly HashSet<Tile> homing = new();

    /// <summary>
    /// Sets every board tile's drawing offset, edge and shadow for its layer. The edges and
    /// shadows of a layer lie under all of its tiles, so a neighbour in the same layer always
    /// covers them, and over every tile of the layers below. A removed tile keeps its edge, just
    /// under itself, while it flies, and loses its offset and shadow; in the box it has none.
    /// </summary>
    public void UpdateDepth()
    {
        lowestOrder.Clear();
        foreach (var tile in tiles)
        {
            if (tile.view.IsDestroyed || homing.Contains(tile) || tile.view.GetComponent<SpriteRenderer>() is not { } r) continue;
            lowestOrder[tile.layer] = lowestOrder.TryGetValue(tile.layer, out int low) ? Math.Min(low, r.SortingOrder) : r.SortingOrder;
        }
        foreach (var tile in tiles) ApplyDepth(tile, true);
        foreach (var tile in collected_tiles) ApplyDepth(tile, false);
    }

    void ApplyDepth(Tile tile, bool onBoard)
    {
        var view = tile.view;
        if (view.IsDestroyed) return;
        var offset = onBoard ? DepthOffset(tile.layer) : Vector2.Zero;
        var renderer = view.GetComponent<SpriteRenderer>();
        if (renderer != null && renderer.Offset != offset) renderer.Offset = offset;
        var hit = view.GetComponent<BoxCollider2D>();
        if (hit != null && hit.Offset != offset) hit.Offset = offset;

        var cast = view.FindChild("Shadow");
        var edge = view.FindChild("Edge");
        // The box shows its tiles flat: an edge there would hang over its rim.
        if (!onBoard && view.Parent == box)
        {
            if (cast is { ActiveSelf: true }) cast.SetActive(false);
            if (edge is { ActiveSelf: true }) edge.SetActive(false);
            return;
        }
        if (cast == null || edge == null) (cast, edge) = MakeDepth(view);

        // A tile in flight is drawn over the board, and its edge goes with it.
        int own = renderer?.SortingOrder ?? 0;
        int order = (onBoard && !homing.Contains(tile) && lowestOrder.TryGetValue(tile.layer, out int low) ? low : own) - 1;

        if (!edge.ActiveSelf) edge.SetActive(true);
        var at = new Vector3(offset + EdgeStep, 0f);
        if (edge.LocalPosition != at) edge.LocalPosition = at;
        var er = edge.GetComponent<SpriteRenderer>()!;
        // The edge keeps its shade whatever the face's tint: the dimming of the lower tiles of a
        // stack would otherwise darken its bands into one.
        float shade = EdgeShade(tile.layer);
        var color = new Color4(shade, shade, shade, 1f);
        if (er.Color != color) er.Color = color;
        if (er.SortingOrder != order) er.SortingOrder = order;

        bool raised = onBoard && tile.layer > 0;
        if (cast.ActiveSelf != raised) cast.SetActive(raised);
        if (!raised) return;
        cast.LocalPosition = new Vector3(offset + EdgeStep + ShadowOffset, 0f);
        var sr = cast.GetComponent<SpriteRenderer>()!;
        if (sr.SortingOrder != order) sr.SortingOrder = order;
    }

    /// <summary>
    /// A tile's shadow and edge, made together and in this order, so that on their shared draw
    /// order the edge is drawn over the shadow.
    /// </summary>
    (Element Shadow, Element Edge) MakeDepth(Element view)
    {
        view.FindChild("Shadow")?.Destroy();
        view.FindChild("Edge")?.Destroy();
        var cast = Engine.CreateElement("Shadow", view);
        var r = cast.AddComponent<SpriteRenderer>();
        r.Sprite = shadowSprite ??= Engine.Resources.LoadSprite("UI/Game/tile_shadow");
        r.Color = ShadowColor;
        cast.LocalScale = new Vector3(ShadowScale, ShadowScale, 1f);
        var edge = Engine.CreateElement("Edge", view);
        edge.AddComponent<SpriteRenderer>().Sprite = edgeSprite ??= Engine.Resources.LoadSprite(edgePath);
        return (cast, edge);
    }

    // ---- glows --------------------------------------------------------------------------------


    internal static readonly Color4 SelectedGlow = new(1f, 0.72f, 0.22f, 1f);
    internal static readonly Color4 HintGlow = new(0.4f, 0.85f, 1f, 1f);

    /// <summary>Pulses of the hint glow per second.</summary>
    const float HintPulse = 1.5f;

    /// <summary>The glow picture is made at a third of a tile's pixels per unit.</summary>
    const float GlowScale = 1f / 3f;

    SpriteRenderer? selectedGlow;
    readonly SpriteRenderer?[] hintGlows = new SpriteRenderer?[2];

    /// <summary>The glow of hint slot <paramref name="slot"/>, or of the selection for −1; none before it first showed.</summary>
    public SpriteRenderer? GlowOf(int slot) => slot < 0 ? selectedGlow : hintGlows[slot];

    public void UpdateGlows()
    {
        bool board = !game.finish;
        Place(ref selectedGlow, board ? game.first : null, SelectedGlow, "SelectedGlow");
        float pulse = 0.55f + 0.45f * (0.5f + 0.5f * MathF.Sin(Engine.Clock.TimeF * HintPulse * 2f * MathF.PI));
        var cool = new Color4(HintGlow.R, HintGlow.G, HintGlow.B, pulse);
        for (int i = 0; i < hintGlows.Length; i++)
        {
            var hinted = board ? game.hintTiles[i] : null;
            if (hinted != null && (hinted == game.first || !tiles.Contains(hinted))) hinted = null;
            Place(ref hintGlows[i], hinted, cool, "HintGlow" + i);
        }
    }

    void Place(ref SpriteRenderer? glow, Tile? tile, Color4 color, string name)
    {
        if (tile == null || tile.view.IsDestroyed)
        {
            glow?.Element.SetActive(false);
            return;
        }
        if (glow == null)
        {
            var e = Engine.CreateElement(name);
            glow = e.AddComponent<SpriteRenderer>();
            glow.Sprite = Engine.Resources.LoadSprite("UI/Game/tile_glow");
            glow.SortingOrder = DrawOrder.Glow;
        }
        var view = tile.view;
        glow.Element.SetActive(true);
        glow.Color = color;
        var drawn = DepthOffset(tile.layer) * view.LocalScale.X;
        glow.Element.Position = new Vector3(view.Position.X + drawn.X, view.Position.Y + drawn.Y, 0f);
        glow.Element.LocalRotation = view.Rotation;
        float s = view.LocalScale.X * GlowScale;
        glow.Element.LocalScale = new Vector3(s, s, 1f);
    }

    // ---- takes and undo -----------------------------------------------------------------------

    /// <summary>Every tile taken and not given back, by its place.</summary>
    readonly Dictionary<int, Tile> takenByPlace = new();

    /// <summary>How a taken tile's view stood on the board, so an undo can put it back as it was.</summary>
    readonly record struct BoardLook(Element? Parent, Sprite? Sprite, int Order, Vector3 Scale);

    readonly Dictionary<Tile, BoardLook> boardLooks = new();

    /// <summary>The flights into the box and back out of it that may still run.</summary>
    readonly List<TaskHandle> flights = new();

    /// <summary>How long a tile takes to fly from the box back home.</summary>
    internal const float ReturnFlight = 0.45f;

    /// <summary>Whether a flight into the box or back out of it still runs.</summary>
    public bool Flying
    {
        get
        {
            flights.RemoveAll(f => f.IsDone);
            return flights.Count > 0;
        }
    }

    /// <summary>Sends a pair the session has taken off the board into the box; a tap that pairs and a redo both take this way.</summary>
    public void TakePair(Tile selected, Tile second)
    {
        KeepForUndo(selected, second);
        GameScene.Tint(selected, Color4.White);
        GameScene.Tint(second, Color4.White);
        EventManager.Sound("shuh");
        // The first flight moves its view within the call that starts it; the second must
        // still aim at where that view stood, or a pair in one column bulges the wrong way.
        var selectedStart = selected.view.Position;
        NoteFlights(StartTask(CollectEffect(selected, second)), StartTask(CollectEffect(second, selected, selectedStart)));
        collected_tiles.Add(selected);
        collected_tiles.Add(second);
        tiles.Remove(selected);
        tiles.Remove(second);
    }

    /// <summary>Notes how a pair about to fly stood on the board; each take, the player's or a redo's, comes by here.</summary>
    public void KeepForUndo(Tile a, Tile b)
    {
        foreach (var tile in new[] { a, b })
        {
            var renderer = tile.view.GetComponent<SpriteRenderer>();
            boardLooks[tile] = new BoardLook(tile.view.Parent, renderer?.Sprite, renderer?.SortingOrder ?? 0, tile.view.LocalScale);
            takenByPlace[tile.place] = tile;
        }
    }

    /// <summary>Puts the pair of an undone take back on the board and flies it home from the box; false when the view holds no such pair.</summary>
    public bool GiveBack(PlayStep.Take take)
    {
        if (!takenByPlace.Remove(take.PlaceA, out var a) || !takenByPlace.Remove(take.PlaceB, out var b)) return false;
        EventManager.Sound("shuh");
        collected_tiles.Remove(a);
        collected_tiles.Remove(b);
        tiles.Add(a);
        tiles.Add(b);
        SortBoard();
        FillBox();
        flights.Add(StartTask(FlyHome(a)));
        flights.Add(StartTask(FlyHome(b)));
        return true;
    }

    /// <summary>The board's order: by layer, top first, and within a layer by place, as the loader lays it out.</summary>
    void SortBoard()
    {
        var sorted = tiles.OrderBy(t => t, Comparer<Tile>.Create(GameScene.CompareByLayer)).ThenBy(t => t.place).ToList();
        tiles.Clear();
        tiles.AddRange(sorted);
    }

    IEnumerator<Wait> FlyHome(Tile tile)
    {
        var look = boardLooks[tile];
        if (tile.view.IsDestroyed) tile.view = RemakeView(look, boxPoint1.Position);
        var view = tile.view;
        view.SetParent(look.Parent, worldPositionStays: true);
        view.LocalScale = look.Scale;
        // Over the board while it flies, as on the way out.
        SetOrder(view, DrawOrder.Flight);
        homing.Add(tile);
        yield return Wait.For(StartTask(UIHelpers.Owned.MoveTo(view, tile.normal_position, ReturnFlight)));
        homing.Remove(tile);
        SetOrder(view, look.Order);
        yield return Wait.For(StartTask(Fogging()));
    }

    Element RemakeView(BoardLook look, Vector3 at)
    {
        var view = Engine.Resources.LoadTemplate(TilePrefab.Path)!.Instantiate(Engine, at);
        var renderer = view.GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.Sprite = look.Sprite;
        return view;
    }

    /// <summary>
    /// The box shows the last pair taken. A pair given back leaves it, so the one before comes
    /// back into it, made anew: the box let its views go when the next pair landed.
    /// </summary>
    public void FillBox()
    {
        var shown = new List<Tile>();
        foreach (int place in game.session.Boxed())
            if (takenByPlace.TryGetValue(place, out var tile)) shown.Add(tile);
        for (int i = 0; i < shown.Count; i++)
        {
            var tile = shown[i];
            if (!tile.view.IsDestroyed) continue;
            var point = i % 2 == 0 ? boxPoint1 : boxPoint2;
            tile.view = RemakeView(boardLooks[tile], point.Position);
            tile.view.SetParent(box, worldPositionStays: true);
            tile.view.LocalScale = new Vector3(BoxedScale, BoxedScale, BoxedScale);
            SetOrder(tile.view, i % 2 == 0 ? DrawOrder.BoxedOver : DrawOrder.BoxedUnder);
        }
        collected_tiles.Clear();
        collected_tiles.AddRange(shown);
    }

    /// <summary>Takes its flights, so the buttons rest until the pair lands.</summary>
    void NoteFlights(TaskHandle a, TaskHandle b)
    {
        flights.Add(a);
        flights.Add(b);
    }

    // ---- shuffles -------------------------------------------------------------------------------

    /// <summary>
    /// Deals the tiles on the board so that each place shows the face <paramref name="faces"/>
    /// gives it, and glides them there as a shuffle does. Tiles of one face are alike, so any of
    /// them will do for a place. False when <paramref name="faces"/> do not fit the board.
    /// </summary>
    public bool Arrange(IReadOnlyList<string> faces)
    {
        var spots = tiles.Select(t => (t.place, t.layer, t.normal_position, Order: t.view.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0)).ToList();
        var byFace = tiles.GroupBy(t => t.type).ToDictionary(g => g.Key, g => new Queue<Tile>(g));
        var placed = new List<Tile>();
        foreach (var spot in spots)
        {
            string face = spot.place < faces.Count ? faces[spot.place] : "";
            if (!byFace.TryGetValue(face, out var pool) || pool.Count == 0) continue;
            var tile = pool.Dequeue();
            tile.place = spot.place;
            tile.layer = spot.layer;
            tile.normal_position = spot.normal_position;
            SetOrder(tile.view, spot.Order);
            placed.Add(tile);
        }
        // A history that does not fit this board moves nothing.
        if (placed.Count != tiles.Count) return false;
        SortBoard();
        StartTask(game.ShuffleKey, GlideArranged());
        return true;
    }

    public IEnumerator<Wait> GlideArranged()
    {
        float longest = GlideHome(d => Math.Clamp(0.9f - d / 20f, 0.3f, 0.6f));
        yield return Wait.Seconds(longest + 0.05f);
        yield return Wait.For(StartTask(Fogging()));
    }
}
