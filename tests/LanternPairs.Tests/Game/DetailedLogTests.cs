namespace LanternPairs.Tests.Game;

/// <summary>
/// The free-tile rule's verdicts ("Closed above", "Closed at side") reach the log only when the
/// detailed log is asked for: a hint or a shuffle judges every tile, and those lines buried
/// everything else a player's log holds.
/// </summary>
public sealed class DetailedLogTests
{
    static readonly string[] Verdicts = ["Closed above", "Closed at side"];

    /// <summary>A game as a player plays it: a blocked tile clicked, a hint, a shuffle, a pair taken.</summary>
    static List<string> Play(bool detailed)
    {
        using var h = new GameHarness();
        h.Engine.Log.Detailed = detailed;
        var game = h.StartDealt();
        var blocked = game.tiles.First(t => !game.IsOpen(t, log: false));
        h.Tap(blocked);
        game.OnHint();
        h.Host.Run(1f, GameHarness.Coarse);
        game.OnShuffle();
        h.Host.Run(3f, GameHarness.Coarse);
        var pair = game.SearchOpenPair();
        h.Tap(pair[0]);
        h.Tap(pair[1]);
        h.Host.Run(2f, GameHarness.Coarse);
        return h.Log.ToList();
    }

    [Fact]
    public void Unasked_the_log_keeps_the_real_events_and_none_of_the_verdicts()
    {
        var log = Play(detailed: false);
        Assert.DoesNotContain(log, l => Verdicts.Contains(l));
        // What is left: the layout that was loaded and the pair the hint showed.
        Assert.Contains("Shapes/Shape0", log);
        Assert.Contains(log, l => l.StartsWith("[1] type: ", StringComparison.Ordinal));
        Assert.Contains(log, l => l.StartsWith("[2] group: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Asked_for_the_log_has_the_verdicts_as_well()
    {
        var log = Play(detailed: true);
        Assert.Contains("Closed above", log);
        Assert.Contains("Closed at side", log);
        Assert.Contains("Shapes/Shape0", log);
    }
}
