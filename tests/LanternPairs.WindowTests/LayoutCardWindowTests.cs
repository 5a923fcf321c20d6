using LanternPairs.Prefs;
using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>The layout chooser's cards of the player's own files, in the real window with real X input.</summary>
[Collection(WindowCollection.Name)]
public sealed class LayoutCardWindowTests(ITestOutputHelper output)
{
    /// <summary>Two tiles of one layer on one place: the loader refuses the file.</summary>
    const string Overlapping =
        "<?xml version=\"1.0\"?>\n<set layers=\"1\"><layer id=\"0\">" +
        "<tile x=\"0\" y=\"0\" s=\"0\" type=\"dot_1\" /><tile x=\"0.2\" y=\"0\" s=\"1\" type=\"dot_1\" /></layer></set>\n";

    const string Card = "layouts/overlap.xml";

    [WindowTheory]
    [InlineData("en", "Cannot be played: ", 1280, 800)]
    [InlineData("ru", "Не открывается: ", 1280, 800)]
    [InlineData("en", "Cannot be played: ", 800, 1280)]
    [InlineData("ru", "Не открывается: ", 800, 1280)]
    public void A_refused_layouts_card_gives_its_reason_on_its_tooltip_and_on_a_click(string language, string framing, int width, int height)
    {
        string shot = $"{language}-{width}x{height}";
        string home = Path.Combine(Path.GetTempPath(), "lp-window-cards-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path.Combine(home, "layouts"));
        File.WriteAllText(Path.Combine(home, "layouts", "overlap.xml"), Overlapping);
        File.Copy(Path.Combine(WindowEnvironment.GameFolder, "resources", "Shapes", "Shape3.xml"), Path.Combine(home, "layouts", "My castle.xml"));
        try
        {
            using var game = GameWindow.Start(new GameLaunch
            {
                Size = (width, height),
                Scene = "ShapesScene",
                Home = home,
                Arguments = ["--language", language],
                // Cards with counts and best times beside the bare ones, a three-digit count among them.
                Preferences = new Dictionary<string, object>
                {
                    [PrefKeys.Played("Shape40")] = 3,
                    [PrefKeys.BestTime("Shape40")] = 245.5f,
                    [PrefKeys.Played("Shape41")] = 128,
                    [PrefKeys.BestTime("Shape41")] = 3725f,
                    [PrefKeys.Played("layouts/My castle.xml")] = 1,
                    [PrefKeys.BestTime("layouts/My castle.xml")] = 61f,
                },
            }, output);
            var snap = game.Settled(s => s.Scene == "ShapesScene" && s.Control("0") != null);
            // The folder's cards come after the 42 as they are read: the wheel brings them into sight.
            bool OnScreen(Snapshot s) => s.Control(Card)?.ClickPoint(s.ScreenWidth, s.ScreenHeight) != null;
            for (int i = 0; i < 5 && !OnScreen(snap); i++)
            {
                game.Wheel(snap.ScreenWidth / 2, snap.ScreenHeight / 2, 40);
                Thread.Sleep(500);
                snap = game.Settled(s => s.Scene == "ShapesScene");
            }
            snap = game.Settled(OnScreen);
            var (x, y) = snap.Control(Card)!.ClickPoint(snap.ScreenWidth, snap.ScreenHeight)!.Value;
            game.Screenshot("layout-cards-" + shot);

            string start = "Layout " + Card + " not loaded: ";
            string line = game.Log.Split('\n').Single(l => l.Contains(start, StringComparison.Ordinal));
            string reason = line[(line.IndexOf(start, StringComparison.Ordinal) + start.Length)..].TrimEnd('\r');
            Assert.Contains("(line 2)", reason, StringComparison.Ordinal);

            // The pointer rests on the card: its tooltip gives the loader's reason.
            game.MoveTo(x, y);
            game.MoveTo(x + 1, y + 1);
            var tipped = game.WaitForSnapshot(s => s.Root["tooltip"] != null, TimeSpan.FromSeconds(10));
            Assert.Equal(framing + reason, (string?)tipped.Root["tooltip"]);
            game.Screenshot("layout-fault-tooltip-" + shot);

            // A click tells it again in a notice, and plays nothing.
            game.ClickAt(x, y);
            var told = game.WaitForSnapshot(s => s.Root["layoutFault"] != null, TimeSpan.FromSeconds(10));
            Assert.Equal(("ShapesScene", reason, "overlap.xml"),
                (told.Scene, (string?)told.Root["layoutFault"]!["reason"], (string?)told.Root["layoutFault"]!["name"]));
            game.Screenshot("layout-fault-notice-" + shot);

            // Escape puts the notice away; the chooser stays.
            game.PressKey("Escape");
            var after = game.WaitForSnapshot(s => s.Root["layoutFault"] == null, TimeSpan.FromSeconds(10));
            Thread.Sleep(500);
            Assert.Equal("ShapesScene", game.ReadSnapshot()!.Scene);
            Assert.Equal("ShapesScene", after.Scene);
            Assert.Equal(0, game.Stop().ExitCode);
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
        }
    }
}
