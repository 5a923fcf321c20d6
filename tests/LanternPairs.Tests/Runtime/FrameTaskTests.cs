/*
 * Drives the engine frame by frame without a window and checks how tasks, controller callbacks,
 * game time and scene switches fall into order. NewScene loads a scene with one Probe, whose Calls
 * list records its callbacks, while Record is a task that logs each resume. Tests start tasks on
 * the probe, advance with host.Step and compare the logs, so the exact order of entries is the
 * contract. Waker and Keeper are small controllers for timed wakes and for elements kept across
 * scenes.
 */
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Tests.Runtime;

public class FrameTaskTests
{
    sealed class Probe : Controller
    {
        public readonly List<string> Calls = new();
        protected override void OnCreated() => Calls.Add("created");
        protected override void OnEnabled() => Calls.Add("enabled");
        protected override void OnStarted() => Calls.Add("started");
        protected override void OnFrame() => Calls.Add("frame");
        protected override void OnDisabled() => Calls.Add("disabled");
        protected override void OnDestroyed() => Calls.Add("destroyed");
    }

    static (HeadlessHost host, Probe probe) NewScene(string scene = "S")
    {
        var host = new HeadlessHost();
        Probe? probe = null;
        // The builder runs during LoadSceneNow and fills the captured variable, which is why the
        // probe may be taken as non-null on return.
        host.Engine.RegisterScene(scene, s => probe = s.CreateElement("probe").AddComponent<Probe>());
        host.Engine.LoadSceneNow(scene);
        return (host, probe!);
    }

    /// <summary>
    /// Logs "name:0" before the first wait and "name:i" after each one, so a task with steps: 2
    /// that runs to its end leaves three entries.
    /// </summary>
    static IEnumerator<Wait> Record(List<string> log, string name, Wait wait, int steps = 1)
    {
        log.Add(name + ":0");
        for (int i = 1; i <= steps; i++)
        {
            yield return wait;
            log.Add(name + ":" + i);
        }
    }

    sealed class Waker : Controller
    {
        /// <summary>
        /// Null means this controller asks for no wake in its frame step.
        /// </summary>
        public double? At;
        protected override void OnFrame()
        {
            if (At is double at) Engine.WakeBy(at);
        }
    }

    [Fact]
    public void A_wake_asked_by_a_frame_step_holds_for_that_frame_and_the_earliest_wins()
    {
        var host = new HeadlessHost();
        Waker? a = null, b = null;
        host.Engine.RegisterScene("S", s =>
        {
            a = s.CreateElement("a").AddComponent<Waker>();
            b = s.CreateElement("b").AddComponent<Waker>();
        });
        host.Engine.LoadSceneNow("S");
        host.Step(0.1f);
        // Positive infinity stands for no wake asked, so the earliest request can be found as a
        // plain minimum.
        Assert.True(double.IsPositiveInfinity(host.Engine.NextTimedWake));

        // Both ask in the same frame; 3.0 must win over 5.0 whichever controller runs first.
        a!.At = 5.0;
        b!.At = 3.0;
        host.Step(0.1f);
        Assert.Equal(3.0, host.Engine.NextTimedWake);

        // A step that stops asking is no longer woken for.
        a.At = null;
        b.At = null;
        host.Step(0.1f);
        Assert.True(double.IsPositiveInfinity(host.Engine.NextTimedWake));
    }

    [Fact]
    public void First_step_runs_inside_the_start_call()
    {
        var (_, probe) = NewScene();
        var log = new List<string>();
        var handle = probe.StartTask(Record(log, "t", Wait.EndOfFrame));
        Assert.Equal(new[] { "t:0" }, log);
        Assert.False(handle.IsDone);
    }

    [Fact]
    public void A_task_without_a_wait_has_ended_when_start_returns()
    {
        var (_, probe) = NewScene();
        // The body ends on its first advance, which happens inside StartTask, so no frame is
        // needed.
        static IEnumerator<Wait> Done() { yield break; }
        var handle = probe.StartTask(Done());
        Assert.True(handle.HasEnded);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_that_frames_draw()
    {
        var (host, probe) = NewScene();
        var log = new List<string>();
        // Draws go into the same list as the task's entries, which makes their relative order
        // visible.
        host.OnDraw = _ => log.Add("draw");
        probe.StartTask(Record(log, "t", Wait.EndOfFrame, steps: 2));
        host.Step();
        host.Step();
        Assert.Equal(new[] { "t:0", "draw", "t:1", "draw", "t:2" }, log);
    }

    [Fact]
    public void Seconds_wait_counts_game_time_and_a_long_frame_ends_it_at_the_next_step()
    {
        var (host, probe) = NewScene();
        var log = new List<string>();
        var handle = probe.StartTask(Record(log, "t", Wait.Seconds(0.2f)));
        // Only 0.1 of the 0.2 seconds has passed here; the next step brings the total to about
        // 0.43.
        host.Step(0.1f);
        Assert.False(handle.IsDone);
        host.Step(1f); // capped to a third of a second, still past 0.2
        Assert.True(handle.HasEnded);
        Assert.Equal(new[] { "t:0", "t:1" }, log);
    }

    [Fact]
    public void Seconds_wait_does_not_run_out_while_time_is_frozen()
    {
        var (host, probe) = NewScene();
        var handle = probe.StartTask(Record(new List<string>(), "t", Wait.Seconds(0.2f)));
        host.Engine.Clock.TimeScale = 0f;
        // Ten real seconds pass, but at scale 0 they add nothing to game time. The single 0.25
        // step afterwards covers the whole 0.2 wait.
        for (int i = 0; i < 100; i++) host.Step(0.1f);
        Assert.False(handle.IsDone);
        host.Engine.Clock.TimeScale = 1f;
        host.Step(0.25f);
        Assert.True(handle.HasEnded);
    }

    [Theory]
    [InlineData(10f, GameClock.MaxFrameDelta)]
    [InlineData(0.05f, 0.05f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Frame_duration_is_capped(float real, float expected)
    {
        var (host, _) = NewScene();
        // Negative and NaN durations must count as zero. NaN needs its own row because ordinary
        // comparisons with it are false, and it would spoil any sum it is added to.
        host.Step(real);
        Assert.Equal(expected, host.Engine.Clock.DeltaTime, 5);
    }

    [Theory]
    [InlineData(1.0f, 1.0f, 1.0f)]                              // a chosen sleep of a second counts whole
    [InlineData(1.2f, 1.0f, 1.2f)]                              // and the frame after it too
    [InlineData(5f, 1.0f, 1.0f + GameClock.MaxFrameDelta)]      // a stall beyond the sleep is still capped
    [InlineData(0.9f, float.PositiveInfinity, GameClock.MaxFrameDelta)]
    [InlineData(0.9f, -1f, GameClock.MaxFrameDelta)]
    public void A_rest_the_host_chose_counts_whole(float real, float rested, float expected)
    {
        var (host, _) = NewScene();
        // The rest counts whole and only the time beyond it is capped: 1.2 real with 1.0 rested
        // gives 1.0 + 0.2, while 5 real leaves 4 over, cut to MaxFrameDelta. An infinite or
        // negative rest is ignored, so 0.9 is capped like a normal frame.
        host.Engine.BeginFrame(real, rested);
        host.Engine.EndFrame();
        Assert.Equal(expected, host.Engine.Clock.DeltaTime, 5);
    }

    [Fact]
    public void Waiting_on_another_task_resumes_when_it_ends_and_at_once_when_it_already_has()
    {
        var (host, probe) = NewScene();
        var log = new List<string>();
        IEnumerator<Wait> Parent()
        {
            // The child's first step runs inside this call, so "child:0" is logged before the
            // parent reaches its wait.
            var child = probe.StartTask(Record(log, "child", Wait.EndOfFrame, steps: 2));
            yield return Wait.For(child);
            log.Add("parent after child");
            static IEnumerator<Wait> Instant() { yield break; }
            yield return Wait.For(probe.StartTask(Instant()));
            log.Add("parent after instant");
        }
        var parent = probe.StartTask(Parent());
        host.Step();
        // The child has passed one of its two waits, so the parent must still be held.
        Assert.DoesNotContain("parent after child", log);
        host.Step();
        // The child's end, the parent's resume and the wait on the already ended task all fit into
        // the second step; neither wait costs an extra frame.
        Assert.Equal(new[] { "child:0", "child:1", "child:2", "parent after child", "parent after instant" }, log);
        Assert.True(parent.HasEnded);
    }

    [Fact]
    public void Stopping_a_task_disposes_it_so_finally_runs()
    {
        var (host, probe) = NewScene();
        var log = new List<string>();
        // The loop has no way out of its own, so only disposing the iterator can reach the finally
        // block.
        IEnumerator<Wait> Guarded()
        {
            try
            {
                while (true) yield return Wait.EndOfFrame;
            }
            finally
            {
                log.Add("finally");
            }
        }
        var handle = probe.StartTask(Guarded());
        host.Step();
        handle.Stop();
        Assert.True(handle.WasStopped);
        Assert.Equal(new[] { "finally" }, log);
        handle.Stop(); // stopping again does nothing
        Assert.Single(log);
    }

    [Fact]
    public void A_task_can_stop_itself_and_its_finally_runs_once()
    {
        var (host, probe) = NewScene();
        var log = new List<string>();
        TaskHandle? self = null;
        IEnumerator<Wait> StopsItself()
        {
            // This wait is needed: the first step runs inside StartTask, when self is still null.
            // By the next step the handle has been assigned.
            yield return Wait.EndOfFrame;
            try
            {
                // The iterator is running while it is stopped, so it goes on to its next yield and
                // is ended there. That is why "after stop" is logged and "never" is not.
                self!.Stop();
                log.Add("after stop");
                yield return Wait.EndOfFrame;
                log.Add("never");
            }
            finally
            {
                log.Add("finally");
            }
        }
        self = probe.StartTask(StopsItself());
        host.Step();
        host.Step();
        Assert.Equal(new[] { "after stop", "finally" }, log);
        Assert.True(self.WasStopped);
        Assert.Equal(0, probe.Tasks.Count);
    }

    [Fact]
    public void A_task_object_cannot_be_started_twice()
    {
        var (_, probe) = NewScene();
        var routine = Record(new List<string>(), "t", Wait.EndOfFrame);
        probe.StartTask(routine);
        // Both starts would advance the same iterator object, so the second is refused with an
        // exception.
        Assert.Throws<InvalidOperationException>(() => probe.StartTask(routine));
    }

    [Fact]
    public void Disabling_or_destroying_the_controller_stops_its_tasks()
    {
        var (host, probe) = NewScene();
        var a = probe.StartTask(Record(new List<string>(), "a", Wait.EndOfFrame, 100));
        // Three ways to stop are tried in turn: deactivating the element, disabling the
        // controller, destroying the element. The first two are undone before the next task
        // starts, so each handle tests one cause.
        probe.Element.SetActive(false);
        Assert.True(a.WasStopped);
        probe.Element.SetActive(true);
        var b = probe.StartTask(Record(new List<string>(), "b", Wait.EndOfFrame, 100));
        probe.Enabled = false;
        Assert.True(b.WasStopped);
        probe.Enabled = true;
        var c = probe.StartTask(Record(new List<string>(), "c", Wait.EndOfFrame, 100));
        probe.Element.Destroy();
        Assert.True(c.WasStopped);
        // The count is read after one more frame, so the test does not demand that stopped tasks
        // leave the list at once.
        host.Step();
        Assert.Equal(0, probe.Tasks.Count);
    }

    [Fact]
    public void Controller_callbacks_come_in_order_and_started_comes_once_before_the_first_frame()
    {
        var (host, probe) = NewScene();
        host.Step();
        host.Step();
        probe.Element.SetActive(false);
        probe.Element.SetActive(true);
        host.Step();
        probe.Element.Destroy();
        // Activating again repeats "enabled" but not "started", and destroying an active element
        // gives "disabled" before "destroyed".
        Assert.Equal(new[] { "created", "enabled", "started", "frame", "frame", "disabled", "enabled", "frame", "disabled", "destroyed" }, probe.Calls);
    }

    sealed class Keeper : Controller
    {
        /// <summary>
        /// Static, so it outlives a host and its scenes; a test must clear it before loading the
        /// first Keeper.
        /// </summary>
        public static Keeper? instance;
        protected override void OnCreated()
        {
            // The first instance stays and a later one destroys its own element, returning before
            // it could take over the field or be kept.
            if (instance != null && instance != this)
            {
                Element.Destroy();
                return;
            }
            instance = this;
            Engine.KeepAcrossScenes(Element);
        }
    }

    [Fact]
    public void A_scene_switch_stops_every_task_of_the_old_scene_and_keeps_the_kept_elements()
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        // A Keeper left here by an earlier run would make the new scene's keeper destroy itself as
        // a duplicate.
        Keeper.instance = null;
        Probe? a = null, b = null;
        engine.RegisterScene("A", s =>
        {
            s.CreateElement("keeper").AddComponent<Keeper>();
            a = s.CreateElement("probe").AddComponent<Probe>();
        });
        engine.RegisterScene("B", s =>
        {
            s.CreateElement("keeper").AddComponent<Keeper>(); // a later duplicate removes itself
            b = s.CreateElement("probe").AddComponent<Probe>();
        });
        engine.LoadSceneNow("A");
        var kept = Keeper.instance!;
        // Both waits are far longer than the few frames of this test, so a finished task can only
        // mean that the switch stopped it.
        var keptTask = kept.StartTask(Record(new List<string>(), "k", Wait.EndOfFrame, 1000));
        var oldTask = a!.StartTask(Record(new List<string>(), "a", Wait.Seconds(100)));

        engine.LoadScene("B");
        Assert.False(oldTask.IsDone); // the switch waits for the frame boundary
        host.Step();

        Assert.Equal("B", engine.CurrentScene!.Name);
        Assert.True(oldTask.WasStopped);
        Assert.Contains("destroyed", a.Calls);
        Assert.False(keptTask.IsDone);
        Assert.Same(kept, Keeper.instance);
        Assert.False(kept.IsDestroyed);
        Assert.Single(engine.AllElements(), e => e.Name == "keeper");
        // One step performs the switch and then runs a full frame of the new scene, so the new
        // probe already has its first "frame".
        Assert.Equal(new[] { "created", "enabled", "started", "frame" }, b!.Calls);

        // Going back runs the builder of A again and makes another duplicate keeper; the first one
        // and its task must survive this second switch too.
        engine.LoadScene("A");
        host.Step();
        Assert.Single(engine.AllElements(), e => e.Name == "keeper");
        Assert.False(keptTask.IsDone);
    }

    [Fact]
    public void A_scene_switch_asked_for_by_a_task_happens_at_the_next_frame_boundary()
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        Probe? p = null;
        engine.RegisterScene("A", s => p = s.CreateElement("probe").AddComponent<Probe>());
        engine.RegisterScene("B", s => s.CreateElement("b"));
        engine.LoadSceneNow("A");
        IEnumerator<Wait> Switch()
        {
            yield return Wait.EndOfFrame;
            // Runs at the end of the first step, too late for that frame's boundary, so A is still
            // current until the second step begins.
            Engine.Current.LoadScene("B");
        }
        p!.StartTask(Switch());
        host.Step();
        Assert.Equal("A", engine.CurrentScene!.Name);
        host.Step();
        Assert.Equal("B", engine.CurrentScene!.Name);
    }
}
