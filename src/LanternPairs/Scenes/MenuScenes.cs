using System.Globalization;
using System.Numerics;
using LanternPairs.Keys;
using LanternPairs.Localization;
using LanternPairs.Menus;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Scenes;

/// <summary>
/// The four menu scenes: the main menu and the layout, tile-set and theme choosers. Each
/// builder lays out the interface and hands the controller its elements; the controllers do
/// the rest when the scene starts.
/// </summary>
public static class MenuScenes
{
    public const string GameTitle = "Lantern Pairs";

    /// <summary>Main menu and tile-set thumbnails, layout units.</summary>
    public const float RowThumbSize = 300f;

    /// <summary>Five themes share the row, so theirs are smaller.</summary>
    public const float ThemeThumbSize = 200f;

    /// <summary>The choice border reaches 20 units past a 300-unit thumbnail on every side.</summary>
    const float BorderRatio = 340f / 300f;

    static readonly Vector2 Half = new(0.5f, 0.5f);

    public static void Register(Engine engine)
    {
        // Taps reach the menus' controls through the interface system, hooked into every frame.
        UiSystem.Install(engine);
        ShapeThumbPrefab.Register(engine);
        Platform.Automation.AutomationSnapshot.AddContributor(engine, LayoutFaultNotice.Describe);
        engine.RegisterScene(MainScene.Name, BuildMain);
        engine.RegisterScene(ShapesScene.Name, BuildShapes);
        engine.RegisterScene(TilesScene.Name, BuildTiles);
        engine.RegisterScene(ThemesScene.Name, BuildThemes);
        StatisticsScenes.Register(engine);
    }

    // ---- the main menu ------------------------------------------------------------------------

    public static void BuildMain(Scene scene)
    {
        var engine = scene.Engine;
        // The first screen of the game carries the kept managers; the volumes it raises at its
        // start need the sound manager to be there already.
        SceneCommon.AddKeptManagers(scene);
        var background = SceneCommon.Background(scene);
        var canvas = MenuCanvas(engine, new Vector2(1040f, 800f));

        string[] pictures = { "UI/Menu/thumb_play", "UI/Menu/thumb_tiles", "UI/Menu/thumb_themes" };
        var menu = new MainScene { background = background.Element };
        for (int i = 0; i < 3; i++)
        {
            int index = i;
            var thumb = Thumb(canvas, "Thumb" + (i + 1).ToString(CultureInfo.InvariantCulture), pictures[i], RowThumbSize, () => menu.OnThumb(index));
            TitlePlate(thumb, "Title" + (i + 1).ToString(CultureInfo.InvariantCulture));
            menu.thumbs[i] = thumb;
        }
        // After the row, so that the thumbnails drop in from behind the ribbon.
        Ribbon(canvas, "GameTitle", GameTitle, new Vector2(768f, 180f), 54f, MainScene.TitleAbove);
        menu.focus = new ThumbFocus(FocusFrame(canvas));
        CornerButton(canvas, "ButtonHelp", "icon_help", new Vector2(1f, 1f), menu.OnHelp, TooltipView.Tip("action_help", MenuKeys.Table, KeyAction.Help));
        StatisticsButton(canvas, new Vector2(-(CornerSize + CornerGap), 0f), menu.OnStatistics);
        menu.daily = DailyCard.Build(canvas, menu.OnDaily);
        menu.language = LanguageMenu.Build(canvas, menu.OnLanguage);
        menu.fade = Cover(canvas);
        menu.help = HelpPanel.Build(engine);
        TooltipView.Build(engine);
        scene.CreateElement(MainScene.Name).AddComponent(menu);
    }

    // ---- the layout chooser -------------------------------------------------------------------

    public static void BuildShapes(Scene scene)
    {
        var engine = scene.Engine;
        var background = SceneCommon.Background(scene);
        // Wide enough for three portrait cells of 250 with their gaps, padding and insets.
        var canvas = MenuCanvas(engine, new Vector2(870f, 500f));

        bool landscape = engine.Screen.Height < engine.Screen.Width;
        var grid = UiFactory.ScrollGrid(canvas, "Shapes", new Vector2(185f, 185f), new Vector2(18f, 18f), Padding.All(20f));
        grid.Scroll.Element.Rect!.Stretch(left: 10f, bottom: BackButtonHeight, right: 10f, top: GridPeek.HeadingRoom);
        grid.Scroll.WheelStep = 120f;
        // The heading over the grid, in the room the grid leaves at the top.
        var heading = Ribbon(canvas, "LayoutsHeading", Strings.Get("layouts"), new Vector2(500f, 117f), 40f, 0f);
        var top = new Vector2(0.5f, 1f);
        heading.Rect.Set(top, top, top, new Vector2(0f, -8f), new Vector2(500f, 117f));
        grid.Scroll.Element.AddComponent(new GridPeek { Grid = grid.Grid, Heading = heading.Rect });

        var chooser = new ShapesScene
        {
            background = background.Element,
            scrollRect = grid.Scroll,
            content = grid.Content,
            shapeThumbPrefab = engine.Resources.LoadTemplate(ShapeThumbPrefab.Path)
                ?? throw new InvalidOperationException("The layout thumbnail template is not registered."),
        };
        chooser.backButton = BackButton(canvas, landscape, chooser.OnBack);
        chooser.freshDealsLabel = FreshDealsSwitch(canvas, chooser.OnFreshDeals);
        chooser.leftOutLabel = LeftOutNote(canvas);
        chooser.focus = new ThumbFocus(FocusFrame(canvas));
        StatisticsButton(canvas, Vector2.Zero, chooser.OnStatistics);
        CornerButton(canvas, "ButtonDealByNumber", "icon_number", new Vector2(0f, 1f), chooser.OnDealByNumber,
            TooltipView.Tip("deal_by_number", MenuKeys.Table, KeyAction.DealByNumber));
        chooser.numberBox = DealNumberBox.Build(canvas, chooser.PlayNumber, chooser.ChosenHasKeptGame);
        chooser.fade = Cover(canvas);
        chooser.faultNotice = LayoutFaultNotice.Build(engine);
        TooltipView.Build(engine);
        scene.CreateElement(ShapesScene.Name).AddComponent(chooser);
    }

    // ---- the two look choosers ----------------------------------------------------------------

    public static void BuildTiles(Scene scene)
    {
        var chooser = new TilesScene();
        (chooser.background, chooser.border, chooser.backButton, chooser.focus, chooser.fade) =
            BuildRowChooser(scene, Strings.Get("tiles"), "UI/Choosers/tileset_", RowThumbSize, chooser.thumbs, chooser.OnThumb, chooser.OnBack);
        // Each set's name under it, clear of the choice border; the three read in one size.
        chooser.names = new LabelRow();
        for (int i = 0; i < chooser.thumbs.Length; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            var name = TitlePlate(chooser.thumbs[i], "SetName" + n, below: 30f);
            name.Text = Strings.Get("tileset_" + n);
            chooser.names.Add(name);
        }
        scene.CreateElement(TilesScene.Name).AddComponent(chooser);
    }

    public static void BuildThemes(Scene scene)
    {
        var chooser = new ThemesScene();
        (chooser.background, chooser.border, chooser.backButton, chooser.focus, chooser.fade) =
            BuildRowChooser(scene, Strings.Get("themes"), "UI/Choosers/theme_", ThemeThumbSize, chooser.thumbs, chooser.OnThumb, chooser.OnBack);
        scene.CreateElement(ThemesScene.Name).AddComponent(chooser);
    }

    /// <summary>What a row chooser's builder hands its controller.</summary>
    readonly record struct ChooserParts(Element Background, Element Border, Element BackButton, ThumbFocus Focus, Image Fade);

    static ChooserParts BuildRowChooser(Scene scene, string heading, string picturePrefix, float size, Element[] thumbs,
        Action<int> onThumb, Action onBack)
    {
        var engine = scene.Engine;
        var background = SceneCommon.Background(scene);
        // Room for the row with its gaps, the border around either end and a margin; above and
        // below it the heading and the back button.
        float rowWidth = thumbs.Length * size + (thumbs.Length - 1) * MenuRow.Gap + size * (BorderRatio - 1f) + 40f;
        var canvas = MenuCanvas(engine, new Vector2(MathF.Max(1040f, rowWidth), 800f));

        for (int i = 0; i < thumbs.Length; i++)
        {
            int index = i;
            string n = i.ToString(CultureInfo.InvariantCulture);
            thumbs[i] = Thumb(canvas, "Thumb" + n, picturePrefix + n, size, () => onThumb(index));
        }

        var border = UiFactory.Image(canvas, "Border", SceneCommon.Art(engine, "UI/Choosers/border"),
            new Vector2(size * BorderRatio, size * BorderRatio), raycastTarget: false);
        // After the row, so that the thumbnails drop in from behind the ribbon.
        Ribbon(canvas, "Heading", heading, new Vector2(640f, 150f), 46f, MathF.Max(size, RowThumbSize) * BorderRatio / 2f + 60f);

        bool landscape = engine.Screen.Height < engine.Screen.Width;
        var back = BackButton(canvas, landscape, onBack);
        var focus = new ThumbFocus(FocusFrame(canvas));
        TooltipView.Build(engine);
        return new ChooserParts(background.Element, border.Element, back, focus, Cover(canvas));
    }

    // ---- shared pieces ------------------------------------------------------------------------

    /// <summary>The interface root "Canvas", with its minimum size in layout units.</summary>
    internal static Element MenuCanvas(Engine engine, Vector2 minimumSize)
    {
        var canvas = UiFactory.Canvas(engine, "Canvas", DrawOrder.Menu);
        canvas.Element.AddComponent(new MenuCanvasFit { MinimumSize = minimumSize });
        return canvas.Element;
    }

    /// <summary>A square thumbnail picture with a button, centred on the screen until the row is placed.</summary>
    static Element Thumb(Element canvas, string name, string picture, float size, Action onClick)
    {
        var button = UiFactory.Button(canvas, name, SceneCommon.Art(canvas.Engine, picture), new Vector2(size, size), onClick);
        var image = button.Element.GetComponent<Image>()!;
        image.ScaleMode = ImageScaleMode.Fit;
        if (image.Sprite == null) image.Color = new Color4(0.2f, 0.25f, 0.3f, 1f);
        return button.Element;
    }

    /// <summary>The title under a main-menu thumbnail, on a dark plate that reads on light and dark themes alike.</summary>
    static TextLabel TitlePlate(Element thumb, string labelName, float below = 14f)
    {
        var plate = UiFactory.Image(thumb, labelName + "Plate", SceneCommon.Art(thumb.Engine, "UI/Buttons/button_pill_white"),
            new Vector2(250f, 66f), new Color4(0.05f, 0.06f, 0.1f, 0.72f), raycastTarget: false);
        plate.Rect.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -below), new Vector2(250f, 66f));
        var title = UiFactory.Text(plate.Element, labelName, "", 36f, color: Palette.Cream);
        title.Bold = true;
        title.Rect.Stretch(left: 24f, right: 24f);
        return title;
    }

    /// <summary>
    /// The red ribbon over a menu's row, with its text across the middle band. It stands
    /// <paramref name="above"/> layout units over the middle of the screen, where the row comes
    /// to rest, so heading and row stay together on a tall screen.
    /// </summary>
    static Image Ribbon(Element canvas, string labelName, string text, Vector2 size, float fontSize, float above)
    {
        var ribbon = UiFactory.Image(canvas, labelName + "Ribbon", SceneCommon.Art(canvas.Engine, "UI/Finish/ribbon"), size, raycastTarget: false);
        ribbon.Rect.Set(Half, Half, new Vector2(0.5f, 0f), new Vector2(0f, above), size);
        if (ribbon.Sprite == null) ribbon.Color = new Color4(0.62f, 0.1f, 0.1f, 1f);
        // The ribbon's middle band lies between 40 and 170 of its 240 pixels from the top, and
        // between 190 and 834 of its 1024 across.
        var label = UiFactory.Text(ribbon.Element, labelName, text, fontSize, color: Palette.Cream);
        label.Bold = true;
        label.Rect.Set(new Vector2(190f / 1024f, 70f / 240f), new Vector2(834f / 1024f, 200f / 240f), Half, Vector2.Zero, Vector2.Zero);
        return ribbon;
    }

    /// <summary>Height of the back button's rectangle: the pill and the margin under it.</summary>
    public const float BackButtonHeight = 130f;

    /// <summary>
    /// The back button at the bottom middle. Its rectangle sits on the screen's bottom edge when
    /// it rests at y = 0, with the pill in its upper part so that it stands clear of the edge.
    /// </summary>
    internal static Element BackButton(Element canvas, bool landscape, Action onBack)
    {
        var engine = canvas.Engine;
        var button = UiFactory.Button(canvas, "BackButton", null, new Vector2(300f, BackButtonHeight), onBack);
        button.Rect.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(300f, BackButtonHeight));
        button.Element.GetComponent<Image>()!.Color = Color4.Clear;
        // Scaled for the screen shape from the start, so that hiding it below the edge hides all of it.
        float k = landscape ? 0.8f : 0.9f;
        button.Element.LocalScale = new Vector3(k, k, k);

        var pill = UiFactory.Image(button.Element, "BackPill", SceneCommon.Art(engine, "UI/Buttons/button_pill"), new Vector2(300f, 100f), raycastTarget: false);
        pill.Rect.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(300f, 100f));
        if (pill.Sprite == null) pill.Color = new Color4(0.62f, 0.1f, 0.1f, 1f);
        button.TargetImage = pill;
        SceneCommon.Hover(button, "UI/Buttons/button_pill_white", () => Strings.Get("back") + " (" + Strings.Get("key_esc") + ")");

        var icon = UiFactory.Image(pill.Element, "BackIcon", SceneCommon.Art(engine, "UI/Icons/icon_back"), new Vector2(56f, 56f), Palette.Cream, raycastTarget: false);
        icon.Rect.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Half, new Vector2(66f, 0f), new Vector2(56f, 56f));
        var label = UiFactory.Text(pill.Element, "BackLabel", "", 40f, color: Palette.Cream);
        label.Bold = true;
        label.Rect.Stretch(left: 100f, right: 34f);
        return button.Element;
    }

    /// <summary>
    /// The fresh-deals switch in the bottom right corner, beside the back button: a dark pill
    /// whose words say whether the option is on; the controller fills them in.
    /// </summary>
    static TextLabel FreshDealsSwitch(Element canvas, Action onClick)
    {
        var engine = canvas.Engine;
        var size = new Vector2(270f, 76f);
        var button = UiFactory.Button(canvas, "FreshDealsButton", SceneCommon.Art(engine, "UI/Buttons/button_pill_white"), size, onClick);
        button.Element.Rect!.Set(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-20f, 22f), size);
        button.Element.GetComponent<Image>()!.Color = ShapesScene.FreshDealsOff;
        SceneCommon.Hover(button, "UI/Buttons/button_pill_white", () => Strings.Get("fresh_deals_hint"));
        var label = UiFactory.Text(button.Element, "FreshDealsLabel", "", 26f, color: Palette.Cream);
        label.Bold = true;
        // "Deals: always clearable" and its like break onto two lines rather than shrink to one.
        label.Wrap = true;
        label.Rect.Stretch(left: 18f, right: 18f);
        return label;
    }

    /// <summary>The note in the bottom left corner, beside the back button, shown when the folder holds more layouts than are listed.</summary>
    static TextLabel LeftOutNote(Element canvas)
    {
        var size = new Vector2(270f, 76f);
        var label = UiFactory.Text(canvas, "LeftOutNote", "", 18f, size, Palette.Cream);
        label.Wrap = true;
        label.Element.Rect!.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(20f, 22f), size);
        label.Element.SetActive(false);
        return label;
    }

    /// <summary>
    /// The keyboard focus frame: four bright bars around the framed thumbnail, in a cool colour
    /// that never reads as the gold choice border. Hidden until a key is pressed.
    /// </summary>
    static Element FocusFrame(Element canvas)
    {
        var frame = UiFactory.Rect(canvas, "KeyFocus");
        var white = SceneCommon.Art(canvas.Engine, "UI/white");
        const float t = 6f;
        (string Name, Vector2 Min, Vector2 Max, Vector2 Size)[] bars =
        {
            ("Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, t)),
            ("Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, t)),
            ("Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(t, 0f)),
            ("Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(t, 0f)),
        };
        foreach (var bar in bars)
        {
            var image = UiFactory.Image(frame.Element, "Focus" + bar.Name, white, color: ThumbFocus.Tint, raycastTarget: false);
            image.Rect.Set(bar.Min, bar.Max, Half, Vector2.Zero, bar.Size);
        }
        return frame.Element;
    }

    /// <summary>Side of a round corner button and the gap between two of them, in layout units.</summary>
    const float CornerSize = 76f, CornerGap = 14f;

    /// <summary>
    /// A round button with a white icon in a corner of the screen (<paramref name="corner"/> as
    /// anchor), moved <paramref name="along"/> from its place there; without an icon picture
    /// it stays plain for the caller to draw on.
    /// </summary>
    static Button CornerButton(Element canvas, string name, string? icon, Vector2 corner, Action onClick, Func<string>? tooltip, Vector2 along = default)
    {
        var engine = canvas.Engine;
        const float size = CornerSize, inset = 20f + size / 2f;
        var button = UiFactory.Button(canvas, name, SceneCommon.Art(engine, "UI/Buttons/button_round"), new Vector2(size, size), onClick);
        var at = new Vector2(corner.X < 0.5f ? inset : -inset, corner.Y < 0.5f ? inset : -inset) + along;
        button.Element.Rect!.Set(corner, corner, Half, at, new Vector2(size, size));
        if (icon != null)
        {
            var image = UiFactory.Image(button.Element, "Icon", SceneCommon.Art(engine, "UI/Icons/" + icon), new Vector2(44f, 44f), raycastTarget: false);
            image.Rect.Set(Half, Half, Half, Vector2.Zero, new Vector2(44f, 44f));
        }
        SceneCommon.Hover(button, "UI/Buttons/button_round_white", tooltip);
        return button;
    }

    /// <summary>
    /// The round button that opens the statistics, in the top right corner (moved
    /// <paramref name="along"/>): its icon is three rising columns drawn as plain rectangles.
    /// </summary>
    static Button StatisticsButton(Element canvas, Vector2 along, Action onClick)
    {
        var button = CornerButton(canvas, "ButtonStatistics", null, new Vector2(1f, 1f), onClick,
            TooltipView.Tip("statistics", MenuKeys.Table, KeyAction.Statistics), along);
        var white = SceneCommon.Art(canvas.Engine, "UI/white");
        float[] heights = [16f, 26f, 36f];
        for (int i = 0; i < heights.Length; i++)
        {
            var bar = UiFactory.Image(button.Element, "StatisticsIconBar" + i, white, new Vector2(9f, heights[i]), Palette.Cream, raycastTarget: false);
            bar.Rect.Set(Half, Half, new Vector2(0.5f, 0f), new Vector2((i - 1) * 13f, -18f), new Vector2(9f, heights[i]));
        }
        return button;
    }

    /// <summary>The screen cover: opaque at the start, cleared by the controller. It never catches taps.</summary>
    internal static Image Cover(Element canvas)
    {
        var fade = UiFactory.Image(canvas, "Fade", SceneCommon.Art(canvas.Engine, "UI/white"), color: Palette.Night, raycastTarget: false);
        fade.Rect.Stretch();
        return fade;
    }
}
