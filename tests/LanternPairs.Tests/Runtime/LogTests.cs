/*
 * Checks what a log keeps in memory, when it sets its file aside, and which lines it echoes to a
 * terminal. The echo tests pass a StringWriter as EchoWriter, so they can read the echoed text
 * without touching the process's own stderr. Tests that need a file work in a folder with a random
 * name and delete it in a finally block. They dispose the log before reading the file, so that its
 * lines are written out and its handle is closed.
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
        // The count may run up to two lines over the capacity of 16, which leaves the log some
        // room in how it trims. Fewer than 16 would mean it drops lines too early.
        Assert.InRange(lines.Count, 16, 18);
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

            // One byte more than FileRollBytes is enough to set the file aside. The text is plain
            // ASCII and written without a byte order mark, so characters and bytes count the same,
            // and the length of the .old file below shows that nothing was lost.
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

public sealed class LogEchoTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_terminal_gets_warnings_and_errors_and_the_file_every_line(bool batching)
    {
        string folder = Path.Combine(Path.GetTempPath(), "lp-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var terminal = new StringWriter();
            string path = Path.Combine(folder, "game.log");
            // Batching changes only the time of writing, so both runs expect the same lines in the
            // same order.
            using (var log = new Log { EchoToStderr = true, EchoWriter = terminal, Batching = batching })
            {
                log.OpenFile(path);
                log.Write("Closed at side");
                log.Warn("Preferences not saved to x: disk full");
                log.Write("HandleAdLoaded event received");
                log.Error("Unhandled error: boom");
                log.Flush();
                Assert.Equal(["Closed at side", "Preferences not saved to x: disk full", "HandleAdLoaded event received", "Unhandled error: boom"], log.Lines);
            }
            // Only the warning and the error pass the default echo level. Line ends are made equal
            // first, because a StringWriter ends lines in the platform's own way.
            Assert.Equal("Preferences not saved to x: disk full\nUnhandled error: boom\n", terminal.ToString().Replace("\r\n", "\n", StringComparison.Ordinal));
            Assert.Equal(4, File.ReadAllLines(path).Length);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Debug_lines_reach_the_terminal_only_when_asked_for_and_never_without_the_echo()
    {
        var terminal = new StringWriter();
        using (var log = new Log { EchoToStderr = true, EchoWriter = terminal, EchoLevel = LogLevel.Debug })
            log.Write("Closed above");
        Assert.Contains("Closed above", terminal.ToString(), StringComparison.Ordinal);

        var silent = new StringWriter();
        // EchoToStderr stays off here, so even an error must not reach the writer that was set.
        using (var log = new Log { EchoWriter = silent })
            log.Error("Unhandled error: boom");
        Assert.Equal("", silent.ToString());
    }
}
