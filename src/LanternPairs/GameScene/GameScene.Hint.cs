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
        {
            if (old == null) continue;
            StopTask(old.corotine);
            old.view.Position = old.normal_position;
        }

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
            StopTask(hinted.corotine);
            hinted.view.Position = hinted.normal_position;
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
            if (SearchOpenPair(TileBoxPlace.Home).Count == 2) break;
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
}
