/*
 * Checks zones that hurt what stays inside their trigger, from entrance through lifetime to
 * fade-out, and a torch whose flame can go out while its zone goes on hurting. Zone returns an
 * inactive object, so a test can finish setting it up and start its life by activating it. Victim
 * supplies a resting body with a DamageProbe that adds up the damage dealt to it. Timing is
 * counted in frames of one physics step, 50 to the second, and the tests compare totals before and
 * after a known number of them.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.PhysicsSystem;
using Engine.Rendering.Lights;
using Xunit;

namespace Vell.Tests;

/// <summary>Records every damage it is dealt.</summary>
public sealed class DamageProbe : Behaviour, IDamagable
{
    public float Taken;
    public int Hits;
    /// <summary>
    /// Keeps the latest hit alone, while Taken and Hits add up over the probe's life.
    /// </summary>
    public (Vector2 Position, Vector2 Direction, int Layer, DamageType Kind) Last;

    public void InflictDamage(float damage, Vector2 hitPosition, Vector2 hitDirection, int damageSourceLayer, DamageType damageType,
        Collider2D? collider, object? damager)
    {
        Taken += damage;
        Hits++;
        Last = (hitPosition, hitDirection, damageSourceLayer, damageType);
    }
}

/// <summary>Counts the entrances and exits a zone plays.</summary>
public sealed class CountingZone : VoidZone
{
    /// <summary>
    /// The overrides count without calling the base, so the zone's own animations do not run and
    /// the tests see just when they are asked for.
    /// </summary>
    public int AnimatedIn, AnimatedOut;

    public override void AnimateIn() => AnimatedIn++;

    public override void AnimateOut() => AnimatedOut++;
}

/// <summary>Damage zones: damage per second of game time while inside, their life, and the torch.</summary>
public sealed class DamageZoneTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose()
    {
        // Time scale is global and one test lowers it, so it is reset here even if that test
        // fails.
        Time.TimeScale = 1f;
        host.Dispose();
    }

    /// <summary>Whole physics steps: one per frame.</summary>
    void Steps(int steps) => host.Game.Step(steps, Time.FixedDeltaTime);

    /// <summary>
    /// The object is inactive while its fields are set, because a zone starts its life on
    /// activation and would otherwise begin without its lifetime or collider. Callers must activate
    /// it themselves. A lifetime of 0 means that it has no end.
    /// </summary>
    static T Zone<T>(Vector2 at, int dps, float lifetime = 0f, DamageType kind = DamageType.Poison) where T : VoidZone
    {
        var go = new GameObject("Zone") { Layer = LayerMask.NameToLayer("Traps") };
        go.SetActive(false);
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(4f, 4f);
        box.IsTrigger = true;
        var zone = go.AddComponent<T>();
        (zone.DPS, zone.Lifetime, zone.collider, zone.damageType) = (dps, lifetime, box, kind);
        return zone;
    }

    /// <summary>A resting dynamic body with one collider per offset and the probe on the body's object.</summary>
    static DamageProbe Victim(Vector2 at, params Vector2[] colliders)
    {
        var go = new GameObject("Victim");
        go.Transform.Position = new Vector3(at, 0f);
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        // No offsets means one collider at the centre. The colliders sit on child objects while
        // the probe sits with the body, so damage has to find its way from the part touched to the
        // body's object.
        foreach (var offset in colliders.Length == 0 ? [Vector2.Zero] : colliders)
        {
            var part = new GameObject("Part");
            part.Transform.SetParent(go.Transform, false);
            part.Transform.LocalPosition = new Vector3(offset, 0f);
            part.AddComponent<CircleCollider2D>().Radius = 0.3f;
        }
        return go.AddComponent<DamageProbe>();
    }

    /// <summary>
    /// Damage follows game time and is dealt per collider: two colliders at 10 per second take 20.
    /// This differs from the pilot's hazard, where a second collider adds nothing.
    /// </summary>
    [Theory]
    // damage per second, time scale, colliders inside; damage after one second of game time
    [InlineData(10, 1f, 1, 10f)]
    [InlineData(25, 1f, 1, 25f)]
    [InlineData(10, 0.5f, 1, 10f)]
    [InlineData(10, 1f, 2, 20f)]
    public void AZoneHurtsItsDamagePerSecondOfGameTimeOncePerColliderInside(int dps, float timeScale, int colliders, float damage)
    {
        var zone = Zone<VoidZone>(new Vector2(3f, 2f), dps, kind: DamageType.Poison);
        var victim = Victim(new Vector2(3f, 2f), colliders == 1 ? [Vector2.Zero] : [new Vector2(-0.5f, 0f), new Vector2(0.5f, 0f)]);
        zone.GameObject.SetActive(true);
        // Past the entering step: from here on every step is a stay.
        Steps(2);
        Time.TimeScale = timeScale;
        // Taking the difference leaves out whatever the entering steps dealt.
        float before = victim.Taken, start = Time.GameTime;
        // One second of game time: 1 / time scale seconds of frames.
        host.Game.Step((int)(50 / timeScale), Time.FixedDeltaTime);
        Assert.Equal(1f, Time.GameTime - start, 3);
        Assert.Equal(damage, victim.Taken - before, 3);
        var p = zone.Transform.Position;
        // A zone has no point of impact, so it reports its own position, a zero direction and its
        // own layer as the source.
        Assert.Equal((new Vector2(p.X, p.Y), Vector2.Zero, zone.GameObject.Layer, DamageType.Poison), victim.Last);
    }

    /// <summary>
    /// A cloud hurts its victims on each step they stay, so an allocation there would recur for as
    /// long as they do. Two colliders are inside, so more than one contact is handled per step.
    /// </summary>
    [Fact]
    public void HurtingWhatStaysInsideAllocatesNothing()
    {
        var cloud = EngineObject.Instantiate(Engine.ContentSystem.Content.Load<GameObject>("LevelObjects/PoisonCloud")).GetComponent<PoisonCloud>()!;
        var victim = Victim(Vector2.Zero, new Vector2(-0.5f, 0f), new Vector2(0.5f, 0f));
        // The first 1.5 seconds let the cloud start up and take in the victim, so one-time
        // allocations fall outside the measurement.
        host.StepSeconds(1.5f);
        float before = victim.Taken;
        Assert.Equal(0, host.AllocatedOver(100, () => Physics2D.LibraryAllocatedBytes));
        // Shows that damage was dealt during the measurement; without it, an idle cloud would also
        // allocate nothing.
        Assert.True(victim.Taken > before);
        Assert.Equal(DamageType.Poison, victim.Last.Kind);
        Assert.True(cloud.IsActive);
    }

    /// <summary>
    /// Ten seconds with a lifetime of 0 must bring one entrance, no exit and no finished event,
    /// with the collider still on.
    /// </summary>
    [Fact]
    public void AZoneWithoutALifetimeNeverFadesOutNorFinishes()
    {
        var zone = Zone<CountingZone>(Vector2.Zero, 10);
        int finished = 0;
        zone.finished.AddListener(() => finished++);
        zone.GameObject.SetActive(true);
        host.StepSeconds(10f);
        Assert.Equal((1, 0, 0), (zone.AnimatedIn, zone.AnimatedOut, finished));
        Assert.True(zone.collider!.Enabled);
        Assert.True(zone.IsActive);
    }

    /// <summary>
    /// A lifetime of 2 seconds is 100 steps. At step 99 nothing has ended, at 101 the fade-out has
    /// begun and the collider is off, at 149 the finished event is still due, and at 152 it has
    /// come once. The steps on either side leave room for the exact frame on which a timer runs
    /// out.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterItsLifetimeAZoneStopsHurtingFadesOutAndFinishesASecondLater(bool destroyOnFinished)
    {
        var zone = Zone<CountingZone>(Vector2.Zero, 10, lifetime: 2f);
        zone.destroyOnFinished = destroyOnFinished;
        var victim = Victim(Vector2.Zero);
        int finished = 0;
        zone.finished.AddListener(() => finished++);
        zone.GameObject.SetActive(true);
        Steps(99);
        Assert.Equal((1, 0), (zone.AnimatedIn, zone.AnimatedOut));
        Steps(2);
        Assert.Equal(1, zone.AnimatedOut);
        Assert.False(zone.collider!.Enabled);
        // Read once the collider is off: from here to the finished event the fading zone must not
        // add damage.
        float taken = victim.Taken;
        Steps(48);
        Assert.Equal(taken, victim.Taken);
        Assert.Equal(0, finished);
        Steps(3);
        Assert.Equal(1, finished);
        Assert.Equal(!destroyOnFinished, zone.IsAlive());
        // Enabled again, a kept zone lives anew.
        if (destroyOnFinished) return;
        // Switching the component off and on must restart the life in full, with a second entrance
        // and the collider that the fade-out had turned off.
        zone.Enabled = false;
        zone.Enabled = true;
        Assert.Equal(2, zone.AnimatedIn);
        Assert.True(zone.collider.Enabled);
    }

    /// <summary>
    /// Disable shrinks the flame, darkens the light and stops the sparks, but the damage keeps its
    /// full rate. Code that wants a harmless torch cannot rely on Disable.
    /// </summary>
    [Fact]
    public void ADisabledTorchStillHurtsOnlyItsFlameGoesOut()
    {
        var torch = Zone<Torch>(Vector2.Zero, 12, kind: DamageType.Fire);
        var lamp = new GameObject("Light");
        lamp.Transform.SetParent(torch.Transform, false);
        var light = lamp.AddComponent<Light2D>();
        torch.light = lamp.AddComponent<FlickeringLight>();
        torch.light.light = light;
        (torch.light._minIntensity, torch.light._maxIntensity) = (1f, 1f);
        var flame = new GameObject("Flame");
        flame.Transform.SetParent(torch.Transform, false);
        torch.spriteTransform = flame.Transform;
        torch.particleSystem = new GameObject("Sparks").AddComponent<ParticleSystem>();
        torch.blendDuration = 0.5f;
        var victim = Victim(Vector2.Zero);
        torch.GameObject.SetActive(true);
        host.Step(2);

        torch.Disable();
        // 0.6 seconds outlasts the blend of 0.5, so the flame and light have reached their end
        // values.
        host.StepSeconds(0.6f);
        Assert.Equal((0f, 0f), (flame.Transform.LocalScale.X, light.Intensity));
        Assert.False(torch.particleSystem.IsEmitting);
        float before = victim.Taken;
        Steps(50);
        // 50 steps are one second, so an extinguished torch of 12 per second still deals 12.
        Assert.Equal(12f, victim.Taken - before, 3);
        Assert.Equal(DamageType.Fire, victim.Last.Kind);

        torch.Enable();
        host.StepSeconds(0.6f);
        Assert.Equal((1f, 1f), (flame.Transform.LocalScale.X, light.Intensity));
        Assert.True(torch.particleSystem.IsEmitting);
    }
}
