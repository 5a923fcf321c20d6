/*
 * Runs short logging actions through both forms of the sequence and compares the order of their
 * log lines. Sequence picks the form, and Stage starts it and steps its runner by hand. In the
 * plain form a stop does not pass between sequence and action: the action runs on, or the sequence
 * goes on to the next. In the owned form a stop of either ends both.
 */
using LanternPairs.Platform.Runtime;
using LanternPairs.UiAnim;

namespace LanternPairs.Tests.UiAnim;

/// <summary>
/// The one sequence in its two forms: the plain one, whose actions belong to the controller
/// alone, and the owned one, which lives and dies with the action it runs.
/// </summary>
public class SequenceTests
{
    /// <summary>
    /// An iterator body runs only once it is first advanced, so a leg that was never started logs
    /// nothing. With 0 frames it logs all its lines in one advance.
    /// </summary>
    static IEnumerator<Wait> Leg(List<string> log, string name, int frames)
    {
        log.Add(name + " start");
        try
        {
            for (int i = 0; i < frames; i++) yield return Wait.EndOfFrame;
            log.Add(name + " end");
        }
        finally
        {
            // Also runs when the leg is disposed at a yield, so "out" without "end" marks a leg
            // that was cut short.
            log.Add(name + " out");
        }
    }

    static IEnumerator<Wait> Sequence(Stage s, bool owned, params IEnumerator<Wait>[] actions) =>
        owned ? UIHelpers.Owned.Sequence(s.Runner, actions) : UIHelpers.Sequence(s.Runner, actions);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stopping_the_sequence_stops_its_running_action_only_in_the_owned_form(bool owned)
    {
        var s = new Stage();
        var log = new List<string>();
        var h = s.Start(Sequence(s, owned, Leg(log, "a", 3), Leg(log, "b", 1)));
        s.Step(1f / 60f);

        h.Stop();
        // No step comes between the stop and this check, so the owned form must end its action
        // within Stop itself.
        Assert.Equal(owned ? new[] { "a start", "a out" } : new[] { "a start" }, log);
        for (int i = 0; i < 5; i++) s.Step(1f / 60f);

        // Either way nothing after the running action starts.
        Assert.Equal(owned ? new[] { "a start", "a out" } : new[] { "a start", "a end", "a out" }, log);
        Assert.Equal(0, s.Runner.Tasks.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_action_stopped_from_outside_ends_only_the_owned_form(bool owned)
    {
        var s = new Stage();
        var log = new List<string>();
        var first = Leg(log, "a", 100);
        var h = s.Start(Sequence(s, owned, first, Leg(log, "b", 1)));
        // Start has already run the sequence up to its first action, so the one other running task
        // is that action.
        var running = s.Runner.Tasks.Running.Single(t => t != h);

        running.Stop();
        s.Step(1f / 60f);
        s.Step(1f / 60f);
        s.Step(1f / 60f);

        if (owned)
        {
            Assert.True(h.HasEnded);
            Assert.DoesNotContain("b start", log);
        }
        else
        {
            Assert.Contains("b end", log);
            Assert.True(h.HasEnded);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Both_forms_run_their_actions_in_turn_to_the_end(bool owned)
    {
        var s = new Stage();
        var log = new List<string>();
        var h = s.Start(Sequence(s, owned, Leg(log, "a", 1), Leg(log, "b", 0), Leg(log, "c", 2)));
        s.RunRecording(h, () => 0f);
        Assert.Equal(new[] { "a start", "a end", "a out", "b start", "b end", "b out", "c start", "c end", "c out" }, log);
    }
}
