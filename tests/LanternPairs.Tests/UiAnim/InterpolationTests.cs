/*
 * Steps the interpolating tasks of UIHelpers frame by frame on a headless Stage and checks the
 * value left on the element after a frame. The shared theories take a family name, let Build make
 * the task with a reader for its value, start it on the stage's runner and then advance the clock
 * by hand. Starting a task already runs its first step, so the start value, or an immediate end,
 * can be asserted before any Step. A running task writes its end value in one step and ends in the
 * next, which is why many tests check IsDone and HasEnded one frame apart.
 */
using System.Numerics;
using LanternPairs.Platform.Runtime;
using LanternPairs.UiAnim;
using static LanternPairs.Tests.UiAnim.Stage;

namespace LanternPairs.Tests.UiAnim;

public class InterpolationTests
{
    /// <summary>One interpolating task, the value it drives, and where that value starts and ends.</summary>
    sealed record Anim(IEnumerator<Wait> Task, Func<float> Value, float Start, float End);

    /// <summary>
    /// These names are the switch labels in Build; a name added here without a case there throws
    /// ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> Families => new()
    {
        "ScaleTo", "ScaleTo from", "ScaleYTo", "FadeTo image", "FadeTo label",
        "MoveTo", "MoveTo from", "MoveTo rect", "RotateTo",
    };

    // Each task is built before its element is put in its start state, so a task that read
    // its start value when built (instead of at its first step) starts from the wrong place.
    static Anim Build(Stage s, string family, float duration)
    {
        IEnumerator<Wait> task;
        switch (family)
        {
            // Start and target differ from each other, and the reader picks the one axis or
            // channel the task drives, so the theories can work out any intermediate value from
            // Start and End alone.
            case "ScaleTo":
                task = UIHelpers.ScaleTo(s.E, 4f, duration);
                s.E.LocalScale = new Vector3(2f);
                return new Anim(task, () => s.E.LocalScale.X, 2f, 4f);
            // The start comes from the argument, so the element needs no preparation. Its scale
            // must not already be 3, though: this form also ends at its first step when the
            // element stands at the end scale, whatever start it was given.
            case "ScaleTo from":
                task = UIHelpers.ScaleTo(s.E, 1f, 3f, duration);
                return new Anim(task, () => s.E.LocalScale.X, 1f, 3f);
            case "ScaleYTo":
                task = UIHelpers.ScaleYTo(s.E, 4f, duration);
                s.E.LocalScale = new Vector3(1f, 2f, 1f);
                return new Anim(task, () => s.E.LocalScale.Y, 2f, 4f);
            case "FadeTo image":
                return new Anim(UIHelpers.FadeTo(s.Img, 0.2f, 1f, duration), () => s.Img.Color.A, 0.2f, 1f);
            case "FadeTo label":
                return new Anim(UIHelpers.FadeTo(s.Label, 1f, 0f, duration), () => s.Label.Color.A, 1f, 0f);
            case "MoveTo":
                task = UIHelpers.MoveTo(s.E, V(4f, 0f), duration);
                s.E.Position = V(-2f, 0f);
                return new Anim(task, () => s.E.Position.X, -2f, 4f);
            case "MoveTo from":
                return new Anim(UIHelpers.MoveTo(s.E, V(1f, 0f), V(5f, 0f), duration), () => s.E.Position.X, 1f, 5f);
            // The value falls from 30 to 10 here, so the shared theories cover a decreasing move
            // as well as rising ones.
            case "MoveTo rect":
                task = UIHelpers.MoveTo(s.Rect, V(10f, 0f), duration);
                s.Rect.AnchoredPosition = new Vector2(30f, 0f);
                return new Anim(task, () => s.Rect.AnchoredPosition.X, 30f, 10f);
            case "RotateTo":
                return new Anim(UIHelpers.RotateTo(s.E, 10f, 100f, duration), () => s.E.Rotation, 10f, 100f);
            default:
                throw new ArgumentOutOfRangeException(nameof(family));
        }
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void Value_follows_the_clock_linearly_and_the_task_ends_one_step_after_writing_the_end(string family)
    {
        var s = new Stage();
        var a = Build(s, family, 1f);
        // Were the time of building used, ScaleTo over 1 s would already be halfway and show 3
        // instead of 2 after Start.
        s.Step(0.5f); // time passes between building and starting: the start time is the first step's

        var h = s.Start(a.Task);
        Assert.Equal(a.Start, a.Value());
        // Each pass adds a quarter of the 1 s duration. For "FadeTo image", from 0.2 to 1, the
        // expected alphas are 0.4, 0.6 and 0.8, compared to four decimals because the steps are
        // summed in floats.
        foreach (float t in new[] { 0.25f, 0.5f, 0.75f })
        {
            s.Step(0.25f);
            Assert.Equal(a.Start + (a.End - a.Start) * t, a.Value(), 4);
            Assert.False(h.IsDone);
        }
        s.Step(0.25f);
        // The end value is compared exactly, without a precision: the last write has to be the
        // target itself, not a rounded interpolation.
        Assert.Equal(a.End, a.Value());
        Assert.False(h.IsDone);
        s.Step(0.25f);
        Assert.True(h.HasEnded);
        Assert.Equal(a.End, a.Value());
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void A_frame_longer_than_the_duration_writes_the_end_value_and_the_next_step_ends(string family)
    {
        var s = new Stage();
        var a = Build(s, family, 0.2f);
        var h = s.Start(a.Task);

        // One step of 1 s is five times the 0.2 s duration. Without a limit on the share, ScaleTo
        // from 2 to 4 would overshoot to 12.
        s.Step(1f);
        Assert.Equal(a.End, a.Value());
        Assert.False(h.IsDone);

        s.Step(1f / 60f);
        Assert.True(h.HasEnded);
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void With_time_scale_zero_the_value_stands_still_and_the_task_runs_on(string family)
    {
        var s = new Stage();
        var a = Build(s, family, 1f);
        var h = s.Start(a.Task);
        s.Step(0.25f);
        float held = a.Value();

        s.Engine.Clock.TimeScale = 0f;
        // Five frames of 0.3 s make 1.5 s, more than the whole duration, so a task reading
        // unscaled time would reach its end in this loop.
        for (int i = 0; i < 5; i++)
        {
            s.Step(0.3f);
            Assert.Equal(held, a.Value());
            Assert.False(h.IsDone);
        }

        s.Engine.Clock.TimeScale = 1f;
        // The task has to pick up from the held value and still arrive; RunRecording fails if it
        // never ends.
        var trace = s.RunRecording(h, a.Value);
        Assert.Equal(a.End, trace[^1]);
    }

    [Fact]
    public void Delay_does_not_run_out_while_time_stands_still()
    {
        var s = new Stage();
        var h = s.Start(UIHelpers.Delay(0.5f));
        s.Step(0.2f);
        s.Engine.Clock.TimeScale = 0f;
        // Three seconds pass here with the clock stopped, six times the delay. Only the scaled
        // time counts: 0.2 s before and 0.2 s after make 0.4 s, still short of 0.5 s, and the last
        // step brings it to 0.6 s.
        for (int i = 0; i < 10; i++) s.Step(0.3f);
        Assert.False(h.IsDone);

        s.Engine.Clock.TimeScale = 1f;
        s.Step(0.2f);
        Assert.False(h.IsDone);
        s.Step(0.2f);
        Assert.True(h.HasEnded);
    }

    // Start equal to end, per family: what the first step leaves behind and whether it ended there.
    public static TheoryData<string> AlreadyThere => new()
    {
        "ScaleTo at end scale", "ScaleTo from, element at end scale", "ScaleYTo at end scale",
        "FadeTo equal alphas", "RotateTo equal angles",
        "MoveTo within 0.01", "MoveTo from, within 0.01", "MoveTo rect within 0.01",
    };

    [Theory]
    [MemberData(nameof(AlreadyThere))]
    public void A_task_already_at_its_end_finishes_at_its_first_step(string @case)
    {
        var s = new Stage();
        // Three different axes show which one a scale task compares with its target, and whether
        // it wrote anything: a uniform write would make them equal.
        var uneven = new Vector3(2f, 3f, 4f);
        switch (@case)
        {
            case "ScaleTo at end scale":
                s.E.LocalScale = uneven;
                // The target 2 matches X only, so X alone decides that the scale has arrived,
                // although Y is 3 and Z is 4.
                Assert.True(s.Start(UIHelpers.ScaleTo(s.E, 2f, 1f)).HasEnded);
                Assert.Equal(uneven, s.E.LocalScale); // nothing written: the axes stay uneven
                break;
            case "ScaleTo from, element at end scale":
                s.E.LocalScale = uneven;
                // The given start of 0.5 differs from the end, yet the task ends at once because
                // the element's X is already 2. The start value is not written either.
                Assert.True(s.Start(UIHelpers.ScaleTo(s.E, 0.5f, 2f, 1f)).HasEnded);
                Assert.Equal(uneven, s.E.LocalScale);
                break;
            case "ScaleYTo at end scale":
                s.E.LocalScale = uneven;
                // Here Y is the axis compared, and the target 3 matches it.
                Assert.True(s.Start(UIHelpers.ScaleYTo(s.E, 3f, 1f)).HasEnded);
                Assert.Equal(uneven, s.E.LocalScale);
                break;
            case "FadeTo equal alphas":
                s.Img.Color = new Color4(0.1f, 0.2f, 0.3f, 0.9f);
                Assert.True(s.Start(UIHelpers.FadeTo(s.Img, 0.4f, 0.4f, 1f)).HasEnded);
                Assert.Equal(new Color4(0.1f, 0.2f, 0.3f, 0.4f), s.Img.Color); // the alpha is written even so
                break;
            case "RotateTo equal angles":
                s.E.Rotation = 15f;
                // The two angle arguments are compared with each other, not with the element,
                // which stands at 15 and stays there.
                Assert.True(s.Start(UIHelpers.RotateTo(s.E, 40f, 40f, 1f)).HasEnded);
                Assert.Equal(15f, s.E.Rotation); // not turned at all
                break;
            case "MoveTo within 0.01":
                s.E.Position = V(1f, 1f);
                // The offset of 0.006 on both axes is a distance of about 0.0085, inside the snap
                // distance of 0.01.
                Assert.True(s.Start(UIHelpers.MoveTo(s.E, V(1.006f, 1.006f), 1f)).HasEnded);
                Assert.Equal(V(1.006f, 1.006f), s.E.Position); // snapped onto the target exactly
                break;
            case "MoveTo from, within 0.01":
                s.E.Position = V(5f, 5f);
                // The element is 0.009 from the target, so the move snaps there without first
                // jumping to the given start at the origin.
                Assert.True(s.Start(UIHelpers.MoveTo(s.E, V(0f, 0f), V(5f, 5.009f), 1f)).HasEnded);
                Assert.Equal(V(5f, 5.009f), s.E.Position);
                break;
            case "MoveTo rect within 0.01":
                s.Rect.AnchoredPosition = new Vector2(20f, 30f);
                Assert.True(s.Start(UIHelpers.MoveTo(s.Rect, V(20.008f, 30f), 1f)).HasEnded);
                Assert.Equal(new Vector2(20.008f, 30f), s.Rect.AnchoredPosition);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(@case));
        }
    }

    [Fact]
    public void A_move_just_beyond_the_snap_distance_animates()
    {
        var s = new Stage();
        s.E.Position = V(1f, 1f);
        // A distance of 0.02 is over the 0.01 limit, so the first step writes only the start
        // position and the task goes on.
        var h = s.Start(UIHelpers.MoveTo(s.E, V(1.02f, 1f), 1f));
        Assert.False(h.IsDone);
        Assert.Equal(V(1f, 1f), s.E.Position);
    }

    [Fact]
    public void Scale_from_the_current_value_makes_an_uneven_scale_even()
    {
        var s = new Stage();
        s.E.LocalScale = new Vector3(2f, 1f, 0.5f);
        s.Start(UIHelpers.ScaleTo(s.E, 3f, 1f));
        // The start value is read from X, here 2, and written to all three axes in the first step,
        // before any time has passed.
        Assert.Equal(new Vector3(2f), s.E.LocalScale);
    }

    [Fact]
    public void Scale_from_a_given_value_writes_all_three_axes()
    {
        var s = new Stage();
        s.E.LocalScale = new Vector3(2f, 1f, 0.5f);
        s.Start(UIHelpers.ScaleTo(s.E, 1.5f, 3f, 1f));
        Assert.Equal(new Vector3(1.5f), s.E.LocalScale);
    }

    [Fact]
    public void ScaleYTo_leaves_x_and_z_as_they_are_at_each_step()
    {
        var s = new Stage();
        s.E.LocalScale = new Vector3(2f, 1f, 0.5f);
        s.Start(UIHelpers.ScaleYTo(s.E, 3f, 1f));
        // X and Z are changed after the task has started. The next step must read them afresh;
        // values remembered from the first step would put 2 and 0.5 back.
        s.E.LocalScale = new Vector3(7f, s.E.LocalScale.Y, 9f);
        s.Step(0.25f);
        // Y goes from 1 to 3, so a quarter of the time gives 1.5.
        Assert.Equal(new Vector3(7f, 1.5f, 9f), s.E.LocalScale);
    }

    [Theory]
    [InlineData("ScaleTo")]
    [InlineData("ScaleTo from")]
    [InlineData("ScaleYTo")]
    public void A_scale_ends_quietly_once_its_element_is_destroyed(string family)
    {
        var s = new Stage();
        var a = Build(s, family, 1f);
        var h = s.Start(a.Task);
        s.Step(0.25f);
        float before = a.Value();

        // The task runs on the runner's element, not on this one, so destroying the element does
        // not stop it from outside. The task has to notice by itself, end, and leave the last
        // scale unwritten.
        s.E.Destroy();
        s.Step(0.25f);
        Assert.True(h.HasEnded);
        Assert.Equal(before, a.Value());
    }

    [Fact]
    public void A_fade_changes_only_the_alpha_and_keeps_a_colour_changed_meanwhile()
    {
        var s = new Stage();
        s.Img.Color = new Color4(0.2f, 0.4f, 0.6f, 0.3f);
        s.Start(UIHelpers.FadeTo(s.Img, 1f, 0f, 1f));
        Assert.Equal(new Color4(0.2f, 0.4f, 0.6f, 1f), s.Img.Color);

        // The colour is changed between two steps while the alpha is kept. A fade that stored the
        // whole colour at its start would bring the old red, green and blue back.
        s.Img.Color = new Color4(1f, 0f, 0f, s.Img.Color.A);
        s.Step(0.25f);
        Assert.Equal(new Color4(1f, 0f, 0f, 0.75f), s.Img.Color);
    }

    [Fact]
    public void A_world_move_interpolates_every_coordinate_with_the_same_share()
    {
        var s = new Stage();
        s.E.Position = V(0f, 0f, 0f);
        s.Start(UIHelpers.MoveTo(s.E, V(4f, -8f, 2f), 1f));
        s.Step(0.25f);
        // A quarter of (4, -8, 2), so a coordinate with its own speed or an ignored Z would show.
        Assert.Equal(V(1f, -2f, 0.5f), s.E.Position);
    }

    [Fact]
    public void A_world_move_of_a_child_lands_on_the_world_target()
    {
        var s = new Stage();
        var parent = s.Engine.CreateElement("parent");
        // The parent is moved, scaled and turned so that local and world coordinates differ; a
        // task writing the target as a local position would land elsewhere.
        parent.Position = V(10f, 0f);
        parent.LocalScale = new Vector3(2f);
        parent.Rotation = 30f;
        s.E.SetParent(parent, worldPositionStays: true);

        var h = s.Start(UIHelpers.MoveTo(s.E, V(20f, 4f), 0.2f));
        s.RunRecording(h, () => s.E.Position.X);
        // Four decimals are enough, since the position passes through the parent's transform and
        // back.
        Assert.Equal(20f, s.E.Position.X, 4);
        Assert.Equal(4f, s.E.Position.Y, 4);
    }

    [Fact]
    public void A_rectangle_move_given_a_depth_still_arrives_and_ends()
    {
        var s = new Stage();
        s.Rect.AnchoredPosition = new Vector2(0f, 0f);
        // The anchored position has no depth. If the Z of 5 counted in the distance left, it would
        // never fall below the snap distance and the task would run for ever.
        var h = s.Start(UIHelpers.MoveTo(s.Rect, V(6f, 8f, 5f), 0.2f));
        s.RunRecording(h, () => s.Rect.AnchoredPosition.X);
        Assert.Equal(new Vector2(6f, 8f), s.Rect.AnchoredPosition);
    }

    [Fact]
    public void RotateTo_sets_the_world_angle_of_a_child_of_a_turned_parent()
    {
        var s = new Stage();
        var parent = s.Engine.CreateElement("parent");
        parent.Rotation = 30f;
        s.E.SetParent(parent, worldPositionStays: false);

        var h = s.Start(UIHelpers.RotateTo(s.E, 0f, 90f, 0.2f));
        s.RunRecording(h, () => s.E.Rotation);
        Assert.Equal(90f, s.E.Rotation, 4);
        // The parent contributes 30 degrees, so a world angle of 90 leaves 60 as the local one.
        Assert.Equal(60f, s.E.LocalRotation, 4);
    }

    [Fact]
    public void RotateTo_keeps_its_own_angle_and_does_not_end_when_the_element_is_turned_to_the_end_by_someone_else()
    {
        var s = new Stage();
        var h = s.Start(UIHelpers.RotateTo(s.E, 0f, 90f, 1f));
        // The element now stands at the end angle by another hand. The task does not read that
        // back as its own progress: after a quarter of the time it writes 22.5 and keeps running.
        s.E.Rotation = 90f;
        s.Step(0.25f);
        Assert.False(h.IsDone);
        Assert.Equal(22.5f, s.E.Rotation, 4);
    }
}
