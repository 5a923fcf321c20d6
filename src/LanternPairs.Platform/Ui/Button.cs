using System.Numerics;

namespace LanternPairs.Platform.Ui;

/// <summary>
/// A pressable control. A click is a pointer down on the button followed by the pointer
/// going up over the same button; a drag that a scroll view takes over cancels it.
/// </summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Runs the click handlers as a tap would, when the button can take the pointer.</summary>
    public void Click()
    {
        if (CanTakePointer) OnClick.Invoke();
    }

    protected override void OnPointerUp(Vector2 screen, bool overThis)
    {
        if (overThis) Click();
    }
}
