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

        var asked = DealOrder.Of(Engine).Take();
        string shape = asked?.Daily is DateOnly day ? DailyDeal.LayoutOn(day)
            : asked?.Layout ?? Preferences()?.GetString(PrefKeys.Shape, PrefKeys.DefaultShape) ?? PrefKeys.DefaultShape;
        dealLayout = shape;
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

        if (!BuildBoard(path, text, asked, fromFolder)) yield break;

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
    bool BuildBoard(string path, string text, DealRequest? asked, bool fromFolder)
    {
        LayoutFile layout;
        Dictionary<string, int> layerByName;
        Template template;
        CameraBox view;
        string[] faces;
        KeptGame? kept;
        int number;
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
                if (layout.FromXml && !TileFaces.IsFace(place.Type))
                    throw new LayoutFormatException($"type=\"{place.Type}\" is not a face name{LayoutFile.At(place.Line)}");
            }

            var names = layout.FromXml ? layout.Places.Select(p => p.Type).ToArray() : null;
            var places = layout.Places.Select(p => new TilePlace(new Vector2(p.X, p.Y), layerByName["Layer " + p.LayerId])).ToList();
            DealtFaces? dealt = null;
            // The day's deal keeps its game apart from the layout's own. A deal asked for by
            // number, or played again, starts from its first position; otherwise a kept game goes on.
            string slot = asked?.Daily is DateOnly d ? DailyDeal.KeptName(d) : dealLayout;
            bool goOn = asked is null or { Number: null, Faces: null };
            kept = KeptFor(slot, dealLayout, layout, goOn);
            if (kept != null) number = kept.Deal ?? 0;
            else if (asked?.Number is int n) number = n;
            else if (asked?.Daily is DateOnly day) (number, dealt) = DailyDeal.DealOn(day, names, places);
            else number = Engine.GetService<DealSeed>()?.NextNumber() ?? NumberedDeal.Draw();

            var faceMap = NumberedDeal.FaceMap(number);
            if (layout.FromXml)
                foreach (var place in layout.Places)
                    if (!sprites.ContainsKey(faceMap[place.Type]))
                        throw new LayoutFormatException($"the face {faceMap[place.Type]} (for type=\"{place.Type}\") has no sprite in the tile set{LayoutFile.At(place.Line)}");

            faces = kept?.Faces ?? Matching(asked?.Faces, places.Count) ?? (dealt ?? DealFaces(names, places, number, asked?.Daily != null)).Faces;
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
        // The day comes from what was asked for, never from a file: a layout's own game is no day's deal.
        session.Id = new DealId(dealLayout, NumberedDeal.IsNumber(number) ? number : null, asked?.Daily);
        NoteDeal(faces, kept);
        return true;
    }

    /// <summary>
    /// The face of every place of the layout, in file order, for deal <paramref name="number"/>.
    /// As the file names them through the face map, unless the player asked for fresh deals, the
    /// file names no faces or it is the day's deal: then the layout is played backwards
    /// (<see cref="FreshDeal"/>), which always leaves a way to clear it.
    /// </summary>
    DealtFaces DealFaces(string[]? names, IReadOnlyList<TilePlace> places, int number, bool daily)
    {
        bool fresh = daily || names == null || (Preferences()?.GetInt(PrefKeys.FreshDeals, PrefKeys.DefaultFreshDeals) ?? 0) != 0;
        var dealt = NumberedDeal.Faces(names, places, number, fresh);
        if (dealt.FellBack) Engine.Log.Write("No fresh deal clears this layout; dealt as it stands");
        return dealt;
    }

    /// <summary>The faces of a deal played again, when they fit the board; a request made for another board gives none.</summary>
    static string[]? Matching(string[]? faces, int places) => faces != null && faces.Length == places && faces.All(TileFaces.IsFace) ? faces : null;

    /// <summary>The layout on the board, as the records name it: the chosen one, or the one asked for.</summary>
    internal string dealLayout = PrefKeys.DefaultShape;

    static string LayerName(int layer) => "Layer " + layer.ToString(CultureInfo.InvariantCulture);

    PreferenceStore? Preferences() => Engine.GetService<PreferenceStore>();
}
