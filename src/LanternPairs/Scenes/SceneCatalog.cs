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
        if (!AutomationSnapshot.Contributors.Contains(PromoPanel.Describe)) AutomationSnapshot.Contributors.Add(PromoPanel.Describe);
        MenuScenes.Register(engine);
        GameSceneBuilder.Register(engine);
    }
}
