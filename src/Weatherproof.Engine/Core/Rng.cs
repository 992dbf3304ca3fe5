namespace Weatherproof.Engine.Core;

/// <summary>
/// The game's uniform random generator. The game never seeds it; hosts and tests may,
/// so a seeded run repeats exactly. Our own generator (xoshiro128**) keeps sequences
/// identical across runtime versions, which System.Random does not promise.
/// </summary>
public sealed class Rng
{
    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    public Rng()
        : this(unchecked((int)DateTime.UtcNow.Ticks))
    {
    }

    public Rng(int seed) => Seed(seed);

    public void Seed(int seed)
    {
        // SplitMix32 spreads one seed over the four state words (never all zero).
        var x = unchecked((uint)seed);
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
        {
            _s0 = 1;
        }
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>Uniform integer from <paramref name="lo"/> up to <paramref name="hiExclusive"/> − 1; lo when the range is empty.</summary>
    public int Range(int lo, int hiExclusive)
    {
        if (hiExclusive <= lo)
        {
            return lo;
        }

        var span = (ulong)((long)hiExclusive - lo);
        return (int)(lo + (long)(((ulong)NextUInt() * span) >> 32));
    }

    /// <summary>Uniform float over the closed range [lo, hi].</summary>
    public float Range(float lo, float hiInclusive) => lo + ((hiInclusive - lo) * Value);

    public uint NextUInt()
    {
        var result = RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static uint SplitMix(ref uint x)
    {
        x += 0x9E3779B9;
        var z = x;
        z = (z ^ (z >> 16)) * 0x85EBCA6B;
        z = (z ^ (z >> 13)) * 0xC2B2AE35;
        return z ^ (z >> 16);
    }
}
