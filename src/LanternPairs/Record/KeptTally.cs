using System.Globalization;

namespace LanternPairs.Record;

/// <summary>
/// The tally of a game in progress as its kept game holds it ("tally" line of the kept file):
/// when the game began and what the player did so far, so a game left and taken up again
/// reaches the journal as one game.
/// </summary>
internal sealed record KeptTally(DateTime StartedUtc, int Moves, int Undos, int Hints, int Shuffles)
{
    const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    /// <summary>The start, then the four counts, parted by spaces.</summary>
    public string Write() => string.Join(' ',
        StartedUtc.ToUniversalTime().ToString(TimeFormat, CultureInfo.InvariantCulture),
        Count(Moves), Count(Undos), Count(Hints), Count(Shuffles));

    static string Count(int n) => Math.Max(0, n).ToString(CultureInfo.InvariantCulture);

    /// <summary>The tally a field holds, or none when it is not one <see cref="Write"/> makes.</summary>
    public static KeptTally? Parse(string field)
    {
        var parts = field.Split(' ');
        if (parts.Length != 5) return null;
        if (!DateTime.TryParseExact(parts[0], TimeFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var started))
            return null;
        var counts = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out counts[i])) return null;
        return new KeptTally(started, counts[0], counts[1], counts[2], counts[3]);
    }
}
