using System.Numerics;
using LanternPairs.Platform.Rendering;

namespace LanternPairs;

public partial class GameScene
{
    /// <summary>The world rectangle a camera shows: centre and size (depth 0).</summary>
    internal readonly record struct CameraBox(Vector3 Center, Vector3 Size)
    {
        public float Top => Center.Y + Size.Y / 2f;
        public float Bottom => Center.Y - Size.Y / 2f;
        public float Left => Center.X - Size.X / 2f;
        public float Right => Center.X + Size.X / 2f;
    }

    /// <summary>The provisional size before the layout is known: 3.5 in landscape, 5.5 otherwise
    /// (a square screen included).</summary>
    internal void UpdateCameraSize()
    {
        var screen = Engine.Screen;
        MainCamera().OrthographicSize = screen.Width > screen.Height ? 3.5f : 5.5f;
    }

    /// <summary>
    /// Fits the camera to the tiles' homes, measured from the world origin. In portrait the
    /// horizontal span plus 1.4 fills the width; otherwise the vertical span plus 11 decides.
    /// The zoom bounds do not apply, and a zoom still animating is stopped: the fit wins.
    /// </summary>
    internal void CameraAutoSize()
    {
        StopTask(zoomCorotine);
        float minX = 0f, minY = 0f, maxX = 0f, maxY = 0f;
        foreach (var tile in tiles)
        {
            var home = tile.normal_position;
            if (home.X < minX) minX = home.X;
            if (home.X > maxX) maxX = home.X;
            if (home.Y < minY) minY = home.Y;
            if (home.Y > maxY) maxY = home.Y;
        }

        var screen = Engine.Screen;
        float w = screen.Width, h = screen.Height;
        float size = screen.Width < screen.Height
            ? (MathF.Abs(minX) + MathF.Abs(maxX) + 1.4f) * h / w * 0.5f
            : (MathF.Abs(minY) + MathF.Abs(maxY) + 11f) * h / w * 0.52f;
        MainCamera().OrthographicSize = size;
    }

    /// <summary>What the main camera shows now: top edge at centre y + size, bottom at centre y − size.</summary>
    internal CameraBox CameraBounds()
    {
        var camera = MainCamera();
        var screen = Engine.Screen;
        float size = camera.OrthographicSize;
        float aspect = screen.Width / (float)screen.Height;
        return new CameraBox(camera.Element.Position, new Vector3(aspect * 2f * size, 2f * size, 0f));
    }

    Camera MainCamera() =>
        Camera.Main(Engine) ?? throw new InvalidOperationException("The game scene has no camera.");
}
