/*
 * Pins down when a frame is drawn and how long the loop may sleep after it. Each row of the table
 * starts from a frame in which nothing happens, changes the facts it is about and passes through
 * IdlePolicy.Decide, whose draw flag and sleep in milliseconds are compared as one value. The
 * other two theories test RealSecondsUntil alone, which turns a wake in game time into real
 * seconds.
 */
namespace LanternPairs.Platform.MonoGame.Tests;

public class IdlePolicyTests
{
    const double Never = double.PositiveInfinity;

    /// <summary>
    /// SecondsToRealWake is not passed and keeps its default, which must mean that no such wake is
    /// set: the row with nothing due expects the full MaxSleepMs.
    /// </summary>
    static FrameFacts Still(double toWake = Never, double toFlush = Never) =>
        new(FirstFrame: false, InputArrived: false, WindowChanged: false, PictureChanged: false,
            WaitingForFrameEnd: false, EventsPending: false, SecondsToTimedWake: toWake, SecondsToAutomationFlush: toFlush);

    /// <summary>
    /// The nearest wake sets the sleep, rounded up to whole milliseconds: 0.0123 s is 12.3 ms and
    /// gives 13, since 12 would end the sleep before the wake is due. The 300 ms row holds only
    /// while MaxSleepMs is at least 300.
    /// </summary>
    public static TheoryData<string, FrameFacts, bool, int> Cases => new()
    {
        // Something to show: draw, and the next frame follows at once.
        { "first frame", Still() with { FirstFrame = true }, true, 0 },
        { "input", Still() with { InputArrived = true }, true, 0 },
        { "window changed", Still() with { WindowChanged = true }, true, 0 },
        { "picture changed", Still() with { PictureChanged = true }, true, 0 },
        { "picture changed, wake far off", Still(toWake: 5) with { PictureChanged = true }, true, 0 },
        // Busy without a new picture: no draw, no sleep.
        { "a task waits for the frame end", Still() with { WaitingForFrameEnd = true }, false, 0 },
        { "window events pending", Still() with { EventsPending = true }, false, 0 },
        // Still: sleep until the nearest wake, never longer than the cap.
        { "nothing due", Still(), false, IdlePolicy.MaxSleepMs },
        { "wake beyond the cap", Still(toWake: 2.0), false, IdlePolicy.MaxSleepMs },
        { "wake at the cap", Still(toWake: IdlePolicy.MaxSleepMs / 1000.0), false, IdlePolicy.MaxSleepMs },
        { "wake in 40 ms", Still(toWake: 0.04), false, 40 },
        { "wake in 12.3 ms rounds up", Still(toWake: 0.0123), false, 13 },
        { "flush sooner than the wake", Still(toWake: 0.08, toFlush: 0.02), false, 20 },
        { "wake sooner than the flush", Still(toWake: 0.03, toFlush: 0.09), false, 30 },
        { "real-time wake sooner than the game-time one", Still(toWake: 0.5) with { SecondsToRealWake = 0.07 }, false, 70 },
        { "real-time wake while game time stands still", Still() with { SecondsToRealWake = 0.3 }, false, 300 },
        { "real-time wake now", Still(toWake: 0.5) with { SecondsToRealWake = 0 }, false, 0 },
        { "wake due now", Still(toWake: 0), false, 0 },
        { "wake overdue", Still(toWake: -1), false, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Decides_whether_to_draw_and_how_long_to_sleep(string name, FrameFacts facts, bool draw, int sleepMs)
    {
        Assert.True(IdlePolicy.Decide(facts) == new FrameDecision(draw, sleepMs), $"{name}: got {IdlePolicy.Decide(facts)}");
    }

    [Theory]
    [InlineData(10.0, 4.0, 1f, 6.0)]
    [InlineData(10.0, 4.0, 2f, 3.0)]
    [InlineData(10.0, 4.0, 0.5f, 12.0)]
    [InlineData(4.0, 10.0, 1f, 0.0)] // already past: wake at once
    public void Real_seconds_until_a_game_time_wake_follow_the_time_scale(double wake, double now, float scale, double expected)
    {
        // The game time left is divided by the scale: (10 − 4) / 2 = 3 s at double speed, (10 − 4)
        // / 0.5 = 12 s at half.
        Assert.Equal(expected, IdlePolicy.RealSecondsUntil(wake, now, scale), 9);
    }

    /// <summary>
    /// Plain division would not cover these rows: with 6 s left, a scale of −1 gives −6, which
    /// looks overdue, and NaN gives NaN. Both must come out as infinity, so that the loop does not
    /// wake for them.
    /// </summary>
    [Theory]
    [InlineData(double.PositiveInfinity, 1f)] // nothing scheduled
    [InlineData(10.0, 0f)]                    // paused: game time stands still
    [InlineData(10.0, -1f)]
    [InlineData(10.0, float.NaN)]
    public void No_wake_comes_when_nothing_is_scheduled_or_time_stands_still(double wake, float scale)
    {
        Assert.True(double.IsPositiveInfinity(IdlePolicy.RealSecondsUntil(wake, 4.0, scale)));
    }
}
