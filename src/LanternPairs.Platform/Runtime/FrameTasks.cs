using System.Runtime.CompilerServices;

namespace LanternPairs.Platform.Runtime;

/// <summary>
/// What a frame task waits for between two of its steps. Typed, so a routine cannot yield a
/// value that means nothing to the runner.
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resume after the current frame has been drawn.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resume once this many seconds of game time have passed.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Resume once the task behind <paramref name="task"/> has ended or been stopped.</summary>
    public static Wait For(TaskHandle task) => new TaskWait(task ?? throw new ArgumentNullException(nameof(task)));

    /// <summary>
    /// Takes <paramref name="key"/> for the task that yields this and goes on within the same
    /// step, without waiting: the task that held the key is stopped first (its <c>finally</c>
    /// blocks run), so whatever it left behind is in place when this task reads its start value.
    /// </summary>
    public static Wait Own(TaskKey key) => new OwnWait(key);

    internal sealed class EndOfFrameWait : Wait { }

    internal sealed class OwnWait(TaskKey key) : Wait
    {
        public TaskKey Key { get; } = key;
    }

    internal sealed class SecondsWait(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class TaskWait(TaskHandle task) : Wait
    {
        public TaskHandle Task { get; } = task;
    }
}

/// <summary>
/// One animated value: an element (or any object) and one of its properties. At most one task
/// holds a key at a time. Animations end only when they find their own end value in place, so
/// two of them on one value would pull against each other for ever; a task that takes a key
/// stops the one that held it, as a new transform of a member replaces the older ones.
/// </summary>
public readonly record struct TaskKey(object Target, string Property)
{
    public static TaskKey Position(object target) => new(target, "position");
    public static TaskKey Scale(object target) => new(target, "scale");
    public static TaskKey Colour(object target) => new(target, "colour");
    public static TaskKey Angle(object target) => new(target, "angle");

    public bool Equals(TaskKey other) =>
        ReferenceEquals(Target, other.Target) && string.Equals(Property, other.Property, StringComparison.Ordinal);

    public override int GetHashCode() =>
        HashCode.Combine(RuntimeHelpers.GetHashCode(Target), StringComparer.Ordinal.GetHashCode(Property));
}

/// <summary>
/// Which running task holds which key, for one engine: keys cross controllers, since a task on
/// one controller may animate an element that another controller's task moved before.
/// </summary>
public sealed class TaskOwners
{
    readonly Dictionary<TaskKey, TaskHandle> _holders = new();

    /// <summary>The running task that holds <paramref name="key"/>, or null.</summary>
    public TaskHandle? Holder(TaskKey key) =>
        _holders.TryGetValue(key, out var h) && !h.IsDone ? h : null;

    /// <summary>Stops the task that holds <paramref name="key"/>, if any; the key is free afterwards.</summary>
    public void Stop(TaskKey key) => Holder(key)?.Stop();

    /// <summary>How many keys are held now.</summary>
    public int Count => _holders.Count;

    internal void Take(TaskHandle handle, TaskKey key)
    {
        if (_holders.TryGetValue(key, out var old) && old != handle)
        {
            // Stop first: its finally may write the value the new holder is about to read.
            if (!old.IsDone) old.Stop();
            _holders.Remove(key);
        }
        if (handle.IsDone) return; // stopped by what the old holder's finally did
        _holders[key] = handle;
        (handle.Keys ??= new List<TaskKey>(1)).Add(key);
    }

    internal void Release(TaskHandle handle)
    {
        var keys = handle.Keys;
        if (keys == null) return;
        handle.Keys = null;
        foreach (var key in keys)
            if (_holders.TryGetValue(key, out var h) && h == handle) _holders.Remove(key);
    }
}

/// <summary>The handle of one started frame task.</summary>
public sealed class TaskHandle
{
    internal TaskHandle(Controller owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Controller Owner { get; }
    internal IEnumerator<Wait> Routine { get; }

    /// <summary>Ran to its end: a step returned without a wait.</summary>
    public bool HasEnded { get; private set; }

    /// <summary>Stopped from outside before it ended.</summary>
    public bool WasStopped { get; private set; }

    /// <summary>Ended or stopped: it will not run again.</summary>
    public bool IsDone => HasEnded || WasStopped;

    // What the task waits for now.
    internal Wait? Waiting { get; set; }
    internal double ResumeAt { get; set; }
    internal bool InStep { get; set; }

    /// <summary>Tasks that wait for this one and resume the moment it ends.</summary>
    internal List<TaskHandle>? Waiters { get; set; }

    /// <summary>The keys this task holds while it runs; none once it is done.</summary>
    internal List<TaskKey>? Keys { get; set; }

    /// <summary>True while the task runs and holds <paramref name="key"/>.</summary>
    public bool Holds(TaskKey key) => !IsDone && Keys != null && Keys.Contains(key);

    /// <summary>Stops the task; its routine is disposed, so its <c>finally</c> blocks run.
    /// Stopping an ended task does nothing.</summary>
    public void Stop() => Owner.Tasks.Stop(this);

    internal void MarkEnded() => HasEnded = true;
    internal void MarkStopped() => WasStopped = true;
}

/// <summary>
/// The frame tasks of one controller. The engine steps every runner at fixed points of a
/// frame (see <see cref="Engine.RunFrame"/>); a task never runs outside its owner's runner.
/// </summary>
public sealed class TaskRunner
{
    readonly Controller _owner;
    readonly List<TaskHandle> _running = new();

    internal TaskRunner(Controller owner) => _owner = owner;

    public int Count => _running.Count;

    internal IReadOnlyList<TaskHandle> Running => _running;

    public TaskHandle Start(IEnumerator<Wait> routine)
    {
        Accept(routine);
        return Run(routine);
    }

    /// <summary>
    /// Starts <paramref name="routine"/> as the owner of <paramref name="key"/>: the task claims
    /// the key (<see cref="Wait.Own"/>) before the routine's first step, so the task that held it
    /// is stopped before the new one reads anything.
    /// </summary>
    public TaskHandle Start(TaskKey key, IEnumerator<Wait> routine)
    {
        Accept(routine);
        return Run(new ClaimingRoutine(key, routine));
    }

    void Accept(IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // Each routine object runs once; starting it again is a programming error worth a loud failure.
        var started = _owner.Engine.StartedRoutines;
        if (started.TryGetValue(routine, out _))
            throw new InvalidOperationException("This frame task has already been started; build a new one.");
        started.Add(routine, routine);
        if (routine is OwnedRoutine owned) owned.Attach(_owner);
    }

    TaskHandle Run(IEnumerator<Wait> routine)
    {
        var handle = new TaskHandle(_owner, routine);
        if (!_owner.CanRunTasks)
        {
            // A disabled or destroyed controller runs nothing; the task is born stopped.
            handle.MarkStopped();
            routine.Dispose();
            return handle;
        }
        _running.Add(handle);
        Advance(handle);
        return handle;
    }

    /// <summary>Runs the task's steps until it waits for something not yet there, or ends.</summary>
    void Advance(TaskHandle handle)
    {
        var engine = _owner.Engine;
        while (!handle.IsDone)
        {
            bool more;
            handle.InStep = true;
            try
            {
                more = handle.Routine.MoveNext();
            }
            catch
            {
                handle.InStep = false;
                Finish(handle, stopped: true);
                throw;
            }
            handle.InStep = false;
            if (handle.IsDone)
            {
                // Stopped from inside its own step: the routine can be disposed only now.
                handle.Routine.Dispose();
                return;
            }
            if (!more)
            {
                Finish(handle, stopped: false);
                return;
            }

            var wait = handle.Routine.Current ?? throw new InvalidOperationException("A frame task yielded no wait.");
            switch (wait)
            {
                case Wait.TaskWait tw when tw.Task.IsDone:
                    continue; // the awaited task is already over: go on within this step
                case Wait.OwnWait ow:
                    engine.Owners.Take(handle, ow.Key);
                    continue;
                case Wait.TaskWait tw:
                    handle.Waiting = wait;
                    (tw.Task.Waiters ??= new List<TaskHandle>()).Add(handle);
                    return;
                case Wait.SecondsWait sw:
                    handle.Waiting = wait;
                    handle.ResumeAt = engine.Clock.Time + sw.Duration;
                    return;
                default:
                    handle.Waiting = wait;
                    return;
            }
        }
    }

    void Finish(TaskHandle handle, bool stopped)
    {
        if (stopped) handle.MarkStopped(); else handle.MarkEnded();
        handle.Waiting = null;
        _running.Remove(handle);
        _owner.Engine.Owners.Release(handle);
        try
        {
            handle.Routine.Dispose();
        }
        finally
        {
            var waiters = handle.Waiters;
            handle.Waiters = null;
            if (waiters != null && !stopped)
            {
                // A natural end hands over at once, so a sequence runs its next action in the
                // same frame. A stop leaves the waiters for the next due-wait pass: whoever
                // stopped this task is usually about to stop them too.
                foreach (var w in waiters)
                    if (!w.IsDone && w.Waiting is Wait.TaskWait tw && tw.Task == handle)
                        w.Owner.Tasks.Resume(w);
            }
        }
    }

    internal void Resume(TaskHandle handle)
    {
        if (handle.IsDone || handle.InStep) return;
        handle.Waiting = null;
        Advance(handle);
    }

    public void Stop(TaskHandle handle)
    {
        if (handle.Owner != _owner) { handle.Owner.Tasks.Stop(handle); return; }
        if (handle.IsDone) return;
        if (handle.InStep)
        {
            // A task that stops itself mid-step ends when the step returns (see Advance).
            handle.MarkStopped();
            handle.Waiting = null;
            _running.Remove(handle);
            _owner.Engine.Owners.Release(handle);
            return;
        }
        Finish(handle, stopped: true);
    }

    public void StopAll()
    {
        foreach (var h in _running.ToArray()) Stop(h);
    }

    /// <summary>Resumes tasks whose seconds have run out and tasks whose awaited task was stopped.</summary>
    internal void StepDue(double now)
    {
        foreach (var h in _running.ToArray())
        {
            if (h.IsDone) continue;
            switch (h.Waiting)
            {
                case Wait.SecondsWait when now >= h.ResumeAt:
                    Resume(h);
                    break;
                case Wait.TaskWait tw when tw.Task.IsDone:
                    Resume(h);
                    break;
            }
        }
    }

    internal void StepEndOfFrame(HashSet<TaskHandle> snapshot)
    {
        foreach (var h in _running.ToArray())
            if (!h.IsDone && h.Waiting is Wait.EndOfFrameWait && snapshot.Contains(h))
                Resume(h);
    }

    internal void CollectEndOfFrame(HashSet<TaskHandle> into)
    {
        foreach (var h in _running)
            if (h.Waiting is Wait.EndOfFrameWait) into.Add(h);
    }

    internal bool HasTimedOrFrameWaits
    {
        get
        {
            foreach (var h in _running)
                if (h.Waiting is Wait.EndOfFrameWait or Wait.SecondsWait) return true;
            return false;
        }
    }

    internal bool HasEndOfFrameWaits
    {
        get
        {
            foreach (var h in _running)
                if (h.Waiting is Wait.EndOfFrameWait) return true;
            return false;
        }
    }

    internal double NextDue
    {
        get
        {
            double next = double.PositiveInfinity;
            foreach (var h in _running)
                if (h.Waiting is Wait.SecondsWait && h.ResumeAt < next) next = h.ResumeAt;
            return next;
        }
    }
}

/// <summary>
/// A routine that needs the controller running it (its engine, its scene): it is built when
/// its task starts, from the owner the runner hands it, so no routine has to guess its engine.
/// </summary>
public sealed class OwnedRoutine : IEnumerator<Wait>
{
    readonly Func<Controller, IEnumerator<Wait>> _build;
    IEnumerator<Wait>? _inner;

    OwnedRoutine(Func<Controller, IEnumerator<Wait>> build) => _build = build;

    /// <summary>A routine made by <paramref name="build"/> from the controller whose task runs it.</summary>
    public static IEnumerator<Wait> Of(Func<Controller, IEnumerator<Wait>> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        return new OwnedRoutine(build);
    }

    internal void Attach(Controller owner) => _inner ??= _build(owner);

    IEnumerator<Wait> Inner => _inner ?? throw new InvalidOperationException("This routine runs only as a frame task of a controller.");

    public Wait Current => Inner.Current;

    object System.Collections.IEnumerator.Current => Current;

    public bool MoveNext() => Inner.MoveNext();

    public void Reset() => throw new NotSupportedException();

    public void Dispose() => _inner?.Dispose();
}

/// <summary>
/// A routine that claims a key at its first step, then runs another routine: how a task is
/// started as the owner of a key, with the same claim a routine makes by yielding <see cref="Wait.Own"/>.
/// </summary>
sealed class ClaimingRoutine(TaskKey key, IEnumerator<Wait> inner) : IEnumerator<Wait>
{
    readonly Wait _claim = Wait.Own(key);
    bool _claiming;
    bool _claimed;

    public Wait Current => _claiming ? _claim : inner.Current;

    object System.Collections.IEnumerator.Current => Current;

    public bool MoveNext()
    {
        if (!_claimed)
        {
            _claimed = _claiming = true;
            return true;
        }
        _claiming = false;
        return inner.MoveNext();
    }

    public void Reset() => throw new NotSupportedException();

    public void Dispose() => inner.Dispose();
}

/// <summary>Ways of running one routine inside another.</summary>
public static class Routine
{
    /// <summary>
    /// The steps of <paramref name="routine"/> as steps of the routine that iterates them: its
    /// waits become the caller's, it holds whatever keys the caller holds, and it is disposed
    /// when the caller ends or is stopped. Use it for legs that must follow each other within
    /// one step, without a task of their own.
    /// </summary>
    public static IEnumerable<Wait> Inline(IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Steps(routine);
    }

    static IEnumerable<Wait> Steps(IEnumerator<Wait> routine)
    {
        using (routine)
            while (routine.MoveNext()) yield return routine.Current;
    }
}
