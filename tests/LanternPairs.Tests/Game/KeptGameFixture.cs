using LanternPairs.Play;
using LanternPairs.Prefs;

namespace LanternPairs.Tests.Game;

/// <summary>
/// A game harness whose kept games go to a folder of their own, removed after the test: for the
/// tests that leave a game and find it again.
/// </summary>
public abstract class KeptGameFixture : IDisposable
{
    internal readonly string folder;
    internal readonly GameHarness h = new();
    internal readonly KeptGames kept;

    /// <param name="prefix">how the folder's name begins, so that one left behind tells which tests made it</param>
    protected KeptGameFixture(string prefix)
    {
        folder = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        kept = new KeptGames(folder, h.Engine.Log);
        h.Engine.SetService(kept);
    }

    /// <summary>The board as place index and face, in place order: what a kept game must bring back.</summary>
    internal static List<(int Place, string Face)> BoardOf(GameScene game) =>
        game.tiles.Select(t => (t.place, t.type)).OrderBy(p => p.Item1).ToList();

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        kept.Dispose();
        h.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
