using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Scenes;

/// <summary>
/// Labels that read as one row (the names under the tile sets, the tile counts of the layout
/// cards) drawn in one size: the smallest that every one of them fits, so a longer text does not
/// stand out smaller than its neighbours. A row may have a floor: a text that would pull the row
/// below it is cut with an ellipsis instead (a file name of any length). The font's widths come
/// from the backend's <see cref="ITextFit"/>; without one the labels fit themselves one by one.
/// </summary>
public sealed class LabelRow
{
    sealed class Member(TextLabel label, float size)
    {
        public readonly TextLabel Label = label;

        /// <summary>The size the label asks for, in layout units.</summary>
        public readonly float Size = size;

        /// <summary>The whole text; the label may show it cut.</summary>
        public string Text = label.Text;

        /// <summary>What the row last put in the label, to tell a new text from its own cut.</summary>
        public string Shown = label.Text;
    }

    readonly List<Member> members = [];
    readonly float floorShare;
    int laidOut;

    /// <param name="floorShare">With a floor, the least share of the asked size a text is drawn at; longer texts are cut.</param>
    public LabelRow(float floorShare = 0f) => this.floorShare = floorShare;

    /// <summary>Takes <paramref name="label"/> into the row at its present size and text.</summary>
    public void Add(TextLabel label) => members.Add(new Member(label, label.FontSize));

    /// <summary>The whole text of a label of the row (it may show it cut).</summary>
    public string? WholeText(TextLabel label) => members.Find(m => m.Label == label)?.Text;

    /// <summary>
    /// Sets every label of the row to the row's size for the present boxes and texts. Cheap when
    /// nothing changed since the last call, so screens call it each frame.
    /// </summary>
    public void Apply(Engine engine)
    {
        var fit = engine.GetService<ITextFit>();
        if (fit == null) return;
        members.RemoveAll(m => m.Label.IsDestroyed);
        foreach (var m in members)
            if (m.Label.Text != m.Shown) m.Text = m.Shown = m.Label.Text;

        var shown = members.Where(m => m.Label.Element.ActiveInHierarchy && m.Text.Length > 0).ToList();
        int key = Key(shown);
        if (key == laidOut) return;

        float rowPx = float.MaxValue;
        foreach (var m in shown)
        {
            var (px, box) = Measure(m);
            rowPx = MathF.Min(rowPx, fit.DrawnSize(m.Text, px, box.Width, box.Height, m.Label.Wrap, m.Label.Bold));
        }
        foreach (var m in shown)
        {
            var (px, box) = Measure(m);
            float scale = px / m.Size;
            float floor = MathF.Round(px * floorShare);
            float size = MathF.Max(rowPx, floor);
            m.Label.FontSize = size / scale;
            string text = size > rowPx ? fit.Cut(m.Text, size, box.Width, m.Label.Bold) : m.Text;
            m.Label.Text = m.Shown = text;
        }
        laidOut = Key(shown);
    }

    static (float Px, RectF Box) Measure(Member m) =>
        (m.Size * MathF.Abs(m.Label.Element.LossyScale.Y), m.Label.Rect.ScreenRect);

    /// <summary>What the sizes depend on: the texts, the boxes and the scale.</summary>
    static int Key(List<Member> shown)
    {
        var hash = new HashCode();
        foreach (var m in shown)
        {
            var (px, box) = Measure(m);
            hash.Add(m.Text);
            hash.Add(px);
            hash.Add(box.Width);
            hash.Add(box.Height);
        }
        hash.Add(shown.Count);
        return hash.ToHashCode();
    }
}
