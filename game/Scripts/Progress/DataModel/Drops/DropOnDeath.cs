using System.Numerics;
using Engine;

namespace Vell;

/// <summary>The death burst: with <see cref="chance"/>, from <see cref="minAmount"/> to <see cref="maxAmount"/> pickups in random directions.</summary>
[Serializable]
public class DropOnDeath : DropInGame
{
    public float chance;
    public int minAmount;
    public int maxAmount;

    public void DoDrop(Vector3 origin)
    {
        if (Rng.Value > chance) return;
        int count = Rng.Range(minAmount, maxAmount + 1);
        for (int i = 0; i < count; i++) DoDrop(origin, Rng.InsideUnitCircle * maxOutwardVelocity);
    }

    /// <summary>Authoring check: a negative minimum becomes 0 and the maximum is lifted to it.</summary>
    public void updateMin()
    {
        if (minAmount < 0) minAmount = 0;
        if (maxAmount < minAmount) maxAmount = minAmount;
    }

    /// <summary>Authoring check: a negative maximum becomes 0 and the minimum is lowered to it.</summary>
    public void updateMax()
    {
        if (maxAmount < 0) maxAmount = 0;
        if (minAmount > maxAmount) minAmount = maxAmount;
    }
}
