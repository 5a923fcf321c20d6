using LanternPairs.Prefs;
using Xunit.Abstractions;
using static LanternPairs.WindowTests.BoardWaits;

namespace LanternPairs.WindowTests;

/// <summary>
/// Every click does one thing and nothing is thrown away unasked, with real X input: the house
/// ad opens its link only from its button; undo presses made while tiles move all count; a new
/// deal in a game with moves asks first; the notice of a stuck board stands beside the board.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlayFeelWindowTests(ITestOutputHelper output) : IDisposable
{
    readonly string _urlLog = Path.Combine(Path.GetTempPath(), "lp-urls-" + Guid.NewGuid().ToString("N")[..12] + ".txt");

    public void Dispose()
    {
        try { File.Delete(_urlLog); } catch (IOException) { }
    }

    /// <summary>Takes a free pair by two clicks (a shuffle key when there is none) and waits for the board to rest again.</summary>
    static Snapshot TakeAPair(GameWindow game, Snapshot snap)
    {
        int done = UndoSteps(snap);
        var pair = snap.Tiles.Where(t => t.Free).GroupBy(t => t.PairKey).FirstOrDefault(g => g.Count() >= 2)?.Take(2).ToArray();
        if (pair == null) game.PressKey("s");
        else foreach (var t in pair) game.ClickAt(t.Centre.X, t.Centre.Y);
        game.WaitForSnapshot(s => UndoSteps(s) == done + 1, Patience);
        return Settled(game);
    }

    static void OpenFirstLayout(GameWindow game)
    {
        if (game.WaitForSnapshot(s => s.Scene != null, Patience).Scene == "GameScene") return;
        game.ClickWhenSettled("MainScene", "Thumb1", s => s.Scene == "ShapesScene");
        game.ClickWhenSettled("ShapesScene", "0", s => s.Scene == "GameScene");
    }

    string[] Opened() => File.Exists(_urlLog) ? File.ReadAllLines(_urlLog) : [];

    [WindowFact]
    public void A_click_during_the_house_ad_outside_its_button_opens_nothing_and_its_button_opens_the_link_once()
    {
        using var game = GameWindow.Start(new GameLaunch
        {
            Size = (1280, 800),
            Preferences = new Dictionary<string, object> { [PrefKeys.AdsCounter] = 1 },
            Environment = new Dictionary<string, string?> { ["LANTERNPAIRS_URL_LOG"] = _urlLog },
        }, output);
        OpenFirstLayout(game);
        var snap = game.WaitForSnapshot(s => s.Root["houseAd"] != null && s.Control("AdButton") != null, Patience);
        Assert.Contains("HouseAd", Dialogs(snap));

        // Clicks where a player who was playing would click: the tiles under the dimmed
        // backdrop, the picture beside its button, a corner of the backdrop.
        var creative = snap.Control("Creative")!;
        var points = snap.Tiles.Take(10).Select(t => t.Centre).ToList();
        points.Add(creative.Centre);
        points.Add(((int)(creative.X + creative.W * 0.8), (int)(creative.Y + creative.H * 0.5)));
        points.Add((20, 400));
        foreach (var (x, y) in points) game.ClickAt(x, y);
        Thread.Sleep(1500);
        snap = game.WaitForSnapshot(s => s.Root["houseAd"] != null, Patience);
        Assert.Empty(Opened());
        Assert.Equal("0:00", (string?)snap.Root["timer"]);
        Assert.Equal(0, UndoSteps(snap));
        game.Screenshot("house-ad-after-clicks");

        game.Click("AdButton");
        snap = game.WaitForSnapshot(s => s.Root["houseAd"] == null, Patience);
        Assert.DoesNotContain("HouseAd", Dialogs(snap));
        Assert.True(SpinWait.SpinUntil(() => Opened().Length > 0, Patience), "the button opened no link");
        Thread.Sleep(500);
        Assert.Single(Opened());

        // The clock runs once the ad is gone.
        game.WaitForSnapshot(s => (string?)s.Root["timer"] != "0:00", Patience);
        var exit = game.Stop();
        Assert.Equal(0, exit.ExitCode);
    }

    [WindowFact]
    public void Four_ctrl_z_100_ms_apart_undo_four_pairs_and_four_clicks_on_undo_150_ms_apart_four_more()
    {
        using var game = GameWindow.Start(new GameLaunch { Size = (1280, 800) }, output);
        OpenFirstLayout(game);
        var snap = Settled(game);
        var states = new List<string> { Deal(snap) };
        while (UndoSteps(snap) < 8)
        {
            snap = TakeAPair(game, snap);
            states.Add(Deal(snap));
        }

        game.Xdotool("windowfocus", game.WindowId());
        game.Xdotool("key", "--delay", "100", "ctrl+z", "ctrl+z", "ctrl+z", "ctrl+z");
        snap = game.WaitForSnapshot(s => UndoSteps(s) == 4, Patience);
        snap = Settled(game);
        Assert.Equal(4, UndoSteps(snap));
        Assert.Equal(states[4], Deal(snap));

        var undo = snap.Control("ButtonUndo")!;
        game.Xdotool("mousemove", "--window", game.WindowId(), undo.Centre.X.ToString(System.Globalization.CultureInfo.InvariantCulture),
            undo.Centre.Y.ToString(System.Globalization.CultureInfo.InvariantCulture), "click", "--repeat", "4", "--delay", "150", "1");
        snap = game.WaitForSnapshot(s => UndoSteps(s) == 0, Patience);
        snap = Settled(game);
        Assert.Equal(states[0], Deal(snap));

        // A redo, and an undo straight after it, is not refused while the redone pair flies.
        game.Xdotool("key", "--delay", "100", "ctrl+y", "ctrl+z");
        Thread.Sleep(2000);
        snap = Settled(game);
        Assert.Equal(0, UndoSteps(snap));
        Assert.Equal(states[0], Deal(snap));
        Assert.Equal(0, game.Stop().ExitCode);
    }

    [WindowFact]
    public void A_new_deal_after_moves_asks_first_and_escape_keeps_the_game()
    {
        using var game = GameWindow.Start(new GameLaunch { Size = (1280, 800) }, output);
        OpenFirstLayout(game);
        var snap = TakeAPair(game, Settled(game));
        string played = Deal(snap);

        game.PressKey("n");
        snap = game.WaitForSnapshot(s => Dialogs(s).Contains("NewDealDialog") && s.Control("ButtonNewDealNo") != null, Patience);
        Thread.Sleep(400);
        game.Screenshot("new-deal-question-board-en");
        string clock = (string?)snap.Root["timer"] ?? "";
        Thread.Sleep(1500);
        Assert.Equal(clock, (string?)game.WaitForSnapshot(null, Patience).Root["timer"]);

        game.PressKey("Escape");
        snap = game.WaitForSnapshot(s => !Dialogs(s).Contains("NewDealDialog"), Patience);
        Thread.Sleep(1000);
        snap = Settled(game);
        Assert.Equal("GameScene", snap.Scene);
        Assert.Equal(1, UndoSteps(snap));
        Assert.Equal(played, Deal(snap));

        // The button asks too; Enter deals afresh.
        game.Click("ButtonNewDeal");
        game.WaitForSnapshot(s => Dialogs(s).Contains("NewDealDialog"), Patience);
        Thread.Sleep(400);
        game.PressKey("Return");
        snap = game.WaitForSnapshot(s => s.Scene == "GameScene" && UndoSteps(s) == 0 && s.Tiles.Count == snap.Tiles.Count + 2, Patience);
        Assert.DoesNotContain("NewDealDialog", Dialogs(snap));
        Assert.Equal(0, game.Stop().ExitCode);
    }

    /// <summary>
    /// A board of the player's own that sticks after its first pair: two free dots, and a row of
    /// four in which neither end pairs with the other. The notice comes beside the board, not
    /// over it; the clock stands still; Escape closes it. Pictures of it and of the question
    /// before a new deal are kept, in English and Russian.
    /// </summary>
    [WindowTheory]
    [InlineData("en")]
    [InlineData("ru")]
    public void The_notice_of_a_stuck_board_stands_beside_it_and_escape_closes_it(string language)
    {
        // Taking the four singles first leaves the two stacks with no free pair, where a shuffle
        // would still help.
        using var home = new LayoutHome("lp-window-stuck-", "stuck.xml", LayoutHome.TwoStacks(pairAside: false));
        // The deal gives each name of the file a face at random; two names that came out as two
        // flowers (or two seasons) would pair, and nothing could be stuck: deal again.
        static List<SnapshotTile> Left(Snapshot s) => s.Tiles.OrderBy(t => t.X).Take(2).ToList();
        var (started, snap) = home.StartOnADealThatServes(s =>
        {
            Assert.Equal(8, s.Tiles.Count);
            return Left(s)[0].PairKey != Left(s)[1].PairKey;
        }, output, new GameLaunch { Size = (1280, 800), Arguments = ["--language", language] });
        using var game = started;
        var left = Left(snap);
        var right = snap.Tiles.OrderByDescending(t => t.X).Take(2).ToList();
        // The four singles go first, a pair at a time: the two stacks are left.
        foreach (var single in left)
        {
            var partner = right.First(t => t.PairKey == single.PairKey);
            int before = snap.Tiles.Count;
            game.ClickAt(single.Centre.X, single.Centre.Y);
            game.ClickAt(partner.Centre.X, partner.Centre.Y);
            snap = game.WaitForSnapshot(s => s.Tiles.Count == before - 2, Patience);
        }
        Notice(game, language);
    }

    /// <summary>The notice over the two stacks: beside them, the clock still, Escape closes it, N asks.</summary>
    static void Notice(GameWindow game, string language)
    {
        {
            var snap = game.WaitForSnapshot(s => Dialogs(s).Contains("NoMovesNotice") && s.Control("ButtonNoMovesShuffle") != null, Patience);
            Thread.Sleep(600);
            snap = game.WaitForSnapshot(null, Patience);
            game.Screenshot("no-moves-" + language);
            var buttons = new[] { "ButtonNoMovesUndo", "ButtonNoMovesShuffle", "ButtonNoMovesReplay" }.Select(n => snap.Control(n)!).ToList();
            double top = buttons.Min(b => b.Y), bottom = buttons.Max(b => b.Y + b.H);
            foreach (var t in snap.Tiles)
            {
                Assert.True(t.Y > bottom || t.Y + t.H < top, $"{t} lies level with the notice's buttons ({top:0}–{bottom:0})");
                foreach (var b in buttons) Assert.False(t.X < b.X + b.W && t.X + t.W > b.X && t.Y < b.Y + b.H && t.Y + t.H > b.Y, $"{t} lies under {b}");
            }
            string clock = (string?)snap.Root["timer"] ?? "";
            Thread.Sleep(2200);
            Assert.Equal(clock, (string?)game.WaitForSnapshot(null, Patience).Root["timer"]);

            game.PressKey("Escape");
            snap = game.WaitForSnapshot(s => !Dialogs(s).Contains("NoMovesNotice"), Patience);
            Thread.Sleep(800);
            snap = game.WaitForSnapshot(null, Patience);
            Assert.Equal("GameScene", snap.Scene);
            Assert.Equal(4, snap.Tiles.Count);

            game.PressKey("n");
            game.WaitForSnapshot(s => Dialogs(s).Contains("NewDealDialog"), Patience);
            Thread.Sleep(500);
            game.Screenshot("new-deal-question-" + language);
            Assert.Equal(0, game.Stop().ExitCode);
        }
    }
}
