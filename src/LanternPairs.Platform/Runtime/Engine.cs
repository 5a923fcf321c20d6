using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Device;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Resources;

namespace LanternPairs.Platform.Runtime;

/// <summary>
/// The runtime of the game: the scene registry and the current scene, the kept elements,
/// every live controller, the clock, input, screen, log and resources. One thread drives it
/// through <see cref="RunFrame"/> (or <see cref="BeginFrame"/> / <see cref="EndFrame"/> when a
/// backend draws in between).
/// </summary>
public sealed class Engine
{
    [ThreadStatic] static Engine? _current;

    readonly Dictionary<string, Action<Scene>> _scenes = new(StringComparer.Ordinal);
    readonly List<Element> _kept = new();
    readonly List<Controller> _controllers = new();
    readonly Dictionary<Type, object> _services = new();
    readonly Dictionary<Type, object> _classWide = new();
    long _creationStamps;
    string? _pendingScene;

    public Engine(ResourceLoader? resources = null, Log? log = null)
    {
        Log = log ?? new Log();
        Resources = resources ?? ResourceLoader.Empty(Log);
        _current = this;
    }

    /// <summary>
    /// The engine driven on this thread. Used only where no element is at hand to ask (the
    /// members a game names as class-wide, such as its string table and its event hub);
    /// everything else reaches its engine through its element or its task's owner.
    /// </summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("No engine runs on this thread.");

    public static Engine? CurrentOrNull => _current;

    /// <summary>Makes this the engine of the calling thread (tests that juggle several engines).</summary>
    public void MakeCurrent() => _current = this;

    public GameClock Clock { get; } = new();
    public Log Log { get; }
    public InputState Input { get; } = new();
    public Screen Screen { get; } = new();
    public ResourceLoader Resources { get; }
    public IBackend? Backend { get; set; }

    /// <summary>Which running frame task holds which animated value.</summary>
    public TaskOwners Owners { get; } = new();

    public Scene? CurrentScene { get; private set; }
    public IReadOnlyList<Element> KeptElements => _kept;

    public bool QuitRequested { get; private set; }

    /// <summary>Raised when a scene has been built; the backend uses it to reset per-scene state.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Raised in every frame before anything of the game sees the frame's input: a full-screen
    /// system overlay (an ad) takes the input here and swallows it, as the system's own window would.
    /// </summary>
    public event Action? SystemInput;

    /// <summary>Raised in every frame after scene starts and before the controllers' frame steps:
    /// the interface toolkit dispatches the pointer to its controls here.</summary>
    public event Action? BeforeFrameSteps;

    /// <summary>Raised after the due waits, before drawing: particles and other self-running visuals advance here.</summary>
    public event Action? AfterFrameSteps;

    // ---- class-wide state ---------------------------------------------------------------------

    /// <summary>
    /// This engine's <typeparamref name="T"/>: the state behind members that a game names as
    /// class-wide (an event hub's lists, a kept manager, a string table). Made on first use, one
    /// per engine, so two engines (two tests) never meet.
    /// </summary>
    public T ClassWide<T>() where T : class, new()
    {
        if (!_classWide.TryGetValue(typeof(T), out var state)) _classWide[typeof(T)] = state = new T();
        return (T)state;
    }

    /// <summary>Puts every class-wide state of this engine back to how the program starts.</summary>
    public void ResetClassWide() => _classWide.Clear();

    /// <summary>The routines started on this engine, so one is never started twice.</summary>
    internal System.Runtime.CompilerServices.ConditionalWeakTable<object, object> StartedRoutines { get; } = new();

    /// <summary>Creation stamps of drawn components: those of equal sorting order draw in the order made.</summary>
    internal long NextCreationStamp() => ++_creationStamps;

    // ---- services ---------------------------------------------------------------------------

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"The engine has no {typeof(T).Name}.");

    // ---- scenes -----------------------------------------------------------------------------

    public void RegisterScene(string name, Action<Scene> builder) => _scenes[name] = builder;

    public bool HasScene(string name) => _scenes.ContainsKey(name);

    /// <summary>Asks for <paramref name="name"/> to replace the current scene at the next frame boundary.</summary>
    public void LoadScene(string name)
    {
        if (!_scenes.ContainsKey(name))
        {
            Log.Warn($"Scene '{name}' is not registered.");
            return;
        }
        _pendingScene = name;
    }

    public string? PendingScene => _pendingScene;

    /// <summary>Replaces the current scene right now. The start of the app uses it; everyone else asks
    /// through <see cref="LoadScene"/>, so a switch never happens in the middle of a frame.</summary>
    public void LoadSceneNow(string name)
    {
        _current = this;
        if (!_scenes.TryGetValue(name, out var builder))
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        _pendingScene = null;

        var old = CurrentScene;
        if (old != null)
        {
            // Kept elements were moved out of the scene's roots, so they survive this.
            foreach (var root in old.Roots.ToArray())
                if (!root.IsKept) root.Destroy();
        }
        var scene = new Scene(this, name);
        CurrentScene = scene;
        builder(scene);
        SceneLoaded?.Invoke(scene);
    }

    // ---- elements ---------------------------------------------------------------------------

    /// <summary>Creates an active element at the root of the current scene, or under <paramref name="parent"/>.</summary>
    public Element CreateElement(string name, Element? parent = null)
    {
        var e = new Element(this, name);
        if (parent != null)
        {
            e.MarkRooted(parent.Scene);
            e.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            var scene = CurrentScene ?? throw new InvalidOperationException("No scene is loaded.");
            e.MarkRooted(scene);
            scene.AddRoot(e);
            e.RefreshActivity();
        }
        return e;
    }

    /// <summary>Marks a root element (its whole subtree) to survive scene switches.</summary>
    public void KeepAcrossScenes(Element element)
    {
        if (element.IsDestroyed || element.IsKept) return;
        if (element.Parent != null) element.SetParent(null);
        element.Scene?.RemoveRoot(element);
        element.MarkKept();
        _kept.Add(element);
    }

    internal void ForgetKept(Element element) => _kept.Remove(element);

    IEnumerable<Element> AllRoots()
    {
        if (CurrentScene != null)
            foreach (var r in CurrentScene.Roots.ToArray()) yield return r;
        foreach (var k in _kept.ToArray()) yield return k;
    }

    /// <summary>All live elements of the current scene and the kept ones, depth first.</summary>
    public IEnumerable<Element> AllElements()
    {
        foreach (var r in AllRoots())
            foreach (var e in r.SelfAndDescendants()) yield return e;
    }

    /// <summary>The first active element with exactly this name, or none.</summary>
    public Element? Find(string name)
    {
        foreach (var e in AllElements())
            if (e.ActiveInHierarchy && e.Name == name) return e;
        return null;
    }

    public Element? FindWithTag(string tag)
    {
        foreach (var e in AllElements())
            if (e.ActiveInHierarchy && e.Tag == tag) return e;
        return null;
    }

    public List<Element> FindAllWithTag(string tag) =>
        AllElements().Where(e => e.ActiveInHierarchy && e.Tag == tag).ToList();

    /// <summary>The first component of this type on an active element.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var e in AllElements())
        {
            if (!e.ActiveInHierarchy) continue;
            var c = e.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RegisterController(Controller c) => _controllers.Add(c);
    internal void UnregisterController(Controller c) => _controllers.Remove(c);

    public IReadOnlyList<Controller> Controllers => _controllers;

    public void Quit()
    {
        QuitRequested = true;
        Backend?.Quit();
    }

    // ---- the frame --------------------------------------------------------------------------

    /// <summary>One whole frame for hosts that draw nothing or draw through <see cref="Backend"/>.</summary>
    public void RunFrame(float realDelta)
    {
        BeginFrame(realDelta);
        Backend?.Draw(this);
        EndFrame();
    }

    /// <summary>
    /// The first half of a frame. The order of work inside one frame is decided here and in
    /// <see cref="EndFrame"/>:
    /// 1. the clock advances by the frame's duration (capped, then scaled);
    /// 2. a scene switch asked for since the last frame happens now, at the boundary;
    /// 3. controllers enabled since the last frame get their one "scene started" call;
    /// 4. a system overlay takes the input if one is up; then the interface toolkit hands this frame's pointer to its controls (so a pressed
    ///    button is already the selected control when the frame steps ask);
    /// 5. every enabled controller's frame step runs, in creation order;
    /// 6. frame tasks whose seconds have run out (or whose awaited task was stopped) resume;
    /// 7. self-running visuals advance;
    /// then the backend draws, and <see cref="EndFrame"/> resumes the tasks that waited for
    /// the end of the frame and forgets this frame's input edges.
    /// The input of the frame must be in <see cref="Input"/> before this is called.
    /// </summary>
    public void BeginFrame(float realDelta, float rested = 0f)
    {
        _current = this;
        Log.Batching = true;
        Clock.Advance(realDelta, rested);
        _wakeBy = double.PositiveInfinity;
        _realWake = double.PositiveInfinity;

        if (_pendingScene != null) LoadSceneNow(_pendingScene);

        foreach (var c in _controllers.ToArray())
            if (!c.HasStarted && c.IsActiveAndEnabled && !c.IsDestroyed) c.InvokeStarted();

        SystemInput?.Invoke();
        BeforeFrameSteps?.Invoke();

        foreach (var c in _controllers.ToArray())
            if (c.IsActiveAndEnabled && !c.IsDestroyed && c.HasStarted) c.InvokeFrame();

        double now = Clock.Time;
        foreach (var c in _controllers.ToArray())
            if (!c.IsDestroyed && c.Tasks.Count > 0) c.Tasks.StepDue(now);

        AfterFrameSteps?.Invoke();
    }

    /// <summary>The second half of a frame, after it has been drawn.</summary>
    public void EndFrame()
    {
        _current = this;
        // Only tasks that were waiting when the frame was drawn resume; a task that starts
        // waiting for the end of the frame during this pass waits for the next frame's end.
        var due = new HashSet<TaskHandle>();
        foreach (var c in _controllers) c.Tasks.CollectEndOfFrame(due);
        if (due.Count > 0)
            foreach (var c in _controllers.ToArray())
                if (!c.IsDestroyed && c.Tasks.Count > 0) c.Tasks.StepEndOfFrame(due);
        Input.EndFrame();
        // The frame's lines go out together; between frames every line goes out at once.
        Log.Flush();
        Log.Batching = false;
    }

    /// <summary>True while some task waits for a frame's end or for time: the host must keep drawing.</summary>
    public bool IsAnimating
    {
        get
        {
            if (_pendingScene != null) return true;
            foreach (var c in _controllers)
                if (c.Tasks.Count > 0 && c.Tasks.HasTimedOrFrameWaits) return true;
            return false;
        }
    }

    /// <summary>
    /// True while something must be drawn every frame: a task waits for the end of a frame
    /// (an animation step) or a scene switch is pending. Unlike <see cref="IsAnimating"/> a
    /// task that only waits for seconds does not count; the host sleeps until
    /// <see cref="NextTimedWake"/> instead.
    /// </summary>
    public bool IsWaitingForFrameEnd
    {
        get
        {
            if (_pendingScene != null) return true;
            foreach (var c in _controllers)
                if (c.Tasks.Count > 0 && c.Tasks.HasEndOfFrameWaits) return true;
            return false;
        }
    }

    double _wakeBy = double.PositiveInfinity;

    /// <summary>
    /// Asks for a frame no later than game time <paramref name="gameTime"/>, from a frame step
    /// that knows when its next change is due (a clock label at the next whole second). It holds
    /// for this frame's wait only: a step that still needs it asks again each frame.
    /// </summary>
    public void WakeBy(double gameTime) => _wakeBy = Math.Min(_wakeBy, gameTime);

    double _realWake = double.PositiveInfinity;

    /// <summary>
    /// Asks for a frame within <paramref name="seconds"/> of real time, whatever the time scale:
    /// for what counts real time or frames while the game may be paused (a tooltip's delay, work
    /// posted to a later frame). It holds for this frame's wait only, like <see cref="WakeBy"/>.
    /// </summary>
    public void WakeWithin(double seconds) => _realWake = Math.Min(_realWake, Math.Max(0.0, seconds));

    /// <summary>Real seconds until the frame asked for by <see cref="WakeWithin"/>, or infinity.</summary>
    public double SecondsToRealWake => _realWake;

    /// <summary>The earliest game time at which a seconds wait runs out or a frame step asked to run (<see cref="WakeBy"/>), or infinity.</summary>
    public double NextTimedWake
    {
        get
        {
            double next = _wakeBy;
            foreach (var c in _controllers)
                if (c.Tasks.Count > 0) next = Math.Min(next, c.Tasks.NextDue);
            return next;
        }
    }
}
