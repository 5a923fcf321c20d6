using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Play;

/// <summary>
/// Outlines that tell the selection and the hint at a glance, on every tile set and background,
/// over the tints that mark them: a steady warm glow round the selected tile, a pulsing cool one
/// round each hinted tile. They follow the views and stay when the dimming is switched off.
/// </summary>
public partial class GameScene
{
    /// <summary>Sorting order of the glows: over the board, under the keyboard frame.</summary>
    public const int GlowOrder = FocusOrder - 1;

    internal static readonly Color4 SelectedGlow = new(1f, 0.72f, 0.22f, 1f);
    internal static readonly Color4 HintGlow = new(0.4f, 0.85f, 1f, 1f);

    /// <summary>Pulses of the hint glow per second.</summary>
    const float HintPulse = 1.5f;

    /// <summary>The glow picture is made at a third of a tile's pixels per unit.</summary>
    const float GlowScale = 1f / 3f;

    SpriteRenderer? selectedGlow;
    readonly SpriteRenderer?[] hintGlows = new SpriteRenderer?[2];

    /// <summary>The glow of hint slot <paramref name="slot"/>, or of the selection for −1; none before it first showed.</summary>
    internal SpriteRenderer? GlowOf(int slot) => slot < 0 ? selectedGlow : hintGlows[slot];

    void UpdateGlows()
    {
        bool board = !finish;
        Place(ref selectedGlow, board ? first : null, SelectedGlow, "SelectedGlow");
        float pulse = 0.55f + 0.45f * (0.5f + 0.5f * MathF.Sin(Engine.Clock.TimeF * HintPulse * 2f * MathF.PI));
        var cool = new Color4(HintGlow.R, HintGlow.G, HintGlow.B, pulse);
        for (int i = 0; i < hintGlows.Length; i++)
        {
            var hinted = board ? hintTiles[i] : null;
            if (hinted != null && (hinted == first || !tiles.Contains(hinted))) hinted = null;
            Place(ref hintGlows[i], hinted, cool, "HintGlow" + i);
        }
    }

    void Place(ref SpriteRenderer? glow, Tile? tile, Color4 color, string name)
    {
        if (tile == null || tile.view.IsDestroyed)
        {
            glow?.Element.SetActive(false);
            return;
        }
        if (glow == null)
        {
            var e = Engine.CreateElement(name);
            glow = e.AddComponent<SpriteRenderer>();
            glow.Sprite = Engine.Resources.LoadSprite("UI/Game/tile_glow");
            glow.SortingOrder = GlowOrder;
        }
        var view = tile.view;
        glow.Element.SetActive(true);
        glow.Color = color;
        var drawn = DepthOffset(tile.layer) * view.LocalScale.X;
        glow.Element.Position = new Vector3(view.Position.X + drawn.X, view.Position.Y + drawn.Y, 0f);
        glow.Element.LocalRotation = view.Rotation;
        float s = view.LocalScale.X * GlowScale;
        glow.Element.LocalScale = new Vector3(s, s, 1f);
    }
}
