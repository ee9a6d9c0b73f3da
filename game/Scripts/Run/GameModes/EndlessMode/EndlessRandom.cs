namespace Vell;

/// <summary>
/// The generator of one endless try: xorshift128 seeded through splitmix32, its own state apart from the engine's
/// random source, so one seed always gives the same choices.
/// </summary>
public sealed class EndlessRandom
{
    uint s0, s1, s2, s3;

    public EndlessRandom(int seed)
    {
        uint x = (uint)seed;
        s0 = splitMix(ref x);
        s1 = splitMix(ref x);
        s2 = splitMix(ref x);
        s3 = splitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    static uint splitMix(ref uint x)
    {
        uint z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    public uint NextUInt()
    {
        uint t = s0 ^ (s0 << 11);
        s0 = s1;
        s1 = s2;
        s2 = s3;
        s3 = s3 ^ (s3 >> 19) ^ t ^ (t >> 8);
        return s3;
    }

    /// <summary>Uniform in [0, count); 0 for a count below 1.</summary>
    public int Below(int count) => count <= 1 ? 0 : (int)(((ulong)NextUInt() * (uint)count) >> 32);
}
