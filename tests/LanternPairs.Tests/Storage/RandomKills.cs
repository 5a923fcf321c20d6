using System.Globalization;

namespace LanternPairs.Tests.Storage;

/// <summary>
/// One lane of <see cref="RandomKills"/>: the child's words for a run given that run's seed, and
/// the checks made after each kill, given the words that name the moment in a failure and what
/// the child wrote to stderr before it died.
/// </summary>
internal sealed record KillLane(Func<string, string[]> Arguments, Action<string, string> AfterKill);

/// <summary>
/// Runs lanes of a playing child side by side, each in its own folder, and kills each lane's
/// child again and again at a random moment once it says it is playing.
/// </summary>
internal static class RandomKills
{
    /// <param name="root">the folder the lanes' folders go in</param>
    /// <param name="seed">the test's seed, named in every failure</param>
    /// <param name="longestWaitMs">how long after "playing" a kill may come at the most</param>
    /// <param name="laneOf">the lane for a lane number and its folder; called once a lane, so a lane may keep what it learns from kill to kill</param>
    public static void Run(string root, int seed, int lanes, int killsPerLane, int longestWaitMs, Func<int, string, KillLane> laneOf)
    {
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            var folder = Path.Combine(root, "lane" + lane.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            var kills = laneOf(lane, folder);
            var random = new Random(seed + lane);
            for (var kill = 0; kill < killsPerLane; kill++)
            {
                string when = $"seed {seed}, lane {lane}, kill {kill}";
                string errors;
                using (var child = CopyChildProcess.Start(kills.Arguments((seed + lane * 1000 + kill).ToString(CultureInfo.InvariantCulture))))
                {
                    var said = child.NextLine();
                    Assert.True(said == "playing", $"{when}: the child said \"{said}\": {child.Errors}");
                    Thread.Sleep(random.Next(0, longestWaitMs));
                    Assert.False(child.HasExited, $"{when}: the child ended by itself: {child.Errors}");
                    child.Kill();
                    errors = child.Errors;
                }
                kills.AfterKill(when, errors);
            }
        });
    }
}
