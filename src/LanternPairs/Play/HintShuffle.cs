using System.Diagnostics;
using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Play;

/// <summary>
/// Hint and shuffle. The hint shows the first free pair swaying, in two slots; the shuffle deals
/// the tiles on the board onto the same places in a new order with a free pair, in three parts:
/// the random draws (<see cref="ShuffleDraw"/>), the search for a draw the player can still win,
/// on a worker (<see cref="ClearableSearch"/>), and the glide of the views to their new homes
/// (the board view's). Its tasks run on the game scene, so they stop with it.
/// </summary>
internal sealed class HintShuffle(GameScene game)
{
    internal const int MaxShuffleDraws = 200;

    /// <summary>The two tiles of the hint on show; either slot may be empty.</summary>
    public readonly Tile?[] Slots = new Tile?[2];

    /// <summary>The longest the views wait for the search for a clearable shuffle.</summary>
    internal TimeSpan searchWait = TimeSpan.FromSeconds(0.3);

    /// <summary>
    /// Whether that search runs on a worker while frames go on, as in play. Headless tests step
    /// frames far faster than the clock runs, so they search within the step instead, which
    /// keeps the shuffle's timing in game time exact.
    /// </summary>
    internal bool searchOffFrame = true;

    Engine Engine => game.Engine;

    List<Tile> tiles => game.tiles;

    Tile?[] hintTiles => Slots;

    Tile? first
    {
        get => game.first;
        set => game.first = value;
    }

    TaskHandle StartTask(IEnumerator<Wait> routine) => game.StartTask(routine);

    TaskHandle StartTask(TaskKey key, IEnumerator<Wait> routine) => game.StartTask(key, routine);

    // ---- the hint -----------------------------------------------------------------------------

    /// <summary>The first free pair in board order, or an empty list. Logs why each blocked tile it meets is not free.</summary>
    public List<Tile> SearchOpenPair() =>
        BoardRules.FirstFreePair(GameScene.PlacesOf(tiles), game.LogClosed) is var (a, b) ? [tiles[a], tiles[b]] : [];

    /// <summary>
    /// Shows the first free pair swaying, or shuffles when there is none. The hint that closes
    /// such a shuffle passes <paramref name="shuffleWhenNone"/> false: a board on which no
    /// arrangement has a free pair would otherwise shuffle for ever.
    /// </summary>
    public void Hint(bool shuffleWhenNone)
    {
        var pair = SearchOpenPair();
        if (pair.Count < 2)
        {
            if (shuffleWhenNone && !game.shuffling) StartTask(game.ShuffleKey, ShuffleCorotine(true));
            return;
        }

        ShowPair(pair[0], pair[1]);
    }

    /// <summary>Raised for every pair a hint shows, whichever hint chose it.</summary>
    public event Action<Tile, Tile>? PairShown;

    /// <summary>
    /// Shows <paramref name="a"/> and <paramref name="b"/> swaying as the hint: every hint, the
    /// first free pair or one that keeps the board clearable, is shown (and counted) here.
    /// </summary>
    public void ShowPair(Tile a, Tile b)
    {
        Engine.Log.Write("[1] type: " + a.type);
        Engine.Log.Write("[1] group: " + a.group);
        Engine.Log.Write("[2] type: " + b.type);
        Engine.Log.Write("[2] group: " + b.group);

        GameScene.Tint(a, game.hintColor);
        GameScene.Tint(b, game.hintColor);

        // Each sways away from its neighbour first, looked for beside its home (a view already
        // swaying stands up to a sway off it).
        var side = new Vector3(game.tileSize.X, 0f, 0f);
        float sigmaA = game.GetTileAtPosition(a.normal_position - side, a, tiles) != null ? 1f : -1f;
        float sigmaB = game.GetTileAtPosition(b.normal_position + side, b, tiles) != null ? -1f : 1f;

        // A tile the new hint leaves out gets its own tint back; one that stays only restarts.
        foreach (var old in hintTiles)
        {
            if (old == null) continue;
            game.boardView.StopSway(old);
            if (old != a && old != b) RestoreTint(old);
        }

        hintTiles[0] = a;
        hintTiles[1] = b;
        a.corotine = StartTask(game.boardView.HintTileCorotine(a, sigmaA));
        b.corotine = StartTask(game.boardView.HintTileCorotine(b, sigmaB));
        PairShown?.Invoke(a, b);
    }

    /// <summary>
    /// Takes the hint away: both tiles stop swaying, go home and get back the tint the board
    /// gives them, and the slots are emptied.
    /// </summary>
    public void EndHint()
    {
        for (int i = 0; i < hintTiles.Length; i++)
        {
            var hinted = hintTiles[i];
            if (hinted == null) continue;
            game.boardView.StopSway(hinted);
            hintTiles[i] = null;
            RestoreTint(hinted);
        }
    }

    /// <summary>The tint a tile has when nothing but the board speaks for it: selected, dimmed as blocked, or white.</summary>
    void RestoreTint(Tile tile) =>
        GameScene.Tint(tile, tile == game.first ? game.selectedColor : game.fogging && !game.IsOpen(tile, log: false) ? game.boardView.fogTint : Color4.White);

    /// <summary>
    /// Tells the player that no arrangement of the tiles left has a free pair, and what they can
    /// do: play the layout again, or leave through the menu. The board stays as it is.
    /// </summary>
    void ShowNoMoves()
    {
        if (game.noMovesNotice == null || game.noMovesNotice.ActiveSelf) return;
        game.ShowNoMovesNotice(shuffleHelps: false);
    }

    public void Shuffle()
    {
        if (game.shuffling) return;
        StartTask(game.ShuffleKey, ShuffleCorotine(false));
    }

    // ---- the shuffle --------------------------------------------------------------------------

    /// <summary>Deals the tiles on the board onto the same places in a new order with a free pair, and glides them there.</summary>
    public IEnumerator<Wait> ShuffleCorotine(bool hintAfter)
    {
        var facesBefore = game.FacesByPlace();
        PlayStep.Shuffle? noted = null;

        // The selection ends too: the selected tile may be dealt into a blocked place.
        var selected = first;
        first = null;
        if (selected != null) GameScene.Tint(selected, Color4.White);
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

        var places = new TilePlace[count];
        for (int k = 0; k < count; k++) places[k] = new TilePlace(homes[k], layers[k]);
        var judged = BoardRules.JudgeAll(places);

        // Puts the tiles of the list on the places, index by index: each takes the place's
        // home, layer and draw order.
        void Settle()
        {
            for (int k = 0; k < count; k++)
            {
                var tile = tiles[k];
                tile.layer = layers[k];
                tile.place = placeIndices[k];
                tile.normal_position = new Vector3(homes[k].X, homes[k].Y, 0f);
                BoardView.SetOrder(tile.view, orders[k]);
            }
        }

        void Deal(Tile[] from, int[] order)
        {
            for (int k = 0; k < count; k++) tiles[k] = from[order[k]];
            Settle();
            noted = game.NoteShuffle(facesBefore, noted);
        }

        var before = tiles.ToArray();
        var (drawn, found, draws) = ShuffleDraw.Draw(places, judged, before.Select(t => t.type).ToArray(), MaxShuffleDraws, GameScene.ShuffleList, game.LogClosed);
        Deal(before, drawn);

        if (found && count >= 4)
        {
            // A free pair is not a way to the end: the draws left are searched for one that
            // the solver proves clearable, this one first. The views wait where they are.
            var dealt = tiles.ToArray();
            var search = new ClearableSearch(new ClearableShuffle(places, judged, dealt.Select(t => t.type).ToArray(), MaxShuffleDraws - draws), searchWait, searchOffFrame);
            foreach (var wait in search.Run()) yield return wait;

            // A pair taken meanwhile leaves the search's board behind; the draw stands then.
            if (search.Order is { } order && tiles.SequenceEqual(dealt)) Deal(dealt, order);
        }
        // Draws are random: when some arrangement has a free pair but none of them met it, a
        // pair is put on two free places by hand. When none has, the player is told.
        if (!found && BoardRules.PlacesForFreePair(GameScene.PlacesOf(tiles), judged) is var (a, b, placeA, placeB))
        {
            Tile ta = tiles[a], tb = tiles[b];
            (tiles[a], tiles[placeA]) = (tiles[placeA], ta);
            int at = tiles.IndexOf(tb);
            (tiles[at], tiles[placeB]) = (tiles[placeB], tb);
            Settle();
            noted = game.NoteShuffle(facesBefore, noted);
            found = true;
        }

        using (var glide = game.boardView.GlideArranged())
        {
            while (glide.MoveNext()) yield return glide.Current;
        }

        if (!found && tiles.Count > 0) ShowNoMoves();
        else if (hintAfter) Hint(shuffleWhenNone: false);
    }

    /// <summary>
    /// The search for a clearable shuffle, run on a worker while the frames go on and given up
    /// after <paramref name="wait"/>; or, off <paramref name="offFrame"/>, within the step.
    /// </summary>
    sealed class ClearableSearch(ClearableShuffle search, TimeSpan wait, bool offFrame)
    {
        /// <summary>For each place, the index of the tile to put there; none when no draw was proven in time.</summary>
        public int[]? Order { get; private set; }

        public IEnumerable<Wait> Run()
        {
            if (!offFrame)
            {
                Order = search.Find(wait, CancellationToken.None);
                yield break;
            }
            using var cancel = new CancellationTokenSource();
            var job = Task.Run(() => search.Find(wait, cancel.Token));
            var waited = Stopwatch.StartNew();
            try
            {
                while (!job.IsCompleted && waited.Elapsed < wait) yield return Wait.EndOfFrame;
            }
            finally
            {
                cancel.Cancel();
            }
            if (job.IsCompletedSuccessfully) Order = job.Result;
        }
    }
}
