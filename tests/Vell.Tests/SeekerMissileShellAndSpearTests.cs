/*
 * Checks the seeking shot, homing missile, poison and lava shells and spear in two ways. The
 * steering and fade formulas are called directly as static functions with table values. The rest
 * is built from bare game objects inside a VellHost, stepped once before use, then launched and
 * stepped for a set time. Prefabs are made inactive and handed to their caches, whose in-use and
 * cached lists show what was taken and returned. DamageCounter records what the spear deals.
 */
using System.Numerics;
using Engine;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>Seeking shots, the homing missile, lava and poison shells and the spear.</summary>
public sealed class SeekerMissileShellAndSpearTests
{
    /// <summary>
    /// Angles are in degrees. For 170 to -170 the plain difference is -340, which wraps to +20 and
    /// is cut to the step of 5, giving 175. For 10 to -20 it is -30, cut to -5, giving 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 180f, 10f, 10f)] // straight behind: turns counterclockwise
    [InlineData(0f, 3f, 10f, 3f)] // a turn within one step snaps onto the heading
    [InlineData(170f, -170f, 5f, 175f)] // across ±180 the short way
    [InlineData(10f, -20f, 5f, 5f)]
    public void ASeekerTurnsTheShortWayByAtMostOneStep(float current, float desired, float step, float expected)
    {
        Assert.Equal(expected, SeekerProjectile.Steer(current, desired, step), 3);
    }

    /// <summary>
    /// Headings are measured from +x. A zero vector has no direction, so the result is pinned to 0
    /// to keep a shot sitting on its target from getting an undefined angle.
    /// </summary>
    [Fact]
    public void ATargetAtTheShotsOwnPlaceHasHeadingZero()
    {
        Assert.Equal(0f, SeekerProjectile.Heading(Vector2.Zero));
        Assert.Equal(180f, SeekerProjectile.Heading(new Vector2(-1f, 0f)), 3);
    }

    static SeekerProjectile Seeker(Vector2 at)
    {
        // The enum value less one serves as the engine's layer index here, so a bare cast would
        // pick the neighbouring layer.
        var go = new GameObject("Seeker") { Layer = (int)Layers.EnemyProjectiles - 1 };
        go.Transform.Position = new Vector3(at, 0f);
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        var seeker = go.AddComponent<SeekerProjectile>();
        seeker.Rigidbody = body;
        seeker.collider = go.AddComponent<CircleCollider2D>();
        return seeker;
    }

    [Fact]
    public void ASeekerSteersOntoItsTargetAtItsSpeedAndWithoutATargetFliesStraight()
    {
        using var host = new VellHost();
        var target = new GameObject("Target").AddComponent<Rigidbody2D>();
        target.BodyType = RigidbodyType2D.Kinematic;
        target.Position = new Vector2(0f, 20f);
        var seeking = Seeker(Vector2.Zero);
        var straight = Seeker(new Vector2(0f, -5f));
        host.Game.Step(1, Time.FixedDeltaTime);
        seeking.Shoot(Vector3.Zero, Vector2.UnitX, target, 5f);
        seeking.TurnRate = 90f;
        straight.Shoot(new Vector3(0f, -5f, 0f), Vector2.UnitX, null, 5f);
        straight.TurnRate = 90f;
        // Fifty steps of 0.02 s make the one second. The shot has meanwhile drifted about 3.2
        // units to the right, so the target's bearing lies past 90 and the turn rate alone fixes
        // the angle.
        host.Game.Step(50, Time.FixedDeltaTime);
        // After 1 s at 90°/s the heading has turned the whole quarter, onto the target straight above.
        Assert.Equal(90f, seeking.currentAngle, 1);
        Assert.Equal(5f, seeking.Rigidbody!.LinearVelocity.Length(), 3);
        // Compared exactly: with no target, even a nonzero turn rate must leave the velocity
        // untouched.
        Assert.Equal(new Vector2(5f, 0f), straight.Rigidbody!.LinearVelocity);
    }

    /// <summary>
    /// The fixed arguments are a turn acceleration of 180, a top speed of 90 and a step of 0.02 s,
    /// so one step adds at most 3.6. From 89 that would give 92.6, which is held at 90; the
    /// negative row mirrors it. A zero error does not slow an existing turn.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)] // straight ahead: the turn speed keeps its value
    [InlineData(80f, 0f, 80f)]
    [InlineData(85f, 90f, 88.6f)] // the error adds at most maxTurnAcceleration × Δt = 3.6
    [InlineData(89f, 90f, 90f)] // never beyond the top turn speed
    [InlineData(-89f, -90f, -90f)]
    public void TheMissileTurnSpeedChangesByTheClampedErrorWithinItsTopSpeed(float turnSpeed, float error, float expected)
    {
        Assert.Equal(expected, HomingMissile.NextTurnSpeed(turnSpeed, error, 180f, 90f, 0.02f), 3);
    }

    /// <summary>
    /// A trail of 0.3 s would give -0.2, which is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.5f)]
    [InlineData(0.3f, 0f)]
    public void TheTrailFadeLastsTheTrailTimeLessHalfASecondNeverBelowZero(float trailTime, float duration)
    {
        Assert.Equal(duration, HomingMissile.TrailFadeDuration(trailTime), 4);
    }

    /// <summary>
    /// Builds the pool's template. It is switched off before it becomes the Prefab, and tests fly
    /// what GetObject hands out, not the object returned here.
    /// </summary>
    static HomingMissile Missile(HomingMissileCache pool)
    {
        var go = new GameObject("Missile");
        var body = go.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var missile = go.AddComponent<HomingMissile>();
        missile.rigidbody = body;
        go.SetActive(false);
        pool.Prefab = missile;
        return missile;
    }

    [Fact]
    public void AMissileAcceleratesExplodesOnceTellsItsSubscribersOnceAndIsBackInThePoolAfterFiveSeconds()
    {
        using var host = new VellHost();
        var pool = new GameObject("Missiles").AddComponent<HomingMissileCache>();
        Missile(pool);
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(0f, 50f, 0f);
        host.Game.Step(1);
        var missile = pool.GetObject();
        int told = 0;
        missile.MissileExploded += _ => told++;
        missile.Shoot(target, 0f);
        host.Game.StepSeconds(1f);
        // Starting from rest, it gains about 4 units/s in the first second.
        Assert.InRange(missile.currentSpeed, 3.9f, 4.1f);
        Assert.True(missile.Transform.Position.Y > 2f);
        Assert.Equal(0, missile.LayerOverridePriority);
        missile.InflictDamage(10f, Vector2.Zero, Vector2.Zero, 0, DamageType.Default, null, null);
        Assert.True(missile.Exploded);
        // The damage above has already set it off, so this second call must do nothing; the count
        // of 1 covers both.
        missile.Explode();
        Assert.Equal(1, told);
        // The explosion leaves the object active for a while: still there after 4.5 s, back in the
        // pool by 5.5 s.
        host.Game.StepSeconds(4.5f);
        Assert.True(missile.GameObject.ActiveSelf);
        host.Game.StepSeconds(1f);
        Assert.False(missile.GameObject.ActiveSelf);
        // Reuse must restore full health and drop old subscribers. The handler added above is
        // still counting, so a kept subscription would raise the count to 2 on the next explosion.
        var again = pool.GetObject();
        Assert.Same(missile, again);
        Assert.Equal(again.Health, again.CurrentHealth);
        again.Explode();
        Assert.Equal(1, told);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMissileExplodesOnAWallBetweenItAndItsTarget(bool wall)
    {
        using var host = new VellHost();
        var pool = new GameObject("Missiles").AddComponent<HomingMissileCache>();
        Missile(pool);
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(0f, 50f, 0f);
        if (wall)
        {
            var block = new GameObject("Wall") { Layer = LayerMask.NameToLayer("Ground") };
            // The block is 1 high and centred at 6, so its lower face is at 5.5. With a radius of
            // 0.2 the missile's centre should stop near 5.3, inside the asserted 5 to 5.5.
            block.Transform.Position = new Vector3(0f, 6f, 0f);
            block.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
            block.AddComponent<BoxCollider2D>().Size = new Vector2(8f, 1f);
        }
        host.Game.Step(1);
        var missile = pool.GetObject();
        missile.Shoot(target, 0f);
        host.Game.StepSeconds(3f);
        Assert.Equal(wall, missile.Exploded);
        if (wall) Assert.InRange(missile.Transform.Position.Y, 5f, 5.5f);
        else Assert.True(missile.Transform.Position.Y > 10f, $"at {missile.Transform.Position}");
    }

    [Fact]
    public void APoisonShellThatHitsBeforeItsPointReturnsItsMarkerOnce()
    {
        using var host = new VellHost();
        var markers = new GameObject("Markers").AddComponent<TransformGameObjectCache>();
        var marker = new GameObject("Marker");
        marker.SetActive(false);
        markers.Prefab = marker.Transform;
        var go = new GameObject("Shell");
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        var shell = go.AddComponent<PoisonShell>();
        shell.Rigidbody = body;
        shell.collider = go.AddComponent<CircleCollider2D>();
        // Keeps the shell alive after its hit, so that it can still reach its point later in the
        // test.
        shell.destroyOnHit = false;
        var pool = new List<Projectile>();
        shell.ReturnToCache = pool.Add;
        host.Game.Step(1);
        shell.Init();
        shell.IndicatorCache = markers;
        // Takes a marker from the cache, so IndicatorCache has to be set first.
        shell.PopNearTarget(new Vector3(10f, 0f, 0f));
        Assert.Single(markers.InUseGameObjects);
        shell.Hit(null, Vector2.Zero, Vector2.UnitY);
        Assert.False(shell.popNearTarget);
        Assert.Empty(markers.InUseGameObjects);
        // Reaching the point later pops nothing more and returns nothing twice.
        body.Position = new Vector2(10f, 0f);
        host.Game.Step(3);
        // Exactly one cached marker after the shell reaches its point shows that it was not handed
        // back a second time.
        Assert.Single(markers.CachedGameObjects);
    }

    [Fact]
    public void ALavaShellPassingItsPointBurstsThereIntoItsDroplets()
    {
        using var host = new VellHost();
        var droplets = new GameObject("Droplets").AddComponent<LavaDropletCache>();
        var droplet = new GameObject("Droplet") { Layer = (int)Layers.EnemyProjectiles - 1 };
        var dropletBody = droplet.AddComponent<Rigidbody2D>();
        dropletBody.GravityScale = 0f;
        var d = droplet.AddComponent<LavaDroplet>();
        d.Rigidbody = dropletBody;
        d.collider = droplet.AddComponent<CircleCollider2D>();
        droplet.SetActive(false);
        droplets.Prefab = d;
        var go = new GameObject("Shell") { Layer = (int)Layers.EnemyProjectiles - 1 };
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        var shell = go.AddComponent<LavaShell>();
        shell.Rigidbody = body;
        shell.collider = go.AddComponent<CircleCollider2D>();
        host.Game.Step(1);
        // The shell is never given a droplet cache, so the burst relies on this shared instance,
        // which is in place after the first step.
        Assert.Same(droplets, LavaDropletCache.Instance);
        shell.PopNearTarget(new Vector2(2f, 0f), null);
        body.LinearVelocity = new Vector2(5f, 0f);
        // At 5 units/s the point 2 units away is passed after 0.4 s, which leaves 0.2 s for the
        // burst.
        host.Game.StepSeconds(0.6f);
        Assert.Equal(3, droplets.InUseGameObjects.Count);
        Assert.False(shell.IsAlive(), "no pool: the burst shell is destroyed");
        foreach (var sprayed in droplets.InUseGameObjects) Assert.True(sprayed.Rigidbody!.LinearVelocity.Y > 0f, "sprayed upward around the vertical");
    }

    [Fact]
    public void AStuckSpearHurtsEveryHalfSecondAndDetachesAfterTwo()
    {
        using var host = new VellHost();
        var crate = new GameObject("Crate");
        var crateBody = crate.AddComponent<Rigidbody2D>();
        crateBody.GravityScale = 0f;
        // The heavy crate is hardly pushed by the impact, so it stays about where the spear struck
        // it.
        crateBody.Mass = 100f;
        crate.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 2f);
        crate.Transform.Position = new Vector3(4f, 0f, 0f);
        var hurt = crate.AddComponent<DamageCounter>();
        var go = new GameObject("Spear");
        go.Transform.Position = new Vector3(0f, 0f, 0f);
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        var spear = go.AddComponent<Spear>();
        spear.Rigidbody = body;
        spear.tailCollider = spear.collider = go.AddComponent<BoxCollider2D>();
        spear.Damage = 3f;
        spear.dotDPS = 10f;
        host.Game.Step(1);
        spear.Init();
        body.LinearVelocity = new Vector2(20f, 0f);
        // The crate's near face is at x = 3, so at 20 units/s contact comes within about 0.15 s,
        // well inside the limit.
        Assert.True(host.Game.StepUntil(() => spear.Attached, 2f), "the spear did not stick");
        Assert.Equal(3f, hurt.Total, 3);
        host.Game.StepSeconds(1.6f);
        // By 1.6 s the ticks at 0.5, 1.0 and 1.5 s have fallen. Each deals 10 per second over half
        // a second, which is 5, so the total is 3 + 15 = 18.
        Assert.Equal(3, spear.DotTicks);
        Assert.Equal(3f + 3 * 5f, hurt.Total, 3);
        // This brings the time stuck to 2.2 s, past the two-second limit.
        host.Game.StepSeconds(0.6f);
        Assert.False(spear.Attached);
        Assert.Equal((int)Layers.DeadShit - 1, go.Layer);
        // Read after the spear has let go, so the check holds whether or not a last tick fell at
        // the moment of detaching.
        int ticks = spear.DotTicks;
        host.Game.StepSeconds(1f);
        Assert.Equal(ticks, spear.DotTicks);
    }
}

/// <summary>Adds up the damage it is dealt.</summary>
public sealed class DamageCounter : Behaviour, IDamagable
{
    public float Total;

    /// <summary>
    /// Adds every call whatever its source, so the impact and the later ticks land in one sum.
    /// </summary>
    public void InflictDamage(float damage, Vector2 hitPosition, Vector2 hitDirection, int damageSourceLayer, DamageType damageType,
        Collider2D? collider, object? damager) => Total += damage;
}
