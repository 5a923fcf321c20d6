using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using LanternPairs.Board;
using LanternPairs.Platform.Automation;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using LanternPairs.Play;

namespace LanternPairs.Bench;

/// <summary>
/// Plays a fixed script on a seeded deal, frame by frame at a fixed step, and keeps the draw list
/// of chosen moments: the deal-in, a hint, a flight, an undo, the no-moves notice and the finish.
/// The script reads the board only through the automation snapshot and acts only through taps
/// and keys, so it runs the same on any inner design of the game scene; two builds that give the
/// same draw lists give the same pictures. <see cref="PictureWindow"/> draws them to PNG files.
/// </summary>
public static class PictureScript
{
    /// <summary>One kept moment: its name, its draw list and the frame's clear colour.</summary>
    public sealed record Shot(string Name, List<DrawCommand> Commands, Color4 Clear);

    const float Step = 1f / 60f;

    /// <summary>The shots of the script at <paramref name="width"/>×<paramref name="height"/>.</summary>
    public static List<Shot> Run(int width, int height, TextWriter log)
    {
        var shots = new List<Shot>();
        // The first game: deal-in, hint, flight, undo, then greedy play to its end.
        var (host, seed) = FirstEndingIn("NoMovesNotice", width, height, log);
        PlayOpening(host, shots);
        PlayGreedily(host, out _);
        host.Run(1.0f, Step);
        shots.Add(Take(host, "nomoves"));
        log.WriteLine($"no-moves game: seed {seed}");

        var (won, wonSeed) = FirstEndingIn("FinishDialog", width, height, log);
        PlayOpeningSilently(won);
        PlayGreedily(won, out _);
        won.Run(1.2f, Step);
        shots.Add(Take(won, "finish-flight"));
        won.Run(3.0f, Step);
        shots.Add(Take(won, "finish"));
        log.WriteLine($"won game: seed {wonSeed}");

        // A third game for the camera: a zoom press, the wheel about a point, a drag of the view.
        var zoomed = NewGame(1, width, height);
        zoomed.Run(4f, Step);
        zoomed.PressKey(Key.Plus, Step);
        zoomed.Run(3 * Step, Step);
        shots.Add(Take(zoomed, "zoom-a"));
        zoomed.Run(1f, Step);
        shots.Add(Take(zoomed, "zoom-b"));
        zoomed.Engine.Input.PointerPosition = new Vector2(width * 0.3f, height * 0.6f);
        zoomed.Wheel(2f);
        zoomed.Run(4 * Step, Step);
        shots.Add(Take(zoomed, "wheel-a"));
        zoomed.Run(1f, Step);
        shots.Add(Take(zoomed, "wheel-b"));
        zoomed.PressKey(Key.Minus, Step);
        zoomed.Run(1f, Step);
        shots.Add(Take(zoomed, "zoom-c"));
        return shots;
    }

    static void PlayOpening(HeadlessHost host, List<Shot> shots)
    {
        // The deal-in at three moments: its first views, the middle, the last ones falling.
        foreach (var (frames, name) in new[] { (30, "dealin-a"), (30, "dealin-b"), (30, "dealin-c") })
        {
            host.Run(frames * Step, Step);
            shots.Add(Take(host, name));
        }
        host.Run(4f, Step);
        shots.Add(Take(host, "dealt"));

        host.PressKey(Key.H, Step);
        host.Run(12 * Step, Step);
        shots.Add(Take(host, "hint"));
        host.Run(4f, Step);

        var (first, second) = FreePair(Snapshot(host)) ?? throw new InvalidOperationException("no free pair after the deal-in");
        TapTile(host, first);
        host.Run(6 * Step, Step);
        shots.Add(Take(host, "selected"));
        TapTile(host, second);
        foreach (var (frames, name) in new[] { (3, "flight-a"), (6, "flight-b"), (12, "flight-c") })
        {
            host.Run(frames * Step, Step);
            shots.Add(Take(host, name));
        }
        host.Run(2f, Step);
        shots.Add(Take(host, "landed"));

        host.Engine.Input.PressKey(Key.Ctrl);
        host.PressKey(Key.Z, Step);
        host.Engine.Input.ReleaseKey(Key.Ctrl);
        foreach (var (frames, name) in new[] { (4, "undo-a"), (10, "undo-b") })
        {
            host.Run(frames * Step, Step);
            shots.Add(Take(host, name));
        }
        host.Run(2f, Step);
        shots.Add(Take(host, "undone"));
    }

    /// <summary>The first seed from 1 whose greedy game ends with <paramref name="dialog"/> on show, ready to play again from its start.</summary>
    static (HeadlessHost Host, int Seed) FirstEndingIn(string dialog, int width, int height, TextWriter log)
    {
        for (int seed = 1; seed <= 200; seed++)
        {
            var trial = NewGame(seed, width, height);
            PlayOpeningSilently(trial);
            PlayGreedily(trial, out var ending);
            trial.Run(4f, Step);
            bool hit = Dialogs(Snapshot(trial)).Contains(dialog);
            if (hit) return (NewGame(seed, width, height), seed);
            log.WriteLine($"seed {seed}: {ending}");
        }
        throw new InvalidOperationException("no seed up to 200 ends in " + dialog);
    }

    // The trial runs the same inputs as the kept game, so its board goes the same way.
    static void PlayOpeningSilently(HeadlessHost host) => PlayOpening(host, []);

    static HeadlessHost NewGame(int seed, int width, int height)
    {
        var host = BenchBoards.GameHost(Layout, width, height);
        host.Engine.SetService(new DealSeed(seed));
        host.Engine.LoadSceneNow(GameScene.SceneName);
        return host;
    }

    /// <summary>The smallest shipped layout: short games, and boards that end stuck now and then.</summary>
    static readonly string Layout = Environment.GetEnvironmentVariable("SHOTS_LAYOUT") ?? "Shape3";

    /// <summary>Takes the first free pair of the snapshot until none is left, with a few frames between takes.</summary>
    static void PlayGreedily(HeadlessHost host, out string ending)
    {
        for (int guard = 0; guard < 500; guard++)
        {
            var snap = Snapshot(host);
            var dialogs = Dialogs(snap);
            if (dialogs.Contains("NoMovesNotice") || dialogs.Contains("FinishDialog"))
            {
                ending = string.Join(",", dialogs);
                return;
            }
            var pair = FreePair(snap);
            if (pair is not (var a, var b))
            {
                if (((JsonArray)snap["tiles"]!).Count == 0)
                {
                    ending = "cleared";
                    return;
                }
                host.Run(0.5f, Step);
                if (FreePair(Snapshot(host)) == null)
                {
                    ending = "stuck: " + string.Join(",", Dialogs(Snapshot(host)));
                    return;
                }
                continue;
            }
            TapTile(host, a);
            host.Run(3 * Step, Step);
            TapTile(host, b);
            host.Run(20 * Step, Step);
        }
        ending = "too long";
    }

    sealed record TileRect(string Face, float X, float Y, float W, float H);

    /// <summary>The first two free tiles of one group, in the snapshot's order.</summary>
    static (TileRect A, TileRect B)? FreePair(JsonObject snap)
    {
        var free = ((JsonArray)snap["tiles"]!).OfType<JsonObject>()
            .Where(t => (bool)t["free"]!)
            .Select(t => new TileRect((string)t["face"]!, (float)(double)t["x"]!, (float)(double)t["y"]!, (float)(double)t["w"]!, (float)(double)t["h"]!))
            .ToList();
        (TileRect, TileRect)? last = null;
        for (int i = 0; i < free.Count; i++)
            for (int j = i + 1; j < free.Count; j++)
                if (BoardRules.IsPair(free[i].Face, free[j].Face)) last = (free[i], free[j]);
        return last;
    }

    static void TapTile(HeadlessHost host, TileRect tile)
    {
        int h = host.Engine.Screen.Height;
        host.Tap(new Vector2(tile.X + tile.W / 2f, h - (tile.Y + tile.H / 2f)), Step);
    }

    static JsonObject Snapshot(HeadlessHost host) => AutomationSnapshot.Build(host.Engine);

    static List<string> Dialogs(JsonObject snap) =>
        snap["dialogs"] is JsonArray a ? a.Select(d => (string)d!).ToList() : [];

    internal static Shot Take(HeadlessHost host, string name)
    {
        var commands = new List<DrawCommand>();
        DrawListBuilder.Build(host.Engine, commands);
        return new Shot(name, commands, DrawListBuilder.ClearColor(host.Engine));
    }

    /// <summary>The draw list as text, one command a line: what two builds compare first.</summary>
    public static string Describe(Shot shot)
    {
        var text = new StringBuilder();
        text.Append("clear ").AppendLine(shot.Clear.ToString());
        foreach (var c in shot.Commands) text.AppendLine(c.ToString());
        return text.ToString();
    }
}
