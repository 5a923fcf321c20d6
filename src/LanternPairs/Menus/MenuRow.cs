using System.Numerics;
using LanternPairs.Audio;
using LanternPairs.Keys;
using LanternPairs.Localization;
using LanternPairs.Platform.Device;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;
using LanternPairs.Scenes;
using LanternPairs.UiAnim;

namespace LanternPairs.Menus;

/// <summary>
/// What the four menus share, held by each menu's controller: the row of thumbnails (none in
/// the layout chooser), the back button, the two entrances, the look at the screen each frame
/// and the way out behind the cover. Every move it starts owns its element's position, so a
/// hop, a drop and a slide of one element never pull against each other.
/// </summary>
public sealed class MenuRow
{
    /// <summary>Layout units between two neighbouring thumbnails.</summary>
    public const float Gap = 40f;

    readonly Controller _owner;
    readonly Element[] _thumbs;
    readonly Element? _backButton;

    // The window size seen last; see Watch.
    (int W, int H) _screen;

    /// <param name="owner">The menu's controller: every task of the row runs on it.</param>
    /// <param name="thumbs">The row, in order; empty for a screen without one.</param>
    /// <param name="backButton">The back button that slides in from below, if the screen has one.</param>
    public MenuRow(Controller owner, Element[] thumbs, Element? backButton = null)
    {
        _owner = owner;
        _thumbs = thumbs;
        _backButton = backButton;
        Orientation = owner.Engine.Screen.Orientation;
        _screen = (owner.Engine.Screen.Width, owner.Engine.Screen.Height);
    }

    Engine Engine => _owner.Engine;

    /// <summary>The orientation seen last.</summary>
    public Orientation Orientation { get; private set; }

    /// <summary>The running entrance of the thumbnails, or none.</summary>
    public TaskHandle? Entrance { get; private set; }

    /// <summary>The running entrance of the back button, or none.</summary>
    public TaskHandle? BackEntrance { get; private set; }

    // ---- placing ------------------------------------------------------------------------------

    /// <summary>
    /// Puts the row centred on the screen at world height <paramref name="y"/> (screen pixels).
    /// Only the first thumbnail's width is read: the row is built of equal thumbnails.
    /// </summary>
    public void Place(float y)
    {
        if (_thumbs.Length == 0) return;
        for (int i = 0; i < _thumbs.Length; i++) _thumbs[i].Position = RestingPlace(i, y);
    }

    /// <summary>
    /// Layout units between the centres of two thumbnails standing in a column; zero keeps the
    /// thumbnails in a row on every screen.
    /// </summary>
    public float ColumnPitch { get; init; }

    /// <summary>The height in layout units a window needs for the column (cards, titles, heading, margins).</summary>
    public float ColumnNeeds { get; init; }

    /// <summary>How far below the middle of the screen the column's centre stands, in layout units (the heading sits above it).</summary>
    public float ColumnDrop { get; init; }

    /// <summary>
    /// The thumbnails stand one above the other: the window is taller than wide and high enough
    /// for the column, so the row uses the window's height rather than a band across its middle.
    /// </summary>
    public bool InColumn
    {
        get
        {
            var screen = Engine.Screen;
            return ColumnPitch > 0f && screen.Width < screen.Height && ColumnNeeds * CanvasScale(Engine) <= screen.Height;
        }
    }

    /// <summary>Where thumbnail <paramref name="i"/> rests with the row (or the column's middle) at world height <paramref name="y"/>.</summary>
    Vector3 RestingPlace(int i, float y)
    {
        float s = CanvasScale(Engine);
        int n = _thumbs.Length;
        int half = Engine.Screen.Width / 2;
        if (InColumn)
            return new Vector3(half, y - s * ColumnDrop + s * ColumnPitch * ((n - 1) * 0.5f - i), 0f);
        float w = _thumbs[0].Rect!.Width;
        float b = s * (w + Gap);
        return new Vector3(half + b * (n - 1) * -0.5f + b * i, y, 0f);
    }

    /// <summary>The scale factor of the scene's interface root "Canvas": screen pixels per layout unit.</summary>
    public static float CanvasScale(Engine engine) =>
        (engine.Find("Canvas") ?? throw new InvalidOperationException("The scene has no \"Canvas\"."))
            .GetComponent<Canvas>()!.ScaleFactor;

    /// <summary>
    /// Labels the back button with the "back" text and hides it just below the bottom edge:
    /// its own height in layout units, in pixels, under the screen.
    /// </summary>
    public void HideBackButton()
    {
        var back = _backButton!;
        Engine.Find("BackLabel")!.GetComponent<TextLabel>()!.Text = Strings.Get("back");
        float h = back.Rect!.Height;
        back.Position = new Vector3(back.Position.X, -(CanvasScale(Engine) * h), 0f);
    }

    /// <summary>The back button at the bottom middle of the screen, where its entrance would have left it.</summary>
    public void PlaceBackButton() =>
        _backButton!.Position = new Vector3(Engine.Screen.Width * 0.5f, 0f, 0f);

    /// <summary>The back button's size for the screen shape: smaller in landscape.</summary>
    public void SizeBackButton()
    {
        float k = Engine.Screen.Height < Engine.Screen.Width ? 0.8f : 0.9f;
        _backButton!.LocalScale = new Vector3(k, k, k);
    }

    /// <summary>Makes <paramref name="border"/> frame <paramref name="thumb"/> and follow it from now on.</summary>
    public static void MoveBorder(Element border, Element thumb)
    {
        border.Position = thumb.Position;
        border.SetParent(thumb, worldPositionStays: true);
    }

    // ---- entrances ----------------------------------------------------------------------------

    /// <summary>
    /// Starts the entrance: each thumbnail glides down to the middle of the screen over
    /// <paramref name="moveTime"/>, the next one starting <paramref name="interval"/> later.
    /// </summary>
    public TaskHandle Enter(float moveTime, float interval) => Entrance = _owner.StartTask(Show(moveTime, interval));

    IEnumerator<Wait> Show(float moveTime, float interval)
    {
        int y = Engine.Screen.Height / 2;
        for (int i = 0; i < _thumbs.Length; i++)
        {
            var thumb = _thumbs[i];
            var p = thumb.Position;
            float rest = InColumn ? RestingPlace(i, y).Y : y;
            _owner.StartTask(UIHelpers.Owned.MoveTo(thumb, new Vector3(p.X, rest, p.Z), moveTime));
            yield return Wait.Seconds(interval);
        }
    }

    /// <summary>Starts the back button's entrance, <paramref name="showBack"/>, which slides it up with <see cref="SlideBackUp"/>.</summary>
    public TaskHandle EnterBack(IEnumerator<Wait> showBack) => BackEntrance = _owner.StartTask(showBack);

    /// <summary>Starts the back button's slide up until its y is 0, the bottom of the screen.</summary>
    public TaskHandle SlideBackUp(float duration)
    {
        var p = _backButton!.Position;
        return _owner.StartTask(UIHelpers.Owned.MoveTo(_backButton, new Vector3(p.X, 0f, p.Z), duration));
    }

    bool Moving(Element e) => Engine.Owners.Holder(TaskKey.Position(e)) != null;

    bool RowEntering => Entrance is { IsDone: false } || Array.Exists(_thumbs, Moving);

    bool BackEntering => BackEntrance is { IsDone: false } || (_backButton != null && Moving(_backButton));

    void StopRow()
    {
        _owner.StopTask(Entrance);
        Entrance = null;
        foreach (var thumb in _thumbs) Engine.Owners.Stop(TaskKey.Position(thumb));
    }

    void StopBack()
    {
        _owner.StopTask(BackEntrance);
        BackEntrance = null;
        if (_backButton != null) Engine.Owners.Stop(TaskKey.Position(_backButton));
    }

    /// <summary>
    /// The frame's look at the screen. A new orientation ends both entrances (with every move of
    /// the row and the back button), and so does a resize while one of them still runs: their
    /// moves aim at pixels of the old size. True when that happened; the screen then puts
    /// everything at its final place for the new size.
    /// </summary>
    public bool Watch()
    {
        var size = (Engine.Screen.Width, Engine.Screen.Height);
        bool resized = size != _screen;
        _screen = size;
        var now = Engine.Screen.Orientation;
        if (now == Orientation && !(resized && (RowEntering || BackEntering))) return false;
        Orientation = now;
        StopRow();
        StopBack();
        return true;
    }

    /// <summary>
    /// A tap while the row still drops puts the row at its final place first, so that the
    /// tapped thumbnail hops from where it will rest.
    /// </summary>
    public void Settle()
    {
        if (!RowEntering) return;
        StopRow();
        Place(Engine.Screen.Height * 0.5f);
    }

    /// <summary>The hop of thumbnail <paramref name="i"/>, not yet started; a newer hop of it replaces an older one.</summary>
    public IEnumerator<Wait> Hop(int i) => UIHelpers.Owned.ThumbJumpEffect(_thumbs[i].Rect!);

    // ---- leaving ------------------------------------------------------------------------------

    /// <summary>
    /// Leaves for <paramref name="scene"/>: (after <paramref name="first"/>, if given) the cover
    /// turns opaque in 0.2 s, then the scene switches. A later way out takes the cover over
    /// from where it is and the earlier one gives way, so the cover never flashes back and the
    /// switch never comes before the cover is opaque.
    /// </summary>
    public TaskHandle Leave(Image fade, string scene, IEnumerator<Wait>? first = null)
    {
        var steps = new List<IEnumerator<Wait>>(3);
        if (first != null) steps.Add(Through(first));
        steps.Add(UIHelpers.Owned.FadeTo(fade, 0f, 1f, 0.2f));
        steps.Add(UIHelpers.RunSceneWithDelay(scene, 0f));
        return _owner.StartTask(UIHelpers.Owned.Sequence(_owner, steps.ToArray()));
    }

    /// <summary>
    /// Runs <paramref name="task"/> as a task of its own and ends when it is over, however it
    /// ended: a hop cut short (by a newer hop, or by the screen turning under it) still leads
    /// on to the cover and the switch; only a cover taken over by a later way out stops them.
    /// </summary>
    IEnumerator<Wait> Through(IEnumerator<Wait> task)
    {
        yield return Wait.For(_owner.StartTask(task));
    }

    /// <summary>Back to the main menu with the "touch" sound.</summary>
    public void Back(Image fade)
    {
        EventManager.Sound("touch");
        Leave(fade, MainScene.Name);
    }

    // ---- the two look choosers ----------------------------------------------------------------

    /// <summary>
    /// The start-up of a look chooser, from the back button's size to the row above the screen:
    /// the border onto the stored <paramref name="choice"/> (hidden when it names no
    /// thumbnail), the stored background, the back button below the screen, the row two screens
    /// up; then the cover clears, the whoosh plays and both entrances begin.
    /// </summary>
    public void OpenChooser(Image fade, Element border, Element background, int choice, float dropTime, float dropGap)
    {
        SizeBackButton();
        if (choice >= 0 && choice < _thumbs.Length) MoveBorder(border, _thumbs[choice]);
        else border.SetActive(false);

        SceneCommon.SetBackground(Engine, background.GetComponent<Image>()!, SceneCommon.StoredTheme(Engine));
        HideBackButton();
        Place(2 * Engine.Screen.Height);

        _owner.StartTask(UIHelpers.Owned.FadeTo(fade, 1f, 0f, 0.2f));
        EventManager.Sound("shuh");

        Enter(dropTime, dropGap);
        EnterBack(ShowBackAfter(0.4f));
    }

    /// <summary>The look choosers' back button: after the delay it slides up over 0.5 s, not waited for.</summary>
    IEnumerator<Wait> ShowBackAfter(float delay)
    {
        yield return Wait.Seconds(delay);
        SlideBackUp(0.5f);
    }

    /// <summary>
    /// A look chooser's frame: the back key, the screen, and the keys that move the frame over
    /// the row (the framed one starts on the current choice).
    /// </summary>
    public void ChooserFrame(ThumbFocus? focus, Func<int> choice, Action<int> onThumb, Action onBack)
    {
        if (MenuKeys.Table.Pressed(Engine.Input, KeyAction.Back)) onBack();
        if (Watch())
        {
            Place(Engine.Screen.Height * 0.5f);
            SizeBackButton();
            PlaceBackButton();
        }
        PickByKeys(focus, choice, onThumb);
    }

    /// <summary>The arrow keys move the frame along the row; Enter picks the framed thumbnail.</summary>
    public void PickByKeys(ThumbFocus? focus, Func<int> start, Action<int> onThumb)
    {
        if (focus == null) return;
        int picked = focus.Update(Engine.Input, _thumbs, _thumbs.Length, start);
        if (picked >= 0) onThumb(picked);
    }

    /// <summary>
    /// The look of a tap in a look chooser: the row is put at its place first, the thumbnail
    /// hops, and the border comes back from transparent, also on the choice it already framed.
    /// </summary>
    public void HopAndFadeInBorder(int i, Element border)
    {
        Settle();
        _owner.StartTask(Hop(i));
        border.SetActive(true);
        // From transparent on every tap, as a tap's own sign; owning the colour lets a second
        // tap's fade replace the first rather than hold it off.
        var image = border.GetComponent<Image>()!;
        _owner.StartTask(TaskKey.Colour(image), UIHelpers.FadeTo(image, 0f, 1f, 0.15f));
    }
}
