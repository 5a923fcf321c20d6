using System.Numerics;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Scenes;

/// <summary>
/// Keeps a menu's interface root at least <see cref="MinimumSize"/> layout units large, so a
/// row of five themes still fits a narrow portrait window and a wide, low window does not push
/// the row into the heading. Otherwise the root scales as every other screen's does. It sits on
/// the root itself, made before the screen's controller, so the scale is settled for the frame
/// before the controller reads it.
/// </summary>
public sealed class MenuCanvasFit : Controller
{
    public Vector2 MinimumSize { get; init; } = new(1040f, 720f);

    protected override void OnCreated() => Apply();

    protected override void OnFrame() => Apply();

    public void Apply()
    {
        var canvas = Element.GetComponent<Canvas>();
        if (canvas == null) return;
        canvas.ConstantScaleFactor = null;
        float usual = canvas.ScaleFactor;
        var screen = Engine.Screen;
        float fit = MathF.Min(screen.Width / MinimumSize.X, screen.Height / MinimumSize.Y);
        canvas.ConstantScaleFactor = MathF.Min(usual, fit);
    }
}
