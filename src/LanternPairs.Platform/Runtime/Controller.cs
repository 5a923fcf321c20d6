namespace LanternPairs.Platform.Runtime;

/// <summary>
/// A component with behaviour: the engine calls it when it is created, enabled, when its
/// scene has started (once, before its first frame), once per frame, and when it is disabled
/// and destroyed. It owns the frame tasks started on it; disabling or destroying it stops them.
/// </summary>
public abstract class Controller : Component
{
    bool _enabled = true;
    bool _isEnabledState;
    bool _created;

    protected Controller() => Tasks = new TaskRunner(this);

    public TaskRunner Tasks { get; }

    /// <summary>The controller's own switch; it runs only while this and its element are active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshEnabledState();
        }
    }

    /// <summary>Enabled and on an active element: its frame step runs and it can run tasks.</summary>
    public bool IsActiveAndEnabled => _isEnabledState;

    internal bool CanRunTasks => _isEnabledState && !IsDestroyed;

    internal bool HasStarted { get; set; }

    public TaskHandle StartTask(IEnumerator<Wait> routine) => Tasks.Start(routine);

    /// <summary>Starts <paramref name="routine"/> as the owner of <paramref name="key"/>, stopping the task that held it.</summary>
    public TaskHandle StartTask(TaskKey key, IEnumerator<Wait> routine) => Tasks.Start(key, routine);

    public void StopTask(TaskHandle? handle)
    {
        if (handle != null) Tasks.Stop(handle);
    }

    public void StopAllTasks() => Tasks.StopAll();

    protected sealed override void OnAttached()
    {
        _created = true;
        Engine.RegisterController(this);
        OnCreated();
        if (IsDestroyed || Element.IsDestroyed) return;
        RefreshEnabledState();
    }

    internal void RefreshEnabledState()
    {
        if (!_created) return;
        bool now = _enabled && !IsDestroyed && Element.ActiveInHierarchy && !Element.IsDestroyed;
        if (now == _isEnabledState) return;
        _isEnabledState = now;
        if (now)
        {
            OnEnabled();
        }
        else
        {
            Tasks.StopAll();
            OnDisabled();
        }
    }

    protected sealed override void OnDetached()
    {
        Tasks.StopAll();
        OnDestroyed();
        Engine.UnregisterController(this);
    }

    internal void InvokeStarted()
    {
        HasStarted = true;
        OnStarted();
    }

    internal void InvokeFrame() => OnFrame();

    /// <summary>Right after the controller is added: fields may be set up; others may not exist yet.</summary>
    protected virtual void OnCreated() { }

    /// <summary>Each time it becomes enabled (on an active element).</summary>
    protected virtual void OnEnabled() { }

    /// <summary>Once, at the first frame boundary after it was enabled for the first time.</summary>
    protected virtual void OnStarted() { }

    /// <summary>Once per frame while enabled.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Each time it stops being enabled; its tasks have already been stopped.</summary>
    protected virtual void OnDisabled() { }

    /// <summary>Once, when its element is destroyed.</summary>
    protected virtual void OnDestroyed() { }
}
