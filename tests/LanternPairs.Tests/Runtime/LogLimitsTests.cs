/*
 * Tests two limits on the log file: it rolls to a single ".old" file when it grows too large
 * during a run, and an entry that cannot serve as a log file must neither block opening nor stop
 * logging in memory.
 */
using LanternPairs.Platform.Runtime;
using LanternPairs.Tests.Storage;

namespace LanternPairs.Tests.Runtime;

public class LogLimitsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_log_that_grows_past_the_limit_during_a_run_rolls_keeping_one_old_file(bool batching)
    {
        using var folder = new TestFolder();
        string path = folder.File("lantern-pairs.log");
        using (var log = new Log { MemoryCapacity = 10 })
        {
            log.OpenFile(path);
            log.Batching = batching;
            // With its newline each line is 1000 bytes, so 9216 of them make 9,216,000 bytes.
            string line = new('l', 999);
            // Nine megabytes: past the limit twice, so the first old file is itself replaced.
            for (int i = 0; i < 9 * 1024; i++)
            {
                log.Write(line);
                // Flushing every hundred lines hands the file about 100 kB at a time, as a batch
                // would, so rolling must also work for large pieces.
                if (batching && i % 100 == 0) log.Flush();
            }
            log.Write("the last line");
        }

        // The old file is larger than the limit because a roll comes only after the limit has been
        // passed.
        Assert.True(new FileInfo(path + ".old").Length > Log.FileRollBytes);
        Assert.True(new FileInfo(path).Length < Log.FileRollBytes);
        Assert.EndsWith("the last line\n", File.ReadAllText(path));
        // Exactly the current file and one ".old" may remain, even after two rolls.
        Assert.Equal(2, Directory.GetFiles(folder.Path).Length);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero link")]
    [InlineData("directory")]
    public async Task A_planted_log_file_costs_the_file_and_never_holds_the_start(string kind)
    {
        using var folder = new TestFolder();
        string path = folder.File("lantern-pairs.log");
        Planted.Plant(kind, path);
        using var log = new Log();
        // A hang here would be the fault itself: the wait is bounded so the test fails instead.
        await Task.Run(() => log.OpenFile(path)).WaitAsync(TimeSpan.FromSeconds(10));
        log.Write("still writing");
        Assert.Contains(log.Lines, l => l.StartsWith("Log file not available: ", StringComparison.Ordinal));
        Assert.Contains("still writing", log.Lines);
    }
}
