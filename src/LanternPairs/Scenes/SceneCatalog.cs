using LanternPairs.Ads;
using LanternPairs.Board;
using LanternPairs.Platform.Automation;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Scenes;

/// <summary>Every scene and template of the game, registered on one engine.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(Engine engine)
    {
        TilePrefab.Register(engine);
        PromoPanel.Register(engine.Resources);
        AutomationSnapshot.AddContributor(engine, PromoPanel.Describe);
        MenuScenes.Register(engine);
        GameSceneBuilder.Register(engine);
    }
}
