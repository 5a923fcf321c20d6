using LanternPairs.Platform.MonoGame;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Tests.Runtime;

/// <summary>What the game does when its display goes away, without an X server to lose.</summary>
public sealed class DisplayLossTests
{
    sealed class Ending
    {
        public readonly List<int> Codes = new();
        public readonly List<string> Steps = new();

        public void Exit(int code)
        {
            Steps.Add("exit");
            Codes.Add(code);
        }
    }

    /// <summary>
    /// The hanging save sleeps 30 s against a limit of 1 s in the test, so Handle must give up on
    /// it to pass.
    /// </summary>
    public static TheoryData<string, Action> Saves => new()
    {
        { "a save that works", () => { } },
        { "a save that throws", () => throw new IOException("disk gone too") },
        { "a save that hangs", () => Thread.Sleep(TimeSpan.FromSeconds(30)) },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void The_game_is_saved_before_it_ends_with_0_whatever_the_save_does(string what, Action save)
    {
        DisplayLoss.Rearm();
        var ending = new Ending();
        var log = new Log();

        DisplayLoss.Handle(() =>
        {
            // The lock is there because the save can run on another thread than the test: in the
            // hanging case Handle returns while the save still sleeps.
            lock (ending.Steps) ending.Steps.Add("save");
            save();
        }, log, ending.Exit, TimeSpan.FromSeconds(1));

        Assert.Equal([0], ending.Codes);
        Assert.Equal(["save", "exit"], ending.Steps);
        Assert.Contains("The display went away: the game is saved and ends.", log.Lines);
        if (what == "a save that throws") Assert.Contains(log.Lines, l => l.Contains("disk gone too", StringComparison.Ordinal));
        if (what == "a save that hangs") Assert.Contains(log.Lines, l => l.StartsWith("The save did not finish in time", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_loss_during_the_save_ends_at_once_without_saving_again()
    {
        DisplayLoss.Rearm();
        var ending = new Ending();
        int saves = 0;
        DisplayLoss.Handle(() =>
        {
            // A nested loss must skip its own save, so the count stays at 1.
            Interlocked.Increment(ref saves);
            // The save's own X call finds the connection gone as well.
            DisplayLoss.Handle(() => Interlocked.Increment(ref saves), null, ending.Exit);
        }, new Log(), ending.Exit);

        Assert.Equal(1, saves);
        // Two codes, since this exit returns: the nested call ends first, then the outer one.
        Assert.Equal([0, 0], ending.Codes);
    }
}
