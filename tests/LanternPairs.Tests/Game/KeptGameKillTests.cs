using System.Security.Cryptography;
using System.Text;
using LanternPairs.Board;
using LanternPairs.Platform.Runtime;
using LanternPairs.Prefs;
using LanternPairs.Tests.Storage;

namespace LanternPairs.Tests.Game;

/// <summary>
/// Kills a process that plays the game scene and keeps its game (LanternPairs.PrefsCrashChild
/// kept-play) at random moments, and checks after every kill that the next start finds either
/// no kept game or one whole state that the game wrote: never a mix, never a damaged file.
/// </summary>
public sealed class KeptGameKillTests : IDisposable
{
    readonly TestFolder _folder = new();
    readonly int _seed = Environment.TickCount;

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_player_killed_at_random_moments_always_leaves_a_state_of_its_game()
    {
        const int lanes = 4;
        const int killsPerLane = 52;
        var layout = LayoutFile.Parse(File.ReadAllText(Path.Combine(GameHarness.ResourcesRoot, "Shapes", "Shape0.xml")));
        var found = new int[lanes];

        RandomKills.Run(_folder.Path, _seed, lanes, killsPerLane, longestWaitMs: 400, (lane, folder) =>
        {
            var states = Path.Combine(folder, "states.txt");
            return new KillLane(
                childSeed => ["kept-play", folder, states, childSeed],
                (when, errors) =>
                {
                    // The child logs (to stderr) a kept game it found damaged and every write it could not make.
                    Assert.DoesNotContain("Kept game", errors);

                    using var log = new Log();
                    var kept = new KeptGames(folder, log);
                    var game = kept.Load("Shape0", g => g.MisfitFor("Shape0", layout.Places, _ => true));
                    Assert.True(log.Lines.Count == 0, $"{when}: {string.Join(" | ", log.Lines)}");
                    var keptFolder = Path.Combine(folder, KeptGames.FolderName);
                    if (Directory.Exists(keptFolder)) Assert.Empty(Directory.GetFiles(keptFolder, "*.damaged-*"));
                    if (game == null) return;
                    var written = File.ReadAllLines(states).ToHashSet(StringComparer.Ordinal);
                    Assert.True(written.Contains(HashOf(game.Write())), $"{when}: the kept game is no state the game wrote");
                    found[lane]++;
                });
        });

        // Without this the test would also pass if no kept game ever reached the disk.
        Assert.True(found.Sum() > 0, $"no kill left a kept game (seed {_seed})");
    }

    static string HashOf(string body) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body)));
}
