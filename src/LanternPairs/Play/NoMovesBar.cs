using System.Numerics;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Play;

/// <summary>
/// Where the notice of a stuck board puts its pieces, in layout units. It is a bar under the top
/// row of buttons, the width of the window or less, so the player reads the board beside it; the
/// board is fitted clear of it while it is up. On a wide window the words stand on the left and
/// the buttons in a row on the right; where the words would be squeezed, the buttons go under them.
/// Every piece keeps inside the panel's inner line, which lies 24 units in from its edge.
/// </summary>
internal static class NoMovesBar
{
    /// <summary>From the canvas's top edge to the bar's: below the top row, and below the moves label under the clock.</summary>
    public const float Top = 132f;

    /// <summary>From the panel's edge to its pieces: the inner line and its corner diamonds lie within 34.</summary>
    public const float Inset = 40f;

    public const float Margin = 20f;
    public const float MaxWidth = 1240f;
    public const float Gap = 14f;

    /// <summary>The narrowest the words may be beside the buttons before the buttons go under them.</summary>
    public const float MinTextWidth = 320f;

    public const float TitleHeight = 40f;
    public const float TitleFontSize = 30f;
    public const float MessageFontSize = 20f;
    public const float ButtonFontSize = 24f;

    /// <summary>Each button's size: wide enough that every language's words fit it at <see cref="ButtonFontSize"/>, so a row reads in one size.</summary>
    public static readonly Vector2 Pill = new(256f, 62f);

    /// <summary>The bar's height with the words beside the buttons, and with the buttons under them: no less than 200, or the panel's rounded corners meet and notch its sides.</summary>
    public const float RowHeight = 200f;
    public const float StackedHeight = 286f;

    /// <summary>
    /// The bar's size, and its words and buttons as rectangles about the bar's centre (y up);
    /// <see cref="OneRow"/> when the words stand beside the buttons. On a window too narrow for
    /// the row of buttons even under the words, every button is drawn smaller by one
    /// <see cref="ButtonScale"/>, words and all, so the row still reads in one size.
    /// </summary>
    public sealed record Arrangement(Vector2 Size, bool OneRow, RectF Title, RectF Message, IReadOnlyList<RectF> Buttons, float ButtonScale);

    /// <param name="sideRoom">What buttons down the window's sides take at the bar's height, on each side.</param>
    public static Arrangement Arrange(float canvasWidth, int buttons, float sideRoom = 0f)
    {
        float width = MathF.Max(0f, MathF.Min(canvasWidth - 2f * MathF.Max(Margin, sideRoom), MaxWidth));
        float row = buttons * Pill.X + (buttons - 1) * Gap;
        float inner = width - 2f * Inset;
        bool oneRow = inner - row - 2f * Gap >= MinTextWidth;
        float height = oneRow ? RowHeight : StackedHeight;
        float left = -width / 2f + Inset, top = height / 2f - Inset, bottom = -height / 2f + Inset;

        float k = oneRow ? 1f : MathF.Min(1f, inner / row);
        var pill = Pill * k;
        float gap = Gap * k;
        row *= k;
        float textWidth = oneRow ? inner - row - 2f * Gap : inner;
        float textBottom = oneRow ? bottom : bottom + pill.Y + Gap;
        var title = new RectF(left, top - TitleHeight, textWidth, TitleHeight);
        var message = new RectF(left, textBottom, textWidth, top - TitleHeight - textBottom);

        // The buttons: at the right, centred on the bar's height, or centred along the bottom.
        float firstX = oneRow ? width / 2f - Inset - row : -row / 2f;
        float y = oneRow ? -pill.Y / 2f : bottom;
        var placed = new RectF[buttons];
        for (int i = 0; i < buttons; i++) placed[i] = new RectF(firstX + i * (pill.X + gap), y, pill.X, pill.Y);
        return new Arrangement(new Vector2(width, height), oneRow, title, message, placed, k);
    }
}
