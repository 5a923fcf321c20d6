using System.Numerics;
using LanternPairs.Audio;
using LanternPairs.Board;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using LanternPairs.UiAnim;

namespace LanternPairs;

public partial class GameScene
{
    internal const float SwayDistance = 0.07f;
    internal const float SwayLeg = 0.5f;
    internal const int MaxShuffleDraws = 200;

    /// <summary>
    /// The hint button. Like the shuffle button it waits for the board to stand still: a
    /// second mover on views that a shuffle or the deal-in is gliding would tear them apart.
    /// </summary>
    public void OnHint()
    {
        if (Frozen || shuffling || Dealing) return;
        EventManager.Sound("hint");
        Hint();
    }

    public void OnShuffle()
    {
        if (Frozen || shuffling || Dealing) return;
        EventManager.Sound("touch");
        Shuffle();
    }

    /// <summary>The first free pair in board order, or an empty list.</summary>
    internal List<Tile> SearchOpenPair() => SearchOpenPair(TileBoxPlace.View);

    internal List<Tile> SearchOpenPair(TileBoxPlace place)
    {
        HoldBoxes(place);
        try
        {
            foreach (var a in tiles)
            {
                if (!IsOpen(a, place)) continue;
                foreach (var b in tiles)
                {
                    if (b == a) continue;
                    if (Tile.IsPair(a, b) && IsOpen(b, place)) return new List<Tile> { a, b };
                }
            }
            return new List<Tile>();
        }
        finally
        {
            ReleaseBoxes();
        }
    }

    internal void Hint() => Hint(shuffleWhenNone: true);

    /// <summary>
    /// Shows the first free pair swaying, or shuffles when there is none. The hint that closes
    /// such a shuffle passes <paramref name="shuffleWhenNone"/> false: a board on which no
    /// arrangement has a free pair would otherwise shuffle for ever.
    /// </summary>
    internal void Hint(bool shuffleWhenNone)
    {
        var pair = SearchOpenPair();
        if (pair.Count < 2)
        {
            if (shuffleWhenNone) StartTask(ShuffleCorotine(true));
            return;
        }

        var a = pair[0];
        var b = pair[1];
        Engine.Log.Write("[1] type: " + a.type);
        Engine.Log.Write("[1] group: " + a.group);
        Engine.Log.Write("[2] type: " + b.type);
        Engine.Log.Write("[2] group: " + b.group);

        Tint(a, hintColor);
        Tint(b, hintColor);

        var pa = a.view.Position;
        float sigmaA = GetTileAtPosition(new Vector3(pa.X - tileSize.X, pa.Y, pa.Z), a, tiles) != null ? 1f : -1f;
        var pb = b.view.Position;
        float sigmaB = GetTileAtPosition(new Vector3(pb.X + tileSize.X, pb.Y, pb.Z), b, tiles) != null ? -1f : 1f;

        foreach (var old in hintTiles)
            if (old != null) StopSway(old);

        hintTiles[0] = a;
        hintTiles[1] = b;
        a.corotine = StartTask(HintTileCorotine(a, sigmaA));
        b.corotine = StartTask(HintTileCorotine(b, sigmaB));
    }

    /// <summary>The endless sway of a hinted tile, 0.07 to one side and back, once a second.</summary>
    internal IEnumerator<Wait> HintTileCorotine(Tile tile, float sigma)
    {
        var view = tile.view;
        float startTime = Engine.Clock.TimeF;
        Vector3 start = view.Position;
        Vector3 end = start + new Vector3(SwayDistance * sigma, 0f, 0f);
        while (true)
        {
            if (view.IsDestroyed) yield break;
            if (view.Position == end)
            {
                sigma = -sigma;
                startTime = Engine.Clock.TimeF;
                start = view.Position;
                end = start + new Vector3(SwayDistance * sigma, 0f, 0f);
            }
            float k = Math.Clamp((Engine.Clock.TimeF - startTime) / SwayLeg, 0f, 1f);
            // The last step lands exactly on the end, so the turn above is sure to see it.
            view.Position = k >= 1f ? end : Vector3.Lerp(start, end, k);
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>Stops a hinted tile's sway and puts its view back at its home; the handle stays, as the last sway started.</summary>
    void StopSway(Tile tile)
    {
        StopTask(tile.corotine);
        tile.view.Position = tile.normal_position;
    }

    internal void Shuffle()
    {
        if (shuffling) return;
        StartTask(ShuffleCorotine(false));
    }

    /// <summary>Deals the tiles on the board onto the same places in a new order with a free pair, and glides them there.</summary>
    internal IEnumerator<Wait> ShuffleCorotine(bool hintAfter)
    {
        shuffling = true;

        for (int i = 0; i < hintTiles.Length; i++)
        {
            var hinted = hintTiles[i];
            if (hinted == null) continue;
            StopSway(hinted);
            Tint(hinted, White);
            hintTiles[i] = null;
        }

        int count = tiles.Count;
        var layers = new int[count];
        var homes = new Vector2[count];
        var orders = new int[count];
        for (int k = 0; k < count; k++)
        {
            var tile = tiles[k];
            layers[k] = tile.layer;
            homes[k] = new Vector2(tile.normal_position.X, tile.normal_position.Y);
            orders[k] = tile.view.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0;
        }

        PlaceJudgement? places = null;
        for (int draw = 1; draw <= MaxShuffleDraws; draw++)
        {
            var drawn = ShuffleList(tiles);
            tiles.AddRange(drawn);
            for (int k = 0; k < count; k++)
            {
                var tile = tiles[k];
                tile.layer = layers[k];
                tile.normal_position = new Vector3(homes[k].X, homes[k].Y, 0f);
                SetOrder(tile.view, orders[k]);
            }
            if (draw == 1) places = PlaceJudgement.Of(this);
            bool found = places != null ? places.HasFreePair(this) : SearchOpenPair(TileBoxPlace.Home).Count == 2;
            if (found) break;
        }

        float longest = 0f;
        foreach (var tile in tiles)
        {
            float d = Vector3.Distance(tile.view.Position, tile.normal_position);
            float duration = Math.Clamp(0.9f - d / 20f, 0.3f, 0.6f);
            glides[tile] = StartTask(UIHelpers.MoveTo(tile.view, tile.normal_position, duration));
            longest = MathF.Max(longest, duration);
        }
        yield return Wait.Seconds(longest + 0.05f);

        yield return Wait.For(StartTask(Fogging()));

        shuffling = false;
        if (hintAfter) Hint(shuffleWhenNone: false);
    }

    /// <summary>
    /// The free-tile rule for the places of one shuffle, judged once. A draw only moves the
    /// tiles between the same places, so while every tile's box has the same size and offset a
    /// place is free or blocked in every draw alike, and a draw needs only the pair search over
    /// the free places. Judging the whole board again for each of up to 200 draws took a
    /// tenth of a second on the largest layout. The search walks the board as
    /// <see cref="SearchOpenPair(TileBoxPlace)"/> does and writes the same log lines.
    /// </summary>
    internal sealed class PlaceJudgement
    {
        readonly bool[] free;
        readonly string?[] why;
        readonly Dictionary<Tile, int> ids;
        /// <summary>For each tile (by id) the ids of the tiles it pairs with; faces do not change in a shuffle.</summary>
        readonly int[][] partners;
        readonly int[] place;

        PlaceJudgement(bool[] free, string?[] why, Dictionary<Tile, int> ids, int[][] partners)
        {
            this.free = free;
            this.why = why;
            this.ids = ids;
            this.partners = partners;
            place = new int[free.Length];
        }

        /// <summary>The places as the board list now holds them, or none when the boxes differ in size or offset.</summary>
        public static PlaceJudgement? Of(GameScene scene)
        {
            var tiles = scene.tiles;
            int n = tiles.Count;
            if (n == 0) return null;
            var first = BoxOf(tiles[0], TileBoxPlace.Home);
            var offset = first.Center - new Vector2(tiles[0].normal_position.X, tiles[0].normal_position.Y);
            foreach (var t in tiles)
            {
                var b = BoxOf(t, TileBoxPlace.Home);
                if (b.Size != first.Size || b.Center - new Vector2(t.normal_position.X, t.normal_position.Y) != offset) return null;
            }

            var free = new bool[n];
            var why = new string?[n];
            var ids = new Dictionary<Tile, int>(n, ReferenceEqualityComparer.Instance);
            scene.HoldBoxes(TileBoxPlace.Home);
            try
            {
                for (int k = 0; k < n; k++)
                {
                    var t = tiles[k];
                    ids.Add(t, k);
                    free[k] = scene.IsOpen(t, TileBoxPlace.Home, log: false);
                    if (!free[k]) why[k] = scene.IsOpenAbove(t, tiles, TileBoxPlace.Home) ? "Closed at side" : "Closed above";
                }
            }
            finally
            {
                scene.ReleaseBoxes();
            }
            var partners = new int[n][];
            var list = new List<int>();
            for (int a = 0; a < n; a++)
            {
                list.Clear();
                for (int b = 0; b < n; b++)
                    if (b != a && Tile.IsPair(tiles[a], tiles[b])) list.Add(b);
                partners[a] = list.ToArray();
            }
            return new PlaceJudgement(free, why, ids, partners);
        }

        /// <summary>True when the tiles as they now lie on the places hold a free pair.</summary>
        public bool HasFreePair(GameScene scene)
        {
            var tiles = scene.tiles;
            var log = scene.Engine.Log;
            for (int k = 0; k < tiles.Count; k++) place[ids[tiles[k]]] = k;

            Span<int> met = stackalloc int[8];
            for (int a = 0; a < tiles.Count; a++)
            {
                if (!free[a])
                {
                    log.Write(why[a]!);
                    continue;
                }
                // The partners of this tile in board order, as the search meets them.
                var ps = partners[ids[tiles[a]]];
                var order = ps.Length <= met.Length ? met[..ps.Length] : new int[ps.Length];
                for (int i = 0; i < ps.Length; i++) order[i] = place[ps[i]];
                order.Sort();
                foreach (int b in order)
                {
                    if (free[b]) return true;
                    log.Write(why[b]!);
                }
            }
            return false;
        }
    }
}
