namespace LanternPairs.Platform.Ui;

/// <summary>
/// How a label's text comes out in its box, asked of the backend that draws the text: only it
/// knows the font's widths. A screen that wants several labels in one size, or a text cut to its
/// box, asks here; without a drawing backend (headless) there is none, and labels fit themselves
/// one by one as the renderer draws them.
/// </summary>
public interface ITextFit
{
    /// <summary>
    /// The pixel size <paramref name="text"/> is drawn at in a box of the given pixel size when
    /// asked for <paramref name="sizePx"/>: that size, whole, when the text fits, else the smaller
    /// one the renderer shrinks it to (down to half).
    /// </summary>
    float DrawnSize(string text, float sizePx, float boxWidth, float boxHeight, bool wrap, bool bold);

    /// <summary>
    /// <paramref name="text"/> as it fits one line of <paramref name="boxWidth"/> pixels at
    /// <paramref name="sizePx"/>: whole when it fits, else its longest start on whole characters
    /// followed by an ellipsis.
    /// </summary>
    string Cut(string text, float sizePx, float boxWidth, bool bold);
}
