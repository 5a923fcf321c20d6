using System.Text.Json.Nodes;

namespace LanternPairs.WindowTests;

/// <summary>A control that catches taps, in window pixels with the origin at the top left.</summary>
public sealed record SnapshotControl(string Name, double X, double Y, double W, double H, double? Alpha)
{
    public (int X, int Y) Centre => ((int)Math.Round(X + W / 2), (int)Math.Round(Y + H / 2));

    /// <summary>True when the control lies (at least partly) inside a window of this size.</summary>
    public bool OnScreen(int width, int height) => X < width && Y < height && X + W > 0 && Y + H > 0;

    /// <summary>
    /// Where a click at this control lands in a window of this size: its centre when that is
    /// inside, else the middle of its part inside; none when no part is. A control still sliding
    /// in can have its centre beyond the window edge, and a click there goes to whatever lies
    /// beside the window, never to the game.
    /// </summary>
    public (int X, int Y)? ClickPoint(int width, int height)
    {
        if (!OnScreen(width, height)) return null;
        var (cx, cy) = Centre;
        if (cx >= 0 && cy >= 0 && cx < width && cy < height) return (cx, cy);
        double left = Math.Max(X, 0), top = Math.Max(Y, 0), right = Math.Min(X + W, width), bottom = Math.Min(Y + H, height);
        return (Math.Clamp((int)((left + right) / 2), 0, width - 1), Math.Clamp((int)((top + bottom) / 2), 0, height - 1));
    }
}

/// <summary>A tile as the snapshot gives it: face, layer, free, and its rectangle in window pixels.</summary>
public sealed record SnapshotTile(string Face, int Layer, bool Free, double X, double Y, double W, double H)
{
    public (int X, int Y) Centre => ((int)Math.Round(X + W / 2), (int)Math.Round(Y + H / 2));

    /// <summary>Flowers pair with flowers and seasons with seasons; every other face with itself.</summary>
    public string PairKey
    {
        get
        {
            int cut = Face.LastIndexOf('_');
            string group = cut < 0 ? Face : Face[..cut];
            return group is "flower" or "season" ? group : Face;
        }
    }
}

/// <summary>
/// One automation snapshot as the game wrote it: the fields every scene has, typed, and the
/// whole document in <see cref="Root"/> for what the game scenes add (tiles, timer, dialogs, ...).
/// </summary>
public sealed class Snapshot
{
    public Snapshot(JsonObject root)
    {
        Root = root;
        Scene = (string?)root["scene"];
        ScreenWidth = (int?)root["screen"]?["w"] ?? 0;
        ScreenHeight = (int?)root["screen"]?["h"] ?? 0;
        Frame = (long?)root["frame"] ?? 0;
        var controls = new List<SnapshotControl>();
        if (root["controls"] is JsonArray array)
            foreach (var c in array.OfType<JsonObject>())
                controls.Add(new SnapshotControl((string?)c["name"] ?? "", (double?)c["x"] ?? 0, (double?)c["y"] ?? 0,
                    (double?)c["w"] ?? 0, (double?)c["h"] ?? 0, (double?)c["alpha"]));
        Controls = controls;
    }

    public JsonObject Root { get; }
    public string? Scene { get; }
    public int ScreenWidth { get; }
    public int ScreenHeight { get; }
    public long Frame { get; }
    public IReadOnlyList<SnapshotControl> Controls { get; }

    /// <summary>The board's tiles (game scene only; none elsewhere).</summary>
    public IReadOnlyList<SnapshotTile> Tiles =>
        (Root["tiles"] as JsonArray ?? []).OfType<JsonObject>()
            .Select(t => new SnapshotTile((string)t["face"]!, (int)t["layer"]!, (bool)t["free"]!, (double)t["x"]!, (double)t["y"]!, (double)t["w"]!, (double)t["h"]!))
            .ToList();

    /// <summary>The <paramref name="index"/>-th control of that name (names may repeat, as two slider handles do).</summary>
    public SnapshotControl? Control(string name, int index = 0) =>
        Controls.Where(c => c.Name == name).Skip(index).FirstOrDefault();

    public static Snapshot Parse(string json) =>
        new(JsonNode.Parse(json) as JsonObject ?? throw new FormatException("the snapshot is not a JSON object"));

    public override string ToString() => Root.ToJsonString();
}
