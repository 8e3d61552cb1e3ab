namespace Snowline.Engine;

/// <summary>
/// A square cell of a grid over the ground as one long (x in the high half, z in the low), and
/// the hash to file such keys by: long's own is x ^ z for them, which piles the cells of a
/// neighbourhood into a few buckets, so a dictionary of thousands of cells walks long chains.
/// </summary>
public static class GridKey
{
    public static long Of(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>Spreads the keys over the buckets (a Fibonacci hash of the whole key).</summary>
    public static readonly IEqualityComparer<long> Comparer = new Spread();

    sealed class Spread : IEqualityComparer<long>
    {
        public bool Equals(long a, long b) => a == b;
        public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
    }
}
