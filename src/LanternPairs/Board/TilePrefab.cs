using System.Numerics;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Resources;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Board;

/// <summary>
/// The tile template "Prefabs/Tile": a view that draws a face (sprite, tint, draw order) and
/// carries the box that taps hit and the free-tile rule probes.
/// </summary>
public static class TilePrefab
{
    public const string Path = "Prefabs/Tile";

    /// <summary>
    /// Smaller than the 0.82 × 1 picture on purpose. The side probes sit 0.492 from the centre,
    /// so the box must be wider than 2 × (0.82 − 0.492) = 0.656 to catch a neighbour one step
    /// away. The layouts lift each layer by (−0.05, +0.06), which puts a tile one full step
    /// away on the next layer at 0.77 across or 0.94 up or down; the box has to stay below
    /// those, or it would count as covering a tile it only touches on screen. Half a step
    /// (0.36 or 0.46 across, 0.44 or 0.56 up) must still overlap.
    /// </summary>
    public static readonly Vector2 BoxSize = new(0.72f, 0.90f);

    public static void Register(Engine engine) =>
        engine.Resources.RegisterTemplate(Path, new Template("Tile", Build));

    static Element Build(Engine engine)
    {
        var view = engine.CreateElement("Tile");
        view.AddComponent<SpriteRenderer>();
        var box = view.AddComponent<BoxCollider2D>();
        box.Size = BoxSize;
        box.Offset = Vector2.Zero;
        return view;
    }
}
