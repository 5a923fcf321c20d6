using System.Globalization;
using LanternPairs.Ads;
using LanternPairs.Audio;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Platform.Ui;
using LanternPairs.Prefs;

namespace LanternPairs.Scenes;

/// <summary>Pieces every screen of the game shares.</summary>
public static class SceneCommon
{
    /// <summary>
    /// The two kept managers. Every screen that can be the first one builds them; when kept
    /// ones exist already the new ones remove themselves while they are created.
    /// </summary>
    public static void AddKeptManagers(Scene scene)
    {
        SoundManager.Build(scene);
        ADSManager.Build(scene);
    }

    /// <summary>The resource path of background <paramref name="theme"/>.</summary>
    public static string BackgroundPath(int theme) => "UI/Backgrounds/theme" + theme.ToString(CultureInfo.InvariantCulture);

    /// <summary>Background <paramref name="theme"/>, or none. It covers the window, so it is never drawn shrunk much.</summary>
    public static Sprite? BackgroundSprite(Engine engine, int theme)
    {
        var sprite = engine.Resources.LoadSprite(BackgroundPath(theme));
        if (sprite != null) sprite.Texture.UseMipmaps = false;
        return sprite;
    }

    /// <summary>The stored background choice.</summary>
    public static int StoredTheme(Engine engine) =>
        engine.GetService<PreferenceStore>()?.GetInt(PrefKeys.Background, PrefKeys.DefaultBackground) ?? PrefKeys.DefaultBackground;

    /// <summary>
    /// A canvas behind everything else with the stored background covering the window at any
    /// aspect ratio. Without the picture the screen shows a deep green rather than nothing.
    /// </summary>
    public static Image Background(Scene scene, string name = "Background")
    {
        var canvas = UiFactory.Canvas(scene.Engine, name + "Canvas", DrawOrder.Background);
        var image = UiFactory.Image(canvas.Element, name, raycastTarget: false);
        image.Element.GetComponent<RectTransform>()!.Stretch();
        image.ScaleMode = ImageScaleMode.Cover;
        SetBackground(scene.Engine, image, StoredTheme(scene.Engine));
        return image;
    }

    /// <summary>Shows background <paramref name="theme"/> on <paramref name="image"/>.</summary>
    public static void SetBackground(Engine engine, Image image, int theme)
    {
        image.Sprite = BackgroundSprite(engine, theme);
        image.Color = image.Sprite != null ? Color4.White : new Color4(0.07f, 0.23f, 0.16f, 1f);
    }

    /// <summary>
    /// Gives a button its hover look, a light copy of <paramref name="overlayPicture"/> over its
    /// picture, and its tooltip words.
    /// </summary>
    public static void Hover(Button button, string overlayPicture, Func<string>? tooltip = null)
    {
        var target = button.TargetImage ?? button.Element.GetComponent<Image>()!;
        var overlay = UiFactory.Image(target.Element, "Hover", Art(button.Engine, overlayPicture), color: new Color4(1f, 1f, 1f, 0.3f), raycastTarget: false);
        overlay.Rect.Stretch();
        overlay.Element.SetActive(false);
        button.HoverImage = overlay;
        button.Tooltip = tooltip;
    }

    /// <summary>A sprite from the packed interface art, or none (a control then shows its plain colour).</summary>
    public static Sprite? Art(Engine engine, string path) => engine.Resources.LoadSprite(path);
}
