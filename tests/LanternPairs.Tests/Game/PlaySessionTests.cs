/*
 * Exercises PlaySession without a scene, on seven fixed places. Fixture deals them, gathers the
 * steps from Stepped and the reasons from Closed, and drops the report of the deal itself, so a
 * test sees only what it caused. Touches select, refuse or take; takes and shuffles go into the
 * history, which Undo and Redo walk; Landed decides whether the game is over. Places keep their
 * numbers throughout, so boards, boxes and steps are compared as place numbers.
 */
using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Play;

namespace LanternPairs.Tests.Game;

/// <summary>The play session on its own: the take rule, undo and redo, the end, and the steps it reports.</summary>
public sealed class PlaySessionTests
{
    /// <summary>
    /// Spacing the row by exactly one tile width makes neighbours meet edge to edge, which closes
    /// the middle tile at both sides.
    /// </summary>
    const float W = BoardGeometry.TileWidth;

    /// <summary>
    /// Places 0 1 2 are a row on the table (only the ends are free), 3 lies alone to the right,
    /// 4 alone to the left; 5 sits on 6 further right. Faces by default: 0, 1 and 3 dot_1,
    /// 2 and 4 wind_2, 5 and 6 bamboo_1.
    /// </summary>
    static readonly (float X, float Y, int Layer)[] Spots =
    [
        (-W, 0f, 0), (0f, 0f, 0), (W, 0f, 0), (3f, 0f, 0), (-4f, 0f, 0), (6f, 0f, 1), (6f, 0f, 0),
    ];

    static readonly string[] Faces = ["dot_1", "dot_1", "wind_2", "dot_1", "wind_2", "bamboo_1", "bamboo_1"];

    sealed class Fixture
    {
        public readonly PlaySession Session = new();
        public readonly List<SessionStep> Steps = [];
        public readonly List<Openness> Closed = [];

        /// <summary>
        /// The listeners are attached before the deal and Steps is emptied after it, because Deal
        /// reports a step too. A smaller count deals only the first places: 4 gives the row and the
        /// tile to its right.
        /// </summary>
        public Fixture(string[]? faces = null, int count = 7)
        {
            Session.Stepped += Steps.Add;
            Session.Closed = Closed.Add;
            faces ??= Faces;
            Session.Deal(Enumerable.Range(0, count).Select(i => (i, new TilePlace(new Vector2(Spots[i].X, Spots[i].Y), Spots[i].Layer, faces[i]))));
            Steps.Clear();
        }

        /// <summary>
        /// Needs a free first tile and no selection beforehand. The second answer is handed back
        /// unjudged, since it may be a refusal as well as a take.
        /// </summary>
        public Touched Take(int a, int b)
        {
            Assert.IsType<Touched.Selected>(Session.Touch(a));
            return Session.Touch(b);
        }
    }

    [Fact]
    public void The_deal_lays_the_board_higher_layers_first_then_by_place()
    {
        var f = new Fixture();
        // Place 5 comes first because it alone lies on layer 1; the others follow by number.
        // FacesByPlace goes by place number instead, so it matches the faces as they were dealt.
        Assert.Equal([5, 0, 1, 2, 3, 4, 6], f.Session.Board);
        Assert.Equal(Faces, f.Session.FacesByPlace());
        Assert.False(f.Session.IsOver);
        Assert.Null(f.Session.Selected);
    }

    /// <summary>Each script is a run of touches; each answer is written as the session gave it.</summary>
    [Theory]
    [InlineData("0", "Selected 0")]
    [InlineData("1", "Refused 1 -")] // blocked: shaken, nothing selected
    [InlineData("0 1", "Selected 0; Refused 1 -")] // blocked while selected: the selection stays
    [InlineData("0 1 3", "Selected 0; Refused 1 -; Took 0 3")]
    [InlineData("0 0", "Selected 0; Deselected 0")]
    [InlineData("0 2", "Selected 0; Refused 2 0")] // free but no partner: the selection goes
    [InlineData("0 2 3", "Selected 0; Refused 2 0; Selected 3")]
    [InlineData("0 3", "Selected 0; Took 0 3")]
    [InlineData("3 0", "Selected 3; Took 3 0")] // A is the one selected first
    [InlineData("6", "Refused 6 -")] // covered
    [InlineData("5 6", "Selected 5; Refused 6 -")]
    // A place already taken is no tile to touch, and pairs with nothing.
    [InlineData("0 3 3", "Selected 0; Took 0 3; Refused 3 -")]
    [InlineData("0 3 0 1", "Selected 0; Took 0 3; Refused 0 -; Selected 1")]
    [InlineData("0 3 1 3", "Selected 0; Took 0 3; Selected 1; Refused 3 -")]
    public void Touches_select_refuse_and_take(string touches, string answers)
    {
        var f = new Fixture();
        // The query is lazy: the touches are made one by one, in order, only when the join in the
        // assertion reads them.
        var seen = touches.Split(' ').Select(int.Parse).Select(p => Show(f.Session.Touch(p)));
        Assert.Equal(answers, string.Join("; ", seen));
    }

    /// <summary>
    /// A refusal names the touched place and then the selection it dropped, with a dash when it
    /// dropped none. So "Refused 2 0" means that 2 was refused and 0 is no longer selected.
    /// </summary>
    static string Show(Touched t) => t switch
    {
        Touched.Selected s => $"Selected {s.Place}",
        Touched.Deselected d => $"Deselected {d.Place}",
        Touched.Refused r => $"Refused {r.Place} {(r.Dropped is int p ? p.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-")}",
        Touched.Took k => $"Took {k.A} {k.B}",
        _ => "?",
    };

    [Fact]
    public void A_take_leaves_the_board_at_once_goes_into_the_history_and_the_box()
    {
        var f = new Fixture();
        Assert.Equal(new Touched.Took(0, 3), f.Take(0, 3));

        // The other places keep their numbers when 0 and 3 go; nothing moves up to fill the gap.
        Assert.Equal([5, 1, 2, 4, 6], f.Session.Board);
        Assert.DoesNotContain(0, f.Session.Board);
        Assert.Null(f.Session.Selected);
        Assert.Equal([new PlayStep.Take(0, 3)], f.Session.History.Steps);
        Assert.Equal([0, 3], f.Session.Boxed());
        // The middle of the row is free now that its left neighbour has gone.
        Assert.Equal(new Touched.Selected(1), f.Session.Touch(1));
    }

    [Theory]
    [InlineData("flower_1", "flower_3", true)]
    [InlineData("season_2", "season_4", true)]
    [InlineData("flower_2", "season_2", false)]
    [InlineData("dot_1", "dot_2", false)]
    [InlineData("simbol_4", "simbol_4", true)]
    [InlineData("dragon_1", "flower_1", false)]
    public void The_take_follows_the_pair_rule(string a, string b, bool pairs)
    {
        // A copy, because the default faces are shared by the other tests. Places 3 and 4 lie
        // alone and are free, so the pair rule alone decides the answer.
        var faces = Faces.ToArray();
        faces[3] = a;
        faces[4] = b;
        var f = new Fixture(faces);
        var answer = f.Take(3, 4);
        // When the faces do not pair, 4 is the refused tile and 3 the selection that is let go,
        // and the board keeps its 7 tiles instead of going down to 5.
        Assert.Equal(pairs ? new Touched.Took(3, 4) : new Touched.Refused(4, 3), answer);
        Assert.Equal(pairs ? 5 : 7, f.Session.Board.Count);
    }

    [Fact]
    public void A_take_judges_the_selected_tile_too_and_tells_why_it_is_not_free()
    {
        var f = new Fixture();
        // Selected from before a change of the board: the middle of the row, which is blocked.
        f.Session.Select(1);
        // Places 1 and 3 both show dot_1 and 3 is free, so only the blocked selection can cause
        // the refusal. A check of the touched tile alone would let this pair through.
        var answer = f.Session.PairWith(3);

        Assert.Equal(new Touched.Refused(3, 1), answer);
        Assert.Null(f.Session.Selected);
        Assert.Equal([Openness.ClosedAtSide], f.Closed);
        Assert.Empty(f.Steps);
        Assert.Equal(7, f.Session.Board.Count);
    }

    [Fact]
    public void Touching_a_blocked_tile_tells_once_why()
    {
        var f = new Fixture();
        f.Session.Touch(6);
        f.Session.Touch(1);
        // Tile 6 lies under 5, and 1 has a neighbour at both sides. One reason comes for each
        // touch, in the order of the touches.
        Assert.Equal([Openness.ClosedAbove, Openness.ClosedAtSide], f.Closed);
    }

    [Fact]
    public void Undo_and_redo_walk_back_and_forth_over_takes_and_shuffles()
    {
        var f = new Fixture();
        var s = f.Session;
        var dealt = s.FacesByPlace();
        f.Take(0, 3);
        var afterTake = s.FacesByPlace();

        // A shuffle swaps the faces of places 1 and 2: the wind moves to the free end of the row.
        var shuffled = afterTake.ToArray();
        (shuffled[1], shuffled[2]) = (shuffled[2], shuffled[1]);
        // The arguments are the faces after, the faces before, and the step an earlier draw of the
        // same shuffle noted; null begins a new step.
        var step = s.Shuffled(shuffled, afterTake, null);
        Assert.NotNull(step);
        Assert.Equal(shuffled, s.FacesByPlace());

        // Now 1 shows wind_2 and is free at its left: it pairs with 4.
        Assert.IsType<Touched.Took>(f.Take(4, 1));
        Assert.Equal([5, 2, 6], s.Board);
        // The cursor counts the steps in force: take, shuffle, take.
        Assert.Equal(3, s.History.Cursor);

        Assert.IsType<PlayStep.Take>(s.Undo());
        Assert.Equal([5, 1, 2, 4, 6], s.Board);
        // With the second take undone, the box goes back to the pair taken before it.
        Assert.Equal([0, 3], s.Boxed());
        Assert.IsType<PlayStep.Shuffle>(s.Undo());
        Assert.Equal(afterTake, s.FacesByPlace());
        Assert.IsType<PlayStep.Take>(s.Undo());
        Assert.Equal(dealt, s.FacesByPlace());
        Assert.Equal([5, 0, 1, 2, 3, 4, 6], s.Board);
        Assert.Empty(s.Boxed());
        // At the start of the history Undo answers null and changes nothing; Redo does the same at
        // its end.
        Assert.Null(s.Undo());

        Assert.IsType<PlayStep.Take>(s.Redo());
        Assert.IsType<PlayStep.Shuffle>(s.Redo());
        Assert.Equal(shuffled, s.FacesByPlace());
        Assert.IsType<PlayStep.Take>(s.Redo());
        Assert.Equal([5, 2, 6], s.Board);
        // Two pairs are off the board now, but the box holds only the latest, in the order of the
        // touches: 4 was selected before 1.
        Assert.Equal([4, 1], s.Boxed());
        Assert.Null(s.Redo());
    }

    [Fact]
    public void Undo_lets_the_selection_go()
    {
        var f = new Fixture();
        f.Take(0, 3);
        // The selected tile 4 has no part in the take being undone, and still the selection goes.
        f.Session.Touch(4);
        f.Session.Undo();
        Assert.Null(f.Session.Selected);
    }

    [Fact]
    public void A_shuffle_undone_whose_faces_do_not_fit_the_board_moves_nothing()
    {
        var s = new PlaySession();
        var after = Faces.ToArray();
        (after[0], after[2]) = (after[2], after[0]);
        // A face the board does not hold: the undo steps back, but the board stays.
        var foreign = PlayHistory.Restore([new PlayStep.Shuffle(Faces.Select(_ => "dragon_1").ToArray(), after)], 1);
        // The board is dealt with the faces from after the shuffle, and the history stands at 1,
        // so there is one step to undo. That step wants dragon_1 everywhere, which this board has
        // nowhere.
        s.Deal(Enumerable.Range(0, 7).Select(i => (i, new TilePlace(new Vector2(Spots[i].X, Spots[i].Y), Spots[i].Layer, after[i]))), history: foreign);

        Assert.NotNull(s.Undo());
        Assert.Equal(after, s.FacesByPlace());
        // The step counts as undone even though no face moved, so the cursor and the faces part
        // ways here.
        Assert.Equal(0, s.History.Cursor);
    }

    [Fact]
    public void A_later_draw_of_the_same_shuffle_takes_the_place_of_its_first()
    {
        var f = new Fixture();
        var s = f.Session;
        var before = s.FacesByPlace();
        var first = before.ToArray();
        (first[0], first[2]) = (first[2], first[0]);
        var noted = s.Shuffled(first, before, null);
        var second = before.ToArray();
        (second[3], second[4]) = (second[4], second[3]);
        // Passing the noted step makes this draw replace it: the history holds one step, not two.
        // The second draw starts from the same faces as the first, not from its result.
        var replaced = s.Shuffled(second, before, noted);

        // The replacement is a new object, so a caller must go on with the returned step and not
        // with the one it passed in.
        Assert.NotSame(noted, replaced);
        Assert.Equal([replaced!], s.History.Steps);
        Assert.Equal(second, s.FacesByPlace());

        // A draw that ends where the shuffle began notes nothing, and the first note is undone.
        Assert.Null(s.Shuffled(before, before, replaced));
        // The withdrawn note leaves nothing to undo: the cursor is back at 0 and the faces are
        // those from before the first draw.
        Assert.Equal(0, s.History.Cursor);
        Assert.Equal(before, s.FacesByPlace());
    }

    [Fact]
    public void The_draws_of_one_shuffle_report_as_one_shuffle_and_a_hint_changes_no_board()
    {
        var f = new Fixture();
        var s = f.Session;
        int hints = 0;
        s.Hinted += () => hints++;
        var before = s.FacesByPlace();
        var first = before.ToArray();
        (first[0], first[2]) = (first[2], first[0]);
        var noted = s.Shuffled(first, before, null);
        // This draw ends on the faces the shuffle began with. It is still reported, marked as
        // another draw of the same shuffle.
        s.Shuffled(before.ToArray(), before, noted);
        // The next shuffle begins from faces of its own, even ones equal to the last.
        var next = s.FacesByPlace();
        s.Shuffled(first, next, null);
        s.NoteHint();

        // The three reports are the first draw, its second draw and the first draw of the next
        // shuffle. The hint has an event of its own and adds no fourth.
        Assert.Equal([false, true, false], f.Steps.Select(step => step.Again));
        Assert.Equal(1, hints);
        Assert.Equal(3, f.Steps.Count);
    }

    [Fact]
    public void A_cleared_board_ends_the_game_at_the_landing_not_at_the_take()
    {
        // Only the first four faces are dealt. Places 0 and 3 pair as dot_1, and with 0 gone place
        // 1 is free and pairs with 2 as dot_2, which empties the board.
        var f = new Fixture(["dot_1", "dot_2", "dot_2", "dot_1", "wind_2", "wind_2", "wind_2"], count: 4);
        var s = f.Session;
        Assert.IsType<Touched.Took>(f.Take(0, 3));
        Assert.IsType<Touched.Took>(f.Take(1, 2));
        Assert.Empty(s.Board);
        Assert.False(s.IsOver);

        Assert.Equal(Landing.Cleared, s.Landed());
        Assert.True(s.IsOver);

        // Undone (as a rate prompt over the last landing leaves it possible), the game goes on.
        s.Undo();
        Assert.False(s.IsOver);
        // The undo puts 1 and 2 back. They still pair, so this landing finds a game to play and
        // leaves it open.
        Assert.Equal(Landing.Playing, s.Landed());
    }

    [Theory]
    [InlineData(true)] // one covers the other: they can never be taken
    [InlineData(false)]
    public void Two_tiles_left_end_the_game_only_when_one_covers_the_other(bool stacked)
    {
        // Stacked, places 2 and 3 share one position on layers 1 and 0, so the lower one is closed
        // as long as the upper lies there. Otherwise they lie side by side on the table and can be
        // taken.
        var expected = stacked ? Landing.Stuck : Landing.Playing;
        var s = new PlaySession();
        var places = new[]
        {
            new TilePlace(new Vector2(-3f, 0f), 0, "dot_1"),
            new TilePlace(new Vector2(3f, 0f), 0, "dot_1"),
            new TilePlace(new Vector2(0f, 2f), stacked ? 1 : 0, "wind_1"),
            new TilePlace(new Vector2(stacked ? 0f : 2f, 2f), 0, "wind_1"),
        };
        s.Deal(places.Select((p, i) => (i, p)));
        s.Touch(0);
        Assert.IsType<Touched.Took>(s.Touch(1));
        // Even a stuck board is not over at the take; Landed has to be asked first.
        Assert.False(s.IsOver);

        Assert.Equal(expected, s.Landed());
        Assert.Equal(expected != Landing.Playing, s.IsOver);
    }

    [Fact]
    public void Every_step_is_reported_once_and_nothing_else_is()
    {
        var f = new Fixture();
        var s = f.Session;
        // These touches select 0, let it go, refuse 1, select 0 again and refuse 2. They report no
        // step and leave nothing selected, which the take below relies on.
        s.Touch(0);
        s.Touch(0);
        s.Touch(1);
        s.Touch(0);
        s.Touch(2);
        Assert.Empty(f.Steps);

        f.Take(0, 3);
        var before = s.FacesByPlace();
        // Places 2 and 4 both show wind_2, so the first swap changes no face. The second gives
        // wind_2 to place 1 and dot_1 to place 2.
        var after = before.ToArray();
        (after[2], after[4]) = (after[4], after[2]);
        (after[1], after[2]) = (after[2], after[1]);
        var shuffle = s.Shuffled(after, before, null);
        s.Undo();
        s.Redo();
        // A landing only judges the board and is no step, so it is missing from the expected list.
        s.Landed();
        s.Undo();
        s.Undo();
        // The two undos before this one used up the shuffle and the take. This one finds nothing
        // and must report nothing.
        s.Undo();
        s.Redo();

        Assert.Equal(
            [
                new SessionStep(StepKind.Take, new PlayStep.Take(0, 3)),
                new SessionStep(StepKind.Shuffle, shuffle),
                new SessionStep(StepKind.Undo, shuffle),
                new SessionStep(StepKind.Redo, shuffle),
                new SessionStep(StepKind.Undo, shuffle),
                new SessionStep(StepKind.Undo, new PlayStep.Take(0, 3)),
                new SessionStep(StepKind.Redo, new PlayStep.Take(0, 3)),
            ],
            f.Steps);
    }

    [Fact]
    public void A_kept_game_comes_back_with_its_taken_pairs_off_the_board_and_its_history()
    {
        var s = new PlaySession();
        var steps = new List<SessionStep>();
        // Attached before the deal, so that the report of the deal is caught; a kept game reports
        // one Deal and not the takes it brings along.
        s.Stepped += steps.Add;
        var history = PlayHistory.Restore([new PlayStep.Take(0, 3)], 1);
        // The taken pair is given twice, as a pair off the board and as a step in the history.
        // Both must tell the same story, or an undo would not fit the board.
        s.Deal(Enumerable.Range(0, 7).Select(i => (i, new TilePlace(new Vector2(Spots[i].X, Spots[i].Y), Spots[i].Layer, Faces[i]))), [(0, 3)], history);

        Assert.Equal([5, 1, 2, 4, 6], s.Board);
        Assert.Same(history, s.History);
        Assert.Equal([0, 3], s.Boxed());
        Assert.Equal([new SessionStep(StepKind.Deal, null)], steps);

        // Undoing the kept take puts 0 and 3 back, so the 5 tiles become 7 again.
        s.Undo();
        Assert.Equal(7, s.Board.Count);
    }
}
