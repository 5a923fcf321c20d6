/*
 * Checks the optional deal, daily and solver lines of a kept game by writing a small game to text
 * and parsing it back. Good values must survive the round trip, and absent ones must leave no
 * line. The refusal tests start from valid text and damage one thing in it, so the null from
 * KeptGame.Parse can be traced to that damage.
 */
using LanternPairs.Board;

namespace LanternPairs.Tests.Board;

/// <summary>The kept game's deal number, day and the solver's part: additive lines, read back as written, a bad one refusing the file.</summary>
public class KeptDealLinesTests
{
    static readonly string[] Dealt = ["dot_1", "dot_1", "dot_2", "dot_2", "dot_3", "dot_3"];

    /// <summary>
    /// Three pairs are dealt and the pair on places 0 and 1 is already taken; the cases vary
    /// nothing but the optional values.
    /// </summary>
    static KeptGame Game(int? deal, DateOnly? daily) =>
        new("Shape0", "6-0123456789abcdef", 3f, Dealt, [(0, 1)]) { Deal = deal, Daily = daily };

    [Theory]
    [InlineData(4821, null)]
    [InlineData(1, "2028-02-29")]
    [InlineData(null, null)]
    public void The_number_and_the_day_read_back_as_written(int? deal, string? day)
    {
        var daily = day == null ? (DateOnly?)null : DailyDeal.ParseKey(day);
        var text = Game(deal, daily).Write();
        // The leading line break ties the match to the start of a line.
        Assert.Equal(deal != null, text.Contains("\ndeal\t", StringComparison.Ordinal));
        var read = KeptGame.Parse(text, out var reason);
        Assert.True(read != null, reason);
        Assert.Equal(deal, read!.Deal);
        Assert.Equal(daily, read.Daily);
    }

    [Fact]
    public void A_file_from_before_deals_had_numbers_reads_with_none()
    {
        var text = Game(null, null).Write();
        Assert.DoesNotContain("deal\t", text, StringComparison.Ordinal);
        Assert.Null(KeptGame.Parse(text, out _)!.Deal);
    }

    /// <summary>
    /// Zero and 1000000 lie just outside the accepted numbers, the twenty-digit one overflows an
    /// integer, and 2027 has no 29 February, unlike 2028 above.
    /// </summary>
    [Theory]
    [InlineData("deal\t0")]
    [InlineData("deal\t1000000")]
    [InlineData("deal\t-4")]
    [InlineData("deal\t12a")]
    [InlineData("deal\t99999999999999999999")]
    [InlineData("deal\t")]
    [InlineData("daily\t2027-02-29")]
    [InlineData("daily\tyesterday")]
    [InlineData("deal\t5\t6")]
    public void A_bad_number_or_day_refuses_the_file(string line)
    {
        // The game is written with both lines, so whichever key the case names has a line to
        // replace; a missing one would give index -1 and throw.
        var lines = Game(7, new DateOnly(2026, 12, 31)).Write().Split('\n').ToList();
        string key = line[..line.IndexOf('\t')];
        lines[lines.FindIndex(l => l.StartsWith(key + "\t", StringComparison.Ordinal))] = line;
        Assert.Null(KeptGame.Parse(string.Join('\n', lines), out var reason));
        Assert.NotEmpty(reason);
    }

    [Fact]
    public void A_second_number_refuses_the_file()
    {
        // Both numbers are good by themselves, so the repetition is what must be refused.
        var text = Game(7, null).Write().Replace("deal\t7\n", "deal\t7\ndeal\t8\n", StringComparison.Ordinal);
        Assert.Null(KeptGame.Parse(text, out _));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_solvers_part_reads_back_as_written_and_a_game_without_it_writes_no_line(bool played)
    {
        var text = (Game(7, null) with { SolverPlayed = played }).Write();
        // Matched with its line breaks, so the line must hold exactly these two fields.
        Assert.Equal(played, text.Contains("\nsolver\tplayed\n", StringComparison.Ordinal));
        Assert.Equal(played, KeptGame.Parse(text, out _)!.SolverPlayed);
    }

    [Theory]
    [InlineData("solver\tplayed\nsolver\tplayed\n")]
    [InlineData("solver\tyes\n")]
    [InlineData("solver\n")]
    [InlineData("solver\tplayed\tplayed\n")]
    public void A_bad_or_doubled_solver_line_refuses_the_file(string lines)
    {
        // The written game has no solver line of its own, so the first case holds two and the
        // others one malformed line.
        var text = Game(7, null).Write() + lines;
        Assert.Null(KeptGame.Parse(text, out var reason));
        Assert.NotEmpty(reason);
    }
}
