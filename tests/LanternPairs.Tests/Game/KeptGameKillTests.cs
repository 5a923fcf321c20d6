using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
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
    static readonly TimeSpan ChildPatience = TimeSpan.FromSeconds(90);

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

        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            var folder = Path.Combine(_folder.Path, "lane" + lane.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            var states = Path.Combine(folder, "states.txt");
            var random = new Random(_seed + lane);
            for (var kill = 0; kill < killsPerLane; kill++)
            {
                string when = $"seed {_seed}, lane {lane}, kill {kill}";
                using (var child = Child.Start(folder, states, _seed + lane * 1000 + kill))
                {
                    child.WaitUntilPlaying(when);
                    Thread.Sleep(random.Next(0, 400));
                    child.Kill(when);
                }

                using var log = new Log();
                var kept = new KeptGames(folder, log);
                var game = kept.Load("Shape0", g => g.MisfitFor("Shape0", layout.Places, _ => true));
                Assert.True(log.Lines.Count == 0, $"{when}: {string.Join(" | ", log.Lines)}");
                var keptFolder = Path.Combine(folder, KeptGames.FolderName);
                if (Directory.Exists(keptFolder)) Assert.Empty(Directory.GetFiles(keptFolder, "*.damaged-*"));
                if (game == null) continue;
                var written = File.ReadAllLines(states).ToHashSet(StringComparer.Ordinal);
                Assert.True(written.Contains(HashOf(game.Write())), $"{when}: the kept game is no state the game wrote");
                found[lane]++;
            }
        });

        // Without this the test would also pass if no kept game ever reached the disk.
        Assert.True(found.Sum() > 0, $"no kill left a kept game (seed {_seed})");
    }

    static string HashOf(string body) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body)));

    sealed class Child : IDisposable
    {
        readonly Process _process;
        readonly ConcurrentQueue<string> _errors = new();

        Child(Process process) => _process = process;

        public static Child Start(string folder, string states, int seed)
        {
            var start = new ProcessStartInfo(CopyChildProcess.DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LanternPairs.PrefsCrashChild.dll"));
            start.ArgumentList.Add("kept-play");
            start.ArgumentList.Add(folder);
            start.ArgumentList.Add(states);
            start.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
            var child = new Child(Process.Start(start) ?? throw new InvalidOperationException("the child did not start"));
            child._process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null) child._errors.Enqueue(e.Data);
            };
            child._process.BeginErrorReadLine();
            return child;
        }

        public void WaitUntilPlaying(string when)
        {
            var line = _process.StandardOutput.ReadLineAsync();
            if (!line.Wait(ChildPatience)) throw new TimeoutException($"{when}: the child never started playing");
            Assert.True(line.Result == "playing", $"{when}: the child said \"{line.Result}\": {string.Join(" | ", _errors)}");
        }

        public void Kill(string when)
        {
            Assert.False(_process.HasExited, $"{when}: the child ended by itself: " + string.Join(" | ", _errors));
            _process.Kill();
            _process.WaitForExit();
            // The child logs (to stderr) a kept game it found damaged and every write it could not make.
            var damaged = _errors.Where(e => e.Contains("Kept game", StringComparison.Ordinal)).ToList();
            Assert.True(damaged.Count == 0, $"{when}: the child logged: " + string.Join(" | ", damaged));
        }

        public void Dispose()
        {
            try
            {
                if (!_process.HasExited) _process.Kill();
            }
            catch (InvalidOperationException)
            {
            }
            _process.Dispose();
        }
    }
}
