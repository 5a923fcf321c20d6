namespace LanternPairs.WindowTests;

/// <summary>
/// Window tests run one after another: each starts a whole game under software GL, and a row of
/// them at once would only make each slower and their timing less like a player's machine.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
