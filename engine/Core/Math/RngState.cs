/*
 * A plain value copy of the generator's four words, compared word by word, so equal states replay
 * equal sequences. Rng.State refuses the default value, because all four words are zero.
 */
namespace Engine;

/// <summary>The saved position of <see cref="Rng"/>: four words of xorshift128 state.</summary>
[Serializable]
public struct RngState : IEquatable<RngState>
{
    public uint S0, S1, S2, S3;

    public readonly bool Equals(RngState other) => S0 == other.S0 && S1 == other.S1 && S2 == other.S2 && S3 == other.S3;
    public override readonly bool Equals(object? obj) => obj is RngState other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(S0, S1, S2, S3);
    public static bool operator ==(RngState a, RngState b) => a.Equals(b);
    public static bool operator !=(RngState a, RngState b) => !a.Equals(b);
}
