using System.Numerics;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Scenes;

/// <summary>
/// The first screen until the main menu exists: the first background picture and the game's
/// name. Escape quits, as the main menu's back key will.
/// </summary>
public static class BootScene
{
    public const string Name = "MainScene";
    public const string Title = "Lantern Pairs";

    public static void Register(Engine engine) => engine.RegisterScene(Name, Build);

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        UiSystem.Install(engine);

        var canvasElement = scene.CreateElement("Canvas");
        canvasElement.AddComponent<Canvas>();

        var background = scene.CreateElement("Background", canvasElement);
        background.AddComponent<RectTransform>().Stretch();
        var image = background.AddComponent<Image>();
        image.Sprite = engine.Resources.LoadSprite("UI/Backgrounds/theme0");
        image.ScaleMode = ImageScaleMode.Cover;
        image.RaycastTarget = false;
        // Without the picture the screen still shows a night-blue ground rather than nothing.
        if (image.Sprite == null) image.Color = new Color4(0.09f, 0.12f, 0.2f, 1f);

        var title = scene.CreateElement("Title", canvasElement);
        title.AddComponent<RectTransform>().Set(new Vector2(0.1f, 0.5f), new Vector2(0.9f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 160));
        var label = title.AddComponent<TextLabel>();
        label.Text = Title;
        label.FontSize = 96;
        label.Bold = true;
        label.Color = new Color4(1f, 0.93f, 0.78f, 1f);
        label.Alignment = TextAlignment.Center;

        scene.CreateElement("BootController").AddComponent<BootController>();
    }

    sealed class BootController : Controller
    {
        protected override void OnFrame()
        {
            if (Engine.Input.BackPressed) Engine.Quit();
        }
    }
}
