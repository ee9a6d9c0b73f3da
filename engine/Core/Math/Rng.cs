using System.Numerics;

namespace Engine;

/// <summary>
/// The one seeded random source of the simulation: xorshift128, seeded through splitmix32,
/// so the same seed gives the same sequence on every run and machine.
/// </summary>
public static class Rng
{
    static RngState state;

    static Rng() => InitState(1);

    public static void InitState(int seed)
    {
        uint x = (uint)seed;
        state.S0 = SplitMix(ref x);
        state.S1 = SplitMix(ref x);
        state.S2 = SplitMix(ref x);
        state.S3 = SplitMix(ref x);
        // All-zero is the one state xorshift never leaves.
        if ((state.S0 | state.S1 | state.S2 | state.S3) == 0) state.S0 = 1;
    }

    /// <summary>The generator's position; assign a saved value to replay the sequence from there.</summary>
    public static RngState State
    {
        get => state;
        set
        {
            if ((value.S0 | value.S1 | value.S2 | value.S3) == 0) throw new ArgumentException("An all-zero Rng state is invalid.", nameof(value));
            state = value;
        }
    }

    /// <summary>Uniform in [0,1], both ends included.</summary>
    public static float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>Uniform between the two values, both included (either order).</summary>
    public static float Range(float min, float max)
    {
        float t = Value;
        // a(1-t)+bt lands exactly on both ends; rounding in between is clamped.
        float result = min * (1f - t) + max * t;
        return min <= max ? GameMath.Clamp(result, min, max) : GameMath.Clamp(result, max, min);
    }

    /// <summary>Uniform integer from min up to but excluding max; min when they are equal. With min above max, in (max, min].</summary>
    public static int Range(int min, int max)
    {
        if (min == max) return min;
        if (min < max) return (int)(min + (long)Below((uint)((long)max - min)));
        return (int)(min - (long)Below((uint)((long)min - max)));
    }

    /// <summary>A point inside or on the unit circle, uniform over its area.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            // Rejection instead of trig keeps the result bit-identical across runtimes.
            while (true)
            {
                var p = new Vector2(Signed(), Signed());
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point on the unit circle, uniform over the angle.</summary>
    public static Vector2 OnUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Signed(), Signed());
                float sqr = p.LengthSquared();
                if (sqr <= 1f && sqr > 1e-4f) return p / MathF.Sqrt(sqr);
            }
        }
    }

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Signed(), Signed(), Signed());
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A rotation uniform over all orientations (a uniform point on the unit 4-sphere).</summary>
    public static Quaternion RotationUniform
    {
        get
        {
            while (true)
            {
                var q = new Vector4(Signed(), Signed(), Signed(), Signed());
                float sqr = q.LengthSquared();
                if (sqr <= 1f && sqr > 1e-4f)
                {
                    q /= MathF.Sqrt(sqr);
                    return new Quaternion(q.X, q.Y, q.Z, q.W);
                }
            }
        }
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void Reset() => InitState(1);

    static float Signed() => Value * 2f - 1f;

    /// <summary>Uniform in [0, bound) by multiply-shift, which needs no retry loop.</summary>
    static uint Below(uint bound) => (uint)(((ulong)NextUInt() * bound) >> 32);

    static uint NextUInt()
    {
        uint t = state.S0 ^ (state.S0 << 11);
        state.S0 = state.S1;
        state.S1 = state.S2;
        state.S2 = state.S3;
        state.S3 = state.S3 ^ (state.S3 >> 19) ^ t ^ (t >> 8);
        return state.S3;
    }

    static uint SplitMix(ref uint x)
    {
        uint z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }
}
