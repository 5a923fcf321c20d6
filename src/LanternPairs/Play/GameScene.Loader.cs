using System.Globalization;
using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Resources;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Prefs;

namespace LanternPairs.Play;

public partial class GameScene
{
    /// <summary>Distance beyond the screen edge at which a view waits for the deal-in.</summary>
    const float DealStartMargin = 2f;

    /// <summary>Why the chosen tile set cannot be used, or none; the loader reports it for the layout it was to deal.</summary>
    string? tileSetFault;

    /// <summary>The tile sets the game ships, numbered from 0.</summary>
    internal const int TileSets = 3;

    /// <summary>The stored tile set; a number the game has no set for (a hand-edited file) falls back to the default.</summary>
    internal static int StoredTileSet(PreferenceStore? prefs)
    {
        int n = prefs?.GetInt(PrefKeys.Tiles, PrefKeys.DefaultTiles) ?? PrefKeys.DefaultTiles;
        return n is >= 0 and < TileSets ? n : PrefKeys.DefaultTiles;
    }

    /// <summary>Fills <see cref="sprites"/> with the faces of the chosen tile set, by asset name.</summary>
    internal void LoadSprites()
    {
        int n = StoredTileSet(Preferences());
        string folder = "Sprites/Tileset" + n.ToString(CultureInfo.InvariantCulture);
        sprites.Clear();
        tileSetFault = null;
        foreach (var sprite in Engine.Resources.LoadAllSprites(folder))
        {
            if (!sprites.TryAdd(sprite.Name, sprite))
            {
                // Which of the two is meant cannot be told: the set is broken, loading stops here,
                // and the layout loader refuses to deal with it (one log line, for that load).
                tileSetFault = $"the tile set {folder} has two sprites named {sprite.Name}";
                return;
            }
        }
    }

    /// <summary>
    /// The layout loader: deals a fresh face map onto the stored layout, makes one tile and one
    /// view per place (each waiting beyond the screen edge on its home's side of the origin),
    /// sorts the board list with higher layers first, fits the camera and runs the deal-in.
    /// </summary>
    internal IEnumerator<Wait> LoadXML()
    {
        yield return Wait.EndOfFrame;

        var faceMap = ChangeTypes(DealRandom());
        string shape = Preferences()?.GetString(PrefKeys.Shape, PrefKeys.DefaultShape) ?? PrefKeys.DefaultShape;
        // A layout of the player's own folder goes by its stored name, "layouts/" and the file name.
        bool fromFolder = LayoutFolder.IsFolderKey(shape);
        string path = fromFolder ? shape : "Shapes/" + shape;
        Engine.Log.Write(path);

        string? text;
        try
        {
            text = fromFolder ? Engine.GetService<LayoutFolder>()?.ReadText(shape[LayoutFolder.Prefix.Length..]) : Engine.Resources.LoadText(path);
        }
        catch (LayoutFormatException e)
        {
            Engine.Log.Write($"Layout {path} not loaded: {e.Message}");
            yield break;
        }
        if (text == null)
        {
            Engine.Log.Write("XML document error");
            yield break;
        }

        if (!BuildBoard(path, text, faceMap, fromFolder)) yield break;

        CameraAutoSize();
        PlaceForDeal();
        var deal = StartTask(MoveOnPositions());
        yield return Wait.For(deal);
    }

    /// <summary>
    /// Puts every view beyond the top or bottom edge of the fitted view, straight above or below
    /// its home on the side of the origin where its home lies. The loader made them beyond the
    /// edges of the provisional view, which the fit may have widened to take them in.
    /// </summary>
    void PlaceForDeal()
    {
        var view = CameraBounds();
        foreach (var tile in tiles)
            tile.view.Position = DealStart(tile.normal_position, view);
    }

    static Vector3 DealStart(Vector3 home, CameraBox view) =>
        new(home.X, home.Y >= 0f ? view.Top + DealStartMargin : view.Bottom - DealStartMargin, 0f);

    /// <summary>The board-list order: higher layers first.</summary>
    internal static int CompareByLayer(Tile a, Tile b) => b.layer.CompareTo(a.layer);

    /// <summary>
    /// Everything the file and the tile set must supply is checked before the first element is
    /// made, so a broken layout leaves an empty board and one log line, never half a board.
    /// </summary>
    bool BuildBoard(string path, string text, Dictionary<string, string> faceMap, bool fromFolder)
    {
        LayoutFile layout;
        Dictionary<string, int> layerByName;
        Template template;
        CameraBox view;
        string[] faces;
        KeptGame? kept;
        try
        {
            if (tileSetFault != null) throw new LayoutFormatException(tileSetFault);
            layout = fromFolder ? LayoutFolder.Parse(text) : LayoutFile.Parse(text);
            layerByName = new Dictionary<string, int>(StringComparer.Ordinal);
            for (int i = 0; i < layout.Layers; i++)
                layerByName.Add(LayerName(i), i);

            foreach (var place in layout.Places)
            {
                if (!layerByName.ContainsKey("Layer " + place.LayerId))
                    throw new LayoutFormatException(
                        $"layer id=\"{place.LayerId}\" names no container \"Layer {place.LayerId}\" (layers=\"{layout.Layers}\"){LayoutFile.At(place.Line)}");
                if (!layout.FromXml) continue;
                if (!faceMap.TryGetValue(place.Type, out var face))
                    throw new LayoutFormatException($"type=\"{place.Type}\" is not a face name{LayoutFile.At(place.Line)}");
                if (!sprites.ContainsKey(face))
                    throw new LayoutFormatException($"the face {face} (for type=\"{place.Type}\") has no sprite in the tile set{LayoutFile.At(place.Line)}");
            }

            kept = KeptFor(Preferences()?.GetString(PrefKeys.Shape, PrefKeys.DefaultShape) ?? PrefKeys.DefaultShape, layout);
            faces = kept?.Faces ?? DealFaces(layout, layerByName, faceMap);
            foreach (var face in faces)
                if (!sprites.ContainsKey(face))
                    throw new LayoutFormatException($"the face {face} has no sprite in the tile set");

            template = Engine.Resources.LoadTemplate(TilePrefab.Path)
                ?? throw new LayoutFormatException($"the tile template {TilePrefab.Path} is not registered");
            view = Camera.Main(Engine) != null ? CameraBounds()
                : throw new LayoutFormatException("the scene has no camera to deal the tiles in from");
        }
        catch (LayoutFormatException e)
        {
            Engine.Log.Write($"Layout {path} not loaded: {e.Message}");
            return false;
        }

        var mahjong = Engine.CreateElement("Mahjong");
        mahjong.Position = Vector3.Zero;
        var containers = new Element[layout.Layers];
        for (int i = 0; i < layout.Layers; i++)
        {
            containers[i] = Engine.CreateElement(LayerName(i), mahjong);
            containers[i].LocalPosition = new Vector3(0f, 0f, i);
        }

        for (int i = 0; i < layout.Places.Count; i++)
        {
            var place = layout.Places[i];
            var start = DealStart(new Vector3(place.X, place.Y, 0f), view);
            int layer = layerByName["Layer " + place.LayerId];
            string face = faces[i];

            var tileView = template.Instantiate(Engine, start);
            tileView.SetParent(containers[layer], worldPositionStays: true);
            var renderer = tileView.GetComponent<SpriteRenderer>();
            if (renderer != null)
            {
                renderer.Sprite = sprites[face];
                renderer.SortingOrder = place.S;
            }

            var tile = new Tile(face, layer, tileView) { normal_position = new Vector3(place.X, place.Y, 0f), place = i };
            tiles.Add(tile);
        }

        // A stable sort: within a layer the tiles keep the file's order.
        var sorted = tiles.Order(Comparer<Tile>.Create(CompareByLayer)).ToList();
        tiles.Clear();
        tiles.AddRange(sorted);

        foreach (var tile in tiles) tile.group = Tile.GroupOf(tile.type);
        NoteDeal(faces, kept);
        return true;
    }

    /// <summary>
    /// The face of every place of the layout, in file order. As the file names them through the
    /// face map, unless the player asked for fresh deals or the file names no faces: then the
    /// layout is played backwards (<see cref="FreshDeal"/>), which always leaves a way to clear it.
    /// </summary>
    string[] DealFaces(LayoutFile layout, Dictionary<string, int> layerByName, Dictionary<string, string> faceMap)
    {
        bool fresh = !layout.FromXml || (Preferences()?.GetInt(PrefKeys.FreshDeals, PrefKeys.DefaultFreshDeals) ?? 0) != 0;
        var named = layout.FromXml ? layout.Places.Select(p => faceMap[p.Type]).ToArray() : null;
        if (!fresh) return named!;

        var places = layout.Places.Select(p => new TilePlace(new Vector2(p.X, p.Y), layerByName["Layer " + p.LayerId])).ToList();
        var random = DealRandom();
        var pairs = named != null ? FreshDeal.PairsOf(named) : FreshDeal.FullSetPairs(places.Count / 2, random);
        var dealt = FreshDeal.Deal(FreeRelations.Of(places), pairs, random);
        if (dealt != null) return dealt;

        // No way to take the places two by two to the end (a layout ending in a lone stack):
        // the file's own faces, or the pairs as they come.
        Engine.Log.Write("No fresh deal clears this layout; dealt as it stands");
        return named ?? pairs.SelectMany(p => new[] { p.A, p.B }).Take(places.Count).ToArray();
    }

    static string LayerName(int layer) => "Layer " + layer.ToString(CultureInfo.InvariantCulture);

    Random DealRandom() => Engine.GetService<DealSeed>()?.Next() ?? new Random();

    PreferenceStore? Preferences() => Engine.GetService<PreferenceStore>();
}
