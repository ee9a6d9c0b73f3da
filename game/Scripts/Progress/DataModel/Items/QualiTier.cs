/*
 * Pairs a tier with a quality as one value, as ItemPart holds it; the typed Equals decides for
 * both operators and the object overload.
 */
namespace Vell;

/// <summary>A tier with a quality; equal when both are equal.</summary>
[Serializable]
public struct QualiTier : IEquatable<QualiTier>
{
    public int Tier;
    public Quality Quality;

    public QualiTier(int tier, Quality quality)
    {
        Tier = tier;
        Quality = quality;
    }

    public readonly bool Equals(QualiTier other) => Tier == other.Tier && Quality == other.Quality;
    public override readonly bool Equals(object? obj) => obj is QualiTier other && Equals(other);
    /// <summary>
    /// Equal pairs hash alike, but different ones may collide: (1, Rare) and (2, Common) both give
    /// 3.
    /// </summary>
    public override readonly int GetHashCode() => Tier ^ (int)Quality;
    public static bool operator ==(QualiTier left, QualiTier right) => left.Equals(right);
    public static bool operator !=(QualiTier left, QualiTier right) => !left.Equals(right);
}
