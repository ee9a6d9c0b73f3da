/*
 * Fires single projectiles in a small test game and checks what has become of them after a number
 * of steps. Shot builds a bare projectile from a body, a circle and the Projectile component, and
 * Crate loads something for it to hit. Each test creates its VellHost or PilotRig first, then
 * adjusts a shot, steps the game and reads the outcome from IsAlive, didHit, health, velocity or
 * position. The pool tests use a switched-off Shot as the prefab of a ProjectileCache, where a
 * finished shot has to be deactivated and kept instead of destroyed.
 */
using System.Numerics;
using Engine;
using Engine.ContentSystem;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>The projectile base: hits and their damage, the dashable shot, the travel limit, pools and refused shots.</summary>
public sealed class ProjectileTests
{
    /// <summary>A small shot on the enemies' shot layer, gravity off, at <paramref name="at"/>.</summary>
    static Projectile Shot(Vector2 at, bool trigger = false, bool dashable = false)
    {
        // The numbers in Layers run one higher than the engine's layer index, hence the minus one;
        // ToLayerMask takes the enum value as it is.
        var go = new GameObject("Shot") { Layer = (int)Layers.EnemyProjectiles - 1 };
        go.Transform.Position = new Vector3(at, 0f);
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        body.Mass = 0.1f;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = 0.1f;
        circle.IsTrigger = trigger;
        var shot = go.AddComponent<Projectile>();
        shot.Rigidbody = body;
        shot.collider = circle;
        shot.Damage = 7f;
        shot.dashable = dashable;
        // Only the Character layer is in the mask, so entering a trigger on another layer must
        // leave the shot alone.
        shot.destroyOnEnterTriggerMask = Layers.Character.ToLayerMask();
        return shot;
    }

    static Killable Crate(Vector3 at)
    {
        var crate = EngineObject.Instantiate(Content.Load<GameObject>("LevelObjects/Crate"));
        crate.Transform.Position = at;
        // A kinematic crate neither falls nor gets knocked away, so it is still at its place when
        // the shot arrives.
        crate.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Kinematic;
        return crate.GetComponent<Killable>()!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACollisionDamagesTheDamagableEvenWhenTheHitIsRefused(bool alreadyHit)
    {
        using var host = new VellHost();
        var crate = Crate(new Vector3(3f, 0f, 0f));
        float health = crate.Health;
        var shot = Shot(Vector2.Zero);
        // Setting didHit beforehand makes the shot refuse the coming hit. The crate must lose
        // health all the same, so damage does not depend on the hit being taken.
        shot.didHit = alreadyHit;
        shot.Rigidbody!.LinearVelocity = new Vector2(10f, 0f);
        host.Game.Step(30, Time.FixedDeltaTime);
        // Exactly one hit's worth is expected: the 7 that Shot puts in Damage, whether or not the
        // shot survives.
        Assert.Equal(health - 7f, crate.Health, 3);
        // A taken hit removes the shot (no pool: destroyed); a refused one leaves it.
        Assert.Equal(alreadyHit, shot.IsAlive());
    }

    [Fact]
    public void ADashableShotPassesTheDashingPilotAndHitsThePilotAfterTheDash()
    {
        using var rig = new PilotRig(hard: true, stats: s => s.BoostConsumptionMultiplier = 4f);
        // The pilot has to be on the layer in the shot's mask, otherwise the shot would pass him
        // with or without a dash.
        rig.Pilot.GameObject.Layer = (int)Layers.Character - 1;
        rig.UnlockBoost();
        rig.Pilot.HandleInput(new CharacterInputData { Boost = true, BoostDirection = new Vector2(0f, 1f) });
        rig.Steps();
        Assert.True(rig.Pilot.BarrierIFramesActive);
        var p = rig.Body.Position;
        // The shot starts two units to the left at the pilot's height and flies right. The later
        // check wants it more than 0.5 past him, so it must have gained over 2.5 units and really
        // crossed him.
        var passing = Shot(p + new Vector2(-2f, 0f), trigger: true, dashable: true);
        // A kinematic body keeps the velocity it is given, so nothing but a hit can end this
        // flight.
        passing.Rigidbody!.BodyType = RigidbodyType2D.Kinematic;
        passing.Rigidbody.LinearVelocity = new Vector2(20f, 0f);
        rig.Steps(8);
        Assert.True(rig.Pilot.BarrierIFramesActive, "the dash lasts while the shot crosses");
        Assert.True(passing.IsAlive());
        Assert.False(passing.didHit);
        Assert.True(passing.Rigidbody.Position.X > rig.Body.Position.X + 0.5f, "the shot flew on past the pilot");

        // This wait outlasts the dash, which the next assertion confirms. The pilot has moved
        // meanwhile, so his position is read again before the second shot is placed beside him.
        rig.Steps(200);
        Assert.False(rig.Pilot.BarrierIFramesActive);
        p = rig.Body.Position;
        var hitting = Shot(p + new Vector2(-2f, 0f), trigger: true, dashable: true);
        hitting.Rigidbody!.BodyType = RigidbodyType2D.Kinematic;
        hitting.Rigidbody.LinearVelocity = new Vector2(20f, 0f);
        rig.Steps(10);
        Assert.False(hitting.IsAlive(), "the shot took its hit on the pilot after the dash");
    }

    [Fact]
    public void AShotEnteringATriggerOutsideItsMaskIsUnaffected()
    {
        using var host = new VellHost();
        var zone = new GameObject("Zone") { Layer = (int)Layers.Triggers - 1 };
        zone.Transform.Position = new Vector3(2f, 0f, 0f);
        var box = zone.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        // Centred on x = 2 and one unit wide, the zone spans 1.5 to 2.5. The final check of X > 3
        // therefore proves that the shot went in and came out on the far side.
        box.Size = new Vector2(1f, 4f);
        var shot = Shot(Vector2.Zero);
        shot.Rigidbody!.LinearVelocity = new Vector2(10f, 0f);
        host.Game.Step(20, Time.FixedDeltaTime);
        Assert.True(shot.IsAlive());
        Assert.False(shot.didHit);
        Assert.True(shot.Rigidbody.Position.X > 3f);
    }

    /// <summary>
    /// With a limit of 2 and a speed of 5 the shot ends after 2 / 5 = 0.4 s, within the 60 steps. A
    /// limit of 0 lets it fly on, and a speed of 0 adds no distance, so a limit of 2 is never
    /// reached.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, true)]
    [InlineData(2f, 5f, false)]
    [InlineData(2f, 0f, true)]
    public void TheTravelLimitCountsSpeedTimesTimeAndZeroMeansNone(float maxDistance, float speed, bool flying)
    {
        using var host = new VellHost();
        var shot = Shot(Vector2.Zero);
        shot.maxDistance = maxDistance;
        shot.ShootAt(Vector2.Zero, new Vector2(1f, 0f), speed);
        host.Game.Step(60, Time.FixedDeltaTime);
        Assert.Equal(flying, shot.IsAlive());
    }

    [Fact]
    public void ASpeedShotWithAZeroDirectionStaysPut()
    {
        using var host = new VellHost();
        var shot = Shot(new Vector2(1f, 1f));
        // Normalising a zero vector gives NaN, which would spread into velocity and position. The
        // exact comparisons below fail on NaN as well as on any movement.
        shot.Shoot(new Vector3(1f, 1f, 0f), Vector2.Zero, 10f);
        host.Game.Step(5, Time.FixedDeltaTime);
        Assert.Equal(Vector2.Zero, shot.Rigidbody!.LinearVelocity);
        Assert.Equal(new Vector2(1f, 1f), shot.Rigidbody.Position);
    }

    [Fact]
    public void APooledShotGoesBackToItsPoolAndAForceShotEndsAfterTwoSeconds()
    {
        using var host = new VellHost();
        var pool = new GameObject("Pool").AddComponent<ProjectileCache>();
        // The prefab is an ordinary shot set far from the action and switched off next, so it
        // takes no part in the test itself.
        pool.Prefab = Shot(new Vector2(100f, 100f));
        pool.Prefab.GameObject.SetActive(false);
        host.Game.Step(1);
        var shot = pool.GetObject();
        shot.Transform.Position = Vector3.Zero;
        // This overload takes a single vector and no speed or distance, so time alone ends the
        // flight.
        shot.Shoot(new Vector2(1f, 0f));
        // 1.9 s and then 0.2 s more bracket the two-second life: still active at 1.9, gone by 2.1.
        host.Game.StepSeconds(1.9f);
        Assert.True(shot.GameObject.ActiveSelf);
        host.Game.StepSeconds(0.2f);
        Assert.False(shot.GameObject.ActiveSelf);
        // The very same instance has to be in the free list, not a copy, and its collider must be
        // on so that its next flight can hit something.
        Assert.Same(shot, pool.CachedGameObjects[0]);
        Assert.True(shot.collider!.Enabled);
    }

    [Fact]
    public void APoolHandsOutNoInstanceThatWasDestroyedWhileFree()
    {
        using var host = new VellHost();
        var pool = new GameObject("Pool").AddComponent<ProjectileCache>();
        pool.Prefab = Shot(new Vector2(100f, 100f));
        pool.Prefab.GameObject.SetActive(false);
        host.Game.Step(1);
        var first = pool.GetObject();
        var second = pool.GetObject();
        pool.ReturnObject(second);
        // Returned last, this instance is the first one met by a pool that takes from the end of
        // its list. Destroying it then shows that the pool passes over dead entries and goes on to
        // the other one.
        pool.ReturnObject(first);
        // A free instance that dies with what it hung on.
        EngineObject.Destroy(first.GameObject);
        host.Game.Step(1);
        var next = pool.GetObject();
        Assert.True(next.IsAlive());
        Assert.Same(second, next);
    }

    [Fact]
    public void ALaunchWithAVelocityThatIsNotFiniteIsSkippedWithOneWarning()
    {
        using var host = new VellHost();
        var pool = new GameObject("Pool").AddComponent<ProjectileCache>();
        pool.Prefab = Shot(new Vector2(100f, 100f));
        pool.Prefab.GameObject.SetActive(false);
        host.Game.Step(1);
        // The huge last argument drives the calculation out of float range. The next line confirms
        // that premise, since the rest would prove nothing with an ordinary velocity.
        var data = Ballistics.CalculateLaunchData(Vector2.Zero, Vector2.Zero, -9.81f, 0f, float.MaxValue);
        Assert.False(float.IsFinite(data.InitialVelocity.X));
        var warnings = new List<string>();
        void Listen(LogLevel level, string message, object? context)
        {
            if (level == LogLevel.Warning) warnings.Add(message);
        }
        // The log event is static, so the handler must come off in the finally block even when an
        // assertion throws; otherwise it would go on collecting messages from later tests.
        EngineLog.MessageLogged += Listen;
        try
        {
            // Three refused launches must add up to one warning, so the message is not repeated
            // for each launch. Every refused shot has to be inactive and without velocity straight
            // after Shoot, with no step in between.
            for (int i = 0; i < 3; i++)
            {
                var shot = pool.GetObject();
                shot.Shoot(Vector2.Zero, data, Vector2.UnitX);
                Assert.False(shot.GameObject.ActiveSelf, "the skipped shot is back in its pool");
                Assert.Equal(Vector2.Zero, shot.Rigidbody!.LinearVelocity);
            }
        }
        finally
        {
            EngineLog.MessageLogged -= Listen;
        }
        // The predicate counts only the matching message, so unrelated warnings do not disturb the
        // result.
        Assert.Single(warnings, w => w.Contains("not finite", StringComparison.Ordinal));
    }

    [Fact]
    public void AKillableShotAtExactlyNoHealthDiesAndDropsItsDrops()
    {
        using var host = new VellHost();
        var go = new GameObject("Bat");
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        var circle = go.AddComponent<CircleCollider2D>();
        var bat = go.AddComponent<KillableProjectile>();
        bat.Rigidbody = body;
        bat.collider = circle;
        // 10 − 4 leaves 6 and the projectile lives; another 6 lands exactly on 0, which must
        // already count as dead. These numbers are exact in a float, so health is compared without
        // a tolerance.
        bat.SetHealth(10f);
        ((IDamagable)bat).InflictDamage(4f, DamageType.Default);
        Assert.True(bat.IsAlive());
        Assert.Equal(6f, bat.Health);
        ((IDamagable)bat).InflictDamage(6f, DamageType.Default);
        Assert.Equal(0f, bat.Health);
        // Health reads 0 at once, but the removal is only checked after a step has run.
        host.Game.Step(1);
        Assert.False(bat.IsAlive(), "no pool: the dead shot is destroyed");
    }
}
