using LanternPairs.Platform.Runtime;

namespace LanternPairs.Scenes;

/// <summary>
/// The colours of text and trim that several screens share, named once so a cream or a gold
/// is the same everywhere. Colours that belong to one control stay beside it.
/// </summary>
public static class Palette
{
    /// <summary>Text on dark plates, ribbons and panels.</summary>
    public static readonly Color4 Cream = new(1f, 0.95f, 0.84f, 1f);

    /// <summary>Titles, icons and sparks.</summary>
    public static readonly Color4 Gold = new(1f, 0.84f, 0.42f, 1f);

    /// <summary>The quieter line under a title.</summary>
    public static readonly Color4 Muted = new(0.85f, 0.82f, 0.74f, 1f);

    /// <summary>Dark brown text on the light paper of the finish and rate dialogs.</summary>
    public static readonly Color4 Ink = new(0.29f, 0.13f, 0.08f, 1f);

    /// <summary>The near-black cover that hides a menu while it comes and goes.</summary>
    public static readonly Color4 Night = new(0.03f, 0.04f, 0.07f, 1f);
}
