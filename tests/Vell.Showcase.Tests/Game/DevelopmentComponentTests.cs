/*
 * Turns two angles about the z axis into quaternions, negates the second on request, and checks
 * whether IsAlmostEqual takes them for one rotation; a quaternion and its negation describe the
 * same rotation, so the sign must not matter.
 */
using System.Numerics;
using Xunit;

namespace Showcase.Tests;

/// <summary>The development helpers' rotation equality.</summary>
public class DevelopmentComponentTests
{
    [Theory]
    [InlineData(30f, 30f, false, true)]
    [InlineData(30f, 30f, true, true)]
    [InlineData(30f, 30.1f, false, true)]
    [InlineData(30f, 30.5f, false, false)]
    [InlineData(0f, 180f, false, false)]
    public void RotationsAreAlmostEqualWhenTheSameUpToSignOrAboutATenthOfADegreeApart(float a, float b, bool negate, bool equal)
    {
        var qa = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a * MathF.PI / 180f);
        var qb = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, b * MathF.PI / 180f);
        if (negate) qb = Quaternion.Negate(qb);
        Assert.Equal(equal, qa.IsAlmostEqual(qb));
    }
}
