/*
 * Checks when a log's lines reach memory, its file and stderr. Lines and the LineWritten event see
 * a line at once, while a batching log holds its file and stderr output back until Flush, Dispose
 * or the end of an engine frame. The test class gets a new folder per test from its constructor
 * and deletes it in Dispose, so a log has to be closed before its test returns. The frame test
 * calls BeginFrame and EndFrame by hand to look at the outputs in between, with LineWriter writing
 * from inside the frame.
 */
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Tests.Runtime;

/// <summary>Lines written during a frame reach the file and stderr together at the frame's end.</summary>
public sealed class LogBatchingTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "lp-logbatch-" + Guid.NewGuid().ToString("N"));

    public LogBatchingTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static string[] FileLines(string path)
    {
        // The log still has the file open for writing while this reads, so the reader has to share
        // write access or the open can fail.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(s);
        return r.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Batched_lines_are_in_memory_at_once_and_in_the_file_after_the_flush()
    {
        string path = Path.Combine(folder, "game.log");
        using var log = new Log();
        log.OpenFile(path);
        var heard = new List<string>();
        log.LineWritten += heard.Add;

        log.Batching = true;
        log.Write("one");
        log.Write("two");
        Assert.Equal(["one", "two"], log.Lines);
        Assert.Equal(["one", "two"], heard);
        Assert.Empty(FileLines(path));

        log.Flush();
        Assert.Equal(["one", "two"], FileLines(path));

        log.Batching = false;
        // No Flush follows this line: with batching off, Write alone must bring it to the file.
        log.Write("three");
        Assert.Equal(["one", "two", "three"], FileLines(path));
    }

    [Fact]
    public void Disposing_the_log_writes_what_a_batch_still_holds()
    {
        string path = Path.Combine(folder, "game.log");
        using (var log = new Log())
        {
            log.OpenFile(path);
            log.Batching = true;
            // Flush is never called here, so only the Dispose at the end of the using block can
            // bring the line to the file.
            log.Write("Unhandled error: boom");
        }
        Assert.Equal(["Unhandled error: boom"], FileLines(path));
    }

    [Fact]
    public void A_frame_writes_its_lines_to_stderr_in_one_piece_at_its_end()
    {
        // Console.Error is shared by the whole process, so the finally block puts this writer back
        // even when an assertion fails.
        var before = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            // Debug lines echoed too, as the frame's lines are debug lines.
            var log = new Log { EchoToStderr = true, EchoLevel = LogLevel.Debug };
            log.OpenFile(Path.Combine(folder, "game.log"));
            var host = new HeadlessHost(folder, log: log);
            host.Engine.RegisterScene("S", s => s.CreateElement("Writer").AddComponent<LineWriter>());
            host.Engine.LoadSceneNow("S");

            host.Engine.BeginFrame(1f / 60f);
            Assert.DoesNotContain("frame line 1", captured.ToString());
            Assert.Empty(FileLines(Path.Combine(folder, "game.log")));
            host.Engine.EndFrame();

            Assert.Contains("frame line 1\nframe line 2\n", captured.ToString());
            Assert.Equal(["frame line 1", "frame line 2"], FileLines(Path.Combine(folder, "game.log")));
            Assert.False(log.Batching);
            log.Dispose();
        }
        finally
        {
            Console.SetError(before);
        }
    }

    sealed class LineWriter : Controller
    {
        int frame;

        protected override void OnFrame()
        {
            frame++;
            Engine.Log.Write("frame line " + (2 * frame - 1));
            Engine.Log.Write("frame line " + 2 * frame);
        }
    }
}
