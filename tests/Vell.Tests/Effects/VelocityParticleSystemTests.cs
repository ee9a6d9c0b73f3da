/*
 * Steps an emitter with a pool of child bodies and compares how many are out and how many wait,
 * then checks how one leaves and how a body slides along a floor. Emitter builds the pool under an
 * inactive object and activates it last, so the component starts with its bodies and settings
 * ready. Frame lengths are passed to host.Game.Step explicitly, because the emission counts depend
 * on them.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Vell.Tests;

/// <summary>The emitter of pooled physical particles and the body that slides along what it hits.</summary>
public sealed class VelocityParticleSystemTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The pool is simply the emitter's inactive children. Gravity is off on them, so a particle's
    /// velocity comes from the emission alone, and a spread of 0 makes its direction exact.
    /// </summary>
    static VelocityParticleSystem Emitter(int pooled, float perSecond, float lifeTime = 1f)
    {
        var go = new GameObject("Emitter");
        go.SetActive(false);
        go.Transform.Position = new Vector3(0f, 10f, 0f);
        for (int i = 0; i < pooled; i++)
        {
            var particle = new GameObject("Particle" + i);
            particle.Transform.SetParent(go.Transform, false);
            var body = particle.AddComponent<Rigidbody2D>();
            body.GravityScale = 0f;
            particle.AddComponent<CircleCollider2D>().Radius = 0.1f;
            particle.SetActive(false);
        }
        var emitter = go.AddComponent<VelocityParticleSystem>();
        (emitter.ParticlesPerSecond, emitter.LifeTime, emitter.Force, emitter.SpreadAngle) = (perSecond, lifeTime, 2f, 0f);
        // Activation comes after the children and settings exist; with the object active earlier,
        // the emitter could start with an empty pool or default rates.
        go.SetActive(true);
        return emitter;
    }

    /// <summary>
    /// The count is the whole part of time * 4. One frame of 0.3 s earns 1.2 and emits 1; the kept
    /// 0.2 makes 2.4 after the second, so 2 are out. Nine frames of 0.05 s earn 1.8, the tenth
    /// completes 2.
    /// </summary>
    [Theory]
    // Frame length, frames, particles out after them.
    [InlineData(0.3, 1, 1)]
    [InlineData(0.3, 2, 2)]
    [InlineData(0.1, 4, 1)]
    [InlineData(0.1, 5, 2)]
    [InlineData(0.05, 9, 1)]
    [InlineData(0.05, 10, 2)]
    public void EachFrameEmitsTheWholeParticlesItsTimeHasEarnedAndKeepsTheRest(double frame, int frames, int emitted)
    {
        // A lifetime of 5 s outlasts the longest run of 0.6 s, so no particle returns and changes
        // the counts.
        var emitter = Emitter(pooled: 10, perSecond: 4f, lifeTime: 5f);
        host.Game.Step(frames, frame);
        Assert.Equal(emitted, emitter.Simulating);
        Assert.Equal(10 - emitted, emitter.Cached);
    }

    [Fact]
    public void ThreePooledBodiesShowAtMostThreeAndEmissionsWhileAllAreOutAreLost()
    {
        var emitter = Emitter(pooled: 3, perSecond: 4f, lifeTime: 1f);
        int most = 0;
        for (int i = 0; i < 40; i++)
        {
            host.Game.Step(1, 0.05);
            most = Math.Max(most, emitter.Simulating);
            // Checked after every frame: a body is either out or waiting, so none is lost or
            // counted twice on its way back.
            Assert.Equal(3, emitter.Simulating + emitter.Cached);
        }
        Assert.Equal(3, most);
        // 2 s at 4 a second would be 8; the pool let 3 out in the first second, and 3 more once they came back.
        var live = host.Game.FindAll<Rigidbody2D>().Count(b => b.GameObject.Name.StartsWith("Particle", StringComparison.Ordinal));
        Assert.Equal(emitter.Simulating, live);
        // The run may end between a return and the next emission, so one body may be waiting.
        Assert.InRange(emitter.Simulating, 2, 3);
    }

    [Fact]
    public void AParticleLeavesAlongTheEmittersDownAxisWithTheImpulseAndFreshMotion()
    {
        var emitter = Emitter(pooled: 2, perSecond: 4f, lifeTime: 5f);
        emitter.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // 0.26 s at 4 a second earns 1.04, just enough for one particle, which Single below relies
        // on.
        host.Game.Step(1, 0.26);
        var body = host.Game.FindAll<Rigidbody2D>().Single(b => b.GameObject.ActiveInHierarchy && b.GameObject.Name.StartsWith("Particle", StringComparison.Ordinal));
        // Turned a quarter anticlockwise, down points to +x.
        var v = body.LinearVelocity;
        Assert.True(v.X > 0f && MathF.Abs(v.Y) < 1e-3f, $"{v}");
        // An impulse of 2 on a body at rest gives a speed of 2 / mass; leftover motion from the
        // pool would alter it.
        Assert.Equal(2f / body.Mass, v.Length(), 2);
        // The particle is detached, so later moves of the emitter don't carry it along.
        Assert.Null(body.Transform.Parent);
    }

    /// <summary>
    /// The incoming speed is 5 (3, 4, 5), and all of it goes into the slide: the result is 5 and
    /// not the 3 of the horizontal part, with the sign of vx.
    /// </summary>
    [Theory]
    [InlineData(3f, -4f, 5f)]
    [InlineData(-3f, -4f, -5f)]
    public void ABodyHittingAFloorSlidesOnAtItsSpeedToTheSideItWasGoing(float vx, float vy, float slide)
    {
        var floor = new GameObject("Floor") { Layer = Layers.Ground.ToInt() };
        // Puts the floor's top face at y = 0. The circle then has 2 - 0.25 = 1.75 to fall, about
        // 0.44 s at speed 4.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(40f, 1f);
        var go = new GameObject("Slider");
        go.Transform.Position = new Vector3(0f, 2f, 0f);
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        go.AddComponent<CircleCollider2D>().Radius = 0.25f;
        var slider = go.AddComponent<CollidePerpendicular>();
        slider.rigidbody = body;
        body.LinearVelocity = new Vector2(vx, vy);
        // Stops at the first step without downward motion; the cap of 60 keeps a missed floor from
        // looping forever. One more step follows so that the velocity is read after the hit has
        // been dealt with.
        for (int i = 0; i < 60 && body.LinearVelocity.Y < -0.01f; i++) host.Game.Step(1, Time.FixedDeltaTime);
        host.Game.Step(1, Time.FixedDeltaTime);
        Assert.Equal(slide, body.LinearVelocity.X, 1);
        Assert.Equal(0f, body.LinearVelocity.Y, 1);
    }
}
