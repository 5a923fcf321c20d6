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

    /// <summary>The box the board rules use; taps hit it where the view stands.</summary>
    public static readonly Vector2 BoxSize = BoardRules.BoxSize;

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
