/*
 * Tests two sources of pickups: `DropOnDamage`, which pays them out as damage adds up, and
 * `DropOnDeath`, which releases a burst by chance. The base fixture supplies the pickup template
 * and `Pickups`, which finds the bodies made so far. Counts therefore accumulate within a test,
 * and the velocities are read from the bodies themselves.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Vell.Tests;

/// <summary>Pickups paid out per damage taken and the death burst.</summary>
public sealed class DropTests : DamageFixture
{
    [Theory]
    // release damage, hits, pickups after each hit, damage left over
    [InlineData(10f, new[] { 4f, 4f, 4f }, new[] { 0, 0, 1 }, 2f)]
    [InlineData(10f, new[] { 35f }, new[] { 3 }, 5f)]
    [InlineData(10f, new[] { 4f, -3f }, new[] { 0, 0 }, 1f)]
    [InlineData(10f, new[] { -3f }, new[] { 0 }, -3f)]
    [InlineData(0f, new[] { 50f }, new[] { 0 }, 50f)]
    public void DamageIsPaidOutInPickupsAndTheRemainderCarriesOver(float release, float[] hits, int[] pickupsAfter, float left)
    {
        // Three hits of 4 against a release of 10 reach 12, pay one pickup and leave 2. Negative
        // damage lowers the sum, even below zero. A release of 0 pays nothing and the sum just
        // grows.
        var drop = new DropOnDamage { releaseDamage = release, DropPrefab = PickupTemplate, maxOutwardVelocity = 4f };
        for (int i = 0; i < hits.Length; i++)
        {
            ((IDamagable)drop).InflictDamage(hits[i], DamageType.Default);
            Assert.Equal(pickupsAfter[i], Pickups().Length);
        }
        Assert.Equal(left, drop.damageSum, 4);
    }

    [Fact]
    public void PickupsFlyOnInTheDirectionOfTheHitWithinTheAngleAtTheHitPoint()
    {
        var drop = new DropOnDamage { releaseDamage = 1f, DropPrefab = PickupTemplate, maxOutwardVelocity = 8f };
        // A hit of 40 with a release of 1 gives 40 pickups at once, enough to sample the spread of
        // angles and speeds.
        drop.InflictDamage(40f, new Vector2(2f, -1f), new Vector2(0f, 5f), 13, DamageType.Default, null, null);
        var made = Pickups();
        Assert.Equal(40, made.Length);
        foreach (var body in made)
        {
            var v = body.LinearVelocity;
            // The arguments are X before Y, so the angle is measured from the upward axis, which
            // is the direction of this hit.
            float degrees = MathF.Abs(MathF.Atan2(v.X, v.Y)) * GameMath.Rad2Deg;
            Assert.InRange(degrees, 0f, 18.01f);
            // Speeds lie between a quarter of the maximum and the maximum, here 2 to 8, with a
            // small tolerance for rounding.
            Assert.InRange(v.Length(), 0.25f * 8f - 1e-3f, 8f + 1e-3f);
            Assert.Equal(new Vector3(2f, -1f, 3f), body.Transform.Position);
        }
    }

    [Theory]
    // chance, min, max, upward modifier, pickups
    [InlineData(1f, 2, 2, 0f, 2)]
    [InlineData(0f, 2, 5, 0f, 0)]
    [InlineData(1f, 0, 0, 3f, 0)]
    [InlineData(1f, 3, 3, 3f, 3)]
    public void TheDeathBurstDropsItsAmountByChanceAndAddsTheModifier(float chance, int min, int max, float lift, int count)
    {
        // With no outward velocity the random part vanishes, and each pickup must move with
        // exactly the modifier.
        var drop = new DropOnDeath
        {
            chance = chance, minAmount = min, maxAmount = max, DropPrefab = PickupTemplate, maxOutwardVelocity = 0f,
            dropVelocityModifier = new Vector2(0f, lift),
        };
        drop.DoDrop(new Vector3(1f, 1f, 0f));
        var made = Pickups();
        Assert.Equal(count, made.Length);
        foreach (var body in made) Assert.Equal(new Vector2(0f, lift), body.LinearVelocity);
    }

    [Fact]
    public void ARandomAmountStaysWithinBothEnds()
    {
        var drop = new DropOnDeath { chance = 1f, minAmount = 1, maxAmount = 3, DropPrefab = PickupTemplate, maxOutwardVelocity = 2f };
        var seen = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            // Earlier pickups stay in the scene, so each burst is counted as a difference.
            int before = Pickups().Length;
            drop.DoDrop(Vector3.Zero);
            int made = Pickups().Length - before;
            Assert.InRange(made, 1, 3);
            seen.Add(made);
        }
        // All three amounts must occur, so neither end of the range may be left out.
        Assert.Equal(3, seen.Count);
        Assert.All(Pickups(), b => Assert.InRange(b.LinearVelocity.Length(), 0f, 2.0001f));
    }

    /// <summary>
    /// The edited bound wins and the other follows: a minimum of 5 lifts a maximum of 3 to 5, and a
    /// maximum of 2 pulls a minimum of 4 down to 2. Negative values become 0 first, so a maximum of
    /// -1 takes the minimum of 1 to 0 as well.
    /// </summary>
    [Theory]
    // edited field, min, max before, min, max after
    [InlineData("min", -2, 3, 0, 3)]
    [InlineData("min", 5, 3, 5, 5)]
    [InlineData("max", 1, -1, 0, 0)]
    [InlineData("max", 4, 2, 2, 2)]
    public void TheAmountChecksKeepMinimumAndMaximumInOrder(string edited, int min, int max, int minAfter, int maxAfter)
    {
        var drop = new DropOnDeath { minAmount = min, maxAmount = max };
        if (edited == "min") drop.updateMin();
        else drop.updateMax();
        Assert.Equal((minAfter, maxAfter), (drop.minAmount, drop.maxAmount));
    }

    /// <summary>
    /// A quarter turn takes (1, 0) to (0, 1). The tolerance is needed because the cosine of a
    /// rounded π/2 is not exactly zero.
    /// </summary>
    [Fact]
    public void RotateTurnsCounterClockwise() =>
        Assert.True(Vector2.Distance(new Vector2(0f, 1f), DropOnDamage.rotate(new Vector2(1f, 0f), MathF.PI / 2f)) < 1e-5f);
}
