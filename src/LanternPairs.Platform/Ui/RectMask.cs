using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Ui;

/// <summary>
/// Clips the children of its element to the element's rectangle, when drawn and for taps:
/// a part of a child outside the rectangle is neither seen nor pressed. A scroll view puts
/// one on its viewport.
/// </summary>
public sealed class RectMask : Component
{
    public bool Enabled { get; set; } = true;
}
