/*
 * Checks that a TaskKey has one holder at a time and that a newer task on the same key stops the
 * older one before it goes on. NewScene builds a headless scene with two controllers and a target
 * element; the tests start endless routines on them, move time with host.Step, and ask
 * host.Engine.Owners who holds a key. The routines share a list of strings and add to it from
 * their finally blocks, so the order of its entries shows when a stopped task was cleaned up.
 */
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Tests.Runtime;

public class TaskOwnerTests
{
    sealed class Probe : Controller { }

    static (HeadlessHost host, Probe a, Probe b, Element target) NewScene()
    {
        var host = new HeadlessHost();
        Probe? a = null, b = null;
        Element? target = null;
        // The callback fills the three locals while LoadSceneNow runs, so they may be returned as
        // non-null only after that call. Loading "S" again builds new elements, but a tuple
        // already returned keeps the old ones.
        host.Engine.RegisterScene("S", s =>
        {
            a = s.CreateElement("a").AddComponent<Probe>();
            b = s.CreateElement("b").AddComponent<Probe>();
            target = s.CreateElement("target");
        });
        host.Engine.LoadSceneNow("S");
        return (host, a!, b!, target!);
    }

    // Runs for ever, like two animations that each wait for their own end value.
    static IEnumerator<Wait> Forever(List<string> log, string name)
    {
        try
        {
            while (true) yield return Wait.EndOfFrame;
        }
        finally
        {
            log.Add(name + " finally");
        }
    }

    /// <summary>
    /// Claims the key from inside the routine. The "owns" entry is added only when the task is
    /// resumed after Wait.Own, so it marks the moment the claim has gone through.
    /// </summary>
    static IEnumerator<Wait> OwningForever(List<string> log, string name, TaskKey key)
    {
        yield return Wait.Own(key);
        log.Add(name + " owns");
        foreach (var w in Steps(Forever(log, name))) yield return w;
    }

    /// <summary>
    /// Passes on the waits of an inner routine. Stopping the outer routine disposes this sequence,
    /// and the using block then disposes the inner one; without it the inner finally would not run
    /// and its log entry would be missing.
    /// </summary>
    static IEnumerable<Wait> Steps(IEnumerator<Wait> inner)
    {
        using (inner)
            while (inner.MoveNext()) yield return inner.Current;
    }

    public enum Form { StartCall, OwnWait }

    /// <summary>
    /// Starts the same endless work with the key claimed in one of two ways: by the StartTask call
    /// itself, or by the routine's first wait. The tests expect the same ownership from both.
    /// </summary>
    static TaskHandle StartOwning(Controller on, Form form, TaskKey key, List<string> log, string name) =>
        form == Form.StartCall
            ? on.StartTask(key, Forever(log, name))
            : on.StartTask(OwningForever(log, name, key));

    [Theory]
    [InlineData(Form.StartCall, false)]
    [InlineData(Form.StartCall, true)]
    [InlineData(Form.OwnWait, false)]
    [InlineData(Form.OwnWait, true)]
    public void A_newer_task_on_the_same_key_stops_the_older_one_first(Form form, bool otherController)
    {
        var (host, a, b, target) = NewScene();
        var log = new List<string>();
        var key = TaskKey.Position(target);

        var older = StartOwning(a, form, key, log, "older");
        host.Step();
        var newer = StartOwning(otherController ? b : a, form, key, log, "newer");

        // No step lies between the start of the newer task and these checks, so the takeover has
        // to be complete when StartTask returns, also when the claim is made by the routine's own
        // wait.
        Assert.True(older.WasStopped);
        Assert.Contains("older finally", log);
        Assert.False(newer.IsDone);
        Assert.Same(newer, host.Engine.Owners.Holder(key));
        Assert.True(newer.Holds(key));
        Assert.False(older.Holds(key));
        if (form == Form.OwnWait)
        {
            // The old owner's finally has run before the new one goes on past its claim.
            Assert.True(log.IndexOf("older finally") < log.IndexOf("newer owns"));
        }
        host.Step();
        Assert.False(newer.IsDone);
    }

    [Fact]
    public void Tasks_on_other_keys_and_tasks_without_a_key_are_untouched()
    {
        var (host, a, _, target) = NewScene();
        var other = host.Engine.CurrentScene!.CreateElement("other");
        var log = new List<string>();

        var position = a.StartTask(TaskKey.Position(target), Forever(log, "position"));
        var scale = a.StartTask(TaskKey.Scale(target), Forever(log, "scale"));
        var elsewhere = a.StartTask(TaskKey.Position(other), Forever(log, "elsewhere"));
        // A key is made of a target and a name, so "sway" on the same target does not clash with
        // its position or scale.
        var ownName = a.StartTask(new TaskKey(target, "sway"), Forever(log, "sway"));
        var plain = a.StartTask(Forever(log, "plain"));
        host.Step();

        var newer = a.StartTask(TaskKey.Position(target), Forever(log, "newer"));

        Assert.True(position.WasStopped);
        Assert.All(new[] { scale, elsewhere, ownName, plain, newer }, h => Assert.False(h.IsDone));
        Assert.Equal(new[] { "position finally" }, log);
        // The four holders are scale, elsewhere, sway and newer. The plain task has no key and is
        // not counted, and newer has taken the place of position.
        Assert.Equal(4, host.Engine.Owners.Count);
    }

    [Fact]
    public void Stopping_the_owner_frees_the_key()
    {
        var (host, a, _, target) = NewScene();
        var log = new List<string>();
        var key = TaskKey.Colour(target);
        var owner = a.StartTask(key, Forever(log, "owner"));

        host.Engine.Owners.Stop(key);

        Assert.True(owner.WasStopped);
        Assert.Null(host.Engine.Owners.Holder(key));
        Assert.Equal(0, host.Engine.Owners.Count);

        // A later task takes the free key without stopping anything.
        var next = a.StartTask(key, Forever(log, "next"));
        Assert.Same(next, host.Engine.Owners.Holder(key));
        Assert.Equal(new[] { "owner finally" }, log);
    }

    [Fact]
    public void An_owner_that_ends_or_goes_with_its_scene_frees_its_keys()
    {
        var (host, a, _, target) = NewScene();
        var key = TaskKey.Angle(target);
        // StartTask runs this to its first wait, the first step brings it to the second, and the
        // second step runs it off its end. That is why two steps are enough for HasEnded.
        static IEnumerator<Wait> TwoFrames()
        {
            yield return Wait.EndOfFrame;
            yield return Wait.EndOfFrame;
        }
        var ends = a.StartTask(key, TwoFrames());
        host.Step();
        host.Step();
        Assert.True(ends.HasEnded);
        Assert.Null(host.Engine.Owners.Holder(key));

        var log = new List<string>();
        a.StartTask(key, Forever(log, "kept"));
        // Loading a scene takes the old one away together with its tasks, so the endless routine's
        // finally runs and its key is freed within this call.
        host.Engine.LoadSceneNow("S");
        Assert.Equal(new[] { "kept finally" }, log);
        Assert.Equal(0, host.Engine.Owners.Count);
    }

    [Fact]
    public void A_task_that_holds_a_key_and_starts_its_own_successor_is_stopped_after_its_step()
    {
        var (host, a, _, target) = NewScene();
        var key = TaskKey.Position(target);
        var log = new List<string>();
        TaskHandle? successor = null;
        IEnumerator<Wait> HandsOver()
        {
            try
            {
                yield return Wait.EndOfFrame;
                // The caller holds this key and is in the middle of its own step, so it cannot be
                // cleaned up here. It runs on to its next wait and is stopped there: "after
                // hand-over" comes before "first finally", and "never" is not reached.
                successor = a.StartTask(key, Forever(log, "successor"));
                log.Add("after hand-over");
                yield return Wait.EndOfFrame;
                log.Add("never");
            }
            finally
            {
                log.Add("first finally");
            }
        }
        var first = a.StartTask(key, HandsOver());
        host.Step();

        Assert.True(first.WasStopped);
        Assert.Equal(new[] { "after hand-over", "first finally" }, log);
        // The late cleanup of the first task must not free the key, which by now belongs to the
        // successor.
        Assert.Same(successor, host.Engine.Owners.Holder(key));
        host.Step();
        Assert.DoesNotContain("never", log);
    }

    [Fact]
    public void A_keyed_start_runs_a_routine_once_and_on_a_disabled_controller_claims_nothing()
    {
        var (host, a, b, target) = NewScene();
        var log = new List<string>();
        var key = TaskKey.Position(target);
        var routine = Forever(log, "once");
        a.StartTask(key, routine);
        // A routine is an enumerator with a single position, so two tasks stepping it would each
        // skip part of it. The second start is refused with or without a key.
        Assert.Throws<InvalidOperationException>(() => b.StartTask(key, routine));
        Assert.Throws<InvalidOperationException>(() => b.StartTask(routine));

        var holder = host.Engine.Owners.Holder(key);
        b.Enabled = false;
        // The key is offered both by the call and by the routine's own wait, and neither may claim
        // it. The task comes back already stopped, its routine has not got past its claim, and the
        // running owner is not disturbed.
        var born = b.StartTask(key, OwningForever(log, "disabled", key));
        Assert.True(born.WasStopped);
        Assert.Same(holder, host.Engine.Owners.Holder(key)); // the running owner keeps its key
        Assert.DoesNotContain("disabled owns", log);
    }
}
