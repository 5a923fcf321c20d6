namespace LanternPairs.Platform.Runtime;

/// <summary>
/// The game's scaled clock. It only moves when the engine advances it with a frame's real
/// duration, so tests step it by hand and nothing reads a wall clock.
/// </summary>
public sealed class GameClock
{
    /// <summary>A stalled window must not jump the game ahead: longer frames count as this.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    /// <summary>Scaled time in seconds since the engine started.</summary>
    public double Time { get; private set; }

    /// <summary>Scaled duration of the last frame, in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled duration of the last frame (after the cap), in seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>1 by default; 0 freezes time, waits and animations.</summary>
    public float TimeScale { get; set; } = 1f;

    public long FrameCount { get; private set; }

    /// <summary>Game time as a float, as the game's formulas take it.</summary>
    public float TimeF => (float)Time;

    /// <summary>
    /// Moves the clock on by a frame's real duration. <paramref name="rested"/> is how long the
    /// host chose to sleep before this frame because nothing was due: that time is no stall, so
    /// it counts whole, and only what goes beyond it is capped.
    /// </summary>
    internal void Advance(float realDelta, float rested = 0f)
    {
        if (!(realDelta >= 0f)) realDelta = 0f; // NaN and negative deltas count as nothing
        float cap = MaxFrameDelta + (rested > 0f && float.IsFinite(rested) ? rested : 0f);
        UnscaledDeltaTime = MathF.Min(realDelta, cap);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}
