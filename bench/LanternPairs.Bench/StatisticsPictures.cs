using LanternPairs.Localization;
using LanternPairs.Menus;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Storage;
using LanternPairs.Prefs;
using LanternPairs.Record;

namespace LanternPairs.Bench;

/// <summary>
/// The statistics screen on a made-up journal, as <see cref="PictureWindow"/> draws it: the
/// record with a layout of more than fifty wins charted, in English and in Russian; then, in
/// English, the table ordered by best time, the question before a reset, the screen while the
/// journal is read, and an empty record.
/// </summary>
public static class StatisticsPictures
{
    const float Step = 1f / 60f;

    /// <summary>The made-up "now": the last day of the charts.</summary>
    public static readonly DateTime Now = new(2026, 12, 31, 18, 0, 0, DateTimeKind.Utc);

    public static List<PictureScript.Shot> Shots(int width, int height)
    {
        var shots = new List<PictureScript.Shot>();
        foreach (var language in new[] { "en", "ru" })
        {
            var host = Open(width, height, language, new Source(Sample()));
            shots.Add(PictureScript.Take(host, "statistics-" + language));
            if (language != "en") continue;

            host.PressKey(Platform.Input.Key.D4, Step);
            host.Run(0.3f, Step);
            shots.Add(PictureScript.Take(host, "statistics-en-by-best"));
            host.Engine.FindComponent<StatisticsScene>()!.OnReset();
            host.Run(0.3f, Step);
            shots.Add(PictureScript.Take(host, "statistics-en-reset"));
        }
        var slow = new Source(Sample()) { Held = true };
        shots.Add(PictureScript.Take(Open(width, height, "en", slow), "statistics-en-loading"));
        slow.Held = false;
        shots.Add(PictureScript.Take(Open(width, height, "en", new Source(JournalContents.Empty)), "statistics-en-empty"));
        // The two screens that lead to it, with their statistics button.
        foreach (var scene in new[] { MainScene.Name, ShapesScene.Name })
        {
            var menu = BenchBoards.GameHost("Shape0", width, height);
            menu.Engine.LoadSceneNow(scene);
            menu.Run(2f, Step);
            shots.Add(PictureScript.Take(menu, scene));
        }
        return shots;
    }

    static HeadlessHost Open(int width, int height, string language, Source source)
    {
        var host = BenchBoards.GameHost("Shape0", width, height);
        host.Engine.RequireService<PreferenceStore>().SetString(PrefKeys.Language, language);
        host.Engine.SetService<IJournalSource>(source);
        Strings.Init();
        host.Engine.LoadSceneNow(StatisticsScene.Name);
        var screen = host.Engine.FindComponent<StatisticsScene>()!;
        screen.Now = () => Now;
        screen.Zone = TimeZoneInfo.Utc;
        host.Run(1.2f, Step);
        return host;
    }

    /// <summary>A journal of a player some weeks in: one layout played often, a few others, two files of their own (one since removed).</summary>
    public static JournalContents Sample()
    {
        var random = new Random(27);
        var entries = new List<JournalEntry>();
        var start = Now.AddDays(-40);
        (string Layout, int Games, double WinShare, int Seconds)[] plan =
        [
            ("Shape7", 14, 0.4, 420),
            ("Shape3", 5, 0.0, 300),
            ("Shape12", 9, 0.7, 510),
            ("layouts/Garden path.txt", 6, 0.5, 380),
            ("layouts/old tower.txt", 2, 0.5, 640),
            ("Shape21", 3, 1.0, 250),
            ("Shape0", 64, 0.85, 360),
        ];
        foreach (var (layout, games, share, seconds) in plan)
        {
            for (int i = 0; i < games; i++)
            {
                var when = start.AddHours(i * (40 * 24.0 / games) + random.Next(0, 5));
                bool won = random.NextDouble() < share;
                // Quicker with practice, never to the second the same.
                double t = seconds * (1.25 - 0.45 * i / Math.Max(1, games - 1)) + random.Next(-40, 40);
                entries.Add(new JournalEntry(layout, 1000 + i, when, TimeSpan.FromSeconds(Math.Max(90, t)),
                    random.Next(40, 80), random.Next(0, 6), random.Next(0, 3), random.Next(0, 2),
                    won ? GameEnd.Won : (GameEnd)random.Next(1, 4)));
            }
        }
        entries.Sort((a, b) => a.StartedUtc.CompareTo(b.StartedUtc));
        var folded = new[]
        {
            new LayoutTotals("Shape0", 40, 31, TimeSpan.FromHours(4.2), TimeSpan.FromSeconds(228)),
            new LayoutTotals("Shape5", 6, 2, TimeSpan.FromMinutes(55), TimeSpan.FromSeconds(402)),
        };
        return new JournalContents(folded, 9, 2, entries);
    }

    /// <summary>A journal source that hands out one journal; held, it keeps the reader waiting.</summary>
    sealed class Source(JournalContents journal) : IJournalSource
    {
        public volatile bool Held;

        public JournalContents Read()
        {
            while (Held) Thread.Sleep(5);
            return journal;
        }

        public void Reset() => journal = JournalContents.Empty;
    }
}
