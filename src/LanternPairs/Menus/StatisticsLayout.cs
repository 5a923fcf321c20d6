using LanternPairs.Platform.Ui;

namespace LanternPairs.Menus;

/// <summary>
/// Where the statistics screen's panels stand for an interface root of a given size, in layout
/// units from its top left corner: the title, the totals, the layouts' table, the two charts
/// and the buttons along the bottom. A wide root puts the charts beside the table; a tall one
/// puts the totals in two rows and the charts under the table.
/// </summary>
public sealed record StatisticsLayout(
    bool Wide,
    RectF Title,
    RectF Totals,
    int TotalsColumns,
    RectF Table,
    RectF TimesChart,
    RectF DaysChart)
{
    public const float Margin = 24f;
    public const float Gap = 14f;
    public const float TitleHeight = 52f;
    public const float TotalsRowHeight = 88f;

    /// <summary>Room along the bottom for the back button (its pill and margin, at its landscape scale) and the reset button beside it.</summary>
    public const float BottomRoom = 112f;

    /// <summary>The smallest root the screen is laid out for; the canvas is scaled down to keep at least this much.</summary>
    public static readonly System.Numerics.Vector2 MinimumSize = new(960f, 700f);

    public static StatisticsLayout For(float width, float height)
    {
        // A square root is better served by a table across its whole width.
        bool wide = width >= height * 1.2f;
        float x = Margin, w = width - 2f * Margin;
        var title = new RectF(x, Margin - 6f, w, TitleHeight);
        float y = title.YMax + Gap - 6f;
        int columns = wide ? 6 : 3;
        float totalsHeight = wide ? TotalsRowHeight : 2f * TotalsRowHeight;
        var totals = new RectF(x, y, w, totalsHeight);
        y = totals.YMax + Gap;
        float bottom = height - BottomRoom;
        float room = MathF.Max(0f, bottom - y);

        if (wide)
        {
            float tableWidth = MathF.Round(w * 0.58f);
            var table = new RectF(x, y, tableWidth, room);
            float cx = x + tableWidth + Gap, cw = w - tableWidth - Gap;
            float half = (room - Gap) / 2f;
            return new StatisticsLayout(true, title, totals, columns, table,
                new RectF(cx, y, cw, half), new RectF(cx, y + half + Gap, cw, half));
        }

        float tableHeight = MathF.Round(room * 0.44f);
        var tall = new RectF(x, y, w, tableHeight);
        float chartsTop = tall.YMax + Gap;
        float each = (bottom - chartsTop - Gap) / 2f;
        return new StatisticsLayout(false, title, totals, columns, tall,
            new RectF(x, chartsTop, w, each), new RectF(x, chartsTop + each + Gap, w, each));
    }
}
