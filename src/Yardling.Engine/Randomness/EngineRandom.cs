namespace Yardling.Engine.Randomness;

/// <summary>
/// The engine's one seedable generator (xoshiro128**): the same seed gives the same draws on
/// every machine and runtime.
/// </summary>
public sealed class EngineRandom
{
    private uint s0, s1, s2, s3;

    public EngineRandom(int seed = 0x5EED) => Seed(seed);

    public void Seed(int seed)
    {
        // splitmix32 spreads one seed over the four words of state.
        var x = unchecked((uint)seed);
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);
    }

    public uint NextUInt()
    {
        var result = RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A whole number in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        var span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() * span >> 32));
    }

    /// <summary>A float in the closed range [min, max]; both ends can be drawn.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / (float)((1 << 24) - 1);

    private static uint RotateLeft(uint value, int bits) => (value << bits) | (value >> (32 - bits));

    private static uint SplitMix(ref uint x)
    {
        unchecked
        {
            var z = x += 0x9E3779B9;
            z = (z ^ (z >> 16)) * 0x85EBCA6B;
            z = (z ^ (z >> 13)) * 0xC2B2AE35;
            return z ^ (z >> 16);
        }
    }
}
