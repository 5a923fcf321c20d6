using System.Globalization;
using LanternPairs.Localization;
using LanternPairs.Play;
using LanternPairs.Record;

namespace LanternPairs.Menus;

/// <summary>The statistics' figures as the player reads them, in the language of the table.</summary>
public static class StatisticsText
{
    /// <summary>A packed layout by its place in the chooser ("Layout 8"), one of the player's by its file name.</summary>
    public static string LayoutTitle(string layout) =>
        LayoutName.PackedIndex(layout) is int i
            ? Strings.Get("stats_layout_number").Replace("{0}", (i + 1).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            : LayoutName.OwnName(layout);

    /// <summary>A game's time as the clock shows it, "m:ss"; a dash for none.</summary>
    public static string Time(TimeSpan? time) => time is { } t ? GameScene.ClockText((float)t.TotalSeconds) : "\u2014";

    /// <summary>Time played: "3 h 05 min", or "42 min" under an hour.</summary>
    public static string Duration(TimeSpan time)
    {
        long minutes = Math.Max(0L, (long)time.TotalMinutes);
        if (minutes < 60)
            return Strings.Get("stats_minutes").Replace("{0}", minutes.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return Strings.Get("stats_hours_minutes")
            .Replace("{0}", (minutes / 60).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{1}", (minutes % 60).ToString("00", CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>The win rate as a whole percentage, rounded down so that 99.6 % never reads 100 before every game is won.</summary>
    public static string Percent(double rate)
    {
        int p = (int)Math.Floor(Math.Clamp(rate, 0d, 1d) * 100d + 1e-9);
        return Strings.Get("stats_percent").Replace("{0}", p.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>
    /// When a layout was last played, counted in local days from <paramref name="today"/>: today,
    /// yesterday, "5 days ago" up to a month, then the date in the language's own short form.
    /// </summary>
    public static string LastPlayed(DateTime? utc, DateOnly today, TimeZoneInfo zone)
    {
        if (utc is not { } when) return "\u2014";
        var date = GameStatistics.LocalDate(when, zone);
        int days = today.DayNumber - date.DayNumber;
        return days switch
        {
            <= 0 => Strings.Get("stats_today"),
            1 => Strings.Get("stats_yesterday"),
            <= 30 => Strings.Plural("stats_days_ago", days),
            _ => date.ToString(DatePattern(), CultureInfo.InvariantCulture),
        };
    }

    /// <summary>The short date of the language in use, as its readers write it by hand.</summary>
    static string DatePattern() => Strings.Loaded switch
    {
        "RU" => "dd.MM.yyyy",
        "SP" or "FR" or "IT" => "dd/MM/yyyy",
        _ => "d MMM yyyy",
    };

    public static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);
}
