using System.Numerics;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Resources;

/// <summary>
/// A stored element from which copies are made: a builder that creates a fresh element tree
/// each time. Registered under a resource path ("Prefabs/Tile") or held in a field.
/// </summary>
public sealed class Template
{
    readonly Func<Engine, Element> _build;

    public Template(string name, Func<Engine, Element> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a copy at the root of the current scene at <paramref name="position"/>, unrotated.</summary>
    public Element Instantiate(Engine engine, Vector3 position)
    {
        var e = _build(engine);
        e.Position = position;
        e.Rotation = 0f;
        return e;
    }
}
