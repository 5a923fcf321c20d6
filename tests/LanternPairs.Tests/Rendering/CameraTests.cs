/*
 * Checks that Camera's conversions between screen pixels and world units undo each other and agree
 * with its view bounds. Each test builds a one-camera scene through NewCamera, and three of them
 * run over the same table of screen sizes, view sizes and positions. The last test pins one result
 * to exact numbers, since two conversions that share the same mistake would still undo each other.
 */
using System.Numerics;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Rendering;

namespace LanternPairs.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The scene callback runs inside LoadSceneNow, so the camera is set only after that call; this
    /// is why the local starts as null and is returned with a null-forgiving mark.
    /// </summary>
    static Camera NewCamera(int w, int h, float size, Vector3 position)
    {
        var host = new HeadlessHost(null, w, h);
        Camera? camera = null;
        host.Engine.RegisterScene("S", s =>
        {
            var e = s.CreateElement("Main Camera");
            e.Position = position;
            camera = e.AddComponent<Camera>();
            camera.OrthographicSize = size;
        });
        host.Engine.LoadSceneNow("S");
        return camera!;
    }

    /// <summary>
    /// Width, height, half the visible height in world units, then the camera's x and y. The last
    /// row is a portrait screen: 1920 / (2 × 10.133) gives about 94.7 pixels per unit.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Cameras => new()
    {
        { 1280, 800, 5f, 0f, 0f },
        { 1920, 1080, 3.5f, 2f, -1f },
        { 1080, 1920, 10.133f, -0.5f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Screen_to_world_and_back_returns_the_same_pixel(int w, int h, float size, float cx, float cy)
    {
        var camera = NewCamera(w, h, size, new Vector3(cx, cy, -10));
        // The last point lies left of and above the screen, so the conversion must not clamp to
        // the screen's edges.
        foreach (var p in new[] { Vector2.Zero, new Vector2(w, h), new Vector2(w * 0.3f, h * 0.8f), new Vector2(-40, h + 25) })
        {
            var back = camera.WorldToScreen(camera.ScreenToWorld(p));
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
        }
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void World_to_screen_and_back_returns_the_same_board_point(int w, int h, float size, float cx, float cy)
    {
        var camera = NewCamera(w, h, size, new Vector3(cx, cy, -10));
        // The last point is three half-heights to the left and two up, outside the view on the
        // landscape rows as well as the portrait one.
        foreach (var p in new[] { new Vector3(cx, cy, 0), new Vector3(cx + 3.28f, cy - 2.5f, 0), new Vector3(-7.1f, 4.4f, 0), new Vector3(cx - size * 3, cy + size * 2, 0) })
        {
            var back = camera.ScreenToWorld(camera.WorldToScreen(p));
            Assert.Equal(p.X, back.X, 3);
            Assert.Equal(p.Y, back.Y, 3);
            // The camera stands at z = -10, but points come back on the board's plane, z = 0.
            Assert.Equal(0f, back.Z);
        }
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void The_screen_edges_are_the_cameras_view_bounds(int w, int h, float size, float cx, float cy)
    {
        var camera = NewCamera(w, h, size, new Vector3(cx, cy, -10));
        // The extent is the full width and height, not half of it, so the edges lie half an extent
        // from the centre.
        var (center, extent) = camera.ViewBounds;
        var bottomLeft = camera.ScreenToWorld(Vector2.Zero);
        var topRight = camera.ScreenToWorld(new Vector2(w, h));
        Assert.Equal(cy + size, topRight.Y, 3);
        Assert.Equal(cy - size, bottomLeft.Y, 3);
        Assert.Equal(center.X + extent.X / 2f, topRight.X, 3);
        Assert.Equal(center.X - extent.X / 2f, bottomLeft.X, 3);
        Assert.Equal(0f, topRight.Z);
    }

    [Fact]
    public void A_world_point_maps_to_pixels_by_the_screen_height_over_the_visible_height()
    {
        // Size 5 on an 800-pixel-high screen: 80 pixels per unit.
        var camera = NewCamera(1280, 800, 5f, new Vector3(0, 0, -10));
        // Pixels count from the bottom left with y upwards, so a world y of -2 lands 160 pixels
        // below the middle, at 240.
        Assert.Equal(new Vector2(640 + 80, 400 - 160), camera.WorldToScreen(new Vector3(1, -2, 0)));
    }
}
