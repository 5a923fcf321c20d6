using System.Text.Json.Nodes;
using LanternPairs.Menus;
using LanternPairs.Platform.Automation;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Scenes;

/// <summary>The statistics screen: its background, the view's panels, the back button and the cover.</summary>
public static class StatisticsScenes
{
    public static void Register(Engine engine)
    {
        engine.RegisterScene(StatisticsScene.Name, Build);
        AutomationSnapshot.AddContributor(engine, Describe);
    }

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var background = SceneCommon.Background(scene);
        var canvas = MenuScenes.MenuCanvas(engine, StatisticsLayout.MinimumSize);
        var controller = new StatisticsScene { background = background.Element };
        controller.view = StatisticsView.Build(engine, canvas, controller);
        bool landscape = engine.Screen.Height < engine.Screen.Width;
        controller.backButton = MenuScenes.BackButton(canvas, landscape, controller.OnBack);
        controller.fade = MenuScenes.Cover(canvas);
        TooltipView.Build(engine);
        scene.CreateElement(StatisticsScene.Name).AddComponent(controller);
    }

    /// <summary>
    /// The screen's part of the automation snapshot: whether the journal is still being read,
    /// the totals, the table's rows in order, the chosen layout with its charted bars, and the
    /// question before a reset when it is up.
    /// </summary>
    static void Describe(Engine engine, JsonObject root)
    {
        var screen = engine.FindComponent<StatisticsScene>();
        if (screen == null || screen.IsDestroyed) return;
        var stats = new JsonObject { ["loading"] = screen.Loading };
        if (screen.Shown is { } t)
        {
            stats["started"] = t.Started;
            stats["won"] = t.Won;
            stats["timePlayed"] = Math.Round(t.TimePlayed.TotalSeconds, 1);
            stats["currentRun"] = t.CurrentRun;
            stats["bestRun"] = t.BestRun;
        }
        stats["rows"] = new JsonArray([.. screen.Rows.Select(r => (JsonNode)new JsonObject
        {
            ["layout"] = r.Layout,
            ["played"] = r.Played,
            ["won"] = r.Won,
        })]);
        stats["sort"] = screen.SortColumn.ToString();
        stats["descending"] = screen.Descending;
        stats["chosen"] = screen.Chosen;
        stats["timeBars"] = screen.view.TimeBars;
        stats["dayBars"] = screen.view.DayBars;
        stats["asking"] = screen.Asking;
        root["statistics"] = stats;
    }
}
