using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Play;

/// <summary>
/// Stacks that read as stacks: each layer's pictures are drawn a further step up and to the
/// left (with the layout's own lean, about the tile's side thickness, 12 % of its width, per
/// layer) and a raised tile casts a soft shadow on the layer below. Only the drawing moves: the
/// rules keep judging the homes, and each tile's tap box moves with its picture.
/// </summary>
public partial class GameScene
{
    /// <summary>The drawing's step per layer beyond the layouts' lean of (−0.05, +0.06).</summary>
    internal static readonly Vector2 LayerStep = new(-0.05f, 0.04f);

    /// <summary>Where a raised tile's shadow falls from its picture: down and to the right.</summary>
    static readonly Vector2 ShadowOffset = new(0.07f, -0.08f);

    static readonly Color4 ShadowColor = new(0f, 0f, 0f, 0.42f);

    /// <summary>The shadow picture is made at a third of a tile's pixels per unit.</summary>
    const float ShadowScale = 1f / 3f;

    /// <summary>The drawing offset of a tile of <paramref name="layer"/> from its view.</summary>
    internal static Vector2 DepthOffset(int layer) => LayerStep * layer;

    Sprite? shadowSprite;

    /// <summary>Sets every board tile's drawing offset and shadow for its layer; removed tiles lose both.</summary>
    void UpdateDepth()
    {
        foreach (var tile in tiles) ApplyDepth(tile, DepthOffset(tile.layer), tile.layer > 0);
        foreach (var tile in collected_tiles) ApplyDepth(tile, Vector2.Zero, false);
    }

    void ApplyDepth(Tile tile, Vector2 offset, bool shadow)
    {
        var view = tile.view;
        if (view.IsDestroyed) return;
        var renderer = view.GetComponent<SpriteRenderer>();
        if (renderer != null && renderer.Offset != offset) renderer.Offset = offset;
        var box = view.GetComponent<BoxCollider2D>();
        if (box != null && box.Offset != offset) box.Offset = offset;

        var cast = view.FindChild("Shadow");
        if (!shadow)
        {
            if (cast is { ActiveSelf: true }) cast.SetActive(false);
            return;
        }
        if (cast == null)
        {
            cast = Engine.CreateElement("Shadow", view);
            var r = cast.AddComponent<SpriteRenderer>();
            r.Sprite = shadowSprite ??= Engine.Resources.LoadSprite("UI/Game/tile_shadow");
            r.Color = ShadowColor;
            cast.LocalScale = new Vector3(ShadowScale, ShadowScale, 1f);
        }
        if (!cast.ActiveSelf) cast.SetActive(true);
        cast.LocalPosition = new Vector3(offset + ShadowOffset, 0f);
        var sr = cast.GetComponent<SpriteRenderer>()!;
        int order = (renderer?.SortingOrder ?? 0) - 1;
        if (sr.SortingOrder != order) sr.SortingOrder = order;
    }
}
