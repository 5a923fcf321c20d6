namespace LanternPairs.Board;

/// <summary>
/// The generator every numbered deal draws from. System.Random promises no sequence for a seed
/// across versions of .NET, and a deal's number must give the same board for good, so the
/// sequence is written out here (and in docs/deals.md): SplitMix64 from the seed, and a draw
/// below n by rejection, never a modulo bias. Only <see cref="Next(int)"/>, <see cref="Next()"/>,
/// <see cref="Next(int, int)"/> and <see cref="NextDouble"/> are defined; the rest of Random's
/// surface throws, so no code can quietly draw in a way the file format does not describe.
/// </summary>
internal sealed class DealGenerator : Random
{
    ulong state;

    public DealGenerator(ulong seed) : base(0) => state = seed;

    /// <summary>The next 64 bits: SplitMix64 (Steele, Lea and Flood's finaliser over a Weyl sequence).</summary>
    public ulong NextBits()
    {
        state += 0x9E3779B97F4A7C15UL;
        ulong z = state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>
    /// A number from 0 to <paramref name="maxValue"/> − 1: the high 32 bits of a draw, drawn
    /// again while below (2³² − n) mod n, then taken modulo n. 0 for a bound of 0 or 1, with no draw made.
    /// </summary>
    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        if (maxValue <= 1) return 0;
        uint bound = (uint)maxValue;
        uint threshold = (0u - bound) % bound;
        while (true)
        {
            uint u = (uint)(NextBits() >> 32);
            if (u >= threshold) return (int)(u % bound);
        }
    }

    public override int Next() => Next(int.MaxValue);

    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        long range = (long)maxValue - minValue;
        if (range > int.MaxValue) throw new NotSupportedException("A deal never draws from a range wider than int.MaxValue.");
        return minValue + Next((int)range);
    }

    /// <summary>The high 53 bits of a draw, over 2⁵³.</summary>
    public override double NextDouble() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    protected override double Sample() => NextDouble();

    public override long NextInt64() => throw Undefined();

    public override long NextInt64(long maxValue) => throw Undefined();

    public override long NextInt64(long minValue, long maxValue) => throw Undefined();

    public override float NextSingle() => throw Undefined();

    public override void NextBytes(byte[] buffer) => throw Undefined();

    public override void NextBytes(Span<byte> buffer) => throw Undefined();

    static NotSupportedException Undefined() => new("A deal draws only what docs/deals.md describes.");
}
