/*
 * Checks the owned animation forms, where a task claims a key such as an element's position or an
 * image's colour and a later task with the same key stops the earlier one. The tests start two
 * tasks on one target, look at Engine.Owners for the current holder, and run the second to its
 * end. The claim is held from the task's start and has to be gone once it ends or is stopped, so
 * several tests finish by checking for leftover holders or tasks.
 */
using System.Numerics;
using LanternPairs.Platform.Runtime;
using LanternPairs.UiAnim;
using static LanternPairs.Tests.UiAnim.Stage;

namespace LanternPairs.Tests.UiAnim;

public class OwnedAnimationTests
{
    const float Frame = 1f / 60f;

    static void Frames(Stage s, int n)
    {
        for (int i = 0; i < n; i++) s.Step(Frame);
    }

    [Fact]
    public void Two_plain_moves_of_one_element_never_end_but_two_owned_moves_do()
    {
        // The fault the owned forms exist for: each plain move waits for its own target.
        var plain = new Stage();
        var a = plain.Start(UIHelpers.MoveTo(plain.E, V(100, 0), 0.2f));
        var b = plain.Start(UIHelpers.MoveTo(plain.E, V(-100, 0), 0.2f));
        // Two seconds, ten times the duration of either move, so slowness cannot explain that
        // neither has ended.
        Frames(plain, 120);
        Assert.False(a.IsDone || b.IsDone);

        var owned = new Stage();
        var first = owned.Start(UIHelpers.Owned.MoveTo(owned.E, V(100, 0), 0.2f));
        var second = owned.Start(UIHelpers.Owned.MoveTo(owned.E, V(-100, 0), 0.2f));
        // The first move is stopped during the start of the second, before any frame has passed.
        Assert.True(first.WasStopped);
        owned.RunRecording(second, () => owned.E.Position.X);
        Assert.Equal(V(-100, 0), owned.E.Position);
        Assert.Equal(0, owned.Engine.Owners.Count);
    }

    public enum Form { Scale, ScaleFrom, ScaleY, FadeImage, FadeLabel, Move, MoveFrom, MoveRect, Rotate, Hop }

    /// <summary>
    /// Pairs a form with the key it is expected to claim. Forms with the same key displace each
    /// other: the three scales share one, and the rectangle move and the hop both claim the
    /// position of the rectangle's element. Hop is the default arm, so a new member of Form without
    /// its own arm would be tested as a hop.
    /// </summary>
    static (IEnumerator<Wait> Task, TaskKey Key) Build(Stage s, Form form) => form switch
    {
        Form.Scale => (UIHelpers.Owned.ScaleTo(s.E, 2f, 0.2f), TaskKey.Scale(s.E)),
        Form.ScaleFrom => (UIHelpers.Owned.ScaleTo(s.E, 0.5f, 2f, 0.2f), TaskKey.Scale(s.E)),
        Form.ScaleY => (UIHelpers.Owned.ScaleYTo(s.E, 2f, 0.2f), TaskKey.Scale(s.E)),
        Form.FadeImage => (UIHelpers.Owned.FadeTo(s.Img, 0f, 1f, 0.2f), TaskKey.Colour(s.Img)),
        Form.FadeLabel => (UIHelpers.Owned.FadeTo(s.Label, 0f, 1f, 0.2f), TaskKey.Colour(s.Label)),
        Form.Move => (UIHelpers.Owned.MoveTo(s.E, V(10, 0), 0.2f), TaskKey.Position(s.E)),
        Form.MoveFrom => (UIHelpers.Owned.MoveTo(s.E, V(-10, 0), V(10, 0), 0.2f), TaskKey.Position(s.E)),
        Form.MoveRect => (UIHelpers.Owned.MoveTo(s.Rect, V(10, 0), 0.2f), TaskKey.Position(s.Rect.Element)),
        Form.Rotate => (UIHelpers.Owned.RotateTo(s.E, 0f, 90f, 0.2f), TaskKey.Angle(s.E)),
        _ => (UIHelpers.Owned.ThumbJumpEffect(s.Rect), TaskKey.Position(s.Rect.Element)),
    };

    [Theory]
    [InlineData(Form.Scale)]
    [InlineData(Form.ScaleFrom)]
    [InlineData(Form.ScaleY)]
    [InlineData(Form.FadeImage)]
    [InlineData(Form.FadeLabel)]
    [InlineData(Form.Move)]
    [InlineData(Form.MoveFrom)]
    [InlineData(Form.MoveRect)]
    [InlineData(Form.Rotate)]
    [InlineData(Form.Hop)]
    public void Each_owned_form_holds_its_value_until_it_ends_and_a_second_one_replaces_it(Form form)
    {
        var s = new Stage();
        var (task, key) = Build(s, form);
        var first = s.Start(task);
        Assert.Same(first, s.Engine.Owners.Holder(key));

        // A fresh task for the same form claims the same key, so the holder changes hands at once.
        var second = s.Start(Build(s, form).Task);
        Assert.True(first.WasStopped);
        Assert.Same(second, s.Engine.Owners.Holder(key));
        // The recorded value does not matter here; the call only steps frames until the second
        // task ends.
        s.RunRecording(second, () => 0f);
        Assert.Null(s.Engine.Owners.Holder(key));
    }

    [Fact]
    public void A_fade_that_takes_over_finishes_from_where_the_cover_is_in_the_time_left()
    {
        var s = new Stage();
        s.Start(UIHelpers.Owned.FadeTo(s.Img, 0f, 1f, 0.2f));
        Frames(s, 3); // three frames of 1/60 s: alpha 0.25
        Assert.Equal(0.25f, s.Img.Color.A, 3);

        var second = s.Start(UIHelpers.Owned.FadeTo(s.Img, 0f, 1f, 0.2f));
        Assert.Equal(0.25f, s.Img.Color.A, 3); // no flash back to clear
        var trace = s.RunRecording(second, () => s.Img.Color.A);

        Assert.Equal(1f, s.Img.Color.A);
        // The alpha may only rise or stay, frame by frame; a restart from 0 would show as a drop.
        Assert.All(trace.Zip(trace.Skip(1)), p => Assert.True(p.Second >= p.First));
        // Three quarters of the way left: 0.15 s, then one frame to find the end in place.
        Assert.InRange(trace.Count - 1, 9, 11);
    }

    [Fact]
    public void A_fade_on_a_free_cover_starts_from_its_own_start_value()
    {
        var s = new Stage();
        s.Img.Color = s.Img.Color.WithAlpha(0.4f);
        // Nobody holds the image's colour, so the fade begins at its given 1 and the 0.4 on the
        // image is overwritten. Only a fade that takes over a running one continues from the
        // present alpha.
        s.Start(UIHelpers.Owned.FadeTo(s.Img, 1f, 0f, 0.2f));
        Assert.Equal(1f, s.Img.Color.A);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(11)]
    public void A_second_hop_during_the_first_lands_where_the_thumbnail_rests(int framesBetween)
    {
        var s = new Stage();
        s.Rect.AnchoredPosition = new Vector2(30f, 50f);
        var first = s.Start(UIHelpers.Owned.ThumbJumpEffect(s.Rect));
        Frames(s, framesBetween);
        // The thumbnail may be in mid-air now. Taking its present height as the resting place
        // would make it land too high.
        var second = s.Start(UIHelpers.Owned.ThumbJumpEffect(s.Rect));

        Assert.True(first.IsDone);
        float top = 0f;
        // The reader keeps the highest Y seen as a side effect. The peak of 62 is 12 above the
        // rest height of 50, so the second hop also rises from the true resting place.
        s.RunRecording(second, () => top = Math.Max(top, s.Rect.AnchoredPosition.Y));
        Assert.Equal(new Vector2(30f, 50f), s.Rect.AnchoredPosition);
        Assert.Equal(62f, top, 3);
        Assert.Equal(0, s.Runner.Tasks.Count);
    }

    [Fact]
    public void A_sequence_gives_way_when_its_step_is_taken_over_and_stops_its_step_when_stopped()
    {
        var s = new Stage();
        var log = new List<string>();
        // An iterator body does not run until its first step, so a name enters the log only when
        // the sequence really reaches this part.
        IEnumerator<Wait> Then(string name)
        {
            log.Add(name);
            yield break;
        }

        var older = s.Start(UIHelpers.Owned.Sequence(s.Runner, UIHelpers.Owned.FadeTo(s.Img, 0f, 1f, 0.2f), Then("older switch")));
        Frames(s, 3);
        var newer = s.Start(UIHelpers.Owned.Sequence(s.Runner, UIHelpers.Owned.FadeTo(s.Img, 0f, 1f, 0.2f), Then("newer switch")));
        // The older sequence needs a frame to notice that its fade was taken over. It then
        // finishes without running its second part, and the newer fade is still under way, so the
        // log is empty.
        s.Step(Frame);
        Assert.True(older.IsDone);
        Assert.Empty(log);

        s.RunRecording(newer, () => s.Img.Color.A);
        Assert.Equal(new[] { "newer switch" }, log);
        Assert.Equal(1f, s.Img.Color.A);

        var stopped = s.Start(UIHelpers.Owned.Sequence(s.Runner, UIHelpers.Owned.FadeTo(s.Img, 1f, 0f, 0.2f), Then("never")));
        // Stopping the sequence must also stop the fade it started and release the colour, with no
        // further frame stepped.
        stopped.Stop();
        Assert.Equal(0, s.Runner.Tasks.Count);
        Assert.Null(s.Engine.Owners.Holder(TaskKey.Colour(s.Img)));
    }
}
