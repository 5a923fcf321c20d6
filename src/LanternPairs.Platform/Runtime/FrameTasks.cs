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

    internal sealed class EndOfFrameWait : Wait { }

    internal sealed class SecondsWait(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class TaskWait(TaskHandle task) : Wait
    {
        public TaskHandle Task { get; } = task;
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
    // Each routine object runs once; starting it again is a programming error worth a loud failure.
    static readonly ConditionalWeakTable<object, object> Started = new();

    readonly Controller _owner;
    readonly List<TaskHandle> _running = new();

    internal TaskRunner(Controller owner) => _owner = owner;

    public int Count => _running.Count;

    internal IReadOnlyList<TaskHandle> Running => _running;

    public TaskHandle Start(IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (Started.TryGetValue(routine, out _))
            throw new InvalidOperationException("This frame task has already been started; build a new one.");
        Started.Add(routine, routine);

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
