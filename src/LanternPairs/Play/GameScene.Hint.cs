using System.Diagnostics;
using System.Numerics;
using LanternPairs.Audio;
using LanternPairs.Board;
using LanternPairs.Localization;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using LanternPairs.UiAnim;

namespace LanternPairs.Play;

public partial class GameScene
{
    internal const float SwayDistance = 0.07f;
    internal const float SwayLeg = 0.5f;
    internal const int MaxShuffleDraws = 200;

    /// <summary>The longest the views wait for the search for a clearable shuffle.</summary>
    internal TimeSpan shuffleSearchWait = TimeSpan.FromSeconds(0.3);

    /// <summary>
    /// Whether that search runs on a worker while frames go on, as in play. Headless tests step
    /// frames far faster than the clock runs, so they search within the step instead, which
    /// keeps the shuffle's timing in game time exact.
    /// </summary>
    internal bool shuffleSearchOffFrame = true;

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

    /// <summary>The first free pair in board order, or an empty list. Logs why each blocked tile it meets is not free.</summary>
    internal List<Tile> SearchOpenPair() =>
        BoardRules.FirstFreePair(PlacesOf(tiles), LogClosed) is var (a, b) ? [tiles[a], tiles[b]] : [];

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
            if (shuffleWhenNone && !shuffling) StartTask(ShuffleKey, ShuffleCorotine(true));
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

        // Each sways away from its neighbour first, looked for beside its home (a view already
        // swaying stands up to a sway off it).
        var side = new Vector3(tileSize.X, 0f, 0f);
        float sigmaA = GetTileAtPosition(a.normal_position - side, a, tiles) != null ? 1f : -1f;
        float sigmaB = GetTileAtPosition(b.normal_position + side, b, tiles) != null ? -1f : 1f;

        // A tile the new hint leaves out gets its own tint back; one that stays only restarts.
        foreach (var old in hintTiles)
        {
            if (old == null) continue;
            StopSway(old);
            if (old != a && old != b) RestoreTint(old);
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

    /// <summary>Stops a hinted tile's sway and puts its view back at its home; the handle stays, as the last sway started.</summary>
    void StopSway(Tile tile)
    {
        StopTask(tile.corotine);
        tile.view.Position = tile.normal_position;
    }

    /// <summary>
    /// Takes the hint away: both tiles stop swaying, go home and get back the tint the board
    /// gives them, and the slots are emptied.
    /// </summary>
    void EndHint()
    {
        for (int i = 0; i < hintTiles.Length; i++)
        {
            var hinted = hintTiles[i];
            if (hinted == null) continue;
            StopSway(hinted);
            hintTiles[i] = null;
            RestoreTint(hinted);
        }
    }

    /// <summary>The tint a tile has when nothing but the board speaks for it: selected, dimmed as blocked, or white.</summary>
    void RestoreTint(Tile tile) =>
        Tint(tile, tile == first ? selectedColor : fogging && !IsOpen(tile, log: false) ? fogTint : Color4.White);

    /// <summary>
    /// Tells the player that no arrangement of the tiles left has a free pair, and what they can
    /// do: play the layout again, or leave through the menu. The board stays as it is.
    /// </summary>
    void ShowNoMoves()
    {
        if (noMovesNotice == null || noMovesNotice.ActiveSelf) return;
        ShowNoMovesNotice(shuffleHelps: false);
    }

    internal void Shuffle()
    {
        if (shuffling) return;
        StartTask(ShuffleKey, ShuffleCorotine(false));
    }

    /// <summary>Deals the tiles on the board onto the same places in a new order with a free pair, and glides them there.</summary>
    internal IEnumerator<Wait> ShuffleCorotine(bool hintAfter)
    {
        var facesBefore = FacesByPlace();
        PlayStep.Shuffle? noted = null;

        // The selection ends too: the selected tile may be dealt into a blocked place.
        var selected = first;
        first = null;
        if (selected != null) Tint(selected, Color4.White);
        EndHint();

        int count = tiles.Count;
        var layers = new int[count];
        var homes = new Vector2[count];
        var orders = new int[count];
        var placeIndices = new int[count];
        for (int k = 0; k < count; k++)
        {
            var tile = tiles[k];
            placeIndices[k] = tile.place;
            layers[k] = tile.layer;
            homes[k] = new Vector2(tile.normal_position.X, tile.normal_position.Y);
            orders[k] = tile.view.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0;
        }

        // A draw moves faces between the same places, so the places are judged once and each
        // draw only searches the faces.
        var places = new TilePlace[count];
        for (int k = 0; k < count; k++) places[k] = new TilePlace(homes[k], layers[k]);
        var judged = BoardRules.JudgeAll(places);
        void Settle()
        {
            boardChanges++;
            for (int k = 0; k < count; k++)
            {
                var tile = tiles[k];
                tile.layer = layers[k];
                tile.place = placeIndices[k];
                tile.normal_position = new Vector3(homes[k].X, homes[k].Y, 0f);
                SetOrder(tile.view, orders[k]);
            }
        }

        bool found = false;
        int draws = 0;
        for (int draw = 1; draw <= MaxShuffleDraws && !found; draw++)
        {
            var drawn = ShuffleList(tiles);
            tiles.AddRange(drawn);
            Settle();
            found = BoardRules.FirstFreePair(PlacesOf(tiles), judged, LogClosed) != null;
            draws = draw;
        }
        noted = NoteShuffle(facesBefore, noted);

        if (found && count >= 4)
        {
            // A free pair is not a way to the end: the draws left are searched for one that
            // the solver proves clearable, this one first. The views wait where they are.
            var dealt = tiles.ToArray();
            var search = new ClearableShuffle(places, judged, dealt.Select(t => t.type).ToArray(), MaxShuffleDraws - draws);
            int[]? order = null;
            if (shuffleSearchOffFrame)
            {
                using var cancel = new CancellationTokenSource();
                var job = Task.Run(() => search.Find(shuffleSearchWait, cancel.Token));
                var waited = Stopwatch.StartNew();
                try
                {
                    while (!job.IsCompleted && waited.Elapsed < shuffleSearchWait) yield return Wait.EndOfFrame;
                }
                finally
                {
                    cancel.Cancel();
                }
                if (job.IsCompletedSuccessfully) order = job.Result;
            }
            else
            {
                order = search.Find(shuffleSearchWait, CancellationToken.None);
            }

            // A pair taken meanwhile leaves the search's board behind; the draw stands then.
            if (order != null && tiles.SequenceEqual(dealt))
            {
                for (int k = 0; k < count; k++) tiles[k] = dealt[order[k]];
                Settle();
                noted = NoteShuffle(facesBefore, noted);
            }
        }
        // Draws are random: when some arrangement has a free pair but none of them met it, a
        // pair is put on two free places by hand. When none has, the player is told.
        if (!found && BoardRules.PlacesForFreePair(PlacesOf(tiles), judged) is var (a, b, placeA, placeB))
        {
            Tile ta = tiles[a], tb = tiles[b];
            (tiles[a], tiles[placeA]) = (tiles[placeA], ta);
            int at = tiles.IndexOf(tb);
            (tiles[at], tiles[placeB]) = (tiles[placeB], tb);
            Settle();
            noted = NoteShuffle(facesBefore, noted);
            found = true;
        }

        float longest = GlideHome(d => Math.Clamp(0.9f - d / 20f, 0.3f, 0.6f));
        yield return Wait.Seconds(longest + 0.05f);

        yield return Wait.For(StartTask(Fogging()));

        if (!found && tiles.Count > 0) ShowNoMoves();
        else if (hintAfter) Hint(shuffleWhenNone: false);
    }
}
