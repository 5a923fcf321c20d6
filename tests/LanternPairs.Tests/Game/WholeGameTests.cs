using LanternPairs.Board;
using LanternPairs.Play;
using LanternPairs.Prefs;
using LanternPairs.Tests.Board;
using Xunit.Abstractions;

namespace LanternPairs.Tests.Game;

/// <summary>
/// Whole games on shipped layouts, played through the pointer: a search of its own finds an
/// order of pairs that clears the dealt board, each tile is tapped where the camera shows it,
/// and the finish dialog and the records are checked at the end.
/// </summary>
public sealed class WholeGameTests(ITestOutputHelper output) : IDisposable
{
    static string ShapesFolder => Path.Combine(GameHarness.ResourcesRoot, "Shapes");

    /// <summary>Shape0 and the shipped layout with the most tiles (the first by name among equals).</summary>
    public static TheoryData<string> Layouts()
    {
        var largest = Directory.EnumerateFiles(ShapesFolder, "*.xml")
            .Select(f => (Name: Path.GetFileNameWithoutExtension(f), Tiles: ShippedLayoutTests.ReadPlaces(File.ReadAllText(f)).Count))
            .OrderByDescending(l => l.Tiles).ThenBy(l => l.Name.Length).ThenBy(l => l.Name, StringComparer.Ordinal)
            .First().Name;
        return new TheoryData<string> { "Shape0", largest };
    }

    GameHarness? h;

    public void Dispose()
    {
        h?.Dispose();
    }

    /// <summary>An order of same-face pairs that clears the board as dealt, found on a copy of it.</summary>
    static List<(Tile, Tile)> PlanFor(GameScene game)
    {
        using var copy = BoardHarness.Create(null, faces: []);
        copy.Engine.Log.MemoryCapacity = 8;
        var copies = game.tiles.Select(t => copy.AddTile(t.type, t.layer, t.normal_position)).ToList();
        var original = copies.Select((c, i) => (c, game.tiles[i])).ToDictionary(p => p.c, p => p.Item2);
        var order = new LayoutSolver(copy.Scene, copies, nodeBudget: 100_000).Solve();
        Assert.True(order != null, "no order of pairs clears the dealt board");
        game.Engine.MakeCurrent();
        return order!.Select(p => (original[p.Item1], original[p.Item2])).ToList();
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_whole_game_played_by_taps_ends_in_the_finish_dialog_with_the_records(string layout)
    {
        h = new GameHarness(layout);
        var game = h.StartDealt();
        int dealt = game.tiles.Count;
        Assert.Equal(ShippedLayoutTests.ReadPlaces(File.ReadAllText(Path.Combine(ShapesFolder, layout + ".xml"))).Count, dealt);
        // The free-tile rule logs every blocked tile it meets; only the last lines are of use.
        h.Engine.Log.MemoryCapacity = 200;

        var plan = PlanFor(game);
        int taken = 0;
        foreach (var (a, b) in plan)
        {
            // Two stacked tiles left can end the game before the last pair is taken.
            if (game.finish) break;
            h.Tap(a);
            Assert.Same(a, game.first);
            h.Tap(b);
            Assert.DoesNotContain(a, game.tiles);
            Assert.DoesNotContain(b, game.tiles);
            taken++;
        }
        output.WriteLine($"{layout}: {dealt} tiles, {taken} pairs tapped");

        h.WaitFinishDialog();
        Assert.True(game.finish);
        Assert.True(game.tiles.Count <= 2);
        Assert.True(game.finishDialog.ActiveSelf);
        Assert.True(game.finishDialogRibbon.ActiveSelf);
        Assert.True(game.starsParticles.ActiveSelf);

        float time = game.timer;
        Assert.True(time > 1f);
        Assert.Equal(1, h.Prefs.GetInt(PrefKeys.Played(layout), 0));
        Assert.Equal(time, h.Prefs.GetFloat(PrefKeys.BestTime(layout), 0f));
        if (layout == "Shape0")
        {
            Assert.Equal(1, h.Prefs.GetInt("Shape0PLD", 0));
            Assert.Equal(time, h.Prefs.GetFloat("Shape0BST", 0f));
        }
        string clock = GameScene.ClockText(time);
        Assert.Equal(new[] { "Well done!", "Your time: " + clock, "Best time: " + clock, "Games won: 1", "Deal No. " + game.session.Id!.Number },
            game.finishDialogLabels.Select(l => l.Text));
        Assert.Equal(clock, game.timerLabel.Text);
    }
}
