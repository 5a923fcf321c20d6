using LanternPairs.Board;
using LanternPairs.Platform.Runtime;
using LanternPairs.Prefs;

namespace LanternPairs.Tests.Storage;

/// <summary>
/// All kept games go to the disk through one writer thread: each layout's newest game wins over
/// one still waiting, each layout's writes and removals keep their order, and the end of the
/// program waits for the last of them. The writer is held on a gate (a game it is making) so
/// that what waits behind it is known exactly.
/// </summary>
public sealed class KeptGamesWriterTests : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    readonly TestFolder _folder = new();
    readonly Log _log = new();
    readonly KeptGames _kept;
    readonly ManualResetEventSlim _gate = new();
    readonly List<(string Body, int Thread)> _written = new();

    public KeptGamesWriterTests()
    {
        _kept = new KeptGames(_folder.Path, _log);
        _kept.Keeping += body =>
        {
            lock (_written) _written.Add((body, Environment.CurrentManagedThreadId));
        };
    }

    public void Dispose()
    {
        _gate.Set();
        _kept.Dispose();
        _gate.Dispose();
        _log.Dispose();
        _folder.Dispose();
    }

    static KeptGame Game(string layout, float clock) =>
        new(layout, "4-0123456789abcdef", clock, ["dot_1", "dot_2", "dot_3", "dot_4"], []);

    /// <summary>Keeps a game of <paramref name="layout"/> that is only made once the gate opens: the writer waits there.</summary>
    void KeepHeld(string layout, float clock) => _kept.Keep(layout, () =>
    {
        _gate.Wait();
        return Game(layout, clock);
    });

    float? ClockOnDisk(string layout) => _kept.Load(layout, _ => null)?.Clock;

    [Fact]
    public void Two_layouts_are_written_by_one_thread_in_turn_and_the_newest_game_of_each_wins()
    {
        var made = new List<float>();
        KeepHeld("Shape1", 1f);
        _kept.Keep("Shape0", () =>
        {
            made.Add(10f);
            return Game("Shape0", 10f);
        });
        _kept.Keep("Shape2", () => Game("Shape2", 30f));
        _kept.Keep("Shape0", () =>
        {
            made.Add(20f);
            return Game("Shape0", 20f);
        });

        _gate.Set();
        Assert.True(_kept.WaitForWrites(Patience));

        // The first game of Shape0 was replaced while it waited: it was never even made.
        Assert.Equal([20f], made);
        Assert.Equal(1f, ClockOnDisk("Shape1"));
        Assert.Equal(20f, ClockOnDisk("Shape0"));
        Assert.Equal(30f, ClockOnDisk("Shape2"));
        // Shape0 keeps the turn its first game took, ahead of Shape2.
        Assert.Equal(["Shape1", "Shape0", "Shape2"], _written.Select(w => w.Body.Split('\n')[1]["layout\t".Length..]));
        var thread = Assert.Single(_written.Select(w => w.Thread).Distinct());
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_drop_and_a_keep_of_one_layout_land_in_the_order_they_were_asked_for()
    {
        _kept.Keep(Game("Shape0", 5f));
        _kept.Keep(Game("Shape1", 5f));
        Assert.True(_kept.WaitForWrites(Patience));

        KeepHeld("Shape2", 1f);
        _kept.Keep(Game("Shape0", 6f));
        _kept.Drop("Shape0");
        _kept.Drop("Shape1");
        _kept.Keep(Game("Shape1", 7f));
        // What was last asked counts at once, before the writer gets there.
        Assert.False(_kept.Has("Shape0"));
        Assert.True(_kept.Has("Shape1"));

        _gate.Set();
        Assert.True(_kept.WaitForWrites(Patience));

        Assert.False(File.Exists(_kept.PathOf("Shape0")));
        Assert.False(File.Exists(_kept.PathOf("Shape0") + ".bak"));
        Assert.Null(ClockOnDisk("Shape0"));
        Assert.Equal(7f, ClockOnDisk("Shape1"));
        Assert.Equal(1f, ClockOnDisk("Shape2"));
    }

    [Fact]
    public async Task Quitting_waits_for_the_game_on_show_to_reach_the_disk()
    {
        KeepHeld("Shape1", 1f);
        _kept.Leaving(() => _kept.Keep(Game("Shape0", 42f)));

        var quit = Task.Run(() =>
        {
            _kept.KeepBeforeQuit();
            _kept.Dispose();
        });
        // Were the quit not to wait, it would be over long before this. Watched from this thread:
        // a timer's task can be late on a busy pool, later than the quit's own patience.
        Assert.False(SpinWait.SpinUntil(() => quit.IsCompleted, TimeSpan.FromMilliseconds(100)), "the quit did not wait for the writer");
        _gate.Set();
        await quit.WaitAsync(Patience);

        Assert.Equal(1f, ClockOnDisk("Shape1"));
        Assert.Equal(42f, ClockOnDisk("Shape0"));

        // Once closed, a write is made on the caller's thread before the call returns.
        _kept.Keep(Game("Shape3", 3f));
        Assert.Equal(Environment.CurrentManagedThreadId, _written[^1].Thread);
        Assert.Equal(3f, ClockOnDisk("Shape3"));
    }
}
