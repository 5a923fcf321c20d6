using System.Numerics;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Platform.Runtime;

/// <summary>
/// A scene element: a node of the scene tree with a transform (position, uniform-or-not scale,
/// rotation about z) and components. World values are derived from the parent chain; elements
/// that carry a <see cref="RectTransform"/> take their local position from their anchors, so
/// interface layout follows the screen size without anyone moving them.
/// </summary>
public sealed class Element
{
    readonly List<Element> _children = new();
    readonly List<Component> _components = new();
    Vector3 _localPosition;
    Vector3 _localScale = Vector3.One;
    float _localRotation;
    bool _activeSelf = true;
    bool _activeInHierarchy;
    Element? _parent;

    internal Element(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "";

    /// <summary>The scene that owns the element, or none once it is kept across switches.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Set by <see cref="Engine.KeepAcrossScenes"/>: a scene switch leaves the element alone.</summary>
    public bool IsKept { get; internal set; }

    public Element? Parent => _parent;
    public IReadOnlyList<Element> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The interface rectangle, when the element lives on an interface layer.</summary>
    public RectTransform? Rect { get; internal set; }

    // ---- activity -------------------------------------------------------------------------

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        _activeSelf = active;
        RefreshActivity();
    }

    internal void RefreshActivity()
    {
        bool now = !IsDestroyed && _activeSelf && (_parent == null ? IsRooted : _parent._activeInHierarchy);
        if (now == _activeInHierarchy)
        {
            foreach (var c in _children.ToArray()) c.RefreshActivity();
            return;
        }
        _activeInHierarchy = now;
        if (now)
        {
            foreach (var comp in _components.ToArray()) if (comp is Controller ctl) ctl.RefreshEnabledState();
            foreach (var c in _children.ToArray()) c.RefreshActivity();
        }
        else
        {
            // Children first go dark from the leaves up, as a closing scene would.
            foreach (var c in _children.ToArray()) c.RefreshActivity();
            foreach (var comp in _components.ToArray()) if (comp is Controller ctl) ctl.RefreshEnabledState();
        }
    }

    /// <summary>True once the element has been placed in a scene (or kept); roots become active then.</summary>
    internal bool IsRooted { get; set; }

    // ---- hierarchy ------------------------------------------------------------------------

    /// <summary>Makes this element a child of <paramref name="parent"/> (none: a root).</summary>
    public void SetParent(Element? parent, bool worldPositionStays = true)
    {
        if (IsDestroyed || parent == _parent) return;
        if (parent != null && (parent == this || parent.IsDescendantOf(this)))
            throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'.");

        Vector3 worldPos = Position;
        float worldRot = Rotation;
        Vector3 worldScale = LossyScale;

        var scene = Scene;
        if (_parent != null) _parent._children.Remove(this);
        else scene?.RemoveRoot(this);
        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            SetSceneRecursive(parent.Scene, parent.IsKept);
        }
        else
        {
            (Scene ?? Engine.CurrentScene)?.AddRoot(this);
        }

        if (worldPositionStays)
        {
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            _localRotation = worldRot - (parent?.Rotation ?? 0f);
            Position = worldPos;
        }
        RefreshActivity();
    }

    static float Div(float a, float b) => b == 0f ? 0f : a / b;

    void SetSceneRecursive(Scene? scene, bool kept)
    {
        Scene = scene;
        IsKept = kept;
        IsRooted = true;
        foreach (var c in _children) c.SetSceneRecursive(scene, kept);
    }

    internal void MarkKept()
    {
        SetSceneRecursive(null, true);
    }

    internal void MarkRooted(Scene? scene) => SetSceneRecursive(scene, IsKept);

    public bool IsDescendantOf(Element other)
    {
        for (var p = _parent; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    /// <summary>Direct child by exact name (active or not).</summary>
    public Element? FindChild(string name)
    {
        foreach (var c in _children) if (c.Name == name) return c;
        return null;
    }

    /// <summary>Descendant by exact name, depth first, inactive ones included.</summary>
    public Element? FindDescendant(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var hit = c.FindDescendant(name);
            if (hit != null) return hit;
        }
        return null;
    }

    public IEnumerable<Element> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children.ToArray())
            foreach (var d in c.SelfAndDescendants()) yield return d;
    }

    // ---- transform ------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => Rect != null ? Rect.ComputeLocalPosition() : _localPosition;
        set
        {
            if (Rect != null) Rect.SetFromLocalPosition(value);
            else _localPosition = value;
        }
    }

    /// <summary>Local scale; a root canvas's scale is its scale factor and follows the screen.</summary>
    public Vector3 LocalScale
    {
        get
        {
            if (Canvas != null && _parent == null)
            {
                float s = Canvas.ScaleFactor;
                return new Vector3(s, s, 1f);
            }
            return _localScale;
        }
        set => _localScale = value;
    }

    internal Canvas? Canvas { get; set; }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation { get => _localRotation; set => _localRotation = value; }

    /// <summary>Rotation about z in degrees, in the world.</summary>
    public float Rotation
    {
        get => _localRotation + (_parent?.Rotation ?? 0f);
        set => _localRotation = value - (_parent?.Rotation ?? 0f);
    }

    public Vector3 LossyScale => _parent == null ? LocalScale : _parent.LossyScale * LocalScale;

    /// <summary>World position. For interface elements this is in screen pixels, origin bottom left.</summary>
    public Vector3 Position
    {
        get => _parent == null ? LocalPosition : _parent.TransformPoint(LocalPosition);
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 s = LossyScale;
        var scaled = new Vector3(local.X * s.X, local.Y * s.Y, local.Z * s.Z);
        float r = Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        var rotated = r == 0f ? scaled : new Vector3(scaled.X * cos - scaled.Y * sin, scaled.X * sin + scaled.Y * cos, scaled.Z);
        return Position + rotated;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 d = world - Position;
        float r = -Rotation * (MathF.PI / 180f);
        if (r != 0f)
        {
            float cos = MathF.Cos(r), sin = MathF.Sin(r);
            d = new Vector3(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos, d.Z);
        }
        Vector3 s = LossyScale;
        return new Vector3(Div(d.X, s.X), Div(d.Y, s.Y), Div(d.Z, s.Z));
    }

    // ---- components -----------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        if (component.IsAttached) throw new InvalidOperationException("The component already belongs to an element.");
        component.Attach(this);
        _components.Add(component);
        if (component is RectTransform rt) Rect = rt;
        component.InternalCreated();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        foreach (var e in SelfAndDescendants())
        {
            if (!includeInactive && !e.ActiveInHierarchy) continue;
            var c = e.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = true) where T : class
    {
        foreach (var e in SelfAndDescendants())
        {
            if (!includeInactive && !e.ActiveInHierarchy) continue;
            foreach (var c in e._components) if (c is T t) yield return t;
        }
    }

    // ---- destruction ----------------------------------------------------------------------

    /// <summary>Destroys the element and its children at once: their controllers are disabled
    /// and destroyed and every frame task on them stops.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        foreach (var c in _children.ToArray()) c.Destroy();
        bool wasActive = _activeInHierarchy;
        IsDestroyed = true;
        if (wasActive)
        {
            _activeInHierarchy = false;
            foreach (var comp in _components.ToArray()) if (comp is Controller ctl) ctl.RefreshEnabledState();
        }
        foreach (var comp in _components.ToArray()) comp.InternalDestroyed();
        if (_parent != null) _parent._children.Remove(this);
        else Scene?.RemoveRoot(this);
        Engine.ForgetKept(this);
        _parent = null;
    }

    public override string ToString() => $"Element '{Name}'";
}
