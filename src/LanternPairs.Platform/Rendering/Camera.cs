using System.Numerics;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Rendering;

/// <summary>
/// The orthographic main camera: its size is half the visible height in world units, its
/// element's position is the centre of the view. Screen points are pixels from the bottom left.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Colour the backend clears to before drawing the world.</summary>
    public Color4 Background { get; set; } = new(0.08f, 0.1f, 0.12f, 1f);

    /// <summary>The camera of the current scene that is drawn; the first one found when none is marked.</summary>
    public bool IsMain { get; set; } = true;

    float Aspect => Engine.Screen.Width / (float)Engine.Screen.Height;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => 2f * OrthographicSize / Engine.Screen.Height;

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var c = Element.Position;
        float upp = UnitsPerPixel;
        return new Vector3(c.X + (screen.X - Engine.Screen.Width / 2f) * upp, c.Y + (screen.Y - Engine.Screen.Height / 2f) * upp, 0f);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var c = Element.Position;
        float ppu = Engine.Screen.Height / (2f * OrthographicSize);
        return new Vector2(Engine.Screen.Width / 2f + (world.X - c.X) * ppu, Engine.Screen.Height / 2f + (world.Y - c.Y) * ppu);
    }

    /// <summary>The world rectangle the camera shows: centre at the camera, size (W / H × 2 × size, 2 × size).</summary>
    public (Vector3 Center, Vector3 Size) ViewBounds =>
        (Element.Position, new Vector3(Aspect * 2f * OrthographicSize, 2f * OrthographicSize, 0f));

    public static Camera? Main(Engine engine)
    {
        Camera? first = null;
        foreach (var e in engine.AllElements())
        {
            if (!e.ActiveInHierarchy) continue;
            var cam = e.GetComponent<Camera>();
            if (cam == null) continue;
            if (cam.IsMain) return cam;
            first ??= cam;
        }
        return first;
    }
}
