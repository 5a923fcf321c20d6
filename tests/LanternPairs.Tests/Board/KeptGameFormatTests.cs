using LanternPairs.Board;

namespace LanternPairs.Tests.Board;

/// <summary>The kept game's text with its history: read back as written, and refused when the history is no game of that board.</summary>
public class KeptGameFormatTests
{
    static readonly string[] Dealt = ["dot_1", "dot_1", "dot_2", "dot_2", "dot_3", "dot_3"];
    static readonly string[] Shuffled = ["dot_1", "dot_1", "dot_3", "dot_2", "dot_3", "dot_2"];

    /// <summary>A take, a shuffle and a second take, that one undone: the board has one pair taken and the shuffled faces.</summary>
    static KeptGame Game(IReadOnlyList<PlayStep>? steps = null, int cursor = 2, string[]? faces = null) =>
        new("Shape0", "6-0123456789abcdef", 61.5f, faces ?? Shuffled, [(0, 1)])
        {
            Dealt = Dealt,
            Steps = steps ?? [new PlayStep.Take(0, 1), new PlayStep.Shuffle(Dealt, Shuffled), new PlayStep.Take(2, 4)],
            Cursor = cursor,
        };

    [Fact]
    public void A_game_with_its_history_reads_back_as_written_and_undo_and_redo_go_on_from_the_cursor()
    {
        var game = Game();
        var read = KeptGame.Parse(game.Write(), out var reason);
        Assert.True(read != null, reason);
        Assert.Equal(game.Write(), read!.Write());
        var history = read.History()!;
        Assert.Equal(2, history.Cursor);
        Assert.Equal(game.Steps, history.Steps);
        Assert.Equal(new PlayStep.Take(2, 4), history.Redo());
    }

    [Fact]
    public void A_game_kept_without_a_history_reads_back_without_one()
    {
        var game = new KeptGame("Shape0", "6-0123456789abcdef", 3f, Dealt, [(0, 1)]);
        var read = KeptGame.Parse(game.Write(), out var reason);
        Assert.True(read != null, reason);
        Assert.Null(read!.History());
    }

    public static TheoryData<string, string> Damages() => new()
    {
        { "steps that are no JSON", "steps\t[{\"step\":" },
        { "a step of no known kind", "steps\t[{\"step\":\"jump\",\"PlaceA\":0}]" },
        { "a null step", "steps\t[null]" },
        { "a cursor beyond the steps", "cursor\t9" },
        { "a take that does not pair", "steps\t[{\"step\":\"take\",\"PlaceA\":0,\"PlaceB\":2}]" },
        { "a dealt face that does not exist", "dealt\tdot_1 dot_1 dot_2 dot_2 dot_3 dragon_7" },
        { "a deal of another size", "dealt\tdot_1 dot_1" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_history_that_is_no_game_of_the_board_is_refused(string what, string line)
    {
        var lines = Game().Write().Split('\n').ToList();
        string key = line[..line.IndexOf('\t')];
        lines[lines.FindIndex(l => l.StartsWith(key + "\t", StringComparison.Ordinal))] = line;
        Assert.True(KeptGame.Parse(string.Join('\n', lines), out var reason) == null, what);
        Assert.NotEqual("", reason);
    }

    [Fact]
    public void A_history_that_leads_to_another_board_or_another_order_of_takes_is_refused()
    {
        // The board shows the deal, but the history at its cursor says a shuffle came first.
        Assert.Null(KeptGame.Parse(Game(faces: Dealt).Write(), out _));
        // A shuffle from a board the game never had.
        Assert.Null(KeptGame.Parse(Game([new PlayStep.Take(0, 1), new PlayStep.Shuffle(Shuffled, Dealt)], cursor: 2).Write(), out _));
        // No history at all is fine, but half of one is not.
        var text = Game().Write();
        Assert.Null(KeptGame.Parse(string.Join('\n', text.Split('\n').Where(l => !l.StartsWith("cursor\t", StringComparison.Ordinal))), out _));
    }
}
