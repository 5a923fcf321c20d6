using System.Globalization;

namespace LanternPairs.Board;

/// <summary>
/// The day's deal: one layout and one number for each local date, the same for every player
/// and in every version (docs/deals.md writes the rule out). The date seeds a
/// <see cref="DealGenerator"/>; its first draw picks one of the shipped layouts, the next ones are
/// the numbers to try in turn. A number is the day's when its deal, dealt afresh, is proven
/// clearable by the solver within a budget of positions alone, so the check comes out the same
/// on every machine.
/// </summary>
internal static class DailyDeal
{
    /// <summary>The layouts a day can fall on: the shipped ones, "Shape0" to "Shape41", by that name.</summary>
    public const int Layouts = 42;

    /// <summary>Numbers tried before the last resort; a day has never needed more than one.</summary>
    public const int Tries = 32;

    /// <summary>Positions the check may look at: the same allowance as a hint, with no clock.</summary>
    static SolveBudget Check => SolveBudget.Steps(400_000);

    /// <summary>The stream of a date: seeded with its day number (days since 1 January of the year 1) plus 2⁴⁰, apart from every deal number.</summary>
    static DealGenerator StreamOf(DateOnly date) => new((ulong)date.DayNumber + (1UL << 40));

    public static string LayoutOn(DateOnly date) => "Shape" + StreamOf(date).Next(Layouts).ToString(CultureInfo.InvariantCulture);

    /// <summary>The numbers to try on <paramref name="date"/>, in order.</summary>
    public static IEnumerable<int> Candidates(DateOnly date)
    {
        var random = StreamOf(date);
        random.Next(Layouts);
        for (int i = 0; i < Tries; i++) yield return random.Next(NumberedDeal.Lowest, NumberedDeal.Highest + 1);
    }

    /// <summary>
    /// The day's number and its faces on the day's layout (its names and places as the file gives
    /// them): the first candidate whose fresh deal the solver clears; should none be proven, the
    /// first candidate's (a fresh deal is made clearable, the proof only failed to come in time).
    /// </summary>
    public static (int Number, DealtFaces Faces) DealOn(DateOnly date, IReadOnlyList<string>? names, IReadOnlyList<TilePlace> places,
        Func<string[], bool>? proven = null)
    {
        var relations = FreeRelations.Of(places);
        proven ??= faces => Clearable(relations, faces);
        (int, DealtFaces)? first = null;
        foreach (int number in Candidates(date))
        {
            var dealt = NumberedDeal.Faces(names, places, number, fresh: true);
            first ??= (number, dealt);
            if (proven(dealt.Faces)) return (number, dealt);
        }
        return first!.Value;
    }

    public static bool Clearable(FreeRelations relations, string[] faces) =>
        BoardSolver.SolveStable(relations, BoardSolver.PairKinds(faces), Check).Outcome == SolveOutcome.Clearable;

    /// <summary>"2026-12-31": how a day is written in the kept games' folder and the logs.</summary>
    public static string Key(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static DateOnly? ParseKey(string text) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;

    /// <summary>The name the day's kept game goes by, apart from the layouts' own games.</summary>
    public static string KeptName(DateOnly date) => "daily-" + Key(date);
}
