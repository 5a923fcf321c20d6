using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Play;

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
    /// The interface pieces the board keeps clear of: the buttons, the clock, the collection box.
    /// Their rectangles are read in screen pixels at each fit; a hidden one does not count.
    /// </summary>
    public List<RectTransform> boardKeepClear = new();

    /// <summary>How many times the fitted size is the size the layout's spans alone asked for;
    /// the zoom's steps and limits are that many times as large.</summary>
    internal float fitScale = 1f;

    /// <summary>Around each tile's picture (0.82 × 1) the fit keeps half a tile more clear.</summary>
    static readonly Vector2 FitHalfExtent = new(BoardGeometry.TileWidth, BoardGeometry.TileHeight);

    /// <summary>
    /// Fits the camera to the tiles' homes, measured from the world origin. In portrait the
    /// horizontal span plus 1.4 fills the width; otherwise the vertical span plus 11 decides.
    /// That is where the fit starts: it then grows until every tile, with half a tile of
    /// margin, lies on screen and clear of the buttons, the clock and the collection box,
    /// which the spans alone do not promise in a tall or a wide window. The zoom bounds do
    /// not apply, and a zoom still animating is stopped: the fit wins.
    /// </summary>
    internal void CameraAutoSize()
    {
        PlaceMovesLabel();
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
        // The fit measures from the origin: a view the player dragged goes back there.
        var cameraAt = MainCamera().Element.Position;
        MainCamera().Element.Position = new Vector3(0f, 0f, cameraAt.Z);
        float fitted = GrowToFit(size);
        fitScale = fitted / size;
        MainCamera().OrthographicSize = fitted;
    }

    /// <summary>
    /// The smallest size from <paramref name="start"/> up at which the board lies clear.
    /// Growing the size only draws every tile nearer the middle of the screen, and the pieces
    /// to keep clear of sit at its edges, so once the board is clear it stays clear: a search
    /// by halves finds the edge.
    /// </summary>
    float GrowToFit(float start)
    {
        if (tiles.Count == 0 || start <= 0f) return start;
        var camera = MainCamera();
        var keepClear = new List<RectF>();
        foreach (var rect in boardKeepClear)
            if (rect.Element.ActiveInHierarchy) keepClear.Add(rect.ScreenRect);

        bool Clear(float size)
        {
            camera.OrthographicSize = size;
            return BoardLiesClear(camera, FitHalfExtent, keepClear);
        }

        if (Clear(start)) return start;
        float low = start, high = start;
        for (int i = 0; i < 16 && !Clear(high); i++)
        {
            low = high;
            high *= 1.5f;
        }
        // A window too small to hold the board clear of its buttons gets the largest size tried.
        if (low == high) return high;
        for (int i = 0; i < 24; i++)
        {
            float mid = (low + high) / 2f;
            if (Clear(mid)) high = mid;
            else low = mid;
        }
        return high;
    }

    /// <summary>
    /// Whether every tile's rectangle, <paramref name="halfExtent"/> each side of its home, lies
    /// inside the screen and overlaps none of <paramref name="keepClear"/> (screen pixels) at
    /// the camera's present size.
    /// </summary>
    internal bool BoardLiesClear(Camera camera, Vector2 halfExtent, IReadOnlyList<RectF> keepClear)
    {
        var screen = Engine.Screen;
        foreach (var tile in tiles)
        {
            var home = tile.normal_position;
            var a = camera.WorldToScreen(new Vector3(home.X - halfExtent.X, home.Y - halfExtent.Y, 0f));
            var b = camera.WorldToScreen(new Vector3(home.X + halfExtent.X, home.Y + halfExtent.Y, 0f));
            if (a.X < 0f || a.Y < 0f || b.X > screen.Width || b.Y > screen.Height) return false;
            foreach (var r in keepClear)
                if (a.X < r.XMax && b.X > r.X && a.Y < r.YMax && b.Y > r.Y) return false;
        }
        return true;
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
