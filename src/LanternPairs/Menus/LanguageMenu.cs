using System.Numerics;
using LanternPairs.Localization;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;
using LanternPairs.Scenes;

namespace LanternPairs.Menus;

/// <summary>
/// The main menu's language choice: a button in the top left corner with the name of the
/// language in use, which opens a list of the five names, each in its own language. A pick, or
/// a tap beside the list, closes it.
/// </summary>
public sealed class LanguageMenu
{
    const float Width = 250f, ButtonHeight = 64f, ItemHeight = 56f, Inset = 20f;

    static readonly Color4 Plate = new(0.05f, 0.06f, 0.1f, 0.72f);

    readonly Element list;
    readonly TextLabel current;
    readonly TextLabel[] names = new TextLabel[Languages.All.Length];

    LanguageMenu(Element canvas, Action<Language> onPick)
    {
        var engine = canvas.Engine;
        var pill = SceneCommon.Art(engine, "UI/Buttons/button_pill_white");
        var top = new Vector2(0f, 1f);
        var pivot = new Vector2(0f, 1f);

        var button = UiFactory.Button(canvas, "ButtonLanguage", pill, new Vector2(Width, ButtonHeight), Toggle);
        button.Element.Rect!.Set(top, top, pivot, new Vector2(Inset, -Inset), new Vector2(Width, ButtonHeight));
        button.Element.GetComponent<Image>()!.Color = Plate;
        SceneCommon.Hover(button, "UI/Buttons/button_pill_white", TooltipView.Tip("language"));
        current = UiFactory.Text(button.Element, "LanguageLabel", "", 28f, color: Palette.Cream);
        current.Rect.Stretch(left: 26f, right: 26f);
        current.Bold = true;

        list = UiFactory.Rect(canvas, "LanguageList").Element;
        list.Rect!.Stretch();
        // A tap anywhere beside the list closes it and reaches nothing under it.
        var catcher = UiFactory.Button(list, "LanguageListCatcher", null, Vector2.Zero, Close);
        catcher.Element.Rect!.Stretch();
        catcher.Element.GetComponent<Image>()!.Color = Color4.Clear;

        var size = new Vector2(Width, Languages.All.Length * ItemHeight + 36f);
        var panel = UiFactory.Image(list, "LanguagePanel", SceneCommon.Art(engine, "UI/Dialog/panel"), size);
        panel.Rect.Set(top, top, pivot, new Vector2(Inset, -Inset - ButtonHeight - 6f), size);
        for (int i = 0; i < Languages.All.Length; i++)
        {
            var language = Languages.All[i];
            var item = UiFactory.Button(panel.Element, "Language_" + language.Code, null, new Vector2(Width - 36f, ItemHeight), () => onPick(language));
            item.Element.Rect!.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -18f - i * ItemHeight), new Vector2(Width - 36f, ItemHeight));
            item.Element.GetComponent<Image>()!.Color = Color4.Clear;
            names[i] = UiFactory.Text(item.Element, "Name", language.Name, 28f, color: Palette.Cream);
            names[i].Rect.Stretch();
        }
        list.SetActive(false);
    }

    public static LanguageMenu Build(Element canvas, Action<Language> onPick) => new(canvas, onPick);

    public bool IsOpen => list.ActiveSelf;

    /// <summary>Names the language in use on the button and marks it in the list.</summary>
    public void Refresh()
    {
        var inUse = Languages.ByFile(Strings.Loaded) ?? Languages.All[0];
        current.Text = inUse.Name + " \u25BE";
        for (int i = 0; i < names.Length; i++)
        {
            bool chosen = Languages.All[i] == inUse;
            names[i].Color = chosen ? Palette.Gold : Palette.Cream;
            names[i].Bold = chosen;
        }
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else
        {
            Refresh();
            list.SetActive(true);
        }
    }

    public void Close() => list.SetActive(false);
}
