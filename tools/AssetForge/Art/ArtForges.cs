/*
 * Renders each tile face of each style in TileStyle.All to its own PNG, plus one edge picture a
 * set, and writes the sprite metadata beside them; the set's index names both folder and edge.
 */
namespace AssetForge.Art;

/// <summary>Sprites/Tileset0..2: the 42 faces of each tile set; Sprites/TileEdges: the edge of each.</summary>
public sealed class TilesForge : IForge
{
    public string Name => "tiles";

    public void Run(ForgeContext ctx)
    {
        for (int set = 0; set < TileStyle.All.Length; set++)
        {
            string folder = "Sprites/Tileset" + set;
            foreach (var face in TileArt.Faces)
            {
                using var bmp = TileArt.Render(TileStyle.All[set], face);
                Gfx.Save(ctx, $"{folder}/{face}.png", bmp);
            }
            Gfx.SpriteMeta(ctx, folder, 300);
            using var edge = TileArt.RenderEdge(TileStyle.All[set]);
            Gfx.Save(ctx, $"Sprites/TileEdges/edge{set}.png", edge);
        }
        // Edges share one folder, so its metadata is written once, after the loop.
        Gfx.SpriteMeta(ctx, "Sprites/TileEdges", 300);
    }
}
