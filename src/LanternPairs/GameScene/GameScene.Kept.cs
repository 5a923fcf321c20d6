using System.Numerics;
using LanternPairs.Audio;
using LanternPairs.Board;
using LanternPairs.Prefs;

namespace LanternPairs;

/// <summary>
/// The game that survives leaving: the board in progress is written after every change of it
/// and when the screen goes, and the next visit to the layout goes on from there.
/// </summary>
public partial class GameScene
{
    /// <summary>The layout's name as the records have it, and the print of its places; none until a board is built.</summary>
    string? keptLayout;
    string? keptPlaces;

    /// <summary>The index in the layout file of the place at each home, for the tiles as they move between places.</summary>
    readonly Dictionary<(int Layer, Vector2 Home), int> placeAt = new();

    /// <summary>The faces of the layout's places as dealt or kept; a shuffle moves faces between the places on the board.</summary>
    string[] placeFaces = [];

    /// <summary>The pairs taken, by place index, in order.</summary>
    internal readonly List<(int A, int B)> takenPlaces = new();

    /// <summary>True once the board differs from its deal (or came from a kept game): only then is there a game to keep.</summary>
    bool keptWorthy;

    /// <summary>True once the game is over or dealt afresh: nothing is kept after that.</summary>
    bool keptDone;

    KeptGames? KeptService() => Engine.GetService<KeptGames>();

    /// <summary>
    /// The kept game of the layout when one fits it, its faces in place of a deal; else none.
    /// Called by the loader before it builds anything, so a file that does not fit never reaches the board.
    /// </summary>
    KeptGame? KeptFor(string layoutName, LayoutFile layout)
    {
        keptLayout = layoutName;
        keptPlaces = KeptGame.PrintOf(layout.Places);
        var kept = KeptService();
        if (kept == null || !kept.Has(layoutName)) return null;
        return kept.Load(layoutName, game => game.MisfitFor(layoutName, layout.Places, sprites.ContainsKey));
    }

    /// <summary>Remembers where each place lies and which face it shows; the board's tiles carry the rest.</summary>
    void NotePlaces(LayoutFile layout, Dictionary<string, int> layerByName, string[] faces, KeptGame? kept)
    {
        placeAt.Clear();
        for (int i = 0; i < layout.Places.Count; i++)
        {
            var p = layout.Places[i];
            placeAt.TryAdd((layerByName["Layer " + p.LayerId], new Vector2(p.X, p.Y)), i);
        }
        placeFaces = (string[])faces.Clone();
        takenPlaces.Clear();
        if (kept == null) return;
        takenPlaces.AddRange(kept.Taken);
        timer = kept.Clock;
        keptWorthy = true;
    }

    /// <summary>Whether the place at index <paramref name="i"/> was taken in the kept game.</summary>
    bool TakenInKept(KeptGame? kept, int i) => kept != null && kept.Taken.Any(p => p.A == i || p.B == i);

    internal int PlaceIndexOf(Tile tile) => PlaceOf(tile);

    int PlaceOf(Tile tile) =>
        placeAt.TryGetValue((tile.layer, new Vector2(tile.normal_position.X, tile.normal_position.Y)), out var i) ? i : -1;

    /// <summary>A pair leaves the board: noted before the tiles leave the board list, then the game is written.</summary>
    void KeptTake(Tile a, Tile b)
    {
        int pa = PlaceOf(a), pb = PlaceOf(b);
        if (pa < 0 || pb < 0) return;
        takenPlaces.Add((pa, pb));
        KeepGame();
    }

    /// <summary>The board as it stands, by place index; none when a tile stands on no place of the layout.</summary>
    internal KeptGame? KeptSnapshot()
    {
        if (keptLayout == null || keptPlaces == null || placeFaces.Length == 0) return null;
        var faces = (string[])placeFaces.Clone();
        foreach (var tile in tiles)
        {
            int i = PlaceOf(tile);
            if (i < 0) return null;
            faces[i] = tile.type;
        }
        return new KeptGame(keptLayout, keptPlaces, timer, faces, takenPlaces.ToArray());
    }

    /// <summary>Hands the board to the writer thread when it is a game worth keeping; every change of the board calls this.</summary>
    internal void KeepGame()
    {
        keptWorthy = true;
        WriteKept();
    }

    void WriteKept()
    {
        if (keptDone || !keptWorthy || tiles.Count == 0) return;
        var kept = KeptService();
        if (kept == null || KeptSnapshot() is not { } game) return;
        // The take that clears the board is noted before its tiles leave the board list; the
        // finish comes when they land, and until then the last state with tiles on it stands.
        if (2 * game.Taken.Count >= game.Faces.Length) return;
        placeFaces = game.Faces;
        kept.Keep(game);
    }

    /// <summary>The screen goes (a way out, or the window closing): the clock as it stands now is kept too.</summary>
    void KeepOnLeaving() => WriteKept();

    /// <summary>The game is over, or the player asked for a fresh deal: the layout keeps nothing.</summary>
    void DropKept()
    {
        keptDone = true;
        if (keptLayout != null) KeptService()?.Drop(keptLayout);
    }

    /// <summary>Deals the layout afresh; the game on the board is not kept.</summary>
    public void OnNewDeal()
    {
        if (Frozen || finish) return;
        EventManager.Sound("touch");
        DropKept();
        StopAllTasks();
        Leave(fade.Color.A, SceneName);
    }
}
