/*
 * Drives the main menu through a headless harness and checks what its daily card shows and which
 * deal it asks for. The constructor puts a kept-games store on a temporary folder and a fixed date
 * into the engine; a test then seeds wins, kept games or the language before it starts the menu
 * scene. Results are read back from label texts, strip cell colours and the pending request in
 * DealOrder.
 */
using LanternPairs.Board;
using LanternPairs.Menus;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Ui;
using LanternPairs.Play;
using LanternPairs.Prefs;

namespace LanternPairs.Tests.Menus;

/// <summary>The main menu's card of the day's deal: its words, its strip of 30 days, D and the taps that play a day.</summary>
public sealed class DailyCardTests : IDisposable
{
    /// <summary>
    /// New Year's Day makes the strip run back into the previous year: index 0 is 1 January 2027
    /// and index 29 is 3 December 2026.
    /// </summary>
    static readonly DateOnly Today = new(2027, 1, 1);
    /// <summary>
    /// A fresh GUID gives each test instance its own folder, so kept games cannot leak from one
    /// test into another.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "lp-daily-" + Guid.NewGuid().ToString("N"));
    readonly MenuHarness h = new();
    readonly KeptGames kept;

    public DailyCardTests()
    {
        // Built here because a field initializer cannot read the instance field h, whose engine
        // supplies the log.
        kept = new KeptGames(folder, h.Engine.Log);
        h.Engine.SetService(kept);
        h.Engine.SetService(new DailyDate(Today));
    }

    public void Dispose()
    {
        // The store is disposed before its folder is deleted. DirectoryNotFoundException is an
        // IOException, so a folder that does not exist passes quietly too.
        kept.Dispose();
        h.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    string Text(string name) => h.Element(name).GetComponent<TextLabel>()!.Text;

    /// <summary>A kept game of the day's deal, as the game screen would leave it.</summary>
    void KeepDaily(DateOnly day)
    {
        // Two faces of each kind, with the pair (0, 1) naming both dot_1 entries, so the dot_2
        // pair is left over.
        var faces = new[] { "dot_1", "dot_1", "dot_2", "dot_2" };
        kept.Keep(new KeptGame(DailyDeal.KeptName(day), "4-0123456789abcdef", 12f, faces, [(0, 1)]) { Deal = 5, Daily = day });
        // Waits up to ten seconds for the write, so a slow or failed one stops the test here and
        // not at a later check of the card.
        Assert.True(kept.WaitForWrites(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void An_untouched_day_shows_not_played_and_an_empty_strip()
    {
        h.StartSettled(MainScene.Name);
        var card = h.Controller<MainScene>().daily!;
        Assert.Equal("Daily deal \u00B7 1 January", Text("DailyTitle"));
        Assert.Equal("Not played yet", Text("DailyState"));
        Assert.Equal("The last 30 days", Text("DailyNote"));
        for (int back = 0; back < DailyCard.Days; back++) Assert.Equal(DailyCard.EmptyCell, card.CellColour(back));
    }

    [Fact]
    public void Won_days_light_up_across_the_change_of_year_and_today_says_its_time()
    {
        DailyRecords.CountWin(h.Prefs, Today, 205f);
        DailyRecords.CountWin(h.Prefs, new DateOnly(2026, 12, 31), 99f);
        // The oldest day still on the strip: 29 days before 1 January.
        DailyRecords.CountWin(h.Prefs, new DateOnly(2026, 12, 3), 99f);
        // Thirty days back is one day too far for the strip.
        DailyRecords.CountWin(h.Prefs, new DateOnly(2026, 12, 2), 99f);
        h.StartSettled(MainScene.Name);
        var card = h.Controller<MainScene>().daily!;
        // 205 seconds is 3 × 60 + 25, hence 3:25.
        Assert.Equal("Won in 3:25", Text("DailyState"));
        var lit = Enumerable.Range(0, DailyCard.Days).Where(b => card.CellColour(b) == DailyCard.WonCell).ToList();
        Assert.Equal(new[] { 0, 1, 29 }, lit);
    }

    [Fact]
    public void Todays_kept_game_is_in_progress_and_an_earlier_days_is_named_and_takes_a_tap_of_its_own()
    {
        KeepDaily(Today);
        KeepDaily(new DateOnly(2026, 12, 29));
        h.StartSettled(MainScene.Name);
        var card = h.Controller<MainScene>().daily!;
        Assert.Equal("In progress", Text("DailyState"));
        Assert.Equal("Unfinished: 29 December", Text("DailyNote"));
        // Colours are indexed by days back from today, and 29 December is three days before 1
        // January.
        Assert.Equal(DailyCard.UnfinishedCell, card.CellColour(3));

        // Element names count the other way, from the oldest day, so three days back of 30 is
        // DailyDay26.
        h.TapOn(h.Element("DailyDay" + (DailyCard.Days - 1 - 3)));
        Assert.True(h.RunUntilScene(GameScene.SceneName));
        Assert.Equal(new DealRequest { Daily = new DateOnly(2026, 12, 29) }, DealOrder.Of(h.Engine).Pending);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("tap")]
    public void D_or_a_tap_on_the_card_plays_todays_deal(string how)
    {
        h.StartSettled(MainScene.Name);
        if (how == "key") h.Host.PressKey(Key.D);
        else h.TapOn(h.Element("DailyCard"));
        Assert.True(h.RunUntilScene(GameScene.SceneName));
        Assert.Equal(new DealRequest { Daily = Today }, DealOrder.Of(h.Engine).Pending);
    }

    [Fact]
    public void The_card_turns_to_the_next_day_when_the_date_does()
    {
        h.StartSettled(MainScene.Name);
        // Replaces the date while the menu is already running; a single step must be enough for
        // the card to notice, without reloading the scene.
        h.Engine.SetService(new DailyDate(Today.AddDays(1)));
        h.Host.Step();
        Assert.Equal("Daily deal \u00B7 2 January", Text("DailyTitle"));
    }

    [Fact]
    public void In_russian_the_day_takes_its_case()
    {
        // Set before the scene starts, so the menu comes up in Russian. The month has to read
        // "января", the genitive, and not the nominative "январь".
        h.Prefs.SetString(PrefKeys.Language, "ru");
        h.StartSettled(MainScene.Name);
        Assert.Equal("Раздача дня \u00B7 1 января", Text("DailyTitle"));
        Assert.Equal("Ещё не сыграна", Text("DailyState"));
    }
}
