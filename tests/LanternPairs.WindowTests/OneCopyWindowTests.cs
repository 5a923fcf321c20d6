using System.Diagnostics;
using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>Two starts of the real game on one data folder.</summary>
[Collection(WindowCollection.Name)]
public sealed class OneCopyWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void A_second_start_on_the_same_data_folder_says_so_calls_the_first_forward_and_ends_with_0()
    {
        using var first = GameWindow.Start(new GameLaunch(), output);
        first.WaitForSnapshot(s => s.Scene == "MainScene");

        using var second = GameWindow.Start(new GameLaunch { Home = first.Home }, output);
        var clock = Stopwatch.StartNew();
        while (!second.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
        var refused = second.Stop();

        Assert.True(refused.ExitedOnItsOwn, "the second copy did not end by itself\n" + refused.Output);
        // Handed over to the running copy, the start did what was asked: 0, with its message.
        Assert.Equal(0, refused.ExitCode);
        Assert.Contains("the game is already running with the data folder " + first.Home, refused.Output);
        Assert.Contains("its window is brought to the front", refused.Output);

        // The first copy plays on, and its records are its own.
        Thread.Sleep(300);
        Assert.False(first.HasExited, "the first copy ended\n" + first.Output);
        first.WaitForSnapshot(s => s.Scene == "MainScene");
        var exit = first.Stop();
        Assert.True(exit.ExitedOnItsOwn);
        Assert.Equal(0, exit.ExitCode);
        Assert.DoesNotContain("Unhandled error", exit.Log);
    }
}
