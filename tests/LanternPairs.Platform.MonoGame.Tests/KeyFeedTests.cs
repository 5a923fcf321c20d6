using LanternPairs.Platform.Input;

namespace LanternPairs.Platform.MonoGame.Tests;

/// <summary>
/// Keys that all arrive before one slow frame reach the game frame by frame: a chord keeps its
/// modifier for its key, a key pressed twice counts twice, presses keep their order, and the
/// repeats of a held key do not pile up behind the frame.
/// </summary>
public class KeyFeedTests
{
    /// <summary>
    /// Feeds <paramref name="events"/> ("Ctrl+" a press, "Z-" a release) at once, then runs frames
    /// until none is left; each frame reads as its keys down, then after "|" the keys held.
    /// </summary>
    static List<string> Frames(string events)
    {
        var feed = new KeyFeed();
        foreach (var word in events.Split(' '))
            feed.Enqueue(new KeyEvent(Enum.Parse<Key>(word[..^1]), word[^1] == '+'));
        var input = new InputState();
        var frames = new List<string>();
        while (feed.HasPending)
        {
            Assert.True(feed.ApplyTo(input));
            var held = Enum.GetValues<Key>().Where(input.IsKeyHeld);
            frames.Add(string.Join(" ", input.KeysDown.Order()) + "|" + string.Join(" ", held));
            input.EndFrame();
            Assert.True(frames.Count < 20, "the keys never ran out");
        }
        Assert.False(feed.ApplyTo(input));
        return frames;
    }

    [Theory]
    // A quick chord: Ctrl is still held in the frame that sees Z.
    [InlineData("Ctrl+ Z+ Z- Ctrl-", "Z Ctrl|Ctrl", "|")]
    [InlineData("Ctrl+ Shift+ Z+ Z- Shift- Ctrl-", "Z Shift Ctrl|Shift Ctrl", "|")]
    // Two presses of one key are two frames' presses.
    [InlineData("Z+ Z- Z+ Z-", "Z|", "Z|")]
    [InlineData("Ctrl+ Z+ Z- Z+ Z- Ctrl-", "Z Ctrl|Ctrl", "Z|Ctrl", "|")]
    // Digits keep the order they were typed in.
    [InlineData("D2+ D2- D1+ D1-", "D2|", "D1|")]
    // A Ctrl pressed after the key makes no chord of it.
    [InlineData("Z+ Ctrl+ Z- Ctrl-", "Z|Z", "Ctrl|")]
    // Shift+Tab twice: both walk backwards.
    [InlineData("Shift+ Tab+ Tab- Tab+ Tab- Shift-", "Tab Shift|Shift", "Tab|Shift", "|")]
    // A held key's repeats behind a slow frame are one press, and its release follows.
    [InlineData("Right+ Right+ Right+ Right-", "Right|")]
    // A key still held at the frame's end stays held into the next.
    [InlineData("H+ Enter+ Enter- H-", "H|H", "Enter|")]
    public void Keys_that_arrive_together_reach_the_game_one_press_a_frame(string events, params string[] expected) =>
        Assert.Equal(expected, Frames(events));

    [Fact]
    public void A_key_the_game_has_no_use_for_is_not_queued()
    {
        var feed = new KeyFeed();
        feed.Enqueue(new KeyEvent(Key.None, true));
        Assert.False(feed.HasPending);
        Assert.False(feed.ApplyTo(new InputState()));
    }
}
