namespace LanternPairs.Platform.Runtime;

/// <summary>Something attached to an element: a sprite renderer, a collider, an image, a controller.</summary>
public abstract class Component
{
    Element? _element;

    /// <summary>The element the component is attached to.</summary>
    public Element Element => _element ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an element.");

    public Engine Engine => Element.Engine;

    internal bool IsAttached => _element != null;

    public bool IsDestroyed { get; private set; }

    internal void Attach(Element element) => _element = element;

    internal void InternalCreated() => OnAttached();

    internal void InternalDestroyed()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        OnDetached();
    }

    /// <summary>Called once, right after the component is added to its element.</summary>
    protected virtual void OnAttached() { }

    /// <summary>Called once, when the component's element is destroyed.</summary>
    protected virtual void OnDetached() { }
}
