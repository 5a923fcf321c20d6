namespace LanternPairs.Tests.Net;

/// <summary>
/// A clock that stands still until the test moves it. Timers made on it (a timeout's
/// cancellation source) fire on the thread that calls <see cref="Advance"/>, once their time has
/// come, and never on their own: a busy machine cannot make a request time out.
/// </summary>
public sealed class ManualClock : TimeProvider
{
    readonly object _gate = new();
    readonly List<ManualTimer> _timers = new();
    readonly DateTimeOffset _start = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
    long _elapsedTicks;

    public TimeSpan Elapsed
    {
        get { lock (_gate) return TimeSpan.FromTicks(_elapsedTicks); }
    }

    /// <summary>How many timers wait for their time (a request in flight holds one).</summary>
    public int PendingTimers
    {
        get { lock (_gate) return _timers.Count(t => t.Due != null); }
    }

    public override DateTimeOffset GetUtcNow() => _start + Elapsed;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp()
    {
        lock (_gate) return _elapsedTicks;
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        lock (_gate) _timers.Add(timer);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Moves the clock on and runs every timer whose time has come, in the order they are due.</summary>
    public void Advance(TimeSpan by)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(by, TimeSpan.Zero);
        long target;
        lock (_gate)
        {
            _elapsedTicks += by.Ticks;
            target = _elapsedTicks;
        }
        while (true)
        {
            ManualTimer? next;
            lock (_gate)
            {
                next = _timers.Where(t => t.Due <= target).OrderBy(t => t.Due).FirstOrDefault();
                if (next == null) return;
                next.Due = next.Period is long period ? next.Due + period : null;
            }
            next.Fire();
        }
    }

    sealed class ManualTimer(ManualClock clock, TimerCallback callback, object? state) : ITimer
    {
        /// <summary>When it fires next, in the clock's ticks; none while stopped.</summary>
        public long? Due;
        public long? Period;

        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock._gate)
            {
                if (!clock._timers.Contains(this)) return false;
                Due = dueTime == Timeout.InfiniteTimeSpan ? null : clock._elapsedTicks + dueTime.Ticks;
                Period = period == Timeout.InfiniteTimeSpan || period == TimeSpan.Zero ? null : period.Ticks;
            }
            return true;
        }

        public void Dispose()
        {
            lock (clock._gate) clock._timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
