namespace LanternPairs.Board;

/// <summary>
/// Makes deals repeatable: with this service on the engine, every deal draws its face map and
/// its fresh order from one seeded sequence, so a picture check or a bench sees the same board
/// run after run. Without it (as in play) every deal draws from an unseeded generator.
/// </summary>
public sealed class DealSeed(int seed)
{
    readonly Random _sequence = new(seed);

    /// <summary>The generator for the next draw of a deal.</summary>
    public Random Next() => new(_sequence.Next());
}
