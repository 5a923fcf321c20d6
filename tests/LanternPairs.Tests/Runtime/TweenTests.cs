/*
 * Checks how a Tween turns engine steps into writes of a value, and how it begins, ends, repeats
 * and gives up its key. A test builds a Tween, passes the routine from Run to StartTask, which
 * already makes the first write, and then calls host.Step with chosen frame times. Value records
 * what was written, so the tests can check the number of writes as well as the last one. Unless
 * EndsOnLastWrite is set, the end value stands for one step and the task ends on the next, which
 * is why many tests take one more step before they expect HasEnded.
 */
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Tests.Runtime;

public class TweenTests
{
    sealed class Probe : Controller { }

    /// <summary>A value to animate, with every write kept.</summary>
    sealed class Value
    {
        public float Now;
        public readonly List<float> Writes = new();
        /// <summary>
        /// Keeps the write as well as the value. Tests that set Now directly pass this by, so a
        /// change from outside does not count as a write of the tween.
        /// </summary>
        public void Set(float v)
        {
            Now = v;
            Writes.Add(v);
        }
    }

    static (HeadlessHost Host, Probe Runner) NewScene()
    {
        var host = new HeadlessHost();
        Probe? runner = null;
        // The scene callback sets runner during LoadSceneNow, so it is non-null only once that
        // call has returned.
        host.Engine.RegisterScene("S", s => runner = s.CreateElement("runner").AddComponent<Probe>());
        host.Engine.LoadSceneNow("S");
        return (host, runner!);
    }

    /// <summary>
    /// Makes a new key at each call. Tests start a tween with one and ask for its holder with
    /// another, so two keys with the same target and name have to count as the same key.
    /// </summary>
    static TaskKey KeyOf(Value v) => new(v, "value");

    // ---- the end value ----------------------------------------------------------------------

    [Theory]
    [InlineData(0.1f, 0.7f, 0.3f, 0.017f, false)]
    [InlineData(0.1f, 0.7f, 0.3f, 0.017f, true)]
    [InlineData(5f, -3.3f, 0.2f, 0.013f, false)]
    [InlineData(1f, 0.001f, 1f, 0.15f, true)]
    [InlineData(-2.5f, 1e6f, 0.31f, 0.029f, false)]
    [InlineData(0f, 1f, 0.05f, 0.3f, false)] // one frame longer than the whole tween
    public void The_last_write_is_exactly_the_end_on_the_first_frame_past_the_duration(float from, float to, float duration, float dt, bool endsOnLastWrite)
    {
        var (host, runner) = NewScene();
        var v = new Value();
        var h = runner.StartTask(new Tween { Engine = host.Engine, Key = KeyOf(v), Duration = duration, EndsOnLastWrite = endsOnLastWrite }
            .Run(from, to, v.Set));
        Assert.Equal(from, v.Writes[0]);

        int frames = 0;
        float elapsed = 0f;
        // Adds up the frame times to find the first frame at or past the duration. With a duration
        // of 1 and frames of 0.15, six frames give 0.9 and the seventh 1.05, so seven steps are
        // taken and the task must still be running before each of them.
        while (elapsed < duration)
        {
            Assert.False(h.IsDone);
            host.Step(dt);
            frames++;
            elapsed += dt;
        }
        // The frame on which the duration is passed writes the end, bit for bit.
        Assert.Equal(to, v.Writes[^1]);
        // The extra write is the start value, made by StartTask before any step. Seven frames
        // therefore give eight writes.
        Assert.Equal(frames + 1, v.Writes.Count);
        // Writes before the last must stay between the two ends. Min and Max are needed because
        // some cases run downwards, such as 5 to -3.3.
        Assert.All(v.Writes.Take(v.Writes.Count - 1), w => Assert.InRange(w, MathF.Min(from, to), MathF.Max(from, to)));

        if (endsOnLastWrite)
        {
            Assert.True(h.HasEnded);
        }
        else
        {
            // The end stands for one drawn frame; the next step ends the task without writing.
            Assert.False(h.IsDone);
            host.Step(dt);
            Assert.True(h.HasEnded);
            Assert.Equal(frames + 1, v.Writes.Count);
        }
        Assert.Null(host.Engine.Owners.Holder(KeyOf(v)));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0f, true)]
    [InlineData(-1f, false)]
    [InlineData(float.NaN, false)]
    [InlineData(float.NaN, true)]
    public void A_zero_duration_writes_the_end_at_the_first_step(float duration, bool endsOnLastWrite)
    {
        var (host, runner) = NewScene();
        var v = new Value();
        int done = 0;
        var h = runner.StartTask(new Tween
        {
            Engine = host.Engine,
            Key = null,
            Duration = duration,
            EndsOnLastWrite = endsOnLastWrite,
            Done = () => done++,
        }.Run(3f, 8f, v.Set));

        // A duration of zero, below zero or NaN leaves no way to walk, so StartTask itself writes
        // the end, 8, and the start value 3 is never written. EndsOnLastWrite then decides whether
        // the task has ended already or ends at the next step.
        Assert.Equal(new[] { 8f }, v.Writes);
        Assert.Equal(endsOnLastWrite, h.HasEnded);
        host.Step(0f); // not even time has to pass
        Assert.True(h.HasEnded);
        Assert.Equal(new[] { 8f }, v.Writes);
        // Done has run once in both cases, whether the task ended inside StartTask or one step
        // later.
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_rate_walks_past_the_end_on_its_last_write_and_ends_one_step_later()
    {
        var (host, runner) = NewScene();
        var progress = new List<float>();
        // Gives the engine a frame time of 0.1 before the tween starts. The first write uses it:
        // rate 2 times 0.1 is 0.2.
        host.Step(0.1f);
        var h = runner.StartTask(new Tween { Engine = host.Engine, Key = null, Rate = 2f }.Run(progress.Add));
        // The first step already moves by the frame it starts in; nothing is clamped.
        Assert.Equal(new[] { 0.2f }, progress);
        host.Step(0.3f);
        host.Step(0.3f);
        // The progress goes 0.2, 0.8, 1.4. The sum is written out in the same order as the tween
        // adds it, because the comparison of floats is exact.
        Assert.Equal(0.2f + 2f * 0.3f + 2f * 0.3f, progress[^1]);
        Assert.True(progress[^1] > 1f);
        Assert.False(h.IsDone);
        // Progress is already past 1, so this step ends the task without a write and the count
        // stays at three.
        host.Step(0.1f);
        Assert.True(h.HasEnded);
        Assert.Equal(3, progress.Count);
    }

    [Fact]
    public void Easing_shapes_the_way_and_the_end_is_still_written_exactly()
    {
        var (host, runner) = NewScene();
        var v = new Value();
        // An easing that never reaches 1 by itself.
        runner.StartTask(new Tween { Engine = host.Engine, Key = null, Duration = 1f, Easing = t => t * t * 0.5f }.Run(2f, 6f, v.Set));
        host.Step(0.25f);
        host.Step(0.25f);
        // Half of the time gives an eased share of 0.5 * 0.5 * 0.5 = 0.125, so the value is 2 + 4
        // * 0.125 = 2.5.
        Assert.Equal(2f + 4f * 0.125f, v.Now);
        host.Step(0.25f);
        host.Step(0.25f);
        // At full time the easing gives only 0.5, which would put the value at 4. The last write
        // has to use the end itself and not the eased share.
        Assert.Equal(6f, v.Now);
    }

    // ---- ownership ----------------------------------------------------------------------------

    [Fact]
    public void A_second_owned_tween_on_the_same_key_stops_the_first_and_alone_writes_from_then_on()
    {
        var (host, runner) = NewScene();
        var v = new Value();
        var otherKey = new TaskKey(v, "other");
        var log = new List<string>();
        int firstDone = 0;
        var first = runner.StartTask(new Tween { Engine = host.Engine, Key = KeyOf(v), Duration = 1f, Done = () => firstDone++ }
            .Run(0f, 10f, x => log.Add("first " + x)));
        var beside = runner.StartTask(new Tween { Engine = host.Engine, Key = otherKey, Duration = 1f }.Run(_ => { }));
        host.Step(0.25f);

        // StartTask is given no key here; the routine claims the tween's own Key as it starts. The
        // first tween is therefore stopped before this call returns.
        var second = runner.StartTask(new Tween { Engine = host.Engine, Key = KeyOf(v), Duration = 0.5f }
            .Run(100f, 200f, x => log.Add("second " + x)));
        Assert.True(first.WasStopped);
        Assert.Same(second, host.Engine.Owners.Holder(KeyOf(v)));
        Assert.False(beside.IsDone); // another key of the same target is left alone

        // Drops what both tweens wrote up to the takeover, so that a late write by the first would
        // stand out in the check below.
        log.Clear();
        host.Run(1f);
        Assert.True(second.HasEnded);
        Assert.All(log, line => Assert.StartsWith("second ", line, StringComparison.Ordinal));
        Assert.Equal("second 200", log[^1]);
        // A tween stopped by a newer owner has not arrived, so its Done must not run.
        Assert.Equal(0, firstDone);
        Assert.Null(host.Engine.Owners.Holder(KeyOf(v)));
    }

    [Fact]
    public void Unowned_tweens_on_one_value_run_side_by_side_even_beside_an_owned_one()
    {
        var (host, runner) = NewScene();
        var v = new Value();
        var writers = new List<string>();
        TaskHandle Start(string name, TaskKey? key) =>
            runner.StartTask(new Tween { Engine = host.Engine, Key = key, Duration = 0.2f }.Run(0f, 1f, x => { v.Set(x); writers.Add(name); }));

        var a = Start("a", null);
        var b = Start("b", null);
        var owned = Start("owned", KeyOf(v));
        Assert.False(a.IsDone || b.IsDone || owned.IsDone);

        writers.Clear();
        host.Step(0.1f);
        // The three write in the order they were started, within one step. The owned tween stops
        // neither of the others, since they hold no key that it could take from them.
        Assert.Equal(new[] { "a", "b", "owned" }, writers);
        host.Run(0.5f);
        Assert.True(a.HasEnded && b.HasEnded && owned.HasEnded);
    }

    [Fact]
    public void A_tween_reads_its_start_after_the_older_owner_has_stopped_and_cleaned_up()
    {
        var (host, runner) = NewScene();
        var v = new Value { Now = 1f };
        IEnumerator<Wait> Older()
        {
            try
            {
                while (true) yield return Wait.EndOfFrame;
            }
            finally
            {
                v.Now = 42f; // what the older owner leaves behind when stopped
            }
        }
        runner.StartTask(KeyOf(v), Older());
        float seenAtBegin = 0f;
        // The start is passed as a function so that it can be read after the key is claimed. Read
        // any earlier it would be 1, the value from before the older owner's finally block set 42,
        // and the first write would jump back. Begin runs after the claim too, and sees 42 as
        // well.
        runner.StartTask(new Tween { Engine = host.Engine, Key = KeyOf(v), Duration = 1f, Begin = () => seenAtBegin = v.Now }
            .Run(() => v.Now, 50f, v.Set));

        Assert.Equal(42f, seenAtBegin);
        Assert.Equal(42f, v.Writes[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Taking_over_a_running_value_goes_on_from_where_it_is_in_the_time_left(bool heldBefore)
    {
        var (host, runner) = NewScene();
        var v = new Value();
        // takeOverFrom gives the current value, which counts only if another task holds the key
        // when this one starts. The share of the way still left then shortens the duration.
        IEnumerator<Wait> Fade() =>
            new Tween { Engine = host.Engine, Key = KeyOf(v), Duration = 0.2f }.Run(0f, 1f, v.Set, takeOverFrom: () => v.Now);
        if (heldBefore)
        {
            runner.StartTask(Fade());
            host.Step(0.05f); // a quarter of the way
            Assert.Equal(0.25f, v.Now, 5);
        }
        else
        {
            v.Now = 0.25f; // the same value, but no tween holds it
        }

        v.Writes.Clear();
        var h = runner.StartTask(Fade());
        if (heldBefore)
        {
            Assert.Equal(0.25f, v.Writes[0], 5); // no jump back to the start
            // A quarter of the way is done, so 0.75 * 0.2 = 0.15 seconds are left. The value must
            // not be at its end after 0.149 and must be there after 0.151.
            host.Step(0.149f);
            Assert.NotEqual(1f, v.Now);
            host.Step(0.002f); // three quarters of the way left: 0.15 s
            Assert.Equal(1f, v.Now);
        }
        else
        {
            Assert.Equal(0f, v.Writes[0]); // a free value starts where the tween says
            // Nobody held the key, so the full 0.2 seconds apply although the value stood at 0.25:
            // 0.15 is too short and 0.201 is enough.
            host.Step(0.15f);
            Assert.NotEqual(1f, v.Now);
            host.Step(0.051f);
            Assert.Equal(1f, v.Now);
        }
        host.Step(0.01f);
        Assert.True(h.HasEnded);
    }

    // ---- end tests, repeats and the target going away ----------------------------------------

    [Fact]
    public void An_end_test_ends_the_tween_without_writing_as_soon_as_it_finds_the_end_in_place()
    {
        var (host, runner) = NewScene();
        var v = new Value();
        int done = 0;
        // Arrived is asked before a step writes. Once the value is found to be 5 the tween ends
        // there, so the writes stay at two, the start and the one at 0.25 seconds, but Done still
        // runs as for a normal end.
        var h = runner.StartTask(new Tween
        {
            Engine = host.Engine,
            Key = null,
            Duration = 1f,
            Arrived = () => v.Now == 5f,
            Done = () => done++,
        }.Run(0f, 5f, v.Set));
        host.Step(0.25f);
        Assert.Equal(2, v.Writes.Count);

        v.Now = 5f; // someone else puts the end in place early
        host.Step(0.25f);
        Assert.True(h.HasEnded);
        Assert.Equal(2, v.Writes.Count);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_tween_whose_target_is_gone_ends_quietly_without_its_done()
    {
        var (host, runner) = NewScene();
        var v = new Value();
        bool gone = false;
        int done = 0;
        var h = runner.StartTask(new Tween { Engine = host.Engine, Key = KeyOf(v), Duration = 1f, Gone = () => gone, Done = () => done++ }
            .Run(0f, 5f, v.Set));
        host.Step(0.25f);
        gone = true;
        host.Step(0.25f);
        // A missing target counts as an end and not as a stop, so HasEnded is true and the key is
        // freed. Only the write and Done are left out.
        Assert.True(h.HasEnded);
        Assert.Equal(2, v.Writes.Count);
        Assert.Equal(0, done);
        Assert.Null(host.Engine.Owners.Holder(KeyOf(v)));
    }

    [Fact]
    public void Done_runs_once_on_a_natural_end_and_never_when_stopped()
    {
        var (host, runner) = NewScene();
        int done = 0;
        IEnumerator<Wait> Make() => new Tween { Engine = host.Engine, Key = null, Duration = 0.1f, Done = () => done++ }.Run(_ => { });
        var stopped = runner.StartTask(Make());
        // Stops the task before it has taken a step, so the single Done counted below comes from
        // the second task.
        stopped.Stop();
        var ended = runner.StartTask(Make());
        host.Run(0.5f);
        Assert.True(ended.HasEnded);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Starting_over_happens_within_the_step_that_found_the_end_and_writes_the_new_start()
    {
        var (host, runner) = NewScene();
        var v = new Value();
        var legs = new List<(float From, float To)> { (0f, 1f), (1f, 0f), (0f, 2f) };
        int leg = 0;
        int begun = 0;
        // When Arrived finds the end of a leg, Again moves leg on and says whether there is
        // another. After the third leg it is 3, past the end of the list, so Arrived and the write
        // must not run again once Again has returned false.
        var h = runner.StartTask(new Tween
        {
            Engine = host.Engine,
            Key = null,
            Duration = 0.1f,
            Begin = () => begun++,
            Arrived = () => v.Now == legs[leg].To,
            Again = () => ++leg < legs.Count,
        }.Run(t => v.Set(Tween.Lerp(legs[leg].From, legs[leg].To, t))));

        host.Step(0.1f); // the first leg writes its end
        Assert.Equal(1f, v.Now);
        v.Writes.Clear();
        // The 0.03 seconds of this step are not counted for the new leg, whose clock starts at
        // zero here. The next 0.05 of 0.1 seconds therefore brings the value to exactly half way.
        host.Step(0.03f); // finds it, starts the second leg from now and writes its start
        Assert.Equal(new[] { 1f }, v.Writes);
        Assert.Equal(2, begun);
        host.Step(0.05f);
        Assert.Equal(0.5f, v.Now, 5);
        host.Run(1f);
        Assert.True(h.HasEnded);
        Assert.Equal(2f, v.Now);
        Assert.Equal(3, begun);
    }

    [Fact]
    public void A_tween_that_ends_on_its_last_write_cannot_also_start_over()
    {
        var (host, _) = NewScene();
        var tween = new Tween { Engine = host.Engine, Key = null, Duration = 1f, EndsOnLastWrite = true, Again = () => true };
        // Run has to throw by itself, since its routine is neither started nor stepped here. If
        // the check moved into an iterator body, it would not run until the first step.
        Assert.Throws<InvalidOperationException>(() => tween.Run(_ => { }));
    }

    [Fact]
    public void Each_run_of_a_tween_is_a_task_of_its_own()
    {
        var (host, runner) = NewScene();
        var a = new Value();
        var tween = new Tween { Engine = host.Engine, Key = null, Duration = 0.2f };
        // Run is called twice on one Tween, so the running clock has to belong to the routine and
        // not to the Tween object.
        var first = runner.StartTask(tween.Run(0f, 1f, a.Set));
        host.Step(0.1f);
        var second = runner.StartTask(tween.Run(0f, 1f, a.Set));
        // The first run had brought the value to about 0.5; the second has just written its own
        // start over it.
        Assert.Equal(0f, a.Now); // the second starts its own clock
        host.Run(0.5f);
        Assert.True(first.HasEnded && second.HasEnded);
    }

    /// <summary>
    /// The share is the way still to go divided by the whole way, held between 0 and 1. From 1 to 0
    /// at 0.25 that is -0.25 / -1 = 0.25; at 1.5 on the way from 0 to 1 it would be -0.5 and
    /// becomes 0. A way of no length would divide by zero, so it counts as the whole way, 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.25f, 0.75f)]
    [InlineData(1f, 0f, 0.25f, 0.25f)]
    [InlineData(0f, 1f, 1.5f, 0f)] // already past the end
    [InlineData(0f, 1f, -1f, 1f)] // behind the start: the whole way
    [InlineData(2f, 2f, 7f, 1f)] // a way of no length
    public void The_share_left_of_a_way(float start, float end, float current, float share) =>
        Assert.Equal(share, Tween.ShareLeft(current, start, end));
}
