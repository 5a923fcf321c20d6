using System.Globalization;
using System.Text;
using LanternPairs.Platform.Runtime;
using LanternPairs.Record;
using LanternPairs.Tests.Game;
using LanternPairs.Tests.Storage;

namespace LanternPairs.Tests.Record;

/// <summary>
/// Kills a process that plays whole games with the journal (LanternPairs.PrefsCrashChild
/// journal-play) at random moments, during play and at the ends of games, with a cap so small
/// that folds run too. After every kill the journal must hold every line it was given, but for
/// at most the last append, which the kill may have cut: nothing before it lost, nothing
/// damaged, nothing counted twice, folded lines included.
/// </summary>
public sealed class JournalKillTests : IDisposable
{
    readonly TestFolder _folder = new();
    readonly int _seed = Environment.TickCount;

    public void Dispose() => _folder.Dispose();

    /// <summary>The appends the child made, oldest first, each the lines it wrote together.</summary>
    static List<string[]> AppendsOf(string linesFile)
    {
        var appends = new List<string[]>();
        var current = new List<string>();
        // The child's own note may be cut by the kill too: only appends closed by their empty line count as made.
        var text = File.Exists(linesFile) ? File.ReadAllText(linesFile, Encoding.ASCII) : "";
        foreach (var line in text[..(text.LastIndexOf("\n\n", StringComparison.Ordinal) + 1)].Split('\n'))
        {
            if (line.Length > 0)
            {
                current.Add(line);
                continue;
            }
            if (current.Count > 0) appends.Add([.. current]);
            current.Clear();
        }
        return appends;
    }

    static JournalEntry EntryOf(string line) =>
        JournalLine.Parse(Encoding.ASCII.GetBytes(line), new JournalLine.LayoutNames(), out _) ?? throw new InvalidOperationException("the child wrote a line that does not read: " + line);

    [Fact]
    public void A_player_killed_at_random_moments_leaves_the_journal_whole_up_to_its_last_line()
    {
        const int lanes = 4;
        const int killsPerLane = 25;
        const int cap = 12;
        var lines = new int[lanes];
        var wins = new int[lanes];

        RandomKills.Run(_folder.Path, _seed, lanes, killsPerLane, longestWaitMs: 1200, (lane, folder) =>
        {
            var linesFile = Path.Combine(folder, "lines.txt");
            var confirmed = new List<JournalEntry>();
            int checkedAppends = 0;
            return new KillLane(
                childSeed => ["journal-play", folder, linesFile, childSeed, cap.ToString(CultureInfo.InvariantCulture)],
                (when, errors) =>
                {
                    Assert.DoesNotContain("not saved", errors, StringComparison.Ordinal);
                    Assert.DoesNotContain("damaged line", errors, StringComparison.Ordinal);

                    using var log = new Log();
                    JournalContents read;
                    using (var journal = new GameJournal(folder, log, cap))
                        read = journal.Read();
                    // A kill in the middle of a write may leave a cut last line, and nothing else.
                    Assert.True(log.Lines.All(l => l.Contains("its last line is cut short", StringComparison.Ordinal) && !l.Contains("damaged", StringComparison.Ordinal)),
                        $"{when}: {string.Join(" | ", log.Lines)}");

                    // Each kill may have cut its last append; what the journal held at the last kill stands.
                    var appends = AppendsOf(linesFile);
                    var fresh = appends.Skip(checkedAppends).ToList();
                    checkedAppends = appends.Count;
                    var given = appends.SelectMany(a => a).Select(EntryOf).ToList();
                    // A game ends once: a kill between its line and the removal of its kept file must not bring it back to end again.
                    Assert.True(given.Count == given.DistinctBy(e => e.StartedUtc).Count(), $"{when}: a game reached the journal twice");
                    var all = fresh.SelectMany(a => a).Select(EntryOf).ToList();
                    List<JournalEntry>? holds = null;
                    foreach (var candidate in new[] { all, all.SkipLast(fresh.Count == 0 ? 0 : fresh[^1].Length).ToList() })
                    {
                        var kept = confirmed.Concat(candidate).ToList();
                        if (!read.Entries.SequenceEqual(kept.TakeLast(read.Entries.Count))) continue;
                        try
                        {
                            JournalSummary.AssertSame(JournalSummary.Of([], 0, 0, kept), JournalSummary.Of(read));
                            holds = kept;
                            break;
                        }
                        catch (Xunit.Sdk.XunitException)
                        {
                        }
                    }
                    static string Say(JournalSummary.Summary s) =>
                        string.Join(",", s.Layouts.Select(p => $"{p.Key}:{p.Value}")) + $" runs {s.BestRun}/{s.CurrentRun}";
                    Assert.True(holds != null, $"{when}: the journal ({read.Entries.Count} lines, {read.Folded.Sum(t => t.Started)} folded) is not the {confirmed.Count + all.Count} lines given, nor those but the last append: "
                        + $"{Say(JournalSummary.Of(read))} against {Say(JournalSummary.Of([], 0, 0, confirmed.Concat(all)))}");
                    confirmed = holds;
                    Assert.True(read.Entries.Count <= cap + 2, $"{when}: {read.Entries.Count} lines past a cap of {cap}");
                    lines[lane] = confirmed.Count;
                    wins[lane] = confirmed.Count(e => e.IsWin);
                });
        });

        // Without these the test would also pass if no game ever ended, or none was won.
        Assert.True(lines.Sum() > lanes * cap, $"only {lines.Sum()} lines were written (seed {_seed})");
        Assert.True(wins.Sum() > 0, $"no game was won (seed {_seed})");
    }
}
