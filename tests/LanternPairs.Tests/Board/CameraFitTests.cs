using System.Numerics;

namespace LanternPairs.Tests.Board;

public class CameraFitTests
{
    [Theory]
    [InlineData(1280, 800, 3.5f)]
    [InlineData(800, 1280, 5.5f)]
    [InlineData(900, 900, 5.5f)]
    public void The_start_up_size_is_3_5_in_landscape_and_5_5_otherwise(int w, int h, float size)
    {
        using var b = BoardHarness.Create(null, w, h, faces: []);
        b.Scene.UpdateCameraSize();
        Assert.Equal(size, b.Camera.OrthographicSize);
    }

    /// <summary>
    /// The spans give the size to start from; where that leaves a tile, with half a tile of
    /// margin (0.82 across, 1 up and down from its home), beyond the screen's edge, the size
    /// grows until it is inside: homes at ±5 need 5.82 each side of the middle, 10.347 on a
    /// portrait screen rather than the spans' 10.133; homes up to x = 4 on one side need 4.82.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, "-5,0; 5,0", 10.346667f)]
    [InlineData(1920, 1080, "0,-3; 0,3", 4.9725f)]
    [InlineData(1080, 1920, "", 1.2444444f)]
    [InlineData(1920, 1080, "", 3.2175f)]
    [InlineData(1000, 1000, "", 5.72f)]
    [InlineData(1080, 1920, "2,1; 4,3", 8.568889f)]
    [InlineData(1920, 1080, "2,1; 4,3", 4.095f)]
    [InlineData(1920, 1080, "-8,0; 8,0", 4.96125f)]
    public void The_fit_measures_the_homes_from_the_origin(int w, int h, string homes, float size)
    {
        using var b = BoardHarness.Create(null, w, h, faces: []);
        foreach (var part in homes.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var xy = part.Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            b.AddTile("dot_1", 0, new Vector3(xy[0], xy[1], 0f)).view.Position = new Vector3(40f, 40f, 0f);
        }
        b.Scene.CameraAutoSize();
        Assert.Equal(size, b.Camera.OrthographicSize, 3);
    }

    [Fact]
    public void The_bounds_are_the_rectangle_the_camera_shows_around_its_position()
    {
        using var b = BoardHarness.Create(null, 1600, 800, faces: []);
        b.Camera.OrthographicSize = 4f;
        b.Camera.Element.Position = new Vector3(1f, -2f, -10f);
        var box = b.Scene.CameraBounds();
        Assert.Equal(new Vector3(1f, -2f, -10f), box.Center);
        Assert.Equal(new Vector3(16f, 8f, 0f), box.Size);
        Assert.Equal(2f, box.Top);
        Assert.Equal(-6f, box.Bottom);
    }
}
