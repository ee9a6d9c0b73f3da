using System.Numerics;
using Engine;
using Engine.Rendering;
using Xunit;

namespace Vell.Tests;

/// <summary>The boost ring on its own: a sprite with the dash material and the circle, turned as the test says.</summary>
public sealed class DashCircleTests : IDisposable
{
    readonly VellHost host = new();
    readonly DashCircle circle;
    readonly DashMaterial material;
    readonly SpriteRenderer sprite;

    public DashCircleTests()
    {
        var go = new GameObject("DashCircle");
        sprite = go.AddComponent<SpriteRenderer>();
        sprite.Sprite = Engine.ContentSystem.Content.Load<Sprite>("pilot/dash_glow");
        sprite.Enabled = false;
        material = go.AddComponent<DashMaterial>();
        material.renderer = sprite;
        // Without a renderer at its first enable it switched itself off.
        material.Enabled = true;
        circle = go.AddComponent<DashCircle>();
        circle.spriteRenderer = sprite;
        circle.dashMaterial = material;
        circle.alphaCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    public static TheoryData<float, float, float, float> Directions => new()
    {
        // boost x, y, ring rotation, expected mask angle (degrees)
        { 0f, 1f, 0f, -90f },
        { -1f, 0f, 0f, 0f },
        { 1f, 0f, 0f, -180f },
        { 0f, 1f, 90f, -180f },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void TheMaskPointsByTheBoostLessTheRingsOwnTurnAndTheRingKeepsItsRotation(float x, float y, float ring, float maskAngle)
    {
        circle.Transform.LocalEulerAngles = new Vector3(0f, 0f, ring);
        circle.Show(new Vector2(x, y), 0.6f);
        host.Step();
        var p = material.CurrentParams;
        float rad = maskAngle * GameMath.Deg2Rad;
        Assert.Equal(0.42f * MathF.Cos(rad), p.X, 0.001f);
        Assert.Equal(0.42f * MathF.Sin(rad), p.Y, 0.001f);
        Assert.Equal(2f, p.W);
        Assert.Equal(ring, circle.Transform.LocalEulerAngles.Z, 0.01f);
        Assert.True(sprite.Enabled);
    }

    [Fact]
    public void TheRingFadesOverTheBoostAndHidesAtItsEnd()
    {
        circle.Show(Vector2.UnitY, 0.6f);
        host.Step();
        float early = material.CurrentParams.Z;
        host.StepSeconds(0.3f);
        float middle = material.CurrentParams.Z;
        Assert.InRange(early, 0.9f, 1f);
        Assert.InRange(middle, 0.4f, 0.6f);
        Assert.True(circle.Showing);
        host.StepSeconds(0.4f);
        Assert.False(circle.Showing);
        Assert.False(sprite.Enabled);
        Assert.Equal(0f, material.CurrentParams.Z, 0.001f);
    }

    [Fact]
    public void ASecondBoostRestartsTheFadeWithItsOwnDirection()
    {
        circle.Show(Vector2.UnitY, 0.6f);
        host.StepSeconds(0.4f);
        circle.Show(-Vector2.UnitX, 0.6f);
        host.Step();
        var p = material.CurrentParams;
        Assert.InRange(p.Z, 0.9f, 1f);
        Assert.Equal(0.42f, p.X, 0.001f);
        Assert.Equal(0f, p.Y, 0.001f);
    }

    [Fact]
    public void TheStartCallWithNoDurationAppliesTheLastStepAndHidesInTheSameFrame()
    {
        circle.Show(Vector2.UnitX, 0f);
        var p = material.CurrentParams;
        Assert.Equal(-0.42f, p.X, 0.001f);
        Assert.Equal(0f, p.Y, 0.001f);
        Assert.Equal(0f, p.Z, 0.001f);
        Assert.False(sprite.Enabled);
        Assert.False(circle.Showing);
    }

    [Fact]
    public void TheMaterialIsMadeFromTheDashShaderAndPutOnTheRing()
    {
        Assert.Same(material.material, sprite.SharedMaterial);
        Assert.Equal(DashMaterial.DashShader, material.material!.Shader.Name);
    }
}
