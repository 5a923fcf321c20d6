namespace LanternPairs.Platform.Runtime;

/// <summary>
/// One value driven over game time: the routine behind every animation of the game. A tween is
/// a description; <see cref="Run(Action{float})"/> builds a fresh frame task from it each time,
/// which does nothing until a controller starts it (or another routine runs it inline).
/// <para>
/// Each step recomputes the progress from the clock, so a slow frame skips values but never
/// stretches the tween. At every step, in this order: <see cref="Gone"/> ends it quietly; the
/// end test (<see cref="Arrived"/>, or by default "the last step wrote the end") ends it, or
/// starts it over where <see cref="Again"/> says so; the value for the progress is written; with
/// <see cref="EndsOnLastWrite"/> a write of the end ends it at once; otherwise it waits for the
/// end of the frame. By default, then, the end value stands for one drawn frame before the task ends.
/// </para>
/// </summary>
public sealed class Tween
{
    /// <summary>The engine whose clock drives the tween and whose owners hold its key.</summary>
    public required Engine Engine { get; init; }

    /// <summary>
    /// The value the tween animates. It claims the key at its first step, which stops the task
    /// that held it, so two tweens never pull one value against each other. Null asks for the
    /// unowned form: it runs beside anything else that writes the same value.
    /// </summary>
    public required TaskKey? Key { get; init; }

    /// <summary>Seconds of game time from start to end. Zero or less (or NaN) means "be there now": the first step writes the end.</summary>
    public float Duration { get; init; }

    /// <summary>
    /// When set, the progress does not follow the clock: it grows at each step by this much per
    /// second of the frame's scaled delta, from 0, and is neither clamped nor snapped onto 1, so
    /// the last value written may lie a little past the end (a walk along a curve at a steady
    /// pace). <see cref="Duration"/> is not used then.
    /// </summary>
    public float? Rate { get; init; }

    /// <summary>Maps the linear progress before it is written; none is linear. The end is written as exactly 1 whatever the easing gives there.</summary>
    public Func<float, float>? Easing { get; init; }

    /// <summary>At the first step, once the key is held (the older owner has stopped and left its value in place): read start values here.</summary>
    public Action? Begin { get; init; }

    /// <summary>Asked first at every step: true ends the tween quietly, without writing and without <see cref="Done"/> (its target went away).</summary>
    public Func<bool>? Gone { get; init; }

    /// <summary>
    /// The end test, asked before every write in place of the default one: true ends the tween
    /// without writing, so a tween that finds its end value in place, put there by itself or by
    /// anything else, is over. The test may settle the value itself (a move that snaps onto its
    /// target once it is near).
    /// </summary>
    public Func<bool>? Arrived { get; init; }

    /// <summary>
    /// The first step writes the start (progress 0) before the end test, so the value shows its
    /// start even where it already stood at the end: a fade of a clear cover from opaque to clear
    /// begins opaque.
    /// </summary>
    public bool WritesStart { get; init; }

    /// <summary>Ends the tween in the step that writes its end, instead of one step later.</summary>
    public bool EndsOnLastWrite { get; init; }

    /// <summary>
    /// Asked where the end test would end the tween: true starts it over within the same step
    /// (<see cref="Begin"/> runs again, the clock and the progress start again from now) and
    /// writes the new run's first value without testing again. For endless back-and-forth legs.
    /// </summary>
    public Func<bool>? Again { get; init; }

    /// <summary>Called in the last step when the tween ends by itself: not when it is stopped or gone.</summary>
    public Action? Done { get; init; }

    /// <summary>Writes <paramref name="step"/>(progress) at each step; progress runs from 0 to exactly 1 (see <see cref="Rate"/> for the other pace).</summary>
    public IEnumerator<Wait> Run(Action<float> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        Check();
        return Drive(step, null);
    }

    /// <summary>
    /// Drives a float from <paramref name="from"/> to <paramref name="to"/> through
    /// <paramref name="set"/>, landing exactly on <paramref name="to"/> (with a <see cref="Rate"/>,
    /// the value follows the progress past it on the last write).
    /// <paramref name="takeOverFrom"/>, when given, reads the value in place: a tween that takes
    /// its key from a task still running goes on from there, in the share of its duration that
    /// the rest of the way takes, instead of jumping back to <paramref name="from"/>.
    /// </summary>
    public IEnumerator<Wait> Run(float from, float to, Action<float> set, Func<float>? takeOverFrom = null)
    {
        ArgumentNullException.ThrowIfNull(set);
        Check();
        float start = from;
        Func<bool, float>? resolve = null;
        if (takeOverFrom != null)
        {
            resolve = tookOver =>
            {
                if (!tookOver) return Duration;
                float current = takeOverFrom();
                float share = ShareLeft(current, from, to);
                start = current;
                return Duration * share;
            };
        }
        return Drive(p => set(Lerp(start, to, p)), resolve);
    }

    /// <summary>As <see cref="Run(float, float, Action{float}, Func{float})"/>, from the value <paramref name="from"/> reads at the first step.</summary>
    public IEnumerator<Wait> Run(Func<float> from, float to, Action<float> set)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(set);
        Check();
        float start = 0f;
        return Drive(p => set(Lerp(start, to, p)), _ =>
        {
            start = from();
            return Duration;
        });
    }

    /// <summary>Linear interpolation that lands on <paramref name="b"/> exactly at t = 1, so end tests that compare with it match.</summary>
    public static float Lerp(float a, float b, float t) => t == 1f ? b : a + (b - a) * t;

    /// <summary>
    /// The share of the way from <paramref name="start"/> to <paramref name="end"/> still to go when
    /// the value stands at <paramref name="current"/>, 0 to 1; all of it for a way of no length.
    /// </summary>
    public static float ShareLeft(float current, float start, float end)
    {
        float whole = end - start;
        if (whole == 0f) return 1f;
        return Math.Clamp((end - current) / whole, 0f, 1f);
    }

    void Check()
    {
        if (Again != null && EndsOnLastWrite)
            throw new InvalidOperationException("A tween that ends on its last write never reaches the test that starts it over.");
    }

    // resolve: at the first step, once the key is held, told whether the key was taken from a
    // running task; answers the duration to run (and may settle start values of its own).
    IEnumerator<Wait> Drive(Action<float> step, Func<bool, float>? resolve)
    {
        bool tookOver = false;
        if (Key is { } key)
        {
            tookOver = Engine.Owners.Holder(key) != null;
            yield return Wait.Own(key);
        }
        float duration = resolve?.Invoke(tookOver) ?? Duration;
        var clock = Engine.Clock;
        Begin?.Invoke();
        float startTime = clock.TimeF;
        float progress = 0f;
        if (WritesStart) step(0f);
        while (true)
        {
            if (Gone?.Invoke() == true) yield break;
            if (Arrived != null ? Arrived() : progress >= 1f)
            {
                if (Again?.Invoke() != true)
                {
                    Done?.Invoke();
                    yield break;
                }
                Begin?.Invoke();
                startTime = clock.TimeF;
                progress = 0f;
            }

            float written;
            if (Rate is { } rate)
            {
                progress += rate * clock.DeltaTime;
                written = Easing is { } e ? e(progress) : progress;
            }
            else
            {
                progress = Elapsed(clock.TimeF, startTime, duration);
                written = progress >= 1f ? 1f : Easing is { } e ? e(progress) : progress;
            }
            step(written);

            if (EndsOnLastWrite && progress >= 1f)
            {
                Done?.Invoke();
                yield break;
            }
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>Elapsed share of the duration, clamped to 0..1.</summary>
    static float Elapsed(float now, float startTime, float duration)
    {
        // A zero or negative duration means "be there now" rather than dividing by zero into NaN.
        if (!(duration > 0f)) return 1f;
        float t = (now - startTime) / duration;
        return t < 0f ? 0f : t > 1f ? 1f : t;
    }
}
