using LanternPairs.Audio;
using LanternPairs.Board;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Play;

/// <summary>The hint and shuffle buttons, and the operations of hint and shuffle by their names; the hint and shuffle part does the work.</summary>
public partial class GameScene
{
    /// <summary>The hint's slots, the shuffle's draws and its search for a draw that can be won.</summary>
    internal readonly HintShuffle hints;

    /// <summary>The two tiles of the hint on show; either slot may be empty.</summary>
    internal Tile?[] hintTiles => hints.Slots;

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
    internal List<Tile> SearchOpenPair() => hints.SearchOpenPair();

    /// <summary>Shows the first free pair swaying, or shuffles when there is none.</summary>
    internal void Hint()
    {
        session.NoteHint();
        hints.Hint(shuffleWhenNone: true);
    }

    internal void Shuffle() => hints.Shuffle();

    /// <summary>Deals the tiles on the board onto the same places in a new order with a free pair, and glides them there.</summary>
    internal IEnumerator<Wait> ShuffleCorotine(bool hintAfter) => hints.ShuffleCorotine(hintAfter);

    /// <summary>The endless sway of a hinted tile.</summary>
    internal IEnumerator<Wait> HintTileCorotine(Tile tile, float sigma) => boardView.HintTileCorotine(tile, sigma);

    /// <summary>Takes the hint away: both tiles go home with the tint the board gives them.</summary>
    void EndHint() => hints.EndHint();
}
