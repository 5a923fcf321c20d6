/*
 * Each test builds a headless scene with no layout or sprites at a chosen screen size, calls one
 * camera method and reads the result off the harness's camera or the returned box.
 */
using System.Numerics;

namespace LanternPairs.Tests.Board;

/// <summary>The scene's camera handlers reach its main camera (the fit itself is in Game/BoardCameraTests).</summary>
public class CameraFitTests
{
    [Theory]
    [InlineData(1280, 800, 3.5f)]
    [InlineData(800, 1280, 5.5f)]
    public void The_start_up_size_is_set_on_the_main_camera(int w, int h, float size)
    {
        using var b = BoardHarness.Create(null, w, h, faces: []);
        b.Scene.UpdateCameraSize();
        Assert.Equal(size, b.Camera.OrthographicSize);
    }

    /// <summary>Homes at ±5 on a portrait screen: 10.98 across with their tiles in 1068 pixels, 9.870.</summary>
    [Fact]
    public void The_fit_sizes_the_main_camera_and_brings_it_back_to_the_origin_at_its_own_depth()
    {
        using var b = BoardHarness.Create(null, 1080, 1920, faces: []);
        // The views are moved away once their homes are recorded, so the expected size comes out
        // only if the fit measures homes.
        foreach (float x in new[] { -5f, 5f })
            b.AddTile("dot_1", 0, new Vector3(x, 0f, 0f)).view.Position = new Vector3(40f, 40f, 0f);
        b.Camera.Element.Position = new Vector3(2f, -1f, -10f);
        b.Scene.CameraAutoSize();
        // Half the screen height at that scale: 10.98 / 1068 × 960 = 9.86966.
        Assert.Equal(9.86966f, b.Camera.OrthographicSize, 3);
        Assert.Equal(new Vector3(0f, 0f, -10f), b.Camera.Element.Position);
    }

    [Fact]
    public void The_bounds_are_the_rectangle_the_camera_shows_around_its_position()
    {
        using var b = BoardHarness.Create(null, 1600, 800, faces: []);
        b.Camera.OrthographicSize = 4f;
        b.Camera.Element.Position = new Vector3(1f, -2f, -10f);
        var box = b.Scene.CameraBounds();
        Assert.Equal(new Vector3(1f, -2f, -10f), box.Center);
        // The orthographic size is half the height: 2 × 4 = 8 high, and 1600:800 makes it 16 wide.
        Assert.Equal(new Vector3(16f, 8f, 0f), box.Size);
        Assert.Equal(2f, box.Top);
        Assert.Equal(-6f, box.Bottom);
    }
}
