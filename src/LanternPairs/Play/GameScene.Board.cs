using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Play;

/// <summary>
/// The controller of the playing screen. This part holds the board lists, the parts the scene
/// owns and the face deal; the loader, the free-tile rule and the camera fit live in their own files.
/// </summary>
public partial class GameScene : Controller
{
    /// <summary>Every tile still on the board, higher layers first.</summary>
    internal List<Tile> tiles = new();

    /// <summary>Removed tiles whose views still exist.</summary>
    internal List<Tile> collected_tiles = new();

    /// <summary>The faces of the chosen tile set, by face name.</summary>
    internal Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    /// <summary>Width and height of a tile in world units; the width is the side probes' step.</summary>
    internal Vector2 tileSize = new(BoardGeometry.TileWidth, BoardGeometry.TileHeight);

    /// <summary>The game as the rules see it: the board by place, the selection, the history, the end.</summary>
    internal readonly PlaySession session = new();

    /// <summary>The board as the player sees it: views, flights, the box, dimming, depth and glows.</summary>
    internal readonly BoardView boardView;

    public GameScene()
    {
        boardView = new BoardView(this);
        hints = new HintShuffle(this);
        boardView.PairLanded += OnPairLanded;
    }

    /// <summary>The drawing offset of a tile of <paramref name="layer"/> from its view.</summary>
    internal static Vector2 DepthOffset(int layer) => BoardView.DepthOffset(layer);

    /// <summary>The selected tile, waiting for its partner: the view of the session's selection.</summary>
    internal Tile? first
    {
        get => session.Selected is int place ? TileOn(place) : null;
        set => session.Select(value?.place);
    }

    /// <summary>The tile on the board at <paramref name="place"/>, or none.</summary>
    internal Tile? TileOn(int place) => tiles.Find(t => t.place == place);

    /// <summary>
    /// Lays <paramref name="board"/> out as the game's board, higher layers first and otherwise
    /// in the order given, and deals it to the session as a fresh game.
    /// </summary>
    internal void DealBoard(IEnumerable<Tile> board)
    {
        var sorted = board.Order(Comparer<Tile>.Create(CompareByLayer)).ToList();
        tiles.Clear();
        tiles.AddRange(sorted);
        session.Deal(tiles.Select(t => (t.place, t.TilePlace)));
    }

    /// <summary>The screen width in pixels for which the camera was last fitted.</summary>
    internal float screenWidth;

    /// <summary>The screen height in pixels for which the camera was last fitted.</summary>
    internal float screenHeight;

    /// <summary>
    /// A fresh face map for one game: every face name mapped one-to-one onto a face name,
    /// drawn uniformly. Places that share a name in the layout file share a face; the face
    /// itself changes from game to game.
    /// </summary>
    public static Dictionary<string, string> ChangeTypes() => ChangeTypes(new Random());

    /// <summary>The face map as <see cref="ChangeTypes()"/> draws it, from <paramref name="random"/>.</summary>
    public static Dictionary<string, string> ChangeTypes(Random random) => NumberedDeal.FaceMap(random);

    /// <summary>
    /// The elements of <paramref name="list"/> in uniformly random order, as a new list;
    /// <paramref name="list"/> is left empty.
    /// </summary>
    public static List<T> ShuffleList<T>(List<T> list) =>
        // A fresh generator per reorder keeps deals and shuffles unrepeatable. It must not be
        // seeded from the millisecond tick count: a shuffle makes up to 200 reorders within
        // one frame, and they would all come out in the same order. An unseeded Random draws
        // its own seed for every instance.
        ShuffleList(list, new Random());

    /// <summary>The reorder of <see cref="ShuffleList{T}(List{T})"/>, drawn from <paramref name="random"/>.</summary>
    public static List<T> ShuffleList<T>(List<T> list, Random random)
    {
        var result = new List<T>(list.Count);
        while (list.Count > 0)
        {
            int index = random.Next(list.Count);
            result.Add(list[index]);
            list.RemoveAt(index);
        }
        return result;
    }
}
