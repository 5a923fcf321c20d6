using System.Numerics;
using LanternPairs.Audio;
using LanternPairs.Board;
using LanternPairs.Platform.Runtime;
using LanternPairs.UiAnim;

namespace LanternPairs.Play;

/// <summary>
/// The tile animations by their names; the board view runs them. This part hears the landings
/// and lets the session judge the board.
/// </summary>
public partial class GameScene
{
    /// <summary>The flight of one removed tile, out beside its partner and into the box.</summary>
    internal IEnumerator<Wait> CollectEffect(Tile tile, Tile second, Vector3? secondStart = null) =>
        boardView.CollectEffect(tile, second, secondStart);

    /// <summary>A short wobble of a tile that was tapped but is not free.</summary>
    internal IEnumerator<Wait> ShakeEffect(Tile tile) => boardView.ShakeEffect(tile);

    /// <summary>One dimming pass: blocked tiles grey, free ones white unless selected or hinted.</summary>
    internal IEnumerator<Wait> Fogging() => boardView.Fogging();

    /// <summary>The deal-in: every view glides home, and the dimming follows.</summary>
    internal IEnumerator<Wait> MoveOnPositions() => boardView.MoveOnPositions();

    public void OnFogging()
    {
        if (Frozen) return;
        EventManager.Sound("touch");
        fogging = !fogging;
        StartTask(Fogging());
    }

    /// <summary>
    /// A pair has landed in the box: the session judges the board. Two stacked tiles left are
    /// sent off the screen; an empty board or those two end the game.
    /// </summary>
    void OnPairLanded()
    {
        if (session.Landed() == Landing.Stuck)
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
        if (session.IsOver && !finish)
        {
            mode.EndGame();
            StartTask(FinishCorotine());
        }
    }
}
