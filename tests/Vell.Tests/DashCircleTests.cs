/*
 * A helper builds a ring from a sprite, its material and a linear fade curve, and the tests call
 * Show with a direction and a duration. They then read LastParams, where X and Y hold the mask's
 * offset and Z the fade value.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Xunit;

namespace Vell.Tests;

/// <summary>The boost ring: turned towards the boost, faded by its curve on real time, cut short by a new boost.</summary>
public sealed class DashCircleTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    DashCircle Circle(float rotation = 0f)
    {
        var go = new GameObject("Dash");
        go.Transform.EulerAngles = new Vector3(0f, 0f, rotation);
        var sprite = go.AddComponent<SpriteRenderer>();
        // The renderer starts switched off, so the ring is not visible before a Show.
        sprite.Enabled = false;
        var material = go.AddComponent<DashMaterial>();
        material.renderer = sprite;
        var circle = go.AddComponent<DashCircle>();
        (circle.spriteRenderer, circle.dashMaterial) = (sprite, material);
        circle.alphaCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        // One frame runs before the ring is handed out, so that its components have started when
        // Show is called.
        host.Step();
        return circle;
    }

    [Fact]
    public void AZeroLengthShowAppliesTheFinalStepAndHidesAtOnce()
    {
        var circle = Circle(rotation: 30f);
        circle.Show(new Vector2(1f, 0f), 0f);
        Assert.False(circle.Showing);
        // The offset is 0.42 long and points opposite to the boost, with the object's own rotation
        // taken off. For a boost to the right on an object turned by 30 degrees, theta is -210
        // degrees, which gives about (-0.364, 0.21).
        float theta = (-90f - 30f - 90f) * GameMath.Deg2Rad;
        Assert.Equal(new Vector4(0.42f * MathF.Cos(theta), 0.42f * MathF.Sin(theta), 0f, 2f), circle.LastParams);
        Assert.Equal(circle.LastParams, circle.dashMaterial!.CurrentParams);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, -0.42f)]
    [InlineData(-1f, 0f, 0.42f, 0f)]
    public void TheMaskPointsAlongTheBoost(float x, float y, float maskX, float maskY)
    {
        var circle = Circle();
        circle.Show(new Vector2(x, y), 0.6f);
        Assert.True(circle.Showing);
        Assert.Equal(maskX, circle.LastParams.X, 0.001f);
        Assert.Equal(maskY, circle.LastParams.Y, 0.001f);
        Assert.Equal(2f, circle.LastParams.W);
    }

    [Fact]
    public void ASecondBoostRestartsTheFadeFromTheStartAndTheRingHidesAtItsEnd()
    {
        var circle = Circle();
        circle.Show(new Vector2(0f, 1f), 0.6f);
        // 20 steps of 0.02 s are 0.4 s of 0.6, so the curve stands at about 0.33.
        host.Game.Step(20, 0.02f);
        Assert.InRange(circle.LastParams.Z, 0.3f, 0.4f);
        circle.Show(new Vector2(1f, 0f), 0.6f);
        Assert.Equal(1f, circle.LastParams.Z, 0.05f);
        // 0.64 s is past the end only when counted from the second Show.
        host.Game.Step(32, 0.02f);
        Assert.False(circle.Showing);
        Assert.Equal(0f, circle.LastParams.Z, 0.001f);
    }
}
