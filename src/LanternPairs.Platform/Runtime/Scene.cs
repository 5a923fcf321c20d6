namespace LanternPairs.Platform.Runtime;

/// <summary>One loaded scene: the root elements it owns. Built by the builder registered under its name.</summary>
public sealed class Scene
{
    readonly List<Element> _roots = new();

    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public Engine Engine { get; }
    public string Name { get; }
    public IReadOnlyList<Element> Roots => _roots;

    internal void AddRoot(Element e)
    {
        if (!_roots.Contains(e)) _roots.Add(e);
    }

    internal void RemoveRoot(Element e) => _roots.Remove(e);

    /// <summary>Creates an element at the root of this scene.</summary>
    public Element CreateElement(string name, Element? parent = null) => Engine.CreateElement(name, parent);

    public override string ToString() => $"Scene '{Name}'";
}
