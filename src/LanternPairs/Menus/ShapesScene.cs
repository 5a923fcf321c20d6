using System.Globalization;
using System.Numerics;
using LanternPairs.Audio;
using LanternPairs.Board;
using LanternPairs.Keys;
using LanternPairs.Localization;
using LanternPairs.Platform.Analytics;
using LanternPairs.Platform.Device;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Resources;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Platform.Ui;
using LanternPairs.Play;
using LanternPairs.Prefs;
using LanternPairs.Scenes;
using LanternPairs.UiAnim;

namespace LanternPairs.Menus;

/// <summary>
/// The layout chooser: the 42 layouts as a scrolling grid of previews, each with its
/// games-played count once it has been played, then those of the player's folder as a worker
/// reads them. A tap stores the layout and where the grid was
/// scrolled, reports the choice and opens the game; back returns to the main menu, and the
/// next visit opens the grid where the last pick left it.
/// </summary>
public sealed class ShapesScene : Controller
{
    public const string Name = "ShapesScene";

    public Image fade = null!;
    public ScrollView scrollRect = null!;

    /// <summary>The grid that receives the thumbnails as children, in creation order.</summary>
    public Element content = null!;

    public Element backButton = null!;
    public Element background = null!;
    public Template shapeThumbPrefab = null!;

    public int SHAPES_COUNT = 42;

    /// <summary>The words of the fresh-deals switch; set by the scene.</summary>
    public TextLabel? freshDealsLabel;

    /// <summary>The keyboard frame over the grid; set by the scene.</summary>
    public ThumbFocus? focus;

    /// <summary>Why a layout of the folder cannot be played, opened by a click on its card; set by the scene.</summary>
    internal LayoutFaultNotice? faultNotice;

    // The cards' labels, each kind in one size over the whole grid: the tile counts, the best
    // times, the games won and the names (a long file name is cut rather than shrink them all).
    readonly LabelRow tileCounts = new(), bestTimes = new(), gamesWon = new(), names = new(floorShare: 0.9f);

    /// <summary>The box for a deal by its number; set by the scene.</summary>
    public DealNumberBox? numberBox;

    MenuRow row = null!;

    public TaskHandle? showCorotine2 => row.BackEntrance;
    public Orientation orientation => row.Orientation;

    protected override void OnCreated() => row = new MenuRow(this, Array.Empty<Element>(), backButton);

    protected override void OnStarted()
    {
        SceneCommon.SetBackground(Engine, background.GetComponent<Image>()!, SceneCommon.StoredTheme(Engine));

        row.HideBackButton();

        CreateThumbs();
        ShowFreshDeals();
        UpdateControllsSize();
        FitLabelRows(relayout: true);
        StartTask(UIHelpers.Owned.FadeTo(fade, 1f, 0f, 0.2f));
        row.EnterBack(ShowBack());
    }

    /// <summary>Builds the 42 thumbnails into the grid, with their previews and play counts.</summary>
    public void CreateThumbs()
    {
        var prefs = Engine.RequireService<PreferenceStore>();
        string g = Strings.Get("games_won");
        bool portrait = Engine.Screen.Width < Engine.Screen.Height;
        var kept = Engine.GetService<Prefs.KeptGames>();
        for (int i = 0; i < SHAPES_COUNT; i++)
        {
            string number = i.ToString(CultureInfo.InvariantCulture);
            var thumb = shapeThumbPrefab.Instantiate(Engine, Vector3.Zero);
            thumb.SetParent(content, worldPositionStays: true);
            thumb.LocalScale = Vector3.One;

            thumb.GetComponent<Image>()!.OverrideSprite = Engine.Resources.LoadSprite("ShapesThumbs/ShapeThumb" + number);
            thumb.Name = number;
            thumb.GetComponent<Button>()!.OnClick.AddListener(() => OnThumbClickListener(thumb.Name));

            ShapeThumbPrefab.ShowInfo(thumb, TileCount("Shape" + number),
                prefs.GetFloat(PrefKeys.BestTime("Shape" + number), PrefKeys.DefaultBestTime), portrait);
            ShowCount(thumb, prefs.GetInt(PrefKeys.Played("Shape" + number), PrefKeys.DefaultPlayed), g, portrait);
            ShowKept(thumb, kept, "Shape" + number);
            JoinRows(thumb, ShapeThumbPrefab.ShowName(thumb, LayoutNames.Packed(i), portrait));
        }
        CreateFolderThumbs(prefs, g, portrait);
    }

    /// <summary>
    /// After the packed layouts, those of the player's folder, each named by its stored layout
    /// name ("layouts/" and the file name) and drawn from its file. One that cannot be played
    /// shows a cross and takes no tap. The folder is read and judged on a worker; the frames
    /// add the thumbnails as they come, a few at a time.
    /// </summary>
    void CreateFolderThumbs(PreferenceStore prefs, string g, bool portrait)
    {
        var folder = Engine.GetService<LayoutFolder>();
        refused.Clear();
        ShowLeftOut(0);
        if (folder == null) return;
        scan?.Stop();
        scan = folder.StartScan();
        ShowLeftOut(scan.LeftOut);
        (gamesPlayed, portraitCells) = (g, portrait);
        TakeScanned();
    }

    LayoutFolder.Scan? scan;
    string gamesPlayed = "";
    bool portraitCells;

    /// <summary>How long a frame may spend making thumbnails of the folder; the rest wait for the next.</summary>
    static readonly TimeSpan ThumbTime = TimeSpan.FromMilliseconds(4);

    /// <summary>True once every layout of the folder has its thumbnail.</summary>
    internal bool FolderShown => scan == null || scan.Done;

    /// <summary>The thumbnails of the files judged since the last frame, as many as fit in its share of time.</summary>
    void TakeScanned()
    {
        if (scan == null) return;
        var prefs = Engine.RequireService<PreferenceStore>();
        var kept = Engine.GetService<Prefs.KeptGames>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < ThumbTime && scan.TryTake(out var entry, out var line))
        {
            if (line != null) Engine.Log.Write(line);
            var thumb = shapeThumbPrefab.Instantiate(Engine, Vector3.Zero);
            thumb.SetParent(content, worldPositionStays: true);
            thumb.LocalScale = Vector3.One;
            thumb.Name = entry.Key;
            thumb.GetComponent<Image>()!.OverrideSprite = LayoutPreview.Draw(entry.Key, entry.Layout);
            var button = thumb.GetComponent<Button>()!;
            button.OnClick.AddListener(() => OnThumbClickListener(thumb.Name));
            string name = LayoutNames.Own(entry.FileName);
            if (entry.Layout == null)
            {
                string fault = entry.Fault ?? "";
                refused[entry.Key] = (entry.FileName, fault);
                button.Tooltip = () => FaultTip(fault);
            }
            // The whole name, for a card that shows it cut.
            else button.Tooltip = () => name;
            ShapeThumbPrefab.ShowInfo(thumb, entry.Layout?.Places.Count,
                prefs.GetFloat(PrefKeys.BestTime(entry.Key), PrefKeys.DefaultBestTime), portraitCells);
            ShowCount(thumb, prefs.GetInt(PrefKeys.Played(entry.Key), PrefKeys.DefaultPlayed), gamesPlayed, portraitCells);
            ShowKept(thumb, kept, entry.Key);
            JoinRows(thumb, ShapeThumbPrefab.ShowName(thumb, name, portraitCells));
        }
    }

    /// <summary>The words under the grid when the folder holds more layouts than the chooser lists.</summary>
    public TextLabel? leftOutLabel;

    void ShowLeftOut(int files)
    {
        if (leftOutLabel == null) return;
        leftOutLabel.Element.SetActive(files > 0);
        leftOutLabel.Text = files > 0 ? Strings.Plural("layouts_left_out", files) : "";
    }

    /// <summary>Folder layouts shown with a cross, by key: their file and why it cannot be played.</summary>
    readonly Dictionary<string, (string FileName, string Fault)> refused = new(StringComparer.Ordinal);

    /// <summary>The tooltip of a refused card: the loader's reason in the chooser's words.</summary>
    static string FaultTip(string fault) =>
        Strings.Get("layout_broken_tip").Replace("{0}", LayoutNames.Shown(fault), StringComparison.Ordinal);

    /// <summary>The reason a refused card gives on its tooltip, or none for a card that can be played.</summary>
    internal string? FaultOf(string key) => refused.TryGetValue(key, out var r) ? FaultTip(r.Fault) : null;

    void JoinRows(Element thumb, TextLabel name)
    {
        var band = thumb.FindChild("InfoBand")!;
        tileCounts.Add(band.FindChild("TilesLabel")!.GetComponent<TextLabel>()!);
        bestTimes.Add(band.FindChild("BestLabel")!.GetComponent<TextLabel>()!);
        gamesWon.Add(thumb.FindChild("CountLabel")!.GetComponent<TextLabel>()!);
        names.Add(name);
    }

    /// <summary>Each row of card labels in its one size, for the cards and the cell size of now.</summary>
    void FitLabelRows(bool relayout)
    {
        if (Engine.GetService<ITextFit>() == null) return;
        // The cells take their size from the grid's layout: laid out at the frame's start, and
        // again here when this frame resized the cells or added some.
        if (relayout) UiSystem.ApplyLayout(Engine);
        foreach (var row in (ReadOnlySpan<LabelRow>)[tileCounts, bestTimes, gamesWon, names]) row.Apply(Engine);
    }

    /// <summary>The mark of a layout with a game in progress.</summary>
    static void ShowKept(Element thumb, Prefs.KeptGames? kept, string layout) =>
        thumb.FindChild(ShapeThumbPrefab.KeptMark)!.SetActive(kept?.Has(layout) == true);

    static void ShowCount(Element thumb, int c, string g, bool portrait)
    {
        var countLabel = thumb.FindChild("CountLabel")!;
        if (c == 0)
        {
            countLabel.SetActive(false);
            return;
        }
        var label = countLabel.GetComponent<TextLabel>()!;
        label.Text = g + " " + c.ToString(CultureInfo.InvariantCulture);
        if (portrait)
        {
            // The portrait cells are larger: the count gets a larger type, a little higher.
            label.FontSize = 18f;
            var rect = countLabel.Rect!;
            rect.AnchoredPosition += new Vector2(0f, 4f);
        }
    }

    /// <summary>The number of tiles of a packed layout, or none when its file cannot be read.</summary>
    int? TileCount(string layout)
    {
        string? text = Engine.Resources.LoadText("Shapes/" + layout);
        if (text == null) return null;
        try
        {
            return LayoutFile.Parse(text).Places.Count;
        }
        catch (LayoutFormatException)
        {
            return null;
        }
    }

    /// <summary>Back button and cell sizes for the current screen shape; a square screen counts as portrait.</summary>
    public void UpdateControllsSize()
    {
        var grid = content.GetComponent<GridLayout>()!;
        if (Engine.Screen.Height < Engine.Screen.Width)
        {
            backButton.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
            grid.CellSize = new Vector2(185f, 185f);
        }
        else
        {
            backButton.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
            grid.CellSize = new Vector2(250f, 250f);
        }
    }

    /// <summary>The entrance: the grid goes back to where it was left, and the back button slides up.</summary>
    IEnumerator<Wait> ShowBack()
    {
        yield return Wait.Seconds(0.01f);
        scrollRect.VerticalNormalizedPosition =
            Engine.RequireService<PreferenceStore>().GetFloat(PrefKeys.ScrollPosition, PrefKeys.DefaultScrollPosition);
        yield return Wait.For(row.SlideBackUp(0.5f));
    }

    protected override void OnFrame()
    {
        // The box takes every key while it is up: its Escape closes it, not the chooser.
        if (numberBox is { IsOpen: true })
        {
            numberBox.Keys(Engine.Input);
            TakeScanned();
            return;
        }
        // The notice takes the keys and presses while it is up: its Escape closes it, not the chooser.
        bool notice = faultNotice is { IsOpen: true };
        if (notice && faultNotice!.CloseAsked(Engine.Input)) faultNotice.Close();
        if (!notice && MenuKeys.Table.Pressed(Engine.Input, KeyAction.Back)) OnBack();
        else if (!notice && MenuKeys.Table.Pressed(Engine.Input, KeyAction.Statistics)) OnStatistics();
        else if (!notice && MenuKeys.Table.Pressed(Engine.Input, KeyAction.DealByNumber)) OnDealByNumber();

        bool resized = row.Watch();
        if (resized)
        {
            UpdateControllsSize();
            row.PlaceBackButton();
        }

        int cards = content.Children.Count;
        TakeScanned();
        FitLabelRows(resized || content.Children.Count != cards);
        if (focus != null && !notice) KeyboardStep(focus);
    }

    void KeyboardStep(ThumbFocus keys)
    {
        var cells = new List<Element>(content.Children);
        var grid = content.GetComponent<GridLayout>()!;
        int before = keys.Index;
        int picked = keys.Update(Engine.Input, cells, Math.Max(1, grid.Columns), () => FirstVisible(cells));
        if (keys.Index != before && keys.Index >= 0) ScrollIntoView(cells[keys.Index]);
        if (picked >= 0) OnThumbClickListener(cells[picked].Name);
    }

    /// <summary>The first thumbnail wholly inside the visible part of the grid.</summary>
    int FirstVisible(List<Element> cells)
    {
        var view = scrollRect.Viewport!.ScreenRect;
        for (int i = 0; i < cells.Count; i++)
        {
            var r = cells[i].Rect!.ScreenRect;
            if (r.Y >= view.Y - 0.5f && r.YMax <= view.YMax + 0.5f) return i;
        }
        return 0;
    }

    /// <summary>Scrolls just enough that the framed thumbnail and its frame are in sight.</summary>
    void ScrollIntoView(Element cell)
    {
        float s = MenuRow.CanvasScale(Engine);
        var view = scrollRect.Viewport!.ScreenRect;
        var r = cell.Rect!.ScreenRect;
        float margin = (ThumbFocus.Margin + 6f) * s;
        if (r.Y - margin < view.Y) scrollRect.ScrollBy((view.Y - (r.Y - margin)) / s);
        else if (r.YMax + margin > view.YMax) scrollRect.ScrollBy(-((r.YMax + margin) - view.YMax) / s);
    }

    /// <summary>The tap on thumbnail <paramref name="name"/>: store the layout and the grid position, report it, play it.</summary>
    public void OnThumbClickListener(string name)
    {
        if (refused.TryGetValue(name, out var refusal))
        {
            // Nothing to play: the click tells why instead.
            EventManager.Sound("touch");
            faultNotice?.Open(refusal.FileName, refusal.Fault);
            return;
        }
        EventManager.Sound("touch");
        bool own = LayoutFolder.IsFolderKey(name);
        var prefs = Engine.RequireService<PreferenceStore>();
        prefs.SetFloat(PrefKeys.ScrollPosition, scrollRect.VerticalNormalizedPosition);
        prefs.SetString(PrefKeys.Shape, own ? name : "Shape" + name);
        prefs.Save();
        // The player's own file names stay on this machine.
        if (!own) Engine.GetService<IAnalytics>()?.CustomEvent("SHAPE_SELECT", new Dictionary<string, string> { ["id"] = name });
        row.Leave(fade, GameScene.SceneName);
    }

    /// <summary>
    /// The layout a deal by number is played on: the framed thumbnail while the keyboard frame
    /// shows, else the one picked last (the stored layout), as the cell of the grid names it.
    /// </summary>
    internal string ChosenCell()
    {
        var cells = new List<Element>(content.Children);
        if (focus is { Index: >= 0 } f && f.Frame.ActiveSelf && f.Index < cells.Count) return cells[f.Index].Name;
        string stored = Engine.RequireService<PreferenceStore>().GetString(PrefKeys.Shape, PrefKeys.DefaultShape);
        return LayoutFolder.IsFolderKey(stored) ? stored : stored.StartsWith("Shape", StringComparison.Ordinal) ? stored["Shape".Length..] : "0";
    }

    /// <summary>The button and G: the box for a deal's number, over the chosen layout.</summary>
    public void OnDealByNumber()
    {
        if (numberBox == null || numberBox.IsOpen) return;
        EventManager.Sound("touch");
        string cell = ChosenCell();
        var thumb = content.Children.FirstOrDefault(c => c.Name == cell);
        numberBox.Open(thumb?.GetComponent<Image>()?.ActiveSprite);
    }

    /// <summary>The box's Play: deal <paramref name="number"/> on the chosen layout, picked as a tap on its thumbnail picks it.</summary>
    internal void PlayNumber(int number)
    {
        string cell = ChosenCell();
        if (refused.ContainsKey(cell)) return;
        DealOrder.Of(Engine).Ask(new DealRequest { Layout = LayoutKey(cell), Number = number });
        OnThumbClickListener(cell);
    }

    /// <summary>Whether the chosen layout holds a game in progress, which a deal by number would end.</summary>
    internal bool ChosenHasKeptGame() => Engine.GetService<Prefs.KeptGames>()?.Has(LayoutKey(ChosenCell())) == true;

    static string LayoutKey(string cell) => LayoutFolder.IsFolderKey(cell) ? cell : "Shape" + cell;

    /// <summary>
    /// The fresh-deals switch: each game dealt anew so that it can always be cleared, or (the
    /// default) dealt as the layout's file names it. Kept at once, like every choice here.
    /// </summary>
    public void OnFreshDeals()
    {
        EventManager.Sound("touch");
        var prefs = Engine.RequireService<PreferenceStore>();
        bool on = prefs.GetInt(PrefKeys.FreshDeals, PrefKeys.DefaultFreshDeals) != 0;
        prefs.SetInt(PrefKeys.FreshDeals, on ? 0 : 1);
        prefs.Save();
        ShowFreshDeals();
    }

    void ShowFreshDeals()
    {
        if (freshDealsLabel == null) return;
        bool on = Engine.RequireService<PreferenceStore>().GetInt(PrefKeys.FreshDeals, PrefKeys.DefaultFreshDeals) != 0;
        freshDealsLabel.Text = Strings.Get(on ? "fresh_deals_on" : "fresh_deals_off");
        // Green while on, as a switch shows it; dark like the other plates while off.
        var pill = freshDealsLabel.Element.Parent?.GetComponent<Image>();
        if (pill != null) pill.Color = on ? FreshDealsOn : FreshDealsOff;
    }

    internal static readonly Color4 FreshDealsOn = new(0.13f, 0.45f, 0.27f, 0.92f);
    internal static readonly Color4 FreshDealsOff = new(0.05f, 0.06f, 0.1f, 0.78f);

    /// <summary>The statistics button and key: the record of games, with back leading to the chooser again.</summary>
    public void OnStatistics()
    {
        EventManager.Sound("touch");
        StatisticsScene.OpenedFrom(Engine, Name);
        row.Leave(fade, StatisticsScene.Name);
    }

    /// <summary>Back to the main menu; nothing is stored.</summary>
    public void OnBack() => row.Back(fade);

    protected override void OnDisabled()
    {
        scan?.Stop();
        foreach (var thumb in Engine.FindAllWithTag("Thumb"))
            thumb.GetComponent<Button>()?.OnClick.RemoveAllListeners();
    }
}
