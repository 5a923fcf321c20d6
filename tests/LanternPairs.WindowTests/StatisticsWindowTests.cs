using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>
/// The statistics screen in the real window, reached by real keys: S on the main menu and in the
/// layout chooser opens it, the record of the fresh data folder is read and counted, and Escape
/// leads back to the screen it was opened from.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StatisticsWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void TheKeyOpensTheRecordAndEscapeGoesBackWhereItCameFrom()
    {
        using var game = GameWindow.Start(new GameLaunch { Size = (1280, 800) }, output);

        game.Settled(s => s.Scene == "MainScene" && s.Control("Thumb1") != null);
        game.PressKey("s");
        var shown = game.Settled(s => s.Scene == "StatisticsScene" && s.Root["statistics"]?["loading"]?.GetValue<bool>() == false);
        var stats = shown.Root["statistics"]!;
        // A fresh data folder: nothing played yet, and what the table lists adds up to the totals.
        int listed = stats["rows"]!.AsArray().Sum(r => r!["played"]!.GetValue<int>());
        Assert.Equal(stats["started"]!.GetValue<int>(), listed);
        Assert.Equal(0, stats["started"]!.GetValue<int>());
        Assert.False(stats["asking"]!.GetValue<bool>());
        Assert.NotNull(shown.Control("ButtonStatsReset"));
        game.Screenshot("statistics-from-menu");

        game.PressKey("Escape");
        game.Settled(s => s.Scene == "MainScene" && s.Control("Thumb1") != null);
        game.ClickWhenSettled("MainScene", "Thumb1", s => s.Scene == "ShapesScene");
        game.Settled(s => s.Scene == "ShapesScene" && s.Control("0") != null);
        game.PressKey("s");
        game.Settled(s => s.Scene == "StatisticsScene" && s.Root["statistics"]?["loading"]?.GetValue<bool>() == false);
        game.PressKey("Escape");
        game.Settled(s => s.Scene == "ShapesScene" && s.Control("0") != null);
    }
}
