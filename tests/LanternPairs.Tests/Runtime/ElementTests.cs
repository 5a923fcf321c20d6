/*
 * Tests how elements combine placement with their parents, how the engine finds them by name or
 * tag, and how destruction spreads to children. Each test takes a fresh engine from NewEngine,
 * whose only scene is empty, and builds its own small tree. Positions are compared through
 * AssertNear because rotation leaves rounding errors.
 */
using System.Numerics;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Resources;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Tests.Runtime;

public class ElementTests
{
    static Engine NewEngine()
    {
        var host = new HeadlessHost();
        host.Engine.RegisterScene("S", _ => { });
        host.Engine.LoadSceneNow("S");
        return host.Engine;
    }

    [Fact]
    public void World_position_follows_parent_scale_and_rotation_and_reparenting_keeps_the_world_placement()
    {
        var engine = NewEngine();
        var parent = engine.CreateElement("parent");
        parent.Position = new Vector3(10, 5, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        parent.Rotation = 90;
        var child = engine.CreateElement("child", parent);
        child.LocalPosition = new Vector3(1, 0, 0);
        // Scale comes first, then rotation, then the parent's position: (1,0,0) becomes (2,0,0),
        // turns by 90 degrees to (0,2,0), and lands at (10,7,0).
        AssertNear(new Vector3(10, 7, 0), child.Position);

        var other = engine.CreateElement("other");
        other.Position = new Vector3(-3, 0, 0);
        child.SetParent(other, worldPositionStays: true);
        AssertNear(new Vector3(10, 7, 0), child.Position);
        // The new parent was given no turn or scale, so the child itself must take over the 90
        // degrees and the factor 2.
        Assert.Equal(90f, child.Rotation, 4);
        AssertNear(new Vector3(2, 2, 1), child.LossyScale);
    }

    [Fact]
    public void Find_sees_only_active_elements_by_exact_name_and_tag()
    {
        var engine = NewEngine();
        var a = engine.CreateElement("Layer 3");
        a.Tag = "Thumb";
        var hidden = engine.CreateElement("hidden");
        hidden.SetActive(false);
        Assert.Same(a, engine.Find("Layer 3"));
        Assert.Null(engine.Find("layer 3"));
        Assert.Null(engine.Find("hidden"));
        Assert.Same(a, engine.FindWithTag("Thumb"));
        var child = engine.CreateElement("inside", hidden);
        // The child was never switched off itself; its inactive parent is enough to hide it, and
        // activating the parent brings it back.
        Assert.Null(engine.Find("inside"));
        hidden.SetActive(true);
        Assert.Same(child, engine.Find("inside"));
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children()
    {
        var engine = NewEngine();
        var p = engine.CreateElement("p");
        var c = engine.CreateElement("c", p);
        p.Destroy();
        Assert.True(c.IsDestroyed);
        Assert.Null(engine.Find("c"));
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
