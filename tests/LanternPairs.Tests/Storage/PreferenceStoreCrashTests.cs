using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;

namespace LanternPairs.Tests.Storage;

/// <summary>
/// Kills a process that saves the store in a loop (LanternPairs.PrefsCrashChild) at random moments
/// and checks, after every kill, that the store opens on one whole state written by some save.
/// </summary>
public sealed class PreferenceStoreCrashTests : IDisposable
{
    /// <summary>
    /// Bounds only the wait for a child's first line; the random pauses before a kill are far
    /// shorter.
    /// </summary>
    static readonly TimeSpan ChildPatience = TimeSpan.FromSeconds(60);

    readonly TestFolder _folder = new();
    /// <summary>
    /// Differs from run to run and is printed in the failure messages, so the same pauses can be
    /// tried again, although the exact moment of a kill still depends on the machine.
    /// </summary>
    readonly int _seed = Environment.TickCount;

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_saver_killed_at_random_moments_always_leaves_a_whole_state()
    {
        // Four lanes at once, each with its own file, to keep the run short on a many-core machine.
        const int lanes = 4;
        const int killsPerLane = 55;
        var reached = new int[lanes];

        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            var folder = Path.Combine(_folder.Path, "lane" + lane.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, "prefs.txt");
            var random = new Random(_seed + lane);
            var last = 0;
            for (var kill = 0; kill < killsPerLane; kill++)
            {
                using (var child = ChildProcess.Start(file, step: 1))
                {
                    child.WaitUntilSaving();
                    // On a busy disk every kill may land in the first save; the last one waits for a save to be whole.
                    if (kill == killsPerLane - 1 && last == 0)
                        Assert.True(SpinWait.SpinUntil(() => File.Exists(file), ChildPatience), $"no save completed in {ChildPatience.TotalSeconds:0} s (seed {_seed}, lane {lane})");
                    Thread.Sleep(random.Next(0, 31));
                    child.Kill();
                }

                var state = ReadWholeState(folder, file, $"lane {lane}, kill {kill}");
                // A kill loses at most the save in progress; what was saved before stays.
                Assert.True(state >= last, $"state went back from {last} to {state} (seed {_seed}, lane {lane}, kill {kill})");
                last = state;
            }
            reached[lane] = last;
        });

        // Without this the test would also pass if no child ever completed a save.
        Assert.All(reached, n => Assert.True(n > 0, $"no save completed in a lane (seed {_seed})"));
    }

    [Fact]
    public void Two_savers_on_one_file_killed_at_random_moments_never_mix_their_states()
    {
        var file = _folder.File("prefs.txt");
        var random = new Random(_seed);
        for (var round = 0; round < 15; round++)
        {
            using (var first = ChildProcess.Start(file, step: 1))
            using (var second = ChildProcess.Start(file, step: 1))
            {
                first.WaitUntilSaving();
                second.WaitUntilSaving();
                Thread.Sleep(random.Next(0, 31));
                // The kills are staggered, so the second saver goes on alone for up to 30
                // milliseconds after the first may have died in the middle of a save.
                first.Kill();
                Thread.Sleep(random.Next(0, 31));
                second.Kill();
            }

            ReadWholeState(_folder.Path, file, $"round {round}");
        }
    }

    /// <summary>Opens the store the way the game would and returns the number of its state.</summary>
    int ReadWholeState(string folder, string file, string when)
    {
        using var log = new Log();
        var store = PreferenceStore.Open(file, log, GameIdentity.Value);

        // Falling back on the backup would log a line and set a damaged file aside, so these two
        // checks demand that the main file itself was whole.
        Assert.True(log.Lines.Count == 0, $"{when} (seed {_seed}): {string.Join(" | ", log.Lines)}");
        Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));

        var n = store.GetInt("a", 0);
        // Zero is the default for a missing "a", so it stands for a store that was not saved yet.
        // Other keys present without "a" would mean a partial state.
        if (n == 0)
        {
            Assert.False(store.HasKey("a") || store.HasKey("b") || store.HasKey("c") || store.HasKey("s"), when);
            return 0;
        }
        // The defaults are negative and n is not, so a missing entry fails just as a different one
        // does.
        Assert.Equal(n, store.GetInt("b", -1));
        Assert.Equal(n, store.GetInt("c", -1));
        Assert.Equal((float)n, store.GetFloat("f", -1f));
        // The text changes its length with n: 12 gives 13 copies of "12", 26 characters, while 40
        // gives a single "40". A tail left over from a longer save would therefore show.
        Assert.Equal(string.Concat(Enumerable.Repeat(n.ToString(CultureInfo.InvariantCulture), 1 + n % 40)), store.GetString("s", ""));
        return n;
    }

    sealed class ChildProcess : IDisposable
    {
        readonly Process _process;
        readonly ConcurrentQueue<string> _errors = new();

        ChildProcess(Process process) => _process = process;

        public static ChildProcess Start(string file, int step)
        {
            var start = new ProcessStartInfo(CopyChildProcess.DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LanternPairs.PrefsCrashChild.dll"));
            start.ArgumentList.Add(file);
            start.ArgumentList.Add(step.ToString(CultureInfo.InvariantCulture));
            var child = new ChildProcess(Process.Start(start) ?? throw new InvalidOperationException("the child did not start"));
            child._process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null) child._errors.Enqueue(e.Data);
            };
            // Reads the error stream in the background, so the child cannot block on a full pipe.
            child._process.BeginErrorReadLine();
            return child;
        }

        public void WaitUntilSaving()
        {
            // If the child ends before it says anything, the line is null, and the check below
            // fails with the child's errors instead of waiting.
            var line = _process.StandardOutput.ReadLineAsync();
            if (!line.Wait(ChildPatience))
                throw new TimeoutException("the child never started saving");
            Assert.True(line.Result == "saving", $"the child said \"{line.Result}\": {string.Join(" | ", _errors)}");
        }

        public void Kill()
        {
            // A child that ended by itself was not interrupted while saving, so the round would
            // prove nothing.
            Assert.False(_process.HasExited, "the child ended by itself: " + string.Join(" | ", _errors));
            _process.Kill();
            // Without a time limit this also waits until the redirected error stream is read to
            // its end, so the queue is complete when it is checked.
            _process.WaitForExit();
            // The child logs (to stderr) every save it could not make.
            Assert.True(_errors.IsEmpty, "the child logged: " + string.Join(" | ", _errors));
        }

        public void Dispose()
        {
            try
            {
                // The child can still be running here if a check or timeout threw before Kill.
                // Ending it keeps it from saving on while the folder is being deleted.
                if (!_process.HasExited) _process.Kill();
            }
            catch (InvalidOperationException)
            {
            }
            _process.Dispose();
        }
    }
}
