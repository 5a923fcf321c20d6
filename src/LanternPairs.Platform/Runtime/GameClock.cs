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

    internal void Advance(float realDelta)
    {
        if (!(realDelta >= 0f)) realDelta = 0f; // NaN and negative deltas count as nothing
        UnscaledDeltaTime = MathF.Min(realDelta, MaxFrameDelta);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}
