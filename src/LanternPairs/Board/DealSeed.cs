namespace LanternPairs.Board;

/// <summary>
/// Makes deals repeatable: with this service on the engine, every deal nobody asked for by
/// number takes its number from one seeded sequence, so a picture check or a bench sees the same
/// board run after run. Without it (as in play) every such deal draws its number at random.
/// </summary>
public sealed class DealSeed(int seed)
{
    readonly Random _sequence = new(seed);

    /// <summary>The number of the next deal.</summary>
    public int NextNumber() => _sequence.Next(NumberedDeal.Lowest, NumberedDeal.Highest + 1);
}
