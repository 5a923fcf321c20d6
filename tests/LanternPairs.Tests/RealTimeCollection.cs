namespace LanternPairs.Tests;

/// <summary>
/// Tests that time a save on the wall clock run one at a time once the others are done, so
/// every other test class running beside them on a busy machine cannot push them past their
/// limits.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeCollection
{
    public const string Name = "RealTime";
}
