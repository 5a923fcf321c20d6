using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using LanternPairs.Platform.Runtime;
using LanternPairs.Record;

namespace LanternPairs.Bench;

/// <summary>
/// The open of the statistics: the journal read from the disk into its entries, for a journal
/// of a hundred thousand games (ten times what the cap lets the game keep, as a journal of
/// another making may be) and for one at the cap. The goal is under 100 ms for the hundred
/// thousand, on the worker the screen reads it on. <c>journal-read [games]</c> prints the
/// figure without the benchmark's runs.
/// </summary>
[MemoryDiagnoser]
public class JournalBenchmarks
{
    string folder = null!;

    [Params(GameJournal.DefaultCap, 100_000)]
    public int Games { get; set; }

    [GlobalSetup]
    public void Setup() => folder = MakeJournal(Games);

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public int Read()
    {
        using var journal = new GameJournal(folder, new Log(), int.MaxValue);
        return journal.Read().Entries.Count;
    }

    /// <summary>A folder with a journal of <paramref name="games"/> games on the 42 layouts and a few of the player's, all ends and times mixed.</summary>
    public static string MakeJournal(int games)
    {
        var folder = Path.Combine(Path.GetTempPath(), "lp-journal-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var random = new Random(7);
        var start = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        using var writer = new StreamWriter(Path.Combine(folder, GameJournal.FileName));
        for (int i = 0; i < games; i++)
        {
            string layout = i % 10 == 9 ? "layouts/my board " + (i % 7).ToString(CultureInfo.InvariantCulture) + ".txt" : "Shape" + random.Next(42).ToString(CultureInfo.InvariantCulture);
            var end = (GameEnd)(random.Next(3) == 0 ? random.Next(5) : 0);
            var entry = new JournalEntry(layout, random.Next(1_000_000), start.AddMinutes(i * 7).AddMilliseconds(random.Next(1000)),
                TimeSpan.FromMilliseconds(random.Next(60_000, 1_800_000)), random.Next(144), random.Next(20), random.Next(10), random.Next(5), end,
                i % 20 == 0 ? start.AddDays(i / 200).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : null);
            writer.Write(JournalLine.Write(entry));
            writer.Write('\n');
        }
        return folder;
    }

    /// <summary>Reads a journal of <paramref name="games"/> games a few times and prints the times.</summary>
    public static int Figures(int games, TextWriter output)
    {
        var folder = MakeJournal(games);
        try
        {
            var times = new List<double>();
            int read = 0;
            for (int round = 0; round < 12; round++)
            {
                var clock = Stopwatch.StartNew();
                using (var journal = new GameJournal(folder, new Log(), int.MaxValue))
                    read = journal.Read().Entries.Count;
                times.Add(clock.Elapsed.TotalMilliseconds);
            }
            var warm = times.Skip(2).Order().ToList();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"journal of {games} games ({new FileInfo(Path.Combine(folder, GameJournal.FileName)).Length / 1024} KiB, {read} read): first {times[0]:F1} ms, median {warm[warm.Count / 2]:F1} ms, worst {warm[^1]:F1} ms"));
            return read == games ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
