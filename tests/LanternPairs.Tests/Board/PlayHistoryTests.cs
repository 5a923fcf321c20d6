/*
 * Drives PlayHistory through its whole life: Record, Undo and Redo move a cursor over a list of
 * steps, Restore rebuilds a history from kept steps and a cursor, and Replay plays it onto the
 * dealt faces. Recording takes steps as they are, so many tests use steps no real game could make;
 * only Replay is expected to judge them, returning null and a reason. Most boards here start from
 * Dealt and are rearranged by Swap.
 */
using System.Globalization;
using System.Text.Json;
using LanternPairs.Board;

namespace LanternPairs.Tests.Board;

/// <summary>The history of takes and shuffles, without a scene.</summary>
public sealed class PlayHistoryTests
{
    /// <summary>
    /// Places 0 and 1, 2 and 3, and 4 and 5 pair as dealt, the last two as flowers.
    /// </summary>
    static readonly string[] Dealt = ["dot_1", "dot_1", "wind_2", "wind_2", "flower_1", "flower_3"];

    static PlayStep.Shuffle Swap(string[] before, int a, int b)
    {
        // The swap is made on a copy, so the step's faces before stay as they were. Swap(Dealt, 2,
        // 4) gives dot_1, dot_1, flower_1, wind_2, wind_2, flower_3.
        var after = before.ToArray();
        (after[a], after[b]) = (after[b], after[a]);
        return new PlayStep.Shuffle(before, after);
    }

    /// <summary>
    /// A script of "t a b" (take), "s" (shuffle places 0 and 2, which must be on the board),
    /// "u" (undo), "r" (redo); after each command the cursor and the steps that redo would play.
    /// </summary>
    [Theory]
    [InlineData("t 0 1; t 2 3; u; u; r", "1:0 2:0 1:1 0:2 1:1")]
    [InlineData("t 0 1; u; t 2 3", "1:0 0:1 1:0")] // a new take drops the undone one
    [InlineData("s; u; s", "1:0 0:1 1:0")] // and so does a new shuffle
    [InlineData("t 4 5; s; u; u; r; r; u", "1:0 2:0 1:1 0:2 1:1 2:0 1:1")]
    [InlineData("u; r", "0:0 0:0")] // nothing to undo or redo: no step comes out
    public void Cursor_and_redo_list_follow_each_command(string script, string expected)
    {
        var history = new PlayHistory();
        var faces = Dealt.ToArray();
        var seen = new List<string>();
        foreach (var command in script.Split(';', StringSplitOptions.TrimEntries))
        {
            var w = command.Split(' ');
            switch (w[0])
            {
                case "t": history.Record(new PlayStep.Take(int.Parse(w[1], CultureInfo.InvariantCulture), int.Parse(w[2], CultureInfo.InvariantCulture))); break;
                case "s":
                    var shuffle = Swap(faces, 0, 2);
                    history.Record(shuffle);
                    // The next "s" swaps from here. Undo need not put these faces back, as only
                    // the cursor and the number of steps are checked.
                    faces = shuffle.FacesAfter.ToArray();
                    break;
                case "u":
                    // Read before the call, because Undo moves the cursor and may change the
                    // answer.
                    bool could = history.CanUndo;
                    Assert.Equal(could, history.Undo() != null);
                    break;
                case "r":
                    bool can = history.CanRedo;
                    Assert.Equal(can, history.Redo() != null);
                    break;
            }
            // After "t 0 1; t 2 3; u" the cursor is 1 of 2 steps, written "1:1".
            seen.Add($"{history.Cursor}:{history.Steps.Count - history.Cursor}");
            Assert.Equal(history.Cursor > 0, history.CanUndo);
            Assert.Equal(history.Cursor < history.Steps.Count, history.CanRedo);
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void Undo_hands_out_the_steps_last_first_and_redo_in_their_order()
    {
        var history = new PlayHistory();
        var a = new PlayStep.Take(0, 1);
        var b = Swap(Dealt, 2, 4);
        var c = new PlayStep.Take(2, 3);
        history.Record(a);
        history.Record(b);
        history.Record(c);
        // Same rather than Equal: the very object recorded must come back, not one of equal value.
        Assert.Same(c, history.Undo());
        Assert.Same(b, history.Undo());
        Assert.Same(a, history.Undo());
        Assert.Null(history.Undo());
        Assert.Same(a, history.Redo());
        Assert.Same(b, history.Redo());
        Assert.Same(c, history.Redo());
        Assert.Null(history.Redo());
    }

    [Fact]
    public void Depth_has_no_limit()
    {
        var history = new PlayHistory();
        // Neighbouring takes share a place, which Replay would refuse, but only the number of
        // steps matters here.
        for (int i = 0; i < 10_000; i++) history.Record(new PlayStep.Take(i, i + 1));
        int undone = 0;
        while (history.Undo() != null) undone++;
        Assert.Equal(10_000, undone);
    }

    /// <summary>What a kept game writes: the steps and the cursor, through System.Text.Json as they are.</summary>
    [Fact]
    public void Steps_and_cursor_go_through_json_and_back()
    {
        var history = new PlayHistory();
        history.Record(new PlayStep.Take(0, 1));
        var shuffle = Swap(Dealt, 2, 4);
        history.Record(shuffle);
        history.Record(new PlayStep.Take(4, 3));
        // Leaves the cursor at 2 of 3 steps, so a cursor simply set to the end on restoring would
        // be caught.
        history.Undo();

        string json = JsonSerializer.Serialize(history.Steps);
        // The list is typed by the base PlayStep, so this mark is what tells the reader which kind
        // of step to build.
        Assert.Contains("\"step\":\"take\"", json);
        Assert.Contains("\"step\":\"shuffle\"", json);
        var read = JsonSerializer.Deserialize<List<PlayStep>>(json)!;
        var back = PlayHistory.Restore(read, history.Cursor);

        // The steps read back are new objects, so this passes only if they compare by value, the
        // shuffle's faces included.
        Assert.Equal(history.Steps, back.Steps);
        Assert.Equal(2, back.Cursor);
        Assert.Equal(new PlayStep.Take(4, 3), back.Redo());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Restore_refuses_a_cursor_outside_the_steps(int cursor)
    {
        // Two steps allow a cursor from 0 to 2, so -1 and 3 lie just outside either end.
        PlayStep[] steps = [new PlayStep.Take(0, 1), new PlayStep.Take(2, 3)];
        Assert.Throws<ArgumentException>(() => PlayHistory.Restore(steps, cursor));
    }

    /// <summary>
    /// The null sits after the cursor, among the steps only redo would play, and is refused all the
    /// same.
    /// </summary>
    [Fact]
    public void Restore_refuses_a_missing_step() =>
        Assert.Throws<ArgumentException>(() => PlayHistory.Restore([new PlayStep.Take(0, 1), null!], 1));

    [Fact]
    public void Replay_gives_the_board_at_the_cursor()
    {
        var shuffle = Swap(Dealt, 2, 4);
        // With the cursor at 2 the take and the shuffle are played. The last take, flower_1 with
        // flower_3 once shuffled, is still ahead and must not show in Taken.
        var history = PlayHistory.Restore([new PlayStep.Take(0, 1), shuffle, new PlayStep.Take(2, 5)], 2);

        var board = history.Replay(Dealt, out string why);

        Assert.Equal("", why);
        Assert.NotNull(board);
        // Taken places keep their faces in Faces; only Taken tells that they are empty.
        Assert.Equal(shuffle.FacesAfter, board.Faces);
        Assert.Equal([0, 1], board.Taken);
        Assert.Equal(Dealt, new PlayHistory().Replay(Dealt, out _)!.Faces);
    }

    /// <summary>
    /// Each row holds a name, the steps and a piece of the expected reason. Dealt has six places,
    /// so place 6 is the first one outside.
    /// </summary>
    public static TheoryData<string, PlayStep[], string> BadHistories => new()
    {
        { "place outside", [new PlayStep.Take(0, 6)], "outside" },
        { "negative place", [new PlayStep.Take(-1, 1)], "outside" },
        { "taken twice", [new PlayStep.Take(0, 1), new PlayStep.Take(1, 0)], "taken twice" },
        { "with itself", [new PlayStep.Take(0, 0)], "itself" },
        { "faces that do not pair", [new PlayStep.Take(0, 2)], "do not pair" },
        { "shuffle from another board", [Swap(Dealt, 2, 4), Swap(Dealt, 2, 4)], "another board" },
        { "shuffle of another size", [new PlayStep.Shuffle(Dealt, Dealt[..4])], "on a layout of" },
        { "shuffle moving a taken face", [new PlayStep.Take(0, 1), Swap(Dealt, 0, 2)], "taken place" },
        { "shuffle bringing a new face", [new PlayStep.Shuffle(Dealt, ["dot_1", "dot_1", "wind_2", "wind_2", "flower_1", "flower_1"])], "changes the faces" },
        // Redo would play it, so a broken step after the cursor spoils the history too.
        { "broken step after the cursor", [new PlayStep.Take(0, 1), new PlayStep.Take(1, 2)], "step 2" },
    };

    [Theory]
    [MemberData(nameof(BadHistories))]
    public void Replay_refuses_steps_that_cannot_come_from_the_deal(string name, PlayStep[] steps, string reason)
    {
        _ = name;
        // The cursor stays at 1 even for two steps, so a fault in the second is found only because
        // Replay also checks what lies ahead.
        var history = PlayHistory.Restore(steps, 1);
        Assert.Null(history.Replay(Dealt, out string why));
        Assert.Contains(reason, why);
    }

    [Fact]
    public void Replay_asks_the_caller_whether_the_places_are_free()
    {
        var history = PlayHistory.Restore([new PlayStep.Take(0, 1), new PlayStep.Take(2, 3)], 2);
        // Place 3 lies under place 1 here.
        bool Free(int place, IReadOnlySet<int> taken) => place != 3 || taken.Contains(1);
        Assert.NotNull(history.Replay(Dealt, out _, Free));

        // Same takes, other order: place 1 still covers place 3 when 2 and 3 are to go, so the
        // first step already fails.
        var wrongOrder = PlayHistory.Restore([new PlayStep.Take(2, 3), new PlayStep.Take(0, 1)], 2);
        Assert.Null(wrongOrder.Replay(Dealt, out string why, Free));
        Assert.Contains("not both free", why);
    }
}
