/*
 * Tests the two stores of a Log: the lines in memory, which are trimmed to the newest, and the
 * file, which is set aside on opening if it is too large and otherwise appended to.
 */
using System.Globalization;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Tests.Runtime;

public sealed class LogTests
{
    [Fact]
    public void The_memory_keeps_the_newest_lines_and_never_far_more_than_its_capacity()
    {
        using var log = new Log { MemoryCapacity = 16 };
        for (int i = 0; i < 1000; i++) log.Write("line " + i);

        var lines = log.Lines;
        // Up to two lines above the capacity of 16 are tolerated, so trimming need not happen on
        // each write.
        Assert.InRange(lines.Count, 16, 18);
        // Numbering starts at 0, so 999 is the last of the 1000 lines. The loop below skips the
        // five characters of "line " to compare the numbers.
        Assert.Equal("line 999", lines[^1]);
        // Oldest first, without gaps.
        for (int i = 1; i < lines.Count; i++)
            Assert.Equal(int.Parse(lines[i - 1][5..], CultureInfo.InvariantCulture) + 1, int.Parse(lines[i][5..], CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_large_log_file_is_set_aside_when_the_log_opens_and_a_small_one_is_appended_to()
    {
        string folder = Path.Combine(Path.GetTempPath(), "lp-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string path = Path.Combine(folder, "game.log");
            File.WriteAllText(path, "small\n");
            using (var log = new Log()) { log.OpenFile(path); log.Write("second"); }
            Assert.Equal(["small", "second"], File.ReadAllLines(path));
            Assert.False(File.Exists(path + ".old"));

            // One byte past the limit, since each 'x' takes one byte in the file; the same length
            // must turn up in the ".old" file.
            File.WriteAllText(path, new string('x', (int)Log.FileRollBytes + 1));
            using (var log = new Log()) { log.OpenFile(path); log.Write("fresh"); }
            Assert.Equal(["fresh"], File.ReadAllLines(path));
            Assert.Equal(Log.FileRollBytes + 1, new FileInfo(path + ".old").Length);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
