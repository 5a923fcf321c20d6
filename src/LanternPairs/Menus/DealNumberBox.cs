using System.Globalization;
using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Keys;
using LanternPairs.Localization;
using LanternPairs.Platform.Device;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;
using LanternPairs.Scenes;

namespace LanternPairs.Menus;

/// <summary>
/// What the box makes of one edit of its text: the digits as they now stand, or a refusal (the
/// text stays as it was). Kept apart from the box so every hostile input can be judged alone.
/// </summary>
internal static class DealNumberText
{
    public static readonly int MaxDigits = NumberedDeal.Highest.ToString(CultureInfo.InvariantCulture).Length;

    /// <summary>A digit typed at the end; refused once the text is as long as the largest number.</summary>
    public static string? Typed(string text, char digit) =>
        char.IsAsciiDigit(digit) && text.Length < MaxDigits ? text + digit : null;

    /// <summary>
    /// A paste replaces the text: spaces and line ends around it go, and what is left must be
    /// digits alone (no sign, no group separator, no other script's digits) of a number in range.
    /// </summary>
    public static string? Pasted(string? clip)
    {
        if (clip == null) return null;
        var text = clip.Trim();
        if (text.Length == 0 || text.Length > MaxDigits || !text.All(char.IsAsciiDigit)) return null;
        return Number(text) != null ? text : null;
    }

    /// <summary>The deal the text names, or none when it names no deal (empty, 0, out of range).</summary>
    public static int? Number(string text)
    {
        if (text.Length == 0 || text.Length > MaxDigits || !text.All(char.IsAsciiDigit)) return null;
        int n = int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);
        return NumberedDeal.IsNumber(n) ? n : null;
    }
}

/// <summary>
/// The layout chooser's box for a deal by its number: the chosen layout's picture, the typed
/// number, a line that says what the box takes (or why it refused a key), Play and Back.
/// While it is up it has every key; a tap beside it closes it.
/// </summary>
public sealed class DealNumberBox
{
    static readonly Vector2 Half = new(0.5f, 0.5f);
    static readonly Vector2 Size = new(660f, 420f);
    static readonly Color4 Refused = new(0.7f, 0.12f, 0.1f, 1f);

    readonly Engine engine;
    readonly Element root;
    readonly Image picture;
    readonly TextLabel field, line, title, playLabel, backLabel;
    readonly Action<int> onPlay;
    readonly Func<bool> endsKeptGame;
    string text = "";
    // The digits the player was told would end the kept game: Play on them again goes ahead.
    string? warnedFor;

    /// <summary>The digits typed so far.</summary>
    public string Text => text;

    public bool IsOpen => root.ActiveSelf;

    /// <summary>True while the line shows a refusal rather than what the box takes.</summary>
    public bool ShowsRefusal { get; private set; }

    /// <summary>True while the line warns that playing would end the game kept on the layout.</summary>
    public bool ShowsWarning => warnedFor != null;

    DealNumberBox(Element canvas, Action<int> onPlay, Func<bool>? endsKeptGame)
    {
        engine = canvas.Engine;
        this.onPlay = onPlay;
        this.endsKeptGame = endsKeptGame ?? (() => false);
        root = UiFactory.Rect(canvas, "DealNumberBox").Element;
        root.Rect!.Stretch();
        var catcher = UiFactory.Button(root, "DealNumberCatcher", SceneCommon.Art(engine, "UI/white"), Vector2.Zero, Close);
        catcher.Element.Rect!.Stretch();
        catcher.Element.GetComponent<Image>()!.Color = new Color4(0f, 0f, 0f, 0.45f);

        var panel = UiFactory.Image(root, "DealNumberPanel", SceneCommon.Art(engine, "UI/Dialog/panel_light"), Size);
        panel.Rect.Set(Half, Half, Half, Vector2.Zero, Size);
        var p = panel.Element;

        title = Label(p, "DealNumberTitle", 38f, new Vector2(0f, 158f), new Vector2(560f, 56f), Palette.Ink);
        title.Bold = true;

        picture = UiFactory.Image(p, "DealNumberLayout", null, new Vector2(170f, 170f), raycastTarget: false);
        picture.Rect.Set(Half, Half, Half, new Vector2(-190f, 30f), new Vector2(170f, 170f));
        picture.ScaleMode = ImageScaleMode.Fit;

        var well = UiFactory.Image(p, "DealNumberWell", SceneCommon.Art(engine, "UI/Buttons/button_pill_white"), new Vector2(330f, 92f),
            new Color4(0.05f, 0.06f, 0.1f, 0.85f), raycastTarget: false);
        well.Rect.Set(Half, Half, Half, new Vector2(90f, 52f), new Vector2(330f, 92f));
        field = UiFactory.Text(well.Element, "DealNumberField", "", 48f, color: Palette.Cream);
        field.Rect.Stretch(left: 26f, right: 26f);
        field.Bold = true;

        line = Label(p, "DealNumberLine", 24f, new Vector2(90f, -30f), new Vector2(360f, 70f), Palette.Ink);
        line.Wrap = true;

        var play = Pill(p, "ButtonDealNumberPlay", new Vector2(-150f, -150f), Play);
        playLabel = play;
        backLabel = Pill(p, "ButtonDealNumberBack", new Vector2(150f, -150f), Close);
        root.SetActive(false);
    }

    /// <summary>
    /// The box; <paramref name="endsKeptGame"/> says whether the chosen layout holds a game in
    /// progress, which a deal by number would end: Play then warns first and plays when pressed again.
    /// </summary>
    public static DealNumberBox Build(Element canvas, Action<int> onPlay, Func<bool>? endsKeptGame = null) => new(canvas, onPlay, endsKeptGame);

    static TextLabel Label(Element parent, string name, float fontSize, Vector2 at, Vector2 size, Color4 color)
    {
        var label = UiFactory.Text(parent, name, "", fontSize, size, color);
        label.Rect.Set(Half, Half, Half, at, size);
        return label;
    }

    TextLabel Pill(Element parent, string name, Vector2 at, Action onClick)
    {
        var size = new Vector2(260f, 86f);
        var button = UiFactory.Button(parent, name, SceneCommon.Art(engine, "UI/Buttons/button_pill"), size, onClick,
            text: "", labelName: name + "Label", fontSize: 32f, textColor: Palette.Cream);
        button.Element.Rect!.Set(Half, Half, Half, at, size);
        SceneCommon.Hover(button, "UI/Buttons/button_pill_white");
        var label = button.Element.FindChild(name + "Label")!.GetComponent<TextLabel>()!;
        label.Bold = true;
        label.Rect.Stretch(left: 18f, right: 18f, bottom: 4f);
        return label;
    }

    /// <summary>Opens the box for the layout whose thumbnail shows <paramref name="layoutPicture"/>, empty.</summary>
    public void Open(Sprite? layoutPicture)
    {
        text = "";
        picture.Sprite = layoutPicture;
        picture.Color = layoutPicture != null ? Color4.White : new Color4(0.2f, 0.25f, 0.3f, 1f);
        title.Text = Strings.Get("deal_by_number");
        playLabel.Text = Strings.Get("play");
        backLabel.Text = Strings.Get("back");
        Say(refused: false);
        root.SetActive(true);
    }

    public void Close() => root.SetActive(false);

    /// <summary>The box's keys for this frame; every key of the frame is taken, so nothing reaches the screen under the box.</summary>
    public void Keys(InputState input)
    {
        if (input.KeysDown.Count == 0) return;
        var action = MenuKeys.NumberBox.First(input, AllActions);
        var digits = input.KeysDown.Where(k => k is >= Key.D0 and <= Key.D9).Order().ToList();
        bool backspace = input.IsKeyDown(Key.Backspace);
        bool other = input.KeysDown.Any(k => k is not ((>= Key.D0 and <= Key.D9) or Key.Backspace or Key.Enter or Key.Escape or Key.Shift or Key.Ctrl or Key.V));
        input.Swallow();

        switch (action)
        {
            case KeyAction.Back:
                Close();
                return;
            case KeyAction.Confirm:
                Play();
                return;
            case KeyAction.Paste:
                Paste(engine.GetService<IClipboard>()?.Text());
                return;
        }
        if (backspace && text.Length > 0)
        {
            text = text[..^1];
            Say(refused: false);
        }
        foreach (var key in digits) Type((char)('0' + (key - Key.D0)));
        // A letter, or a Ctrl+key of another meaning: the line says what the box takes.
        if (other && digits.Count == 0 && !backspace) Say(refused: true);
    }

    static readonly IReadOnlySet<KeyAction> AllActions = new HashSet<KeyAction> { KeyAction.Paste, KeyAction.Confirm, KeyAction.Back };

    public void Type(char digit)
    {
        if (DealNumberText.Typed(text, digit) is { } next)
        {
            text = next;
            Say(refused: false);
        }
        else Say(refused: true);
    }

    public void Paste(string? clip)
    {
        if (DealNumberText.Pasted(clip) is { } pasted)
        {
            text = pasted;
            Say(refused: false);
        }
        else Say(refused: true);
    }

    /// <summary>Play, or Enter: the deal the digits name, or a refusal when they name none.</summary>
    public void Play()
    {
        if (DealNumberText.Number(text) is int n)
        {
            if (warnedFor != text && endsKeptGame())
            {
                Warn();
                return;
            }
            Close();
            onPlay(n);
        }
        else Say(refused: true);
    }

    void Warn()
    {
        warnedFor = text;
        ShowsRefusal = false;
        Show("deal_by_number_replaces", Refused);
    }

    void Say(bool refused)
    {
        warnedFor = null;
        ShowsRefusal = refused;
        Show(refused ? "deal_by_number_refused" : "deal_by_number_hint", refused ? Refused : Palette.Ink);
    }

    void Show(string words, Color4 colour)
    {
        line.Text = Strings.Get(words);
        line.Color = colour;
        // A caret after the digits: the box is waiting for more.
        field.Text = text + "|";
    }
}
