namespace LanternPairs.Platform.MonoGame;

/// <summary>What the host knows at the end of a frame's update.</summary>
public readonly record struct FrameFacts(
    bool FirstFrame,
    bool InputArrived,
    bool WindowChanged,
    bool PictureChanged,
    bool WaitingForFrameEnd,
    bool EventsPending,
    double SecondsToTimedWake,
    double SecondsToAutomationFlush,
    double SecondsToRealWake = double.PositiveInfinity);

/// <summary>What to do with the frame: draw it or not, and how long to sleep before the next one.</summary>
public readonly record struct FrameDecision(bool Draw, int SleepMs);

/// <summary>
/// Keeps a still game from costing anything: a frame is drawn only when its picture changed,
/// input arrived or the window needs it; between such frames the loop sleeps (any window
/// event wakes it early). While an animation steps frame by frame the loop runs at display rate.
/// </summary>
public static class IdlePolicy
{
    /// <summary>
    /// The longest sleep. A frame step that knows when it next has something to do asks the
    /// engine to wake it then (the game clock's label at each second, a tooltip when it is due);
    /// one that only polls runs at least this often. The clock counts a chosen sleep whole
    /// (see <see cref="Runtime.GameClock"/>), so a still game's time runs at its true pace.
    /// </summary>
    public const int MaxSleepMs = 1000;

    public static FrameDecision Decide(in FrameFacts f)
    {
        bool draw = f.FirstFrame || f.InputArrived || f.WindowChanged || f.PictureChanged;
        // After a change the next frame follows at once: the change may be the first step of a
        // movement that frame steps (not tasks) drive, and one unchanged frame costs little.
        bool busy = draw || f.WaitingForFrameEnd || f.EventsPending;
        if (busy) return new FrameDecision(draw, 0);

        double seconds = Math.Min(Math.Min(f.SecondsToTimedWake, f.SecondsToAutomationFlush), f.SecondsToRealWake);
        int ms = MaxSleepMs;
        if (seconds < MaxSleepMs / 1000.0) ms = Math.Max(0, (int)Math.Ceiling(seconds * 1000.0));
        return new FrameDecision(false, ms);
    }

    /// <summary>Real seconds until a game-time wake, or infinity when game time stands still.</summary>
    public static double RealSecondsUntil(double wakeGameTime, double nowGameTime, float timeScale)
    {
        if (double.IsPositiveInfinity(wakeGameTime) || !(timeScale > 0f)) return double.PositiveInfinity;
        return Math.Max(0.0, (wakeGameTime - nowGameTime) / timeScale);
    }
}
