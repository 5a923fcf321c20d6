using LanternPairs.Audio;
using LanternPairs.Keys;
using LanternPairs.Localization;
using LanternPairs.Platform.Device;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Platform.Ui;
using LanternPairs.Play;
using LanternPairs.Prefs;
using LanternPairs.Scenes;
using LanternPairs.UiAnim;

namespace LanternPairs.Menus;

/// <summary>
/// The main menu: the chosen background and three thumbnails in a row (play, tiles, themes)
/// that drop in from above. A tap makes the thumbnail jump, fades the cover in and opens the
/// matching screen; the back key quits the game.
/// </summary>
public sealed class MainScene : Controller
{
    public const string Name = "MainScene";

    /// <summary>The screen cover, opaque when the scene starts.</summary>
    public Image fade = null!;

    /// <summary>The element that shows the background picture.</summary>
    public Element background = null!;

    /// <summary>Play, tiles, themes; each with a rectangle and a button.</summary>
    public Element[] thumbs = new Element[3];

    /// <summary>The scene that thumbnail i opens.</summary>
    public readonly string[] scenes = { ShapesScene.Name, TilesScene.Name, ThemesScene.Name };

    /// <summary>The keyboard frame over the thumbnails; set by the scene.</summary>
    public ThumbFocus? focus;

    /// <summary>The help page, opened by its button or F1; set by the scene.</summary>
    public HelpPanel? help;

    /// <summary>The language button and its list; set by the scene.</summary>
    public LanguageMenu? language;

    /// <summary>The card of the day's deal; set by the scene.</summary>
    public DailyCard? daily;

    MenuRow row = null!;

    public TaskHandle? showCorotine => row.Entrance;
    public Orientation orientation => row.Orientation;

    /// <summary>
    /// In a tall window the three cards stand in a column under the title: a card and its title
    /// plate with a gap make 410 layout units; the column with the title and the daily card under
    /// it needs 1650, and stands a little higher than the middle would put it, clear of that card.
    /// </summary>
    protected override void OnCreated() => row = new MenuRow(this, thumbs) { ColumnPitch = 410f, ColumnNeeds = 1650f, ColumnDrop = 5f };

    /// <summary>The title ribbon: over the row in its middle band, or at the top above a column.</summary>
    bool placedInColumn;

    /// <summary>The cards stand in a column (a tall window) rather than in a row.</summary>
    internal bool InColumn => row.InColumn;

    void PlaceTitle()
    {
        placedInColumn = row.InColumn;
        var ribbon = Engine.Find("GameTitleRibbon")?.Rect;
        if (ribbon == null) return;
        var size = ribbon.SizeDelta;
        if (row.InColumn)
        {
            var top = new System.Numerics.Vector2(0.5f, 1f);
            ribbon.Set(top, top, top, new System.Numerics.Vector2(0f, -96f), size);
        }
        else
        {
            var middle = new System.Numerics.Vector2(0.5f, 0.5f);
            ribbon.Set(middle, middle, new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(0f, TitleAbove), size);
        }
    }

    /// <summary>How far over the middle of the screen the title ribbon stands above a row, in layout units.</summary>
    public const float TitleAbove = MenuScenes.RowThumbSize / 2f + 50f;

    protected override void OnStarted()
    {
        Strings.Init();
        row.Place(2 * Engine.Screen.Height);
        PlaceTitle();
        PlaceDaily();

        SetTitles();

        SceneCommon.SetBackground(Engine, background.GetComponent<Image>()!, SceneCommon.StoredTheme(Engine));

        EventManager.Sound("shuh");
        row.Enter(0.5f, 0.25f);
        StartTask(UIHelpers.Owned.FadeTo(fade, 1f, 0f, 0.2f));

        var prefs = Engine.RequireService<PreferenceStore>();
        EventManager.SoundVolume(prefs.GetFloat(PrefKeys.SoundVolume, PrefKeys.DefaultSoundVolume));
        EventManager.MusicVolume(prefs.GetFloat(PrefKeys.MusicVolume, PrefKeys.DefaultMusicVolume));
    }

    void SetTitles()
    {
        SetTitle("Title1", "play");
        SetTitle("Title2", "tiles");
        SetTitle("Title3", "themes");
        language?.Refresh();
        daily?.Show(DailyDate.Today(Engine));
    }

    /// <summary>
    /// The daily card stands under the row, or under the column in a tall window, at the bottom
    /// of the screen; the row's middle band leaves room for it at the menu's smallest canvas.
    /// </summary>
    void PlaceDaily()
    {
        if (daily == null) return;
        var bottom = new System.Numerics.Vector2(0.5f, 0f);
        daily.Element.Rect!.Set(bottom, bottom, bottom, new System.Numerics.Vector2(0f, 16f), DailyCard.Size);
    }

    /// <summary>The card, D, or a day of its strip: that day's deal, kept apart from the layouts' own games.</summary>
    public void OnDaily(DateOnly day)
    {
        if (help is { IsOpen: true } || language is { IsOpen: true }) return;
        EventManager.Sound("touch");
        DealOrder.Of(Engine).Ask(new DealRequest { Daily = day });
        row.Settle();
        row.Leave(fade, GameScene.SceneName);
    }

    void SetTitle(string labelName, string id) =>
        Engine.Find(labelName)!.GetComponent<TextLabel>()!.Text = Strings.Get(id);

    protected override void OnFrame()
    {
        bool back = MenuKeys.Table.Pressed(Engine.Input, KeyAction.Back);
        if (back && language is { IsOpen: true })
        {
            language.Close();
            return;
        }
        if (back && help is not { IsOpen: true })
        {
            Engine.Quit();
            return;
        }

        // A window that grows or shrinks across the column's height changes the arrangement too.
        if (row.Watch() || row.InColumn != placedInColumn)
        {
            row.Place(Engine.Screen.Height * 0.5f);
            PlaceTitle();
        }

        // The help page takes the keys and taps while it is up: its Escape closes it, not the game.
        if (help is { IsOpen: true })
        {
            if (help.CloseAsked(Engine.Input)) help.Close();
            return;
        }
        if (MenuKeys.Table.Pressed(Engine.Input, KeyAction.Help))
        {
            OnHelp();
            return;
        }
        if (language is not { IsOpen: true } && MenuKeys.Table.Pressed(Engine.Input, KeyAction.Statistics))
        {
            OnStatistics();
            return;
        }
        if (daily != null && MenuKeys.Table.Pressed(Engine.Input, KeyAction.Daily))
        {
            OnDaily(DailyDate.Today(Engine));
            return;
        }
        // The card waits through midnight on show: the next day's deal is offered once the date turns.
        if (daily != null && daily.Shown != DailyDate.Today(Engine)) daily.Show(DailyDate.Today(Engine));

        row.PickByKeys(focus, () => 0, OnThumb);
    }

    /// <summary>The player picked <paramref name="picked"/>: stored, and the menu speaks it at once.</summary>
    public void OnLanguage(Language picked)
    {
        EventManager.Sound("touch");
        language?.Close();
        Languages.Choose(Engine, picked);
        SetTitles();
    }

    public void OnHelp()
    {
        if (help == null || help.IsOpen) return;
        EventManager.Sound("touch");
        help.Open();
    }

    /// <summary>The statistics button and key: the record of games, with back leading here.</summary>
    public void OnStatistics()
    {
        EventManager.Sound("touch");
        StatisticsScene.OpenedFrom(Engine, Name);
        row.Settle();
        row.Leave(fade, StatisticsScene.Name);
    }

    /// <summary>Thumbnail <paramref name="i"/> jumps, the cover turns opaque, and its screen replaces the menu.</summary>
    public void OnThumb(int i)
    {
        EventManager.Sound("shuh");
        EventManager.Sound("touch");
        // The hop and the cover fade own what they move, so a second tap (or Enter pressed
        // twice) takes them over instead of holding the first one off for ever; the way out
        // that reaches an opaque cover first opens its screen.
        row.Settle();
        row.Leave(fade, scenes[i], row.Hop(i));
    }
}
