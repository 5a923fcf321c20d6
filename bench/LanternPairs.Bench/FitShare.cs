using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Rendering;
using LanternPairs.Play;

namespace LanternPairs.Bench;

/// <summary>
/// <c>fit-share [WxH ...]</c>: how much of the window each shipped layout's board takes once
/// dealt, as a table: the share of the window's area inside the box round the tiles' pictures
/// (and round the boxes that taps hit, a little smaller), a tile's picture and tap box in pixels,
/// the time the fit took, the fitted size against the one the layout's spans ask for, and whether every tile stands clear of the buttons, the clock, the
/// moves label and the collection box. Headless: the game's own scene, no drawing.
/// </summary>
public static class FitShare
{
    const int Layouts = 42;

    static readonly Vector2 PictureHalf = new(BoardGeometry.TileWidth / 2f, BoardGeometry.TileHeight / 2f);

    public static int Run(string[] sizes, TextWriter output)
    {
        var windows = sizes.Length > 0 ? sizes.Select(Parse).ToList() : [(1280, 800), (1920, 1080)];
        var inv = CultureInfo.InvariantCulture;
        foreach (var (width, height) in windows)
        {
            output.WriteLine(string.Create(inv, $"{width}x{height}"));
            output.WriteLine("layout   tiles  share(pictures)  share(tap boxes)  picture px   tap box px   fit ms  scale  clear");
            var shares = new List<double>();
            for (int n = 0; n < Layouts; n++)
            {
                var row = Measure("Shape" + n, width, height);
                shares.Add(row.PictureShare);
                output.WriteLine(string.Create(inv,
                    $"Shape{n,-4} {row.Tiles,5}  {row.PictureShare,14:P1}  {row.BoxShare,15:P1}  {row.Picture.X,4:0}x{row.Picture.Y,-4:0}  {row.Box.X,4:0}x{row.Box.Y,-4:0}  {row.FitMs,7:0.00}  {row.Scale,5:0.00}  {(row.Clear ? "yes" : "NO")}"));
            }
            output.WriteLine(string.Create(inv, $"least {shares.Min():P1}, median {shares.Order().ElementAt(shares.Count / 2):P1}, most {shares.Max():P1}"));
            output.WriteLine();
        }
        return 0;
    }

    static (int, int) Parse(string size) => size.Split('x') is [var w, var h]
        ? (int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture))
        : throw new ArgumentException($"'{size}' is not WIDTHxHEIGHT");

    sealed record Row(int Tiles, double PictureShare, double BoxShare, Vector2 Picture, Vector2 Box, double FitMs, float Scale, bool Clear);

    static Row Measure(string layout, int width, int height)
    {
        var host = BenchBoards.GameHost(layout, width, height);
        try
        {
            host.Engine.LoadSceneNow(GameScene.SceneName);
            var scene = host.Engine.FindComponent<GameScene>()!;
            do host.Step(); while (scene.Dealing || scene.tiles.Count == 0);
            host.Run(0.5f);

            var clock = Stopwatch.StartNew();
            scene.CameraAutoSize();
            double fitMs = clock.Elapsed.TotalMilliseconds;

            var camera = Camera.Main(host.Engine)!;
            var pictures = Box(scene, camera, PictureHalf);
            var boxes = Box(scene, camera, TilePrefab.BoxSize / 2f);
            double area = (double)width * height;
            float ppu = height / (2f * camera.OrthographicSize);
            var keepClear = scene.boardKeepClear.Where(r => r.Element.ActiveInHierarchy).Select(r => r.ScreenRect).ToList();
            bool clear = scene.BoardCamera.LiesClear(PictureHalf, keepClear);
            return new Row(scene.tiles.Count, pictures.X * pictures.Y / area, boxes.X * boxes.Y / area,
                new Vector2(BoardGeometry.TileWidth, BoardGeometry.TileHeight) * ppu, TilePrefab.BoxSize * ppu, fitMs, scene.BoardCamera.FitScale, clear);
        }
        finally
        {
            host.Engine.Log.Dispose();
        }
    }

    /// <summary>The width and height in pixels of the box round every tile, <paramref name="half"/> each side of the middle it is drawn at.</summary>
    static Vector2 Box(GameScene scene, Camera camera, Vector2 half)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var tile in scene.tiles)
        {
            var renderer = tile.view.GetComponent<SpriteRenderer>()!;
            var middle = new Vector2(tile.view.Position.X, tile.view.Position.Y) + renderer.Offset;
            var a = camera.WorldToScreen(new Vector3(middle - half, 0f));
            var b = camera.WorldToScreen(new Vector3(middle + half, 0f));
            min = Vector2.Min(min, new Vector2(a.X, a.Y));
            max = Vector2.Max(max, new Vector2(b.X, b.Y));
        }
        return max - min;
    }
}
