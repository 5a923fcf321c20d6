using System.Numerics;
using LanternPairs.Audio;
using LanternPairs.Board;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using LanternPairs.UiAnim;

namespace LanternPairs.Play;

public partial class GameScene
{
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

    /// <summary>
    /// Draw order of the collection box, above any board: the layouts give their tiles orders
    /// up to some thousands. The pair in the box lies just above it, the pairs in flight above that.
    /// </summary>
    internal const int BoxOrder = 9000;

    /// <summary>No view of the deal-in takes less than this, however far it starts.</summary>
    internal const float ShortestDeal = 0.2f;

    /// <summary>
    /// The flight of one removed tile: out along a curve to beside its partner, then into the
    /// collection box. The right-hand run of a pair also trims the box, refreshes the dimming,
    /// plays the landing and tells the session, which decides whether the game is over.
    /// </summary>
    internal IEnumerator<Wait> CollectEffect(Tile tile, Tile second, Vector3? secondStart = null)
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
        SetOrder(view, signX < 0f ? 9999 : 10000);

        float t = 0f;
        while (true)
        {
            t += FlightSpeed * Engine.Clock.DeltaTime;
            view.Position = curve.GetPointAtTime(t);
            yield return Wait.EndOfFrame;
            if (t >= 1f) break;
        }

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

        SetOrder(view, BoxOrder + 2);
        SetOrder(second.view, BoxOrder + 1);

        yield return Wait.For(StartTask(Fogging()));

        EventManager.Sound("box");
        boxParticles?.Play();

        var landing = session.Landed();
        if (landing == Landing.Stuck)
        {
            // Two tiles of which one covers the other can never be taken, whichever layer the
            // pair that landed came from: the game ends with them cleared away.
            var t0 = tiles[0];
            var t1 = tiles[1];
            var bounds = CameraBounds();
            StartTask(UIHelpers.MoveTo(t0.view, new Vector3(t0.view.Position.X, bounds.Top + 1f, 0f), 1f));
            StartTask(UIHelpers.MoveTo(t1.view, new Vector3(t1.view.Position.X, bounds.Bottom - 1f, 0f), 1f));
        }
        // A landing under the rate prompt ends nothing: the prompt holds the screen.
        if (landing != Landing.Playing && !finish)
        {
            mode.EndGame();
            StartTask(FinishCorotine());
        }
    }

    /// <summary>
    /// The last leg of a flight, into the box. The box keeps its place on the screen, so a zoom
    /// or a resize during the leg moves the point in the world: the leg aims at where the point
    /// is at each step, not where it was when the leg began.
    /// </summary>
    IEnumerator<Wait> MoveToBoxPoint(Element view, Element point, float duration)
    {
        float startTime = Engine.Clock.TimeF;
        Vector3 from = view.Position;
        while (true)
        {
            float k = Math.Clamp((Engine.Clock.TimeF - startTime) / duration, 0f, 1f);
            view.Position = k >= 1f ? point.Position : Vector3.Lerp(from, point.Position, k);
            if (k >= 1f) yield break;
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>A short wobble of a tile that was tapped but is not free: 0° → −10° → +10° → 0°.</summary>
    internal IEnumerator<Wait> ShakeEffect(Tile tile)
    {
        const float leg = 0.12f;
        var legs = new (float From, float To)[] { (0f, -10f), (-10f, 10f), (10f, 0f) };
        var view = tile.view;
        int index = 0;
        float legStart = Engine.Clock.TimeF;
        float current = legs[0].From;
        while (true)
        {
            var (from, to) = legs[index];
            float k = Math.Clamp((Engine.Clock.TimeF - legStart) / leg, 0f, 1f);
            current = k >= 1f ? to : from + (to - from) * k;
            if (view.IsDestroyed) yield break;
            if (index == 0) view.Rotation = current;
            else view.LocalRotation = current;
            yield return Wait.EndOfFrame;

            if (current == to)
            {
                index++;
                if (index == legs.Length) yield break;
                legStart = Engine.Clock.TimeF;
                current = legs[index].From;
            }
        }
    }

    public void OnFogging()
    {
        if (Frozen) return;
        EventManager.Sound("touch");
        fogging = !fogging;
        StartTask(Fogging());
    }

    /// <summary>One dimming pass: blocked tiles grey, free ones white unless selected or hinted.</summary>
    internal IEnumerator<Wait> Fogging()
    {
        if (fogging)
        {
            foreach (var tile in tiles)
                if (!IsOpen(tile)) Tint(tile, fogTint);
            foreach (var tile in tiles)
            {
                if (!IsOpen(tile)) continue;
                var c = TintOf(tile);
                if (c != Color4.White && c != selectedColor && c != hintColor) Tint(tile, Color4.White);
            }
        }
        else
        {
            foreach (var tile in tiles) Tint(tile, Color4.White);
        }
        yield break;
    }

    /// <summary>
    /// The deal-in: after half a second every view glides home, the farther ones faster, and
    /// the dimming follows once the last has arrived.
    /// </summary>
    internal IEnumerator<Wait> MoveOnPositions()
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
    float GlideHome(Func<float, float> duration)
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

    static void SetOrder(Element view, int order)
    {
        var renderer = view.GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.SortingOrder = order;
    }
}
