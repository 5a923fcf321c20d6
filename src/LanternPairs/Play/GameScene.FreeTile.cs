using System.Collections;
using System.Numerics;
using LanternPairs.Board;

namespace LanternPairs.Play;

public partial class GameScene
{
    /// <summary>
    /// The free-tile rule: no tile of the layer directly above overlaps the tile, and at least
    /// one of its sides, left or right, has no neighbour in its own layer. Every tile is judged
    /// at its home, so a sway, a glide or a flight never changes what is free. Logs why a tile
    /// is not free.
    /// </summary>
    internal bool IsOpen(Tile tile) => IsOpen(tile, log: true);

    /// <summary>The free-tile rule; with <paramref name="log"/> false it writes nothing, for
    /// readers that only look (the automation snapshot, the focus frame, the dimming).</summary>
    internal bool IsOpen(Tile tile, bool log)
    {
        var judged = BoardRules.Judge(tile.TilePlace, PlacesOf(tiles));
        if (log) LogClosed(judged);
        return judged == Openness.Open;
    }

    /// <summary>
    /// The log line of a tile the rule found not free; nothing for a free one, and nothing
    /// unless the log is <see cref="Platform.Runtime.Log.Detailed"/>: a hint or a shuffle judges
    /// every tile, and these lines were nearly all of a player's log.
    /// </summary>
    internal void LogClosed(Openness judged)
    {
        if (!Engine.Log.Detailed) return;
        if (judged == Openness.ClosedAbove) Engine.Log.Write("Closed above");
        else if (judged == Openness.ClosedAtSide) Engine.Log.Write("Closed at side");
    }

    /// <summary>True when no tile of <paramref name="m_tiles"/> lying exactly one layer above
    /// <paramref name="m_tile"/> overlaps it. Tiles two or more layers up never cover by themselves.</summary>
    internal bool IsOpenAbove(Tile m_tile, List<Tile> m_tiles) =>
        BoardRules.IsOpenAbove(m_tile.TilePlace, PlacesOf(m_tiles));

    /// <summary>The first tile of <paramref name="m_tiles"/>, in list order, that lies in the layer
    /// of <paramref name="m_tile"/> and whose box at its home contains <paramref name="position"/>.
    /// The tile itself only supplies the layer; it is found too if the list holds it.</summary>
    internal Tile? GetTileAtPosition(Vector3 position, Tile m_tile, List<Tile> m_tiles)
    {
        int i = BoardRules.TileAt(new Vector2(position.X, position.Y), m_tile.layer, PlacesOf(m_tiles));
        return i < 0 ? null : m_tiles[i];
    }

    /// <summary>A list of tiles as the rules read it, index by index, without copying it.</summary>
    internal static IReadOnlyList<TilePlace> PlacesOf(List<Tile> tiles) => new TilePlaces(tiles);

    sealed class TilePlaces(List<Tile> tiles) : IReadOnlyList<TilePlace>
    {
        public TilePlace this[int index] => tiles[index].TilePlace;

        public int Count => tiles.Count;

        public IEnumerator<TilePlace> GetEnumerator()
        {
            foreach (var t in tiles) yield return t.TilePlace;
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
