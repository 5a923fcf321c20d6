using System.Numerics;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Ui;

/// <summary>An interface element that catches taps and the part of the screen where it does.</summary>
public readonly record struct TapTarget(Element Element, RectF Rect);

/// <summary>
/// The interface's pointer handling for one engine. Every frame, before the controllers' frame
/// steps, it lays out the grids and hands the primary pointer to the controls: a pointer down
/// goes to the top-most element that catches taps, and from there to the nearest button,
/// slider or scroll view up its parent chain. The pressed control becomes the selected
/// control; a press on anything else (or on nothing) clears the selection, which is how the
/// game tells a tap on its board from a tap on a control.
/// </summary>
public sealed class UiSystem
{
    /// <summary>Pixels the pointer may travel before a press inside a scroll view becomes a drag.</summary>
    public const float DragThreshold = 8f;

    readonly Engine _engine;
    Selectable? _selected;

    // The press in progress, from pointer down to pointer up.
    bool _pressActive;
    Selectable? _pressed;
    ScrollView? _pressScroll;
    Vector2 _pressPosition;
    Vector2 _lastPosition;
    bool _dragging;

    UiSystem(Engine engine)
    {
        _engine = engine;
        engine.BeforeFrameSteps += OnBeforeFrameSteps;
    }

    /// <summary>The engine's interface system, made and hooked into its frames on first use.</summary>
    public static UiSystem For(Engine engine)
    {
        var system = engine.GetService<UiSystem>();
        if (system == null)
        {
            system = new UiSystem(engine);
            engine.SetService(system);
        }
        return system;
    }

    /// <summary>The same as <see cref="For"/>; reads better where the game starts.</summary>
    public static UiSystem Install(Engine engine) => For(engine);

    /// <summary>The currently selected control, or none. A control that is gone or hidden is no longer selected.</summary>
    public Selectable? SelectedControl
    {
        get
        {
            if (_selected != null && (_selected.IsDestroyed || !_selected.Element.ActiveInHierarchy)) _selected = null;
            return _selected;
        }
    }

    public bool HasSelection => SelectedControl != null;

    public void Select(Selectable? control) => _selected = control;

    // ---- hover --------------------------------------------------------------------------------

    Selectable? _hovered;
    Selectable? _pointed;
    bool _hoverPressed;

    /// <summary>The control under the pointer that could take a press now, or none.</summary>
    public Selectable? Hovered => _hovered is { CanTakePointer: true } ? _hovered : null;

    /// <summary>
    /// The control under the pointer, shown, whether or not it takes a press now: a greyed
    /// button still says what it is and which key it answers.
    /// </summary>
    public Selectable? Pointed => _pointed is { IsDestroyed: false } p && p.Element.ActiveInHierarchy ? p : null;

    /// <summary>Unscaled seconds the pointer has rested over <see cref="Pointed"/> without moving or pressing.</summary>
    public float HoverRest { get; private set; }

    /// <summary>A press on the pointed control puts its tooltip away until the pointer leaves it.</summary>
    public bool HoverPressed => _hoverPressed;

    void UpdateHover(InputState input)
    {
        bool moved = input.PointerMoved || input.PointerDown || input.PointerUp;
        bool gone = _pointed != null && Pointed == null;
        if (moved || gone)
        {
            var now = ControlOf(Raycast(input.PointerPosition));
            if (now != _pointed)
            {
                _pointed = now;
                _hoverPressed = false;
            }
            HoverRest = 0f;
        }
        else
        {
            HoverRest += _engine.Clock.UnscaledDeltaTime;
        }
        // The hover look shows only on a control that would take a press, and follows it as it
        // greys or comes back.
        var look = _pointed is { CanTakePointer: true } ? _pointed : null;
        if (look != _hovered)
        {
            if (_hovered is { IsDestroyed: false }) _hovered.SetHovered(false);
            look?.SetHovered(true);
            _hovered = look;
        }
        if (input.PointerDown && _pointed != null) _hoverPressed = true;
    }

    // ---- the frame ----------------------------------------------------------------------------

    void OnBeforeFrameSteps()
    {
        ApplyLayout(_engine);
        Dispatch();
        UpdateHover(_engine.Input);
    }

    void Dispatch()
    {
        var input = _engine.Input;
        var pos = input.PointerPosition;
        if (input.PointerDown) Press(pos);
        if (_pressActive)
        {
            if (pos != _lastPosition || input.PointerDown) Move(pos);
            if (input.PointerUp || !input.PointerHeld) Release(pos, input.PointerUp);
        }
        if (input.Wheel != 0f) ScrollViewOf(Raycast(pos))?.Wheel(input.Wheel);
    }

    void Press(Vector2 pos)
    {
        if (_pressActive) Release(pos, up: false);
        var hit = Raycast(pos);
        var control = SelectableOf(hit);
        _selected = control;
        _pressActive = true;
        _pressed = control;
        _pressScroll = ScrollViewOf(hit);
        _pressPosition = pos;
        _lastPosition = pos;
        _dragging = false;
        control?.PointerDown(pos);
    }

    void Move(Vector2 pos)
    {
        _lastPosition = pos;
        if (_pressed != null && _pressed.IsDestroyed) _pressed = null;
        if (_pressed != null && _pressed.KeepsDrag)
        {
            _pressed.PointerDrag(pos, over: true);
            return;
        }
        if (!_dragging && _pressScroll != null && !_pressScroll.IsDestroyed && Vector2.Distance(pos, _pressPosition) > DragThreshold)
        {
            _dragging = true;
            _pressScroll.BeginDrag(_pressPosition);
            _pressed?.PressCancelled();
            _pressed = null;
        }
        if (_dragging)
        {
            if (_pressScroll != null && !_pressScroll.IsDestroyed) _pressScroll.Drag(pos);
        }
        else
        {
            _pressed?.PointerDrag(pos, over: SelectableOf(Raycast(pos)) == _pressed);
        }
    }

    /// <summary>
    /// Lets go of the press under way without a click: a press that the screen has taken for
    /// something else (stopping what runs by itself) must not also act on the control under it.
    /// </summary>
    public void CancelPress()
    {
        if (!_pressActive) return;
        if (_dragging && _pressScroll is { IsDestroyed: false }) _pressScroll.EndDrag();
        if (_pressed is { IsDestroyed: false }) _pressed.PressCancelled();
        _pressActive = false;
        _pressed = null;
        _pressScroll = null;
        _dragging = false;
    }

    void Release(Vector2 pos, bool up)
    {
        if (_dragging)
        {
            if (_pressScroll != null && !_pressScroll.IsDestroyed) _pressScroll.EndDrag();
        }
        else if (_pressed != null && !_pressed.IsDestroyed)
        {
            bool over = up && _pressed.CanTakePointer && SelectableOf(Raycast(pos)) == _pressed;
            _pressed.PointerUp(pos, over);
        }
        _pressActive = false;
        _pressed = null;
        _pressScroll = null;
        _dragging = false;
    }

    /// <summary>The control that takes a press on <paramref name="hit"/>: the nearest selectable up its chain, if it can.</summary>
    static Selectable? SelectableOf(Element? hit)
    {
        for (var e = hit; e != null; e = e.Parent)
        {
            var s = e.GetComponent<Selectable>();
            if (s != null) return s.CanTakePointer ? s : null;
        }
        return null;
    }

    /// <summary>The nearest control up the chain of <paramref name="hit"/>, whether or not it takes a press now.</summary>
    static Selectable? ControlOf(Element? hit)
    {
        for (var e = hit; e != null; e = e.Parent)
        {
            var s = e.GetComponent<Selectable>();
            if (s != null) return s.IsDestroyed ? null : s;
        }
        return null;
    }

    static ScrollView? ScrollViewOf(Element? hit)
    {
        for (var e = hit; e != null; e = e.Parent)
        {
            var s = e.GetComponent<ScrollView>();
            if (s != null) return s;
        }
        return null;
    }

    // ---- hit testing --------------------------------------------------------------------------

    /// <summary>The top-most shown element that catches taps at a screen point, or none.</summary>
    public Element? Raycast(Vector2 screen)
    {
        var targets = new List<(Element Element, RectF Rect, RectF? Clip)>();
        CollectTargets(_engine, targets);
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var t = targets[i];
            if (t.Rect.Contains(screen) && (t.Clip is not RectF clip || clip.Contains(screen))) return t.Element;
        }
        return null;
    }

    /// <summary>
    /// Every shown element that catches taps, with the part of the screen where it does (its
    /// rectangle cut by any clipping viewport), the top-most last.
    /// </summary>
    public static List<TapTarget> TapTargets(Engine engine)
    {
        var targets = new List<(Element Element, RectF Rect, RectF? Clip)>();
        CollectTargets(engine, targets);
        var result = new List<TapTarget>(targets.Count);
        foreach (var (element, rect, clip) in targets)
        {
            var visible = clip is RectF c ? rect.Intersect(c) : rect;
            if (visible.Width > 0f && visible.Height > 0f) result.Add(new TapTarget(element, visible));
        }
        return result;
    }

    static void CollectTargets(Engine engine, List<(Element, RectF, RectF?)> into)
    {
        foreach (var canvas in RootCanvases(engine))
            Collect(canvas.Element, null, into);
    }

    static void Collect(Element e, RectF? clip, List<(Element, RectF, RectF?)> into)
    {
        if (!e.ActiveInHierarchy) return;
        var rect = e.Rect;
        if (rect != null)
        {
            if (CatchesTaps(e)) into.Add((e, rect.ScreenRect, clip));
            var mask = e.GetComponent<RectMask>();
            if (mask is { Enabled: true })
            {
                var own = rect.ScreenRect;
                clip = clip is RectF c ? c.Intersect(own) : own;
            }
        }
        foreach (var child in e.Children) Collect(child, clip, into);
    }

    static bool CatchesTaps(Element e)
    {
        var image = e.GetComponent<Image>();
        if (image is { RaycastTarget: true }) return true;
        var label = e.GetComponent<TextLabel>();
        return label is { RaycastTarget: true };
    }

    // ---- layout -------------------------------------------------------------------------------

    /// <summary>
    /// The active root canvases in drawing order: by sorting order, then in the order they were made.
    /// </summary>
    public static List<Canvas> RootCanvases(Engine engine)
    {
        var list = new List<Canvas>();
        void Add(Element root)
        {
            if (!root.ActiveInHierarchy || root.Parent != null) return;
            var canvas = root.Canvas;
            if (canvas != null && !canvas.IsDestroyed) list.Add(canvas);
        }
        if (engine.CurrentScene != null)
            foreach (var r in engine.CurrentScene.Roots) Add(r);
        foreach (var k in engine.KeptElements) Add(k);
        list.Sort((a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Sequence.CompareTo(b.Sequence));
        return list;
    }

    /// <summary>Lays out every grid of the shown interface, then keeps every scroll view's content in range.</summary>
    public static void ApplyLayout(Engine engine)
    {
        var canvases = RootCanvases(engine);
        foreach (var canvas in canvases) GridLayout.ApplyAll(canvas.Element);
        foreach (var canvas in canvases) ClampScrolls(canvas.Element);
    }

    static void ClampScrolls(Element e)
    {
        if (!e.ActiveInHierarchy) return;
        foreach (var c in e.Components)
            if (c is ScrollView { IsDragging: false } scroll) scroll.Clamp();
        var children = e.Children;
        for (int i = 0; i < children.Count; i++) ClampScrolls(children[i]);
    }
}
