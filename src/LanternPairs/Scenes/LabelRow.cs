using System.Numerics;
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
        var measured = shown.Select(Measure).ToList();
        int key = Key(shown, measured);
        if (key == laidOut) return;

        // In layout units, each label measured as it stands at rest: one caught in a scaling
        // animation neither drags the row down nor stands out from it.
        float rowUnits = float.MaxValue;
        for (int i = 0; i < shown.Count; i++)
        {
            var (canvas, box) = measured[i];
            if (!(canvas > 0f) || box.X <= 0f || box.Y <= 0f) continue;
            var label = shown[i].Label;
            float px = fit.DrawnSize(shown[i].Text, shown[i].Size * canvas, box.X * canvas, box.Y * canvas, label.Wrap, label.Bold);
            rowUnits = MathF.Min(rowUnits, px / canvas);
        }
        if (rowUnits == float.MaxValue) return;
        for (int i = 0; i < shown.Count; i++)
        {
            var m = shown[i];
            var (canvas, box) = measured[i];
            float floor = m.Size * floorShare;
            float size = MathF.Max(rowUnits, floor);
            m.Label.FontSize = size;
            string text = size > rowUnits && canvas > 0f ? fit.Cut(m.Text, size * canvas, box.X * canvas, m.Label.Bold) : m.Text;
            m.Label.Text = m.Shown = text;
        }
        laidOut = key;
    }

    /// <summary>The scale of the label's interface root (pixels per layout unit) and its box in layout units, at rest.</summary>
    static (float Canvas, Vector2 Box) Measure(Member m)
    {
        var element = m.Label.Element;
        var root = element;
        while (root.Parent != null) root = root.Parent;
        float own = MathF.Abs(element.LossyScale.Y);
        float canvas = root.GetComponent<Canvas>()?.ScaleFactor ?? own;
        var r = m.Label.Rect.ScreenRect;
        // The box on screen holds the scales of everything between the root and the label; at rest those are one.
        return own > 0f ? (canvas, new Vector2(r.Width, r.Height) / own) : (canvas, Vector2.Zero);
    }

    /// <summary>What the sizes depend on: the texts, the boxes and the scale.</summary>
    static int Key(List<Member> shown, List<(float Canvas, Vector2 Box)> measured)
    {
        var hash = new HashCode();
        for (int i = 0; i < shown.Count; i++)
        {
            hash.Add(shown[i].Text);
            hash.Add(measured[i].Canvas);
            hash.Add(measured[i].Box);
        }
        hash.Add(shown.Count);
        return hash.ToHashCode();
    }
}
