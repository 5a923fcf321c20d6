using LanternPairs.Keys;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Menus;

/// <summary>
/// Keyboard play of a set of thumbnails: the arrow keys move a visible frame from one to the
/// next and Enter picks the framed one. The frame stays hidden until the first key, so a
/// player who only uses the pointer never sees it; that first key shows it where the screen
/// suggests (the current choice, the first visible layout) without moving it yet.
/// </summary>
public sealed class ThumbFocus
{
    /// <summary>How far the frame reaches beyond the thumbnail's edges, in layout units.</summary>
    public const float Margin = 10f;

    readonly Element _frame;

    public ThumbFocus(Element frame)
    {
        _frame = frame;
        _frame.SetActive(false);
    }

    /// <summary>The framed thumbnail's index, or -1 while the frame is hidden.</summary>
    public int Index { get; private set; } = -1;

    public Element Frame => _frame;

    /// <summary>
    /// Reads this frame's keys. <paramref name="columns"/> thumbnails make a row (the row
    /// screens pass all of them, so up and down stay put). Returns the index that Enter picked,
    /// or -1.
    /// </summary>
    public int Update(InputState input, IReadOnlyList<Element> thumbs, int columns, Func<int> start)
    {
        var keys = MenuKeys.Table;
        int step = 0;
        if (keys.Pressed(input, KeyAction.FocusLeft)) step -= 1;
        if (keys.Pressed(input, KeyAction.FocusRight) || keys.Pressed(input, KeyAction.FocusNext)) step += 1;
        if (keys.Pressed(input, KeyAction.FocusUp)) step -= columns;
        if (keys.Pressed(input, KeyAction.FocusDown)) step += columns;
        bool enter = keys.Pressed(input, KeyAction.Take);
        if (step == 0 && !enter) return -1;
        if (thumbs.Count == 0) return -1;

        if (Index < 0 || Index >= thumbs.Count || !_frame.ActiveSelf)
        {
            MoveTo(thumbs, Math.Clamp(start(), 0, thumbs.Count - 1));
            return -1;
        }
        if (enter) return Index;

        int next = Index + step;
        // A step up or down past the first or last row stays in its column rather than wrapping.
        if (next >= 0 && next < thumbs.Count) MoveTo(thumbs, next);
        return -1;
    }

    /// <summary>Frames thumbnail <paramref name="index"/> and shows the frame.</summary>
    public void MoveTo(IReadOnlyList<Element> thumbs, int index)
    {
        Index = index;
        var thumb = thumbs[index];
        _frame.SetParent(thumb, worldPositionStays: false);
        _frame.LocalScale = System.Numerics.Vector3.One;
        _frame.Rect!.Stretch(-Margin, -Margin, -Margin, -Margin);
        _frame.SetActive(true);
    }

    /// <summary>The frame's colour: cool and bright, so it never reads as the gold choice border.</summary>
    public static Color4 Tint => new(0.45f, 0.88f, 1f, 1f);
}
