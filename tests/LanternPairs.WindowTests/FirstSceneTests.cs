using LanternPairs.Prefs;
using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>The game starts, opens its window and draws its first scene over the stored background.</summary>
[Collection(WindowCollection.Name)]
public sealed class FirstSceneTests(ITestOutputHelper output)
{
    // Linear filtering and the cover's rounding move a sampled colour by a few steps only; a
    // wrong picture, a flipped one or a missing one is far off.
    internal const int Tolerance = 14;
    internal const int Inset = 8, Patch = 6;

    [WindowTheory]
    [InlineData(1280, 800, 0)]
    [InlineData(800, 1280, 3)]
    [InlineData(1920, 1080, 1)]
    public void FirstSceneIsDrawnOverTheStoredBackground(int width, int height, int theme)
    {
        using var game = GameWindow.Start(new GameLaunch
        {
            Size = (width, height),
            Preferences = new Dictionary<string, object> { [PrefKeys.Background] = theme },
        }, output);

        // A screen cover that catches taps while it fades out would hide everything: wait until it is clear.
        var snap = game.WaitForSnapshot(s => !s.Controls.Any(c => IsCover(c, s) && (c.Alpha ?? 1) > 0.01));
        Assert.False(string.IsNullOrEmpty(game.WindowId()));
        Assert.False(string.IsNullOrEmpty(snap.Scene));
        Assert.Equal((width, height), (snap.ScreenWidth, snap.ScreenHeight));

        var expected = Corners(width, height)
            .Where(c => !snap.Controls.Any(k => !IsCover(k, snap) && Overlaps(k, c.X, c.Y)))
            .Select(c => (c.X, c.Y, Colour: BackgroundAt(theme, width, height, c.X, c.Y)))
            .ToList();
        Assert.NotEmpty(expected);

        // The scene starts under its opaque cover and clears it; wait for the clear picture.
        var shot = game.WaitForPicture(p => expected.All(e => p.Average(e.X, e.Y, Patch, Patch).DistanceTo(e.Colour) <= Tolerance));
        shot.SavePng(Path.Combine(Directory.CreateDirectory(GameWindow.ShotFolder).FullName, $"first-scene-{width}x{height}.png"));

        Assert.Equal((width, height), (shot.Width, shot.Height));
        // Not blank: a drawn scene has pictures and text, not one flat colour.
        Assert.True(shot.DistinctColours() > 1000, $"only {shot.DistinctColours()} colours on screen");
        Assert.True(shot.ShareNear(shot[width / 2, height / 2], 2) < 0.9, "one colour covers almost the whole window");
        foreach (var (x, y, colour) in expected)
        {
            var seen = shot.Average(x, y, Patch, Patch);
            Assert.True(seen.DistanceTo(colour) <= Tolerance, $"at ({x},{y}) the window shows {seen}, the background picture {colour}");
        }
    }

    [Fact]
    public void TheThemesDifferWhereTheTestLooks()
    {
        // Guards the test above: if two themes looked alike at the corners it could not tell them apart.
        var corners = Corners(1280, 800).ToList();
        var a = corners.Select(c => BackgroundAt(0, 1280, 800, c.X, c.Y)).ToList();
        var b = corners.Select(c => BackgroundAt(3, 1280, 800, c.X, c.Y)).ToList();
        Assert.Contains(a.Zip(b), p => p.First.DistanceTo(p.Second) > 3 * Tolerance);
    }

    internal static IEnumerable<(int X, int Y)> Corners(int w, int h)
    {
        yield return (Inset, Inset);
        yield return (w - Inset - Patch, Inset);
        yield return (Inset, h - Inset - Patch);
        yield return (w - Inset - Patch, h - Inset - Patch);
        yield return (Inset, h / 2);
        yield return (w - Inset - Patch, h / 2);
    }

    static bool IsCover(SnapshotControl c, Snapshot s) => c.W >= s.ScreenWidth * 0.9 && c.H >= s.ScreenHeight * 0.9;

    internal static bool Overlaps(SnapshotControl c, int x, int y) =>
        x + Patch > c.X && x < c.X + c.W && y + Patch > c.Y && y < c.Y + c.H;

    static readonly Dictionary<int, Picture> Themes = new();

    /// <summary>
    /// The mean colour of the background picture over a window patch, when the picture covers
    /// the window: scaled to fill it, centred, the overflow cut.
    /// </summary>
    internal static Rgb BackgroundAt(int theme, int w, int h, int x, int y)
    {
        Picture pic;
        lock (Themes)
            if (!Themes.TryGetValue(theme, out pic!))
                Themes[theme] = pic = Picture.LoadPng(Path.Combine(WindowEnvironment.GameFolder, "resources", "UI", "Backgrounds", $"theme{theme}.png"));
        double k = Math.Max(w / (double)pic.Width, h / (double)pic.Height);
        double cw = w / k, ch = h / k;
        double ox = (pic.Width - cw) / 2, oy = (pic.Height - ch) / 2;
        int px = (int)(ox + x / k), py = (int)(oy + y / k);
        int pw = Math.Max(1, (int)Math.Round(Patch / k)), ph = Math.Max(1, (int)Math.Round(Patch / k));
        return pic.Average(px, py, pw, ph);
    }
}
