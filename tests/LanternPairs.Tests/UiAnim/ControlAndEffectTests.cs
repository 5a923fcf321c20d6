/*
 * Checks the UIHelpers routines that run as controller tasks: sequences, small control steps,
 * scene switches and the composite dialog, button and thumb effects. Most tests start a routine on
 * a Stage's runner, advance frames and look at the handle together with the changed element.
 * RunRecording samples a value while a routine runs, and TurningPoints reduces such a trace to its
 * start, peaks, dips and end, so that the shape of an effect can be compared with a short list.
 * Scene tests build their own HeadlessHost, because the runner must live inside the scene that
 * gets replaced.
 */
using System.Numerics;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;
using LanternPairs.UiAnim;
using static LanternPairs.Tests.UiAnim.Stage;

namespace LanternPairs.Tests.UiAnim;

public class ControlAndEffectTests
{
    /// <summary>
    /// The body of an iterator runs only when it is first advanced, so "start" is logged when the
    /// sequence reaches the action, not when Mark is called. With 0 frames both entries are logged
    /// in one step without a wait.
    /// </summary>
    static IEnumerator<Wait> Mark(List<string> log, string name, int frames)
    {
        log.Add(name + " start");
        for (int i = 0; i < frames; i++) yield return Wait.EndOfFrame;
        log.Add(name + " end");
    }

    // ---- Sequence -------------------------------------------------------------------------

    public static TheoryData<IEnumerator<Wait>[]?> NoActions => new() { null, Array.Empty<IEnumerator<Wait>>() };

    [Theory]
    [MemberData(nameof(NoActions))]
    public void Sequence_without_actions_ends_at_its_first_step(IEnumerator<Wait>[]? actions)
    {
        var s = new Stage();
        // The handle has ended as soon as Start returns, with no frame stepped: a task takes its
        // first step inside Start.
        Assert.True(s.Start(UIHelpers.Sequence(s.Runner, actions)).HasEnded);
    }

    [Fact]
    public void Sequence_starts_each_action_only_after_the_one_before_has_ended()
    {
        var s = new Stage();
        var log = new List<string>();
        var h = s.Start(UIHelpers.Sequence(s.Runner, Mark(log, "a", 2), Mark(log, "b", 1), Mark(log, "c", 0)));
        // All three routines have been created by now, but only the first one's body has run.
        Assert.Equal(new[] { "a start" }, log);

        // The sampled value does not matter here; the call only runs the sequence to its end.
        s.RunRecording(h, () => 0f);
        Assert.Equal(new[] { "a start", "a end", "b start", "b end", "c start", "c end" }, log);
    }

    [Fact]
    public void A_later_action_reads_its_start_value_when_its_turn_comes()
    {
        var s = new Stage();
        s.E.LocalScale = Vector3.One;
        var h = s.Start(UIHelpers.Sequence(s.Runner,
            UIHelpers.ScaleTo(s.E, 1f, 2f, 0.1f),
            UIHelpers.ScaleTo(s.E, 3f, 0.1f))); // no start given: it must begin at 2, not at 1

        var trace = s.RunRecording(h, () => s.E.LocalScale.X);
        // A start value read when the routine was created would be 1, and the trace would drop
        // from 2 back to 1 as the second action began.
        for (int i = 1; i < trace.Count; i++) Assert.True(trace[i] >= trace[i - 1], $"scale fell back at frame {i}: {trace[i - 1]} -> {trace[i]}");
        Assert.Contains(2f, trace);
        Assert.Equal(3f, trace[^1]);
    }

    [Fact]
    public void Stopping_only_the_sequence_lets_the_running_action_finish_and_starts_no_more()
    {
        var s = new Stage();
        s.E.LocalScale = Vector3.One;
        var h = s.Start(UIHelpers.Sequence(s.Runner,
            UIHelpers.ScaleTo(s.E, 1f, 2f, 0.2f),
            UIHelpers.ScaleTo(s.E, 2f, 5f, 0.2f)));
        s.Step(0.05f);

        // This comes a quarter of the way into the first action. That action runs as a task of its
        // own on the runner, so it still reaches 2; had the second one started, the scale would
        // have ended at 5.
        h.Stop();
        s.Host.Run(1f);
        Assert.True(h.WasStopped);
        Assert.Equal(2f, s.E.LocalScale.X);
    }

    [Fact]
    public void Disabling_the_controller_stops_the_sequence_and_its_actions()
    {
        var s = new Stage();
        s.E.LocalScale = Vector3.One;
        s.Start(UIHelpers.Sequence(s.Runner, UIHelpers.ScaleTo(s.E, 1f, 2f, 0.2f)));
        s.Step(0.05f);
        float at = s.E.LocalScale.X;

        // Unlike stopping the sequence's handle, this ends every task of the controller, so the
        // scale stays frozen partway and no task is left.
        s.Runner.Enabled = false;
        s.Host.Run(1f);
        Assert.Equal(at, s.E.LocalScale.X);
        Assert.Equal(0, s.Runner.Tasks.Count);
    }

    // ---- control tasks --------------------------------------------------------------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SetActive_sets_the_flag_at_once_and_ends_after_the_frame(bool active)
    {
        var s = new Stage();
        // The opposite state is set first, so the check after the start can only pass if the
        // routine itself changed the flag. The flag changes within Start, but the task waits one
        // more frame before it ends.
        s.E.SetActive(!active);
        var h = s.Start(UIHelpers.SetActive(s.E, active));
        Assert.Equal(active, s.E.ActiveSelf);
        Assert.False(h.IsDone);
        s.Step(1f / 60f);
        Assert.True(h.HasEnded);
    }

    [Fact]
    public void SetParent_keeps_the_world_placement_and_ends_in_the_same_step()
    {
        var s = new Stage();
        var parent = s.Engine.CreateElement("parent");
        // The parent is moved, turned and doubled in size so that merely changing the parent would
        // visibly move the element. Keeping a world scale of 1 under it, for instance, takes a
        // local scale of 0.5.
        parent.Position = V(5f, 5f);
        parent.Rotation = 90f;
        parent.LocalScale = new Vector3(2f);
        s.E.Position = V(1f, 2f);
        s.E.Rotation = 10f;

        Assert.True(s.Start(UIHelpers.SetParent(s.E, parent)).HasEnded);
        Assert.Same(parent, s.E.Parent);
        Assert.Equal(1f, s.E.Position.X, 4);
        Assert.Equal(2f, s.E.Position.Y, 4);
        Assert.Equal(10f, s.E.Rotation, 4);
        Assert.Equal(1f, s.E.LossyScale.X, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void RunSceneWithDelay_switches_the_scene_after_the_delay(float delay)
    {
        var host = new HeadlessHost();
        Stage.TaskRunnerProbe? runner = null;
        host.Engine.RegisterScene("First", scene => runner = scene.CreateElement("runner").AddComponent<Stage.TaskRunnerProbe>());
        host.Engine.RegisterScene("Next", scene => scene.CreateElement("marker"));
        host.Engine.LoadSceneNow("First");

        var h = runner!.StartTask(UIHelpers.RunSceneWithDelay("Next", delay));
        if (delay > 0f)
        {
            // At 80 percent of the delay, 0.4 s of 0.5 s, the old scene must still be current.
            host.Run(delay * 0.8f);
            Assert.Equal("First", host.Engine.CurrentScene!.Name);
        }
        Assert.True(host.RunUntil(() => host.Engine.CurrentScene!.Name == "Next", maxFrames: 120));
        // The handle reports a normal end although the controller that ran the task was destroyed
        // with its scene.
        Assert.True(h.HasEnded);
        Assert.True(runner.IsDestroyed); // the task's own scene went with the switch
    }

    [Fact]
    public void RunSceneWithDelay_switches_the_scene_of_the_engine_whose_controller_runs_it()
    {
        var first = new HeadlessHost();
        Stage.TaskRunnerProbe? runner = null;
        first.Engine.RegisterScene("First", scene => runner = scene.CreateElement("runner").AddComponent<Stage.TaskRunnerProbe>());
        first.Engine.RegisterScene("Next", scene => scene.CreateElement("marker"));
        first.Engine.LoadSceneNow("First");
        var other = new HeadlessHost(); // the engine of this thread from here on
        // The same scene name exists in both engines, so a switch sent to the wrong one would not
        // fail for want of a scene. It would show up in this engine's pending or current scene,
        // and both must stay null.
        other.Engine.RegisterScene("Next", scene => scene.CreateElement("other marker"));

        var h = runner!.StartTask(UIHelpers.RunSceneWithDelay("Next", 0f));
        Assert.True(first.RunUntil(() => first.Engine.CurrentScene!.Name == "Next", maxFrames: 10));
        Assert.True(h.HasEnded);
        Assert.Null(other.Engine.PendingScene);
        Assert.Null(other.Engine.CurrentScene);
    }

    [Fact]
    public void An_owned_routine_is_built_from_the_controller_that_runs_it_and_runs_only_as_its_task()
    {
        var host = new HeadlessHost();
        host.Engine.RegisterScene("S", _ => { });
        host.Engine.LoadSceneNow("S");
        var probe = host.Engine.CreateElement("runner").AddComponent<Stage.TaskRunnerProbe>();
        Controller? builtFor = null;
        IEnumerator<Wait> Steps() { yield return Wait.EndOfFrame; }

        // The factory is called with the controller that starts the routine, and already within
        // StartTask, as the next check reads builtFor before any frame has run.
        var h = probe.StartTask(OwnedRoutine.Of(owner => { builtFor = owner; return Steps(); }));
        Assert.Same(probe, builtFor);
        host.Step();
        Assert.True(h.HasEnded);

        // Nobody has started this one, so it has no controller to be built from, and advancing it
        // by hand throws.
        var loose = OwnedRoutine.Of(_ => Steps());
        Assert.Throws<InvalidOperationException>(() => loose.MoveNext());
    }

    [Fact]
    public void The_scene_switch_turns_the_cover_opaque_before_the_next_scene_replaces_this_one()
    {
        var host = new HeadlessHost();
        Stage.TaskRunnerProbe? runner = null;
        Image? cover = null;
        host.Engine.RegisterScene("Menu", scene =>
        {
            runner = scene.CreateElement("runner").AddComponent<Stage.TaskRunnerProbe>();
            cover = scene.CreateElement("fade").AddComponent<Image>();
            cover.Color = Color4.Black.WithAlpha(0f);
        });
        host.Engine.RegisterScene("Next", scene => scene.CreateElement("marker"));
        host.Engine.LoadSceneNow("Menu");

        // What was on screen at each drawn frame while the old scene was still there.
        var drawn = new List<float>();
        // Only frames of the old scene count; once the switch is done the cover is gone along with
        // its scene.
        host.OnDraw = e => { if (e.CurrentScene!.Name == "Menu") drawn.Add(cover!.Color.A); };
        runner!.StartTask(UIHelpers.Sequence(runner,
            UIHelpers.FadeTo(cover!, 0f, 1f, 0.2f),
            UIHelpers.RunSceneWithDelay("Next", 0f)));

        Assert.True(host.RunUntil(() => host.Engine.CurrentScene!.Name == "Next", maxFrames: 60));
        // The last picture of the old scene has to be fully covered, or the switch would be seen
        // through a half-finished fade.
        Assert.Equal(1f, drawn[^1]);
        // At 60 frames a second this allows 12 to 18 drawn frames: 12 for the fade of 0.2 s and a
        // few to notice its end and switch.
        Assert.InRange(drawn.Count * (1f / 60f), 0.2f, 0.3f);
        for (int i = 1; i < drawn.Count; i++) Assert.True(drawn[i] >= drawn[i - 1]);
    }

    // ---- composite effects ----------------------------------------------------------------

    /// <summary>The values a trace turns at: its first value, every local peak and dip, and its last.</summary>
    static List<float> TurningPoints(List<float> trace)
    {
        var points = new List<float> { trace[0] };
        var distinct = new List<float> { trace[0] };
        // Repeated values are dropped first, because a peak held for two frames has a difference
        // of 0 on one side and the sign test below would miss it. So 0.5, 1.03, 1.03, 0.985 still
        // turns at 1.03.
        foreach (var v in trace) if (v != distinct[^1]) distinct.Add(v);
        // A turn is a place where the step before and the step after have opposite signs, which
        // makes their product negative. The two ends have only one neighbour and are added
        // separately, so a constant trace yields its value twice.
        for (int i = 1; i < distinct.Count - 1; i++)
            if ((distinct[i] - distinct[i - 1]) * (distinct[i + 1] - distinct[i]) < 0f) points.Add(distinct[i]);
        points.Add(distinct[^1]);
        return points;
    }

    /// <summary>
    /// The overshoot of 0.03 and the dip of 0.015 are added to the rest scale, not multiplied by
    /// it: at rest 2 the peak is 2.03, not 2.06. The start is 0.5 whatever the rest scale.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.03f, 0.985f)]
    [InlineData(2f, 2.03f, 1.985f)]
    public void ScaleDialogEffect_pops_in_from_half_size_past_the_rest_scale_and_settles_on_it(float rest, float peak, float dip)
    {
        var s = new Stage();
        s.E.LocalScale = new Vector3(rest);
        int calls = 0;
        float scaleAtCall = 0f;
        // The scale is noted inside the callback, to show that the action runs once the dialog is
        // back at its rest scale and not during one of the legs.
        var h = s.Start(UIHelpers.ScaleDialogEffect(s.Runner, s.E, () => { calls++; scaleAtCall = s.E.LocalScale.X; }));

        var trace = s.RunRecording(h, () => s.E.LocalScale.X, dt: 0.01f);
        // The values are compared exactly, so each leg must land on its end value in some frame
        // before the next one starts.
        Assert.Equal(new[] { 0.5f, peak, dip, rest }, TurningPoints(trace));
        Assert.Equal(new Vector3(rest), s.E.LocalScale);
        Assert.Equal(1, calls);
        Assert.Equal(rest, scaleAtCall);
        // 0.1 + 0.05 + 0.05 s of legs, plus one frame per leg to notice its end.
        Assert.InRange(trace.Count - 1, 20, 24);
    }

    [Fact]
    public void ScaleOutDialogEffect_shrinks_to_six_tenths_and_leaves_the_dialog_shown()
    {
        var s = new Stage();
        s.E.LocalScale = new Vector3(1.5f);
        int calls = 0;
        var h = s.Start(UIHelpers.ScaleOutDialogEffect(s.Runner, s.E, () => calls++));
        var trace = s.RunRecording(h, () => s.E.LocalScale.X);
        // Here the target is a factor of the current scale, 0.6 × 1.5 = 0.9. The effect does not
        // hide the dialog, so a caller that wants it gone has to do so, for instance in the
        // action.
        Assert.Equal(new[] { 1.5f, 0.6f * 1.5f }, TurningPoints(trace));
        Assert.Equal(1, calls);
        Assert.True(s.E.ActiveSelf);
    }

    [Fact]
    public void Effects_without_an_action_run_the_same_way_and_end()
    {
        var s = new Stage();
        var h = s.Start(UIHelpers.ScaleDialogEffect(s.Runner, s.E, null));
        var trace = s.RunRecording(h, () => s.E.LocalScale.X, dt: 0.01f);
        Assert.True(h.HasEnded);
        Assert.Equal(new[] { 0.5f, 1.03f, 0.985f, 1f }, TurningPoints(trace));

        // The second effect starts from the scale of 1 that the first one left behind, so the
        // order of the two matters for the expected values.
        h = s.Start(UIHelpers.ScaleOutDialogEffect(s.Runner, s.E, null));
        trace = s.RunRecording(h, () => s.E.LocalScale.X);
        Assert.True(h.HasEnded);
        Assert.Equal(new[] { 1f, 0.6f }, TurningPoints(trace));
        Assert.True(s.E.ActiveSelf);
    }

    [Fact]
    public void ScaleButtonEffect_pulses_and_returns_to_the_scale_it_had()
    {
        var s = new Stage();
        s.E.LocalScale = new Vector3(1.2f);
        var h = s.Start(UIHelpers.ScaleButtonEffect(s.Runner, s.E));
        var trace = s.RunRecording(h, () => s.E.LocalScale.X);
        // The pulse adds 0.08 to the current scale, and the peak is written as the same float sum
        // because the comparison is exact.
        Assert.Equal(new[] { 1.2f, 1.2f + 0.08f, 1.2f }, TurningPoints(trace));
        Assert.Equal(new Vector3(1.2f), s.E.LocalScale);
    }

    /// <summary>
    /// The frame lengths run from 0.013 s to about 0.143 s. Whatever the step, one frame must show
    /// the full 12 units and the last must restore the start exactly, so a leg has to finish on its
    /// end value even when a long frame passes it.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 7f)]
    [InlineData(0.013f)]
    public void ThumbJumpEffect_rises_twelve_units_and_returns_exactly(float dt)
    {
        var s = new Stage();
        var start = new Vector2(30.3f, 40.7f);
        s.Rect.AnchoredPosition = start;
        var h = s.Start(UIHelpers.ThumbJumpEffect(s.Runner, s.Rect));
        var trace = s.RunRecording(h, () => s.Rect.AnchoredPosition.Y, dt);
        Assert.Equal(start.Y + 12f, trace.Max());
        Assert.Equal(start, s.Rect.AnchoredPosition);
    }
}
