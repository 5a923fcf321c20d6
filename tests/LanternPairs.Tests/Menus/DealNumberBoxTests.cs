/*
 * Checks choosing a deal by its number, first as plain text rules in DealNumberText and then
 * through the layout chooser's box, driven by keys, taps and a substitute clipboard. The scene
 * tests store a layout, start the chooser, enter a number and read the outcome from the box's
 * flags, its message line and the pending request in DealOrder. KeptChooser adds a game in
 * progress on the stored layout, which makes the first Play a warning.
 */
using LanternPairs.Board;
using LanternPairs.Menus;
using LanternPairs.Platform.Device;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Ui;
using LanternPairs.Play;
using LanternPairs.Prefs;

namespace LanternPairs.Tests.Menus;

/// <summary>The layout chooser's deal by number: what the box takes, what it refuses, and the deal it asks for.</summary>
public class DealNumberBoxTests
{
    /// <summary>
    /// Typed returns the new text, or null when the character is refused. Six digits is the limit
    /// because 999999 has six, so a 7 after 123456 is turned down. U+0663 is an Arabic-Indic digit
    /// that char.IsDigit accepts, so the rule has to be ASCII digits alone.
    /// </summary>
    [Theory]
    [InlineData("", '7', "7")]
    [InlineData("12345", '6', "123456")]
    [InlineData("123456", '7', null)]
    [InlineData("12", 'a', null)]
    [InlineData("12", '\u0663', null)]
    public void A_digit_goes_on_the_end_until_the_largest_number_is_as_long(string text, char typed, string? after) =>
        Assert.Equal(after, DealNumberText.Typed(text, typed));

    /// <summary>
    /// Surrounding white space is trimmed, but a sign, a separator or a letter inside refuses the
    /// whole clip instead of keeping part of it. The range is 1 to 999999, so 000 fails by its
    /// value and 1000000 by one. The escaped row is 4821 in Arabic-Indic digits.
    /// </summary>
    [Theory]
    [InlineData("4821", "4821")]
    [InlineData("  4821\n", "4821")]
    [InlineData("999999", "999999")]
    [InlineData("1000000", null)]
    [InlineData("0", null)]
    [InlineData("000", null)]
    [InlineData("-5", null)]
    [InlineData("+5", null)]
    [InlineData("4 821", null)]
    [InlineData("4,821", null)]
    [InlineData("12abc", null)]
    [InlineData("\u0664\u0668\u0662\u0661", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_paste_is_taken_only_as_digits_of_a_number_in_range(string? clip, string? taken) =>
        Assert.Equal(taken, DealNumberText.Pasted(clip));

    /// <summary>
    /// Leading zeros are allowed here and 007 gives 7, while empty text and zero give null, meaning
    /// there is no deal to play.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("0", null)]
    [InlineData("007", 7)]
    [InlineData("999999", 999999)]
    public void The_digits_name_a_deal_from_one_up(string text, int? number) => Assert.Equal(number, DealNumberText.Number(text));

    sealed class FixedClipboard(string? text) : IClipboard
    {
        public string? Text() => text;
    }

    /// <summary>
    /// The clipboard and the stored layout go in before the scene starts, so it opens with both in
    /// place. The caller owns the returned harness and must dispose it, which the tests do with a
    /// using on h.
    /// </summary>
    static (MenuHarness H, ShapesScene Chooser) Chooser(string? clip = null)
    {
        var h = new MenuHarness();
        if (clip != null) h.Engine.SetService<IClipboard>(new FixedClipboard(clip));
        h.Prefs.SetString(PrefKeys.Shape, "Shape7");
        h.StartSettled(ShapesScene.Name);
        return (h, h.Controller<ShapesScene>());
    }

    /// <summary>
    /// Ctrl goes down on the input directly and comes up after the other key has been handled, so
    /// the box sees the two held together.
    /// </summary>
    static void Ctrl(MenuHarness h, Key key)
    {
        h.Engine.Input.PressKey(Key.Ctrl);
        h.Host.PressKey(key);
        h.Engine.Input.ReleaseKey(Key.Ctrl);
    }

    static string Line(MenuHarness h) => h.Element("DealNumberLine").GetComponent<TextLabel>()!.Text;

    [Fact]
    public void G_opens_the_box_over_the_stored_layout_and_typed_digits_and_enter_play_that_deal_there()
    {
        var (h, chooser) = Chooser();
        using var _ = h;
        h.Host.PressKey(Key.G);
        Assert.True(chooser.numberBox!.IsOpen);
        Assert.Equal("Deal by number", h.Element("DealNumberTitle").GetComponent<TextLabel>()!.Text);
        Assert.Equal("ShapeThumb7", MenuHarness.Shown(h.Element("DealNumberLayout")));
        // Traced: 4, 48, 482, 4822, Backspace back to 482, then 1 gives 4821.
        foreach (var key in new[] { Key.D4, Key.D8, Key.D2, Key.D2, Key.Backspace, Key.D1 }) h.Host.PressKey(key);
        Assert.Equal("4821", chooser.numberBox.Text);
        // The field draws a caret after the digits, while the box's own Text stays without it.
        Assert.Equal("4821|", h.Element("DealNumberField").GetComponent<TextLabel>()!.Text);
        h.Host.PressKey(Key.Enter);
        Assert.True(h.RunUntilScene(GameScene.SceneName), "the deal was not played");
        Assert.Equal(new DealRequest { Layout = "Shape7", Number = 4821 }, DealOrder.Of(h.Engine).Pending);
    }

    [Fact]
    public void Enter_on_nothing_or_a_letter_is_refused_with_a_line_and_escape_closes_the_box_only()
    {
        var (h, chooser) = Chooser();
        using var _ = h;
        h.TapOn(h.Element("ButtonDealByNumber"));
        Assert.True(chooser.numberBox!.IsOpen);
        Assert.Equal("Type a deal number from 1 to 999999.", Line(h));
        // Play on empty text keeps the box open and swaps the hint for the refusal line.
        h.Host.PressKey(Key.Enter);
        Assert.True(chooser.numberBox.IsOpen);
        Assert.True(chooser.numberBox.ShowsRefusal);
        Assert.Equal("Only digits: a number from 1 to 999999.", Line(h));
        h.Host.PressKey(Key.D3);
        Assert.False(chooser.numberBox.ShowsRefusal);
        // A letter raises the refusal but leaves the digits typed so far alone.
        h.Host.PressKey(Key.X);
        Assert.True(chooser.numberBox.ShowsRefusal);
        Assert.Equal("3", chooser.numberBox.Text);
        // Five zeros fill 3 up to 300000; the sixth would be a seventh digit, so it is refused and
        // the text stays.
        foreach (var key in new[] { Key.D0, Key.D0, Key.D0, Key.D0, Key.D0, Key.D0 }) h.Host.PressKey(key);
        Assert.Equal("300000", chooser.numberBox.Text);
        Assert.True(chooser.numberBox.ShowsRefusal);

        h.Host.PressKey(Key.Escape);
        Assert.False(chooser.numberBox.IsOpen);
        // A second of frames gives a scene change time to happen, so an Escape that also left the
        // chooser would be caught.
        h.Host.Run(1f);
        Assert.Equal(ShapesScene.Name, h.Engine.CurrentScene?.Name);
        Assert.Null(DealOrder.Of(h.Engine).Pending);
    }

    /// <summary>
    /// A clip that merely starts with digits is refused whole, and so is a twenty-digit one, which
    /// is too large even for a long and must not overflow or throw. Refusal leaves the text empty.
    /// </summary>
    [Theory]
    [InlineData(" 31337 ", "31337", false)]
    [InlineData("31337; rm -rf /", "", true)]
    [InlineData("12345678901234567890", "", true)]
    public void Ctrl_v_pastes_a_number_and_refuses_anything_else(string clip, string text, bool refused)
    {
        var (h, chooser) = Chooser(clip);
        using var _ = h;
        h.Host.PressKey(Key.G);
        Ctrl(h, Key.V);
        Assert.Equal(text, chooser.numberBox!.Text);
        Assert.Equal(refused, chooser.numberBox.ShowsRefusal);
    }

    [Fact]
    public void The_framed_thumbnail_is_the_chosen_layout_and_keys_under_the_box_reach_nothing()
    {
        var (h, chooser) = Chooser();
        using var _ = h;
        h.Host.PressKey(Key.Right);
        h.Host.PressKey(Key.Right);
        // Read before the box opens. The child's name is the part after "Shape", so the expected
        // layout can be built from it.
        string framed = chooser.content.Children.ToList()[chooser.focus!.Index].Name;
        h.Host.PressKey(Key.G);
        int before = chooser.focus.Index;
        // With the box open, the arrow must not move the frame behind it; otherwise the deal would
        // be played on another layout than the one shown.
        h.Host.PressKey(Key.Right);
        Assert.Equal(before, chooser.focus.Index);
        h.Host.PressKey(Key.D9);
        h.Host.PressKey(Key.Enter);
        Assert.True(h.RunUntilScene(GameScene.SceneName));
        Assert.Equal(new DealRequest { Layout = "Shape" + framed, Number = 9 }, DealOrder.Of(h.Engine).Pending);
        // Playing also stores the framed layout as the chosen one, in place of the Shape7 set at
        // the start.
        Assert.Equal("Shape" + framed, h.Prefs.GetString(PrefKeys.Shape, ""));
    }

    /// <summary>The chooser over Shape7, which holds a game in progress.</summary>
    sealed class KeptChooser : IDisposable
    {
        readonly string folder = Path.Combine(Path.GetTempPath(), "lp-number-" + Guid.NewGuid().ToString("N"));
        public readonly MenuHarness H = new();
        public readonly KeptGames Kept;
        public readonly DealNumberBox Box;

        public KeptChooser()
        {
            Kept = new KeptGames(folder, H.Engine.Log);
            H.Engine.SetService(Kept);
            // Kept under the same name as the layout stored below, so the box opens over a game in
            // progress. Both are in place before the scene starts.
            Kept.Keep(new KeptGame("Shape7", "4-0123456789abcdef", 12f, ["dot_1", "dot_1", "dot_2", "dot_2"], [(0, 1)]));
            Assert.True(Kept.WaitForWrites(TimeSpan.FromSeconds(10)));
            H.Prefs.SetString(PrefKeys.Shape, "Shape7");
            H.StartSettled(ShapesScene.Name);
            Box = H.Controller<ShapesScene>().numberBox!;
        }

        /// <summary>G, a digit and Enter: the first Play on a number.</summary>
        public void AskFor(Key digit)
        {
            H.Host.PressKey(Key.G);
            H.Host.PressKey(digit);
            H.Host.PressKey(Key.Enter);
        }

        public void Dispose()
        {
            // The harness goes first, then the store, and the folder last, once neither is using
            // it.
            H.Dispose();
            Kept.Dispose();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Over_a_layout_with_a_game_in_progress_play_warns_first_and_plays_when_pressed_again()
    {
        using var c = new KeptChooser();
        var h = c.H;
        // The first Play on 5 must ask for nothing yet: the box stays open and no request is
        // pending.
        c.AskFor(Key.D5);
        Assert.True(c.Box.IsOpen);
        Assert.True(c.Box.ShowsWarning);
        Assert.Equal("This ends your game in progress here. Press Play again to go on.", Line(h));
        Assert.Null(DealOrder.Of(h.Engine).Pending);

        // Another number is another question: the warning goes and is asked again.
        h.Host.PressKey(Key.D1);
        Assert.False(c.Box.ShowsWarning);
        h.Host.PressKey(Key.Enter);
        Assert.True(c.Box.ShowsWarning);
        // The confirming press is a tap on the button although the warning came from Enter, so
        // both ways of playing share one warning state.
        h.TapOn(h.Element("ButtonDealNumberPlay"));
        Assert.True(h.RunUntilScene(GameScene.SceneName), "the deal was not played");
        // The 1 went on the end of the 5 still in the box, which makes 51.
        Assert.Equal(new DealRequest { Layout = "Shape7", Number = 51 }, DealOrder.Of(h.Engine).Pending);
    }

    [Fact]
    public void Escape_after_the_warning_closes_the_box_and_the_kept_game_stays()
    {
        using var c = new KeptChooser();
        var h = c.H;
        c.AskFor(Key.D5);
        Assert.True(c.Box.ShowsWarning);
        h.Host.PressKey(Key.Escape);
        Assert.False(c.Box.IsOpen);
        h.Host.Run(1f);
        Assert.Equal(ShapesScene.Name, h.Engine.CurrentScene?.Name);
        // Neither the warning nor closing the box may drop the kept game.
        Assert.True(c.Kept.Has("Shape7"));
        // Opened again, the box starts over: the first Play warns again.
        c.AskFor(Key.D5);
        Assert.True(c.Box.ShowsWarning);
    }
}
