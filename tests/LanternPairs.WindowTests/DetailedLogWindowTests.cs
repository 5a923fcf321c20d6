using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>The installed game's log file with and without the setting that asks for the rule's verdicts.</summary>
[Collection(WindowCollection.Name)]
public sealed class DetailedLogWindowTests(ITestOutputHelper output)
{
    [WindowTheory]
    [InlineData(null, false)]
    [InlineData("1", true)]
    public void The_rules_verdicts_reach_the_log_file_only_when_asked_for(string? setting, bool expected)
    {
        using var game = GameWindow.Start(new GameLaunch
        {
            Scene = "GameScene",
            Environment = new Dictionary<string, string?> { ["LANTERNPAIRS_DETAILED_LOG"] = setting },
        }, output);
        game.Settled(s => s.Scene == "GameScene" && s.Tiles.Count > 0);
        // A hint judges every tile on the board. On a loaded machine a key can go by before the
        // window takes it, so the key is pressed again until the hint shows; a second hint only
        // shows the pair again.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!game.Log.Contains("[1] type: ", StringComparison.Ordinal) && DateTime.UtcNow < until)
        {
            game.PressKey("h");
            var press = DateTime.UtcNow.AddSeconds(2);
            while (!game.Log.Contains("[1] type: ", StringComparison.Ordinal) && DateTime.UtcNow < press) Thread.Sleep(100);
        }
        var exit = game.Stop();
        Assert.Equal(0, exit.ExitCode);
        Assert.Contains("[1] type: ", exit.Log);
        Assert.Equal(expected, exit.Log.Contains("Closed above", StringComparison.Ordinal) || exit.Log.Contains("Closed at side", StringComparison.Ordinal));
    }
}
