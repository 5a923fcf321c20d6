using LanternPairs.Platform.Runtime;

namespace LanternPairs;

/// <summary>The names Lantern Pairs goes by on a machine; the program hands them to the engine layer.</summary>
public static class GameIdentity
{
    public static readonly AppIdentity Value = new(
        Name: "LanternPairs", Version: "1.0", FolderName: "lantern-pairs", EnvironmentPrefix: "LANTERNPAIRS_");
}
