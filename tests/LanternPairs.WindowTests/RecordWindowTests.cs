using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>
/// The player's record across its parts, by real input: a game won by clicks is counted and
/// charted on the statistics screen; a restart and a deal by number after it are the journal's
/// next lines, with the numbers of the deals that were on the board, and the screen counts them.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RecordWindowTests(ITestOutputHelper output)
{
    static JsonNode Statistics(GameWindow game) =>
        game.Settled(s => s.Scene == "StatisticsScene" && s.Root["statistics"]?["loading"]?.GetValue<bool>() == false, rest: 0.8).Root["statistics"]!;

    static JsonNode Row(JsonNode stats, string layout) =>
        stats["rows"]!.AsArray().Single(r => (string?)r!["layout"] == layout)!;

    static void MainMenu(GameWindow game) => game.Settled(s => s.Scene == "MainScene" && s.Control("Thumb1") != null);

    static void Chooser(GameWindow game) => game.Settled(s => s.Scene == "ShapesScene" && s.Control("0") != null);

    static void TakeAPair(GameWindow game, Snapshot board)
    {
        int total = board.Tiles.Count;
        var pair = board.Tiles.Where(t => t.Free).GroupBy(t => t.PairKey).First(g => g.Count() >= 2).Take(2).ToArray();
        foreach (var t in pair) game.ClickAt(t.Centre.X, t.Centre.Y);
        game.WaitForSnapshot(s => s.Tiles.Count == total - 2);
    }

    /// <summary>The journal's lines as fields, once it holds <paramref name="count"/> of them (the writer is a thread of its own).</summary>
    static string[][] Journal(GameWindow game, int count)
    {
        string path = Path.Combine(game.Home, "journal.txt");
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        string[] lines = [];
        while (DateTime.UtcNow < until)
        {
            lines = File.Exists(path) ? File.ReadAllLines(path) : [];
            if (lines.Length >= count) break;
            Thread.Sleep(100);
        }
        Assert.True(lines.Length == count, $"{lines.Length} lines in the journal, {count} expected:\n{string.Join("\n", lines)}");
        return [.. lines.Select(l => l.Split('\t'))];
    }

    [WindowTheory]
    [InlineData("en")]
    [InlineData("ru")]
    public void A_won_game_is_counted_and_charted_and_a_restart_and_a_deal_by_number_follow_it_in_the_journal(string language)
    {
        using var game = GameWindow.Start(new GameLaunch { Size = (1280, 800), Scene = "GameScene", Arguments = ["--language", language] }, output);

        // A game won by clicks.
        var start = GamePlayTests.Settled(game);
        int won = DealsWindowTests.Number(start) ?? throw new InvalidOperationException("no deal number on the board");
        GamePlayTests.PlayToTheFinish(game, start);
        game.WaitForSnapshot(s => (s.Root["dialogs"] as JsonArray ?? []).Any(d => (string?)d == "FinishDialog"));
        game.ClickWhenSettled("GameScene", "ButtonContinue", s => s.Scene == "ShapesScene");
        Chooser(game);
        game.PressKey("Escape");
        MainMenu(game);

        // S on the main menu: one game started and won, its layout's row, one bar of its time and one of its day.
        game.PressKey("s");
        var stats = Statistics(game);
        game.Screenshot($"record-after-a-won-game-{language}");
        Assert.Equal(1, stats["started"]!.GetValue<int>());
        Assert.Equal(1, stats["won"]!.GetValue<int>());
        Assert.Equal(1, stats["currentRun"]!.GetValue<int>());
        Assert.True(stats["timePlayed"]!.GetValue<double>() > 0, stats.ToJsonString());
        var row = Row(stats, "Shape0");
        Assert.Equal(1, row["played"]!.GetValue<int>());
        Assert.Equal(1, row["won"]!.GetValue<int>());
        Assert.Equal("Shape0", (string?)stats["chosen"]);
        Assert.Equal(1, stats["timeBars"]!.GetValue<int>());
        Assert.Equal(1, stats["dayBars"]!.GetValue<int>());
        var first = Assert.Single(Journal(game, 1));
        Assert.Equal(won.ToString(System.Globalization.CultureInfo.InvariantCulture), first[2]);
        Assert.Equal(["won", "-"], first[^2..]);

        // A new game of the layout, a pair taken, then Ctrl+R: the same faces again, with the same number.
        game.PressKey("Escape");
        MainMenu(game);
        game.ClickWhenSettled("MainScene", "Thumb1", s => s.Scene == "ShapesScene");
        game.ClickWhenSettled("ShapesScene", "0", s => s.Scene == "GameScene");
        var dealt = BoardWaits.Still(game);
        int number = DealsWindowTests.Number(dealt) ?? throw new InvalidOperationException("no deal number on the board");
        int total = dealt.Tiles.Count;
        TakeAPair(game, dealt);
        game.PressKey("ctrl+r");
        game.WaitForSnapshot(s => (s.Root["dialogs"] as JsonArray ?? []).Any(d => (string?)d == "NewDealDialog"));
        game.PressKey("Return");
        var again = BoardWaits.Still(game, s => s.Tiles.Count == total && (int?)s.Root["undoSteps"] == 0);
        Assert.Equal(BoardWaits.Deal(dealt), BoardWaits.Deal(again));
        Assert.Equal(number, DealsWindowTests.Number(again));

        // The restarted deal is played on and left: the layout keeps it. A deal by number on the
        // same layout ends the kept game (after the box's warning), which is its line.
        TakeAPair(game, again);
        game.PressKey("Escape");
        Chooser(game);
        game.PressKey("g");
        game.Settled(s => s.Control("ButtonDealNumberPlay") != null);
        foreach (var key in new[] { "4", "8", "2", "1" }) game.PressKey(key);
        // Over the kept game the first Play only warns that it would end it; the box stays.
        game.PressKey("Return");
        game.Settled(s => s.Control("ButtonDealNumberPlay") != null);
        game.Screenshot("deal-by-number-warning-" + language);
        game.PressKey("Return");
        var byNumber = BoardWaits.Still(game, s => DealsWindowTests.Number(s) == 4821);
        Assert.Equal("Shape0", (string?)byNumber.Root["dealLayout"]);
        var lines = Journal(game, 3);
        string n = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal([n, "restarted", "-"], [lines[1][2], .. lines[1][^2..]]);
        Assert.Equal([n, "other-deal", "-"], [lines[2][2], .. lines[2][^2..]]);

        // Left untouched, the numbered deal leaves no line; the screen counts the three games, one of them won.
        game.PressKey("Escape");
        Chooser(game);
        game.PressKey("s");
        stats = Statistics(game);
        Assert.Equal(3, stats["started"]!.GetValue<int>());
        Assert.Equal(1, stats["won"]!.GetValue<int>());
        Assert.Equal(0, stats["currentRun"]!.GetValue<int>());
        Assert.Equal(3, Row(stats, "Shape0")["played"]!.GetValue<int>());
        Assert.Equal(1, stats["timeBars"]!.GetValue<int>());
        Journal(game, 3);

        var exit = game.Stop();
        Assert.Equal(0, exit.ExitCode);
        Assert.DoesNotContain("Unhandled error", exit.Log);
    }
}
