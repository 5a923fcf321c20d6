/*
 * Pins down the rules of the static sound and timer events: call order, duplicates, list changes
 * during a raise, failing handlers and the separation between engines. The tests subscribe
 * handlers that write to a list, raise events and compare the exact entries. The events work on
 * the lists of the engine current on the thread, so creating, switching or resetting an engine
 * decides who hears a raise.
 */
using LanternPairs.Audio;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Tests.Audio;

// The hub's add and remove go to the lists of the engine driven on this thread; these rules are
// what the game's screens rely on when they subscribe in their enable step and raise at any time.
public class EventManagerTests
{
    /// <summary>
    /// xUnit makes a new instance, and so a new current engine, for each test. That is why tests
    /// can leave their handlers subscribed, and why this field is needed even by tests that do not
    /// name it.
    /// </summary>
    readonly Engine _engine = new();

    /// <summary>A subscriber whose handler writes its name to a shared log; two of them are different handlers.</summary>
    sealed class Listener(string name, List<string> log)
    {
        public void OnSound(string sound) => log.Add(name + ":" + sound);
    }

    [Fact]
    public void Handlers_run_in_subscription_order_and_a_double_subscription_runs_twice()
    {
        var log = new List<string>();
        var a = new Listener("a", log);
        var b = new Listener("b", log);
        EventManager.OnSoundEvent += a.OnSound;
        EventManager.OnSoundEvent += b.OnSound;
        EventManager.OnSoundEvent += a.OnSound;

        EventManager.Sound("touch");
        Assert.Equal(new[] { "a:touch", "b:touch", "a:touch" }, log);
    }

    [Fact]
    public void Unsubscribing_removes_the_last_equal_entry_only()
    {
        var log = new List<string>();
        var a = new Listener("a", log);
        var b = new Listener("b", log);
        EventManager.OnSoundEvent += a.OnSound;
        EventManager.OnSoundEvent += b.OnSound;
        EventManager.OnSoundEvent += a.OnSound;

        // Each mention of a.OnSound makes a new delegate, but delegates with the same target and
        // method are equal. The removal searches from the end, so a, b, a becomes a, b.
        EventManager.OnSoundEvent -= a.OnSound;
        EventManager.Sound("x");
        Assert.Equal(new[] { "a:x", "b:x" }, log); // the later "a" went, the first stays in front of "b"

        log.Clear();
        EventManager.OnSoundEvent -= a.OnSound;
        EventManager.Sound("y");
        Assert.Equal(new[] { "b:y" }, log);
    }

    [Fact]
    public void Unsubscribing_a_handler_that_is_not_in_the_list_changes_nothing()
    {
        var log = new List<string>();
        var a = new Listener("a", log);
        var sameMethodOtherTarget = new Listener("other", log);
        EventManager.OnSoundEvent += a.OnSound;

        // Equality includes the target object, so the same method on another Listener does not
        // match and "a" stays subscribed.
        EventManager.OnSoundEvent -= sameMethodOtherTarget.OnSound;
        EventManager.Sound("touch");
        Assert.Equal(new[] { "a:touch" }, log);
    }

    [Fact]
    public void A_handler_subscribed_during_a_raise_is_called_from_the_next_raise_on()
    {
        var log = new List<string>();
        var late = new Listener("late", log);
        SoundEvent first = name =>
        {
            log.Add("first:" + name);
            // The raise in progress works on the list as it stood at its start, so "late" does not
            // hear "1".
            EventManager.OnSoundEvent += late.OnSound;
        };
        EventManager.OnSoundEvent += first;

        EventManager.Sound("1");
        Assert.Equal(new[] { "first:1" }, log);

        // Without this removal the second raise would also log "first:2" and subscribe "late" once
        // more.
        EventManager.OnSoundEvent -= first;
        log.Clear();
        EventManager.Sound("2");
        Assert.Equal(new[] { "late:2" }, log);
    }

    [Fact]
    public void A_handler_unsubscribed_during_a_raise_still_hears_that_raise()
    {
        var log = new List<string>();
        var second = new Listener("second", log);
        SoundEvent first = name =>
        {
            log.Add("first:" + name);
            // "second" leaves the list before its turn, yet the running raise still calls it; only
            // raise "2" finds it gone.
            EventManager.OnSoundEvent -= second.OnSound;
        };
        EventManager.OnSoundEvent += first;
        EventManager.OnSoundEvent += second.OnSound;

        EventManager.Sound("1");
        Assert.Equal(new[] { "first:1", "second:1" }, log);

        log.Clear();
        EventManager.Sound("2");
        Assert.Equal(new[] { "first:2" }, log);
    }

    [Fact]
    public void A_failing_handler_reaches_the_raiser_and_the_handlers_after_it_are_skipped()
    {
        var log = new List<string>();
        var before = new Listener("before", log);
        var after = new Listener("after", log);
        EventManager.OnSoundEvent += before.OnSound;
        EventManager.OnSoundEvent += _ => throw new InvalidOperationException("broken handler");
        EventManager.OnSoundEvent += after.OnSound;

        // The exception passes through Sound to the caller and ends the walk: "before" has already
        // logged, "after" is never reached.
        var e = Assert.Throws<InvalidOperationException>(() => EventManager.Sound("touch"));
        Assert.Equal("broken handler", e.Message);
        Assert.Equal(new[] { "before:touch" }, log);
    }

    /// <summary>
    /// Each name needs a case in RaiseEach, which throws for unknown ones, and an expected text in
    /// the theory below.
    /// </summary>
    public static TheoryData<string> Raises => new() { "Sound", "Music", "SoundVolume", "MusicVolume", "TimerStop" };

    static void RaiseEach(string raise)
    {
        switch (raise)
        {
            case "Sound": EventManager.Sound("touch"); break;
            case "Music": EventManager.Music(3); break;
            // This volume and the next lie outside 0 to 1 on purpose, to show that the events do
            // not clamp what they carry.
            case "SoundVolume": EventManager.SoundVolume(1.7f); break;
            case "MusicVolume": EventManager.MusicVolume(-0.2f); break;
            case "TimerStop": EventManager.TimerStop(true); break;
            default: throw new ArgumentOutOfRangeException(nameof(raise));
        }
    }

    [Theory]
    [MemberData(nameof(Raises))]
    public void Each_raise_reaches_only_its_own_list_with_the_argument_unchanged(string raise)
    {
        RaiseEach(raise); // with no subscriber yet: nothing to hear it, and no failure

        var heard = new List<string>();
        EventManager.OnSoundEvent += name => heard.Add("Sound " + name);
        EventManager.OnMusicEvent += i => heard.Add("Music " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Round-trip format with the invariant culture gives "1.7" on any machine, where a local
        // culture might write a comma.
        EventManager.OnSoundVolumeEvent += v => heard.Add("SoundVolume " + v.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        EventManager.OnMusicVolumeEvent += v => heard.Add("MusicVolume " + v.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        EventManager.OnTimerStop += stop => heard.Add("TimerStop " + stop);

        RaiseEach(raise);
        // The last arm takes whatever is not named above it, which is only TimerStop at present; a
        // new raise needs its own arm.
        string expected = raise switch
        {
            "Sound" => "Sound touch",
            "Music" => "Music 3",
            "SoundVolume" => "SoundVolume 1.7",
            "MusicVolume" => "MusicVolume -0.2",
            _ => "TimerStop True",
        };
        // Comparing the whole list also proves that the other four events stayed silent.
        Assert.Equal(new[] { expected }, heard);
    }

    [Fact]
    public void Each_engine_has_its_own_lists()
    {
        var heard = new List<string>();
        EventManager.OnSoundEvent += name => heard.Add("first " + name);
        EventManager.OnTimerStop += stop => heard.Add("first stop " + stop);

        // Constructing an engine makes it current, so the two raises that follow use its empty
        // lists and the first engine's handlers hear nothing.
        var second = new Engine(); // now the engine of this thread
        EventManager.Sound("touch");
        EventManager.TimerStop(true);
        Assert.Empty(heard);
        EventManager.OnSoundEvent += name => heard.Add("second " + name);

        // Switching back brings the first engine's handlers into play again, still subscribed.
        // "heard" is not cleared, so the final comparison shows one entry from each engine.
        _engine.MakeCurrent();
        EventManager.Sound("box");
        Assert.Equal(new[] { "first box" }, heard);
        second.MakeCurrent();
        EventManager.Sound("hint");
        Assert.Equal(new[] { "first box", "second hint" }, heard);
    }

    [Fact]
    public void A_reset_engine_starts_with_empty_lists()
    {
        var heard = new List<string>();
        EventManager.OnSoundEvent += name => heard.Add(name);
        // The engine stays the same, so the silence afterwards comes from emptied lists and not
        // from a switch to another engine.
        _engine.ResetClassWide();
        EventManager.Sound("touch");
        Assert.Empty(heard);
    }
}
