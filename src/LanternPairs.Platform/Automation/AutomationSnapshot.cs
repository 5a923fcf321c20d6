using System.Text;
using System.Text.Json.Nodes;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Platform.Automation;

/// <summary>
/// A description of what is on screen, for tests that drive the real window: the scene, the
/// screen size and every shown control that catches taps, in window pixels with the origin at
/// the top left (where a tool such as xdotool clicks). The game adds its own fields (tiles,
/// timer, dialogs) through the engine's <see cref="AutomationContributors"/>.
/// </summary>
public static class AutomationSnapshot
{
    /// <summary>Has <paramref name="contribute"/> add its fields to every snapshot of <paramref name="engine"/>; adding it twice adds it once.</summary>
    public static void AddContributor(Engine engine, Action<Engine, JsonObject> contribute)
    {
        var contributors = engine.GetService<AutomationContributors>();
        if (contributors == null) engine.SetService(contributors = new AutomationContributors());
        contributors.Add(contribute);
    }

    public static JsonObject Build(Engine engine)
    {
        int h = engine.Screen.Height;
        var root = new JsonObject
        {
            ["scene"] = engine.CurrentScene?.Name,
            ["screen"] = new JsonObject { ["w"] = engine.Screen.Width, ["h"] = h },
        };
        var controls = new List<JsonNode>();
        foreach (var target in UiSystem.TapTargets(engine))
        {
            var r = target.Rect;
            var c = new JsonObject
            {
                ["name"] = target.Element.Name,
                ["x"] = Round(r.X),
                ["y"] = Round(h - r.YMax),
                ["w"] = Round(r.Width),
                ["h"] = Round(r.Height),
            };
            // A full-screen cover that catches taps while clear still blocks what is behind it;
            // its alpha tells a test whether it is seen.
            if (target.Element.GetComponent<Image>() is { } image) c["alpha"] = Round(image.Color.A, 3);
            controls.Add(c);
        }
        root["controls"] = new JsonArray([.. controls]);
        if (engine.GetService<AutomationContributors>() is { } contributors)
            foreach (var contribute in contributors.Snapshot()) contribute(engine, root);
        return root;
    }

    /// <summary>
    /// Puts null where a number is NaN or infinite (a view mid-flight can have such a place):
    /// JSON has no such numbers, and writing one would throw and take the game down.
    /// </summary>
    public static void NullNonFinite(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var key in o.Select(kv => kv.Key).ToArray())
                {
                    if (IsNonFinite(o[key])) o[key] = null;
                    else NullNonFinite(o[key]);
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    if (IsNonFinite(a[i])) a[i] = null;
                    else NullNonFinite(a[i]);
                }
                break;
        }
    }

    static bool IsNonFinite(JsonNode? node) =>
        node is JsonValue v
        && ((v.TryGetValue(out double d) && !double.IsFinite(d)) || (v.TryGetValue(out float f) && !float.IsFinite(f)));

    static double Round(float v, int digits = 1) => Math.Round(v, digits, MidpointRounding.AwayFromZero);
}

/// <summary>The parts of the game that add their fields to an engine's snapshot, in the order added.</summary>
public sealed class AutomationContributors
{
    readonly List<Action<Engine, JsonObject>> _contributors = new();

    public void Add(Action<Engine, JsonObject> contribute)
    {
        ArgumentNullException.ThrowIfNull(contribute);
        if (!_contributors.Contains(contribute)) _contributors.Add(contribute);
    }

    // A contributor may add another while the snapshot is built; that one joins the next snapshot.
    internal Action<Engine, JsonObject>[] Snapshot() => _contributors.ToArray();
}

/// <summary>
/// Writes the snapshot to its file after frames in which something changed, at most
/// <see cref="MinInterval"/> apart, through a temporary file and a rename (<see cref="DurableWrite"/>),
/// so a reader never sees half a file. Content equal to the last written one is not written again.
/// </summary>
public sealed class AutomationWriter
{
    readonly string _path;
    readonly Log _log;
    string? _lastContent;
    double _lastWrite = double.NegativeInfinity;
    bool _dirty = true;

    public AutomationWriter(string path, Log log, double minInterval = 0.05)
    {
        _path = Path.GetFullPath(path);
        _log = log;
        MinInterval = minInterval;
    }

    /// <summary>The writer the identity's automation variable asks for, or none (the snapshot then costs nothing).</summary>
    public static AutomationWriter? FromEnvironment(AppIdentity identity, Log log)
    {
        var path = Environment.GetEnvironmentVariable(identity.AutomationVariable);
        return string.IsNullOrWhiteSpace(path) ? null : new AutomationWriter(path, log);
    }

    public string FilePath => _path;
    public double MinInterval { get; }
    public int Writes { get; private set; }

    /// <summary>Something on screen may have changed; the next <see cref="Update"/> looks.</summary>
    public void MarkChanged() => _dirty = true;

    /// <summary>Real seconds until a pending change may be written, or infinity when none waits.</summary>
    public double SecondsToFlush(double now) => _dirty ? Math.Max(0.0, _lastWrite + MinInterval - now) : double.PositiveInfinity;

    /// <summary>
    /// Writes the snapshot when a change waits and the interval has passed. <paramref name="extra"/>
    /// lets the host add its own fields. Returns true when the file was written.
    /// </summary>
    public bool Update(Engine engine, double now, long frame, Action<JsonObject>? extra = null)
    {
        if (!_dirty || now - _lastWrite < MinInterval) return false;
        _dirty = false;
        var snapshot = AutomationSnapshot.Build(engine);
        extra?.Invoke(snapshot);
        AutomationSnapshot.NullNonFinite(snapshot);
        string content = snapshot.ToJsonString();
        if (content == _lastContent) return false;
        _lastContent = content;
        _lastWrite = now;
        snapshot["frame"] = frame;
        try
        {
            // Without the flushes: a test aid written many times a second needs a whole file for
            // its reader, not one that outlives a power cut, and a flush each time would cost frames.
            DurableWrite.Replace(_path, Encoding.UTF8.GetBytes(snapshot.ToJsonString()), flush: false);
            Writes++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"Automation snapshot not written: {e.Message}");
            _lastContent = null;
            return false;
        }
    }
}
