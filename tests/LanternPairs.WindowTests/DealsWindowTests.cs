/*
 * Drives the real game window through numbered deals: restarting one, typing one in the chooser,
 * playing the day's deal from the main menu, and checking where the restart button stands at odd
 * window sizes. Each test starts a game of its own, sends keys and clicks, and reads the outcome
 * from snapshots, waiting with Still until the tiles rest before it compares them. Deal compares
 * faces together with pixel positions, while Faces compares their order alone, for a board that
 * may be fitted differently when it comes back.
 */
using Xunit.Abstractions;
using static LanternPairs.WindowTests.BoardWaits;

namespace LanternPairs.WindowTests;

/// <summary>Deals with numbers in the real window: a restart gives the same faces, a deal typed by its number is dealt, and the day's card.</summary>
[Collection(WindowCollection.Name)]
public sealed class DealsWindowTests(ITestOutputHelper output)
{
    /// <summary>The faces in board order, apart from where the fit puts them.</summary>
    static string Faces(Snapshot s) => string.Join(";", s.Tiles.OrderBy(t => t.Layer).ThenBy(t => t.X).ThenBy(t => t.Y).Select(t => t.Face));

    /// <summary>
    /// Null when the snapshot carries no deal number, so a wait such as Number(s) == 4821 simply
    /// goes on, and a test that compares two numbers must first assert that one is there.
    /// </summary>
    internal static int? Number(Snapshot s) => (int?)s.Root["deal"];

    [WindowFact]
    public void A_restart_by_its_keys_after_a_move_deals_the_same_faces_with_the_same_number()
    {
        using var game = GameWindow.Start(new GameLaunch { Size = (1280, 800), Scene = "GameScene" }, output);
        var start = Still(game);
        // The deal's number is in the clock's tooltip.
        var clock = start.Control("DealInfo")!;
        // The pointer rests on the clock for 1.2 seconds so that the tooltip has time to show
        // before the picture is taken.
        game.MoveTo(clock.Centre.X, clock.Centre.Y);
        Thread.Sleep(1200);
        game.Screenshot("deal-number-tooltip");
        int? number = Number(start);
        Assert.NotNull(number);
        int total = start.Tiles.Count;
        // Only free tiles can be taken, and a group with one PairKey may hold more than two of
        // them, so two are picked. First throws if the deal offers no pair at all.
        var pair = start.Tiles.Where(t => t.Free).GroupBy(t => t.PairKey).First(g => g.Count() >= 2).Take(2).ToArray();
        foreach (var t in pair) game.ClickAt(t.Centre.X, t.Centre.Y);
        game.WaitForSnapshot(s => s.Tiles.Count == total - 2);

        game.PressKey("ctrl+r");
        // The question must be up before Return is pressed, or the key would reach the board
        // instead of the dialog.
        game.WaitForSnapshot(s => s.Root["dialogs"]!.AsArray().Any(d => (string?)d == "NewDealDialog"));
        game.Screenshot("restart-question");
        game.PressKey("Return");
        // The old board has two tiles fewer and a move to undo, so asking for the full count and
        // zero undo steps keeps it from being taken for the restarted one.
        var again = Still(game, s => s.Tiles.Count == total && (int?)s.Root["undoSteps"] == 0);
        Assert.Equal(Deal(start), Deal(again));
        Assert.Equal(number, Number(again));
    }

    [WindowFact]
    public void A_deal_typed_by_its_number_in_the_chooser_is_dealt_and_the_same_number_deals_the_same_faces()
    {
        using var game = GameWindow.Start(new GameLaunch { Size = (1280, 800), Scene = "ShapesScene" }, output);
        string? first = null;
        for (int round = 0; round < 2; round++)
        {
            // The second round comes here by the Escape at the end of the first, so the chooser
            // has to be back before g is pressed.
            game.Settled(s => s.Scene == "ShapesScene" && s.Control("0") != null);
            game.PressKey("g");
            game.Settled(s => s.Control("ButtonDealNumberPlay") != null);
            // The letter must leave the number alone and BackSpace must take off one digit: 48, x
            // ignored, 482, back to 48, 482, 4821. Any other handling gives another number, and
            // the wait for 4821 below runs out.
            foreach (var key in new[] { "4", "8", "x" }) game.PressKey(key);
            if (round == 0) game.Screenshot("deal-by-number-refused");
            foreach (var key in new[] { "2", "BackSpace", "2", "1" }) game.PressKey(key);
            if (round == 0) game.Screenshot("deal-by-number-box");
            game.PressKey("Return");
            var dealt = Still(game, s => Number(s) == 4821);
            Assert.Equal("Shape0", (string?)dealt.Root["dealLayout"]);
            // The first round only records the board; the second, dealt from the same number, is
            // held against it.
            if (first == null) first = Deal(dealt);
            else Assert.Equal(first, Deal(dealt));
            game.PressKey("Escape");
        }
    }

    [WindowTheory]
    [InlineData(1280, 800, "en")]
    [InlineData(800, 1280, "en")]
    [InlineData(1280, 800, "ru")]
    [InlineData(800, 1280, "ru")]
    public void The_daily_card_stands_on_the_main_menu_and_d_plays_the_days_deal(int width, int height, string language)
    {
        // The game takes its day from the local clock as the test does. A midnight that falls
        // within the run changes the day's deal under it: then the run, and only then, goes again.
        for (int run = 0; ; run++)
        {
            // Read before the run, so that the filter below can tell whether the day changed while
            // it played. A failure on an unchanged day, or in the second run, goes through to the
            // test runner.
            var today = DateOnly.FromDateTime(DateTime.Now);
            try
            {
                PlayTheDailyCard(width, height, language, today);
                return;
            }
            catch (Exception) when (run == 0 && DateOnly.FromDateTime(DateTime.Now) != today)
            {
                output.WriteLine("midnight went by during the run: again on the new day");
            }
        }
    }

    void PlayTheDailyCard(int width, int height, string language, DateOnly today)
    {
        // Two won days of the strip, to see them lit.
        string Key(int back) => "Daily" + today.AddDays(-back).ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture) + "BST";
        var prefs = new Dictionary<string, object> { [Key(2)] = 185f, [Key(17)] = 300f };
        using var game = GameWindow.Start(new GameLaunch { Size = (width, height), Arguments = ["--language", language], Preferences = prefs }, output);
        var menu = game.Settled(s => s.Scene == "MainScene" && s.Control("DailyCard") != null, rest: 0.8);
        game.Screenshot($"daily-card-{width}x{height}-{language}");
        var card = menu.Control("DailyCard")!;
        Assert.True(card.X >= 0 && card.Y >= 0 && card.X + card.W <= width && card.Y + card.H <= height, $"the card lies off screen: {card}");
        foreach (var name in new[] { "Thumb1", "Thumb2", "Thumb3" })
        {
            // The plate's height follows the smaller of the two scales: at 1280x800 that is 1, so
            // 80 pixels are added, and at 800x1280 it is about 0.77, so about 62.
            var c = menu.Control(name)!;
            // The card's title plate hangs 80 layout units under it; the menu's canvas is at least 1040 × 800 units.
            var thumb = c with { H = c.H + 80 * Math.Min(width / 1040.0, height / 800.0) };
            bool overlaps = thumb.X < card.X + card.W && card.X < thumb.X + thumb.W && thumb.Y < card.Y + card.H && card.Y < thumb.Y + thumb.H;
            Assert.False(overlaps, $"{name} overlaps the card");
        }

        game.PressKey("d");
        var daily = Still(game);
        Assert.NotNull((string?)daily.Root["daily"]);
        Assert.NotNull(Number(daily));
        // The tall windows stop once the day's deal is up; the wide ones go on to leave the game
        // and come back to it.
        if (width < height) return;

        // A pair taken, then back to the menu: the day's game is kept, and the card says so.
        int total = daily.Tiles.Count;
        var pair = daily.Tiles.Where(t => t.Free).GroupBy(t => t.PairKey).First(g => g.Count() >= 2).Take(2).ToArray();
        foreach (var t in pair) game.ClickAt(t.Centre.X, t.Centre.Y);
        game.WaitForSnapshot(s => s.Tiles.Count == total - 2);
        // Recorded only after the board rests with the pair gone, and without positions, since the
        // fit may differ on return.
        var left = Faces(Still(game));
        game.PressKey("Escape");
        // Escape leads from the board to the chooser and from there to the menu; each scene must
        // have settled before the next key is sent.
        game.Settled(s => s.Scene == "ShapesScene" && s.Control("0") != null);
        game.PressKey("Escape");
        game.Settled(s => s.Scene == "MainScene" && s.Control("DailyCard") != null, rest: 0.8);
        game.Screenshot($"daily-card-in-progress-{language}");
        Assert.True(File.Exists(Path.Combine(game.Home, "kept", "daily-" + today.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) + ".game")));
        game.PressKey("d");
        // A fresh deal would show the full count and never pass this wait, so the kept game must
        // have been resumed.
        Assert.Equal(left, Faces(Still(game, s => s.Tiles.Count == total - 2)));
    }

    [WindowTheory]
    [InlineData(480, 480)]
    [InlineData(1280, 600)]
    [InlineData(800, 1280)]
    public void The_restart_button_stands_clear_of_every_other_button_at_odd_sizes(int width, int height)
    {
        using var game = GameWindow.Start(new GameLaunch { Size = (width, height), Scene = "GameScene" }, output);
        var s = Still(game);
        game.Screenshot($"restart-button-{width}x{height}");
        var restart = s.Control("ButtonRestart")!;
        Assert.True(restart.OnScreen(width, height));
        // The button itself is left out because it would overlap itself, and so are buttons
        // outside the window. The comparisons are strict, so buttons that only touch at an edge
        // pass.
        foreach (var other in s.Controls.Where(c => c.Name.StartsWith("Button", StringComparison.Ordinal) && c.Name != "ButtonRestart" && c.OnScreen(width, height)))
        {
            bool overlaps = restart.X < other.X + other.W && other.X < restart.X + restart.W && restart.Y < other.Y + other.H && other.Y < restart.Y + restart.H;
            Assert.False(overlaps, $"the restart button {restart} overlaps {other}");
        }

        // The help page lists the restart key among the others.
        game.PressKey("F1");
        // The pause flag tells that F1 was taken; the short sleep then lets the page finish
        // showing before the picture.
        game.WaitForSnapshot(x => x.Root["pause"]?.GetValue<bool>() == true);
        Thread.Sleep(600);
        game.Screenshot($"help-{width}x{height}");
    }
}
