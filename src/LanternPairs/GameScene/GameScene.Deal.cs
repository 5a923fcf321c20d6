using LanternPairs.Platform.Runtime;

namespace LanternPairs;

public partial class GameScene
{
    /// <summary>
    /// The deal-in, for now without the glide: after half a second every view is put at its
    /// home at once. The animated version replaces this.
    /// </summary>
    internal IEnumerator<Wait> MoveOnPositions()
    {
        yield return Wait.Seconds(0.5f);
        foreach (var tile in tiles)
            tile.view.Position = tile.normal_position;
    }
}
