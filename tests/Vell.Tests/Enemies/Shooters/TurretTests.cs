/*
 * Checks the turrets' angle arithmetic directly, then the firing of turrets, cannons and missile
 * cannons placed from templates in a running game. Place and Target set up the scene, and
 * ShotTimes steps the game while watching a shot counter, turning it into a list of game times
 * whose gaps are compared with the expected rhythm. Such times are only as fine as one fixed step,
 * so the comparisons carry a tolerance. Targets are placed before or after the weapon but before
 * the steps that are measured.
 */
using System.Numerics;
using Engine;
using Engine.ContentSystem;
using Xunit;

namespace Vell.Tests;

/// <summary>The turrets' barrel turn, fans and bursts, and the cannon's rhythm.</summary>
public sealed class TurretTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    void Steps(int steps) => host.Game.Step(steps, Time.FixedDeltaTime);

    /// <summary>
    /// From 170° to −170° the short way is 20° up through 180°, so a step of 5° gives 175°. From
    /// 359.5° to −0.2° only 0.3° is left, less than the step, and the result is the wanted value
    /// itself, −0.2°, not 359.8°.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0.9f, 0.9f)]
    [InlineData(0f, -90f, 0.9f, -0.9f)]
    [InlineData(170f, -170f, 5f, 175f)]
    [InlineData(-170f, 170f, 5f, -175f)]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(0f, 0.5f, 1f, 0.5f)]
    [InlineData(359.5f, -0.2f, 1f, -0.2f)]
    public void TheBarrelTurnsTheShortWayAndLandsOnTheWantedAngleWithinAStep(float current, float wanted, float step, float expected)
    {
        Assert.Equal(expected, TurretBase.TurnToward(current, wanted, step), 3);
    }

    /// <summary>
    /// Neighbours lie spread / (count − 1) apart, starting at minus half the spread: for 3 shots
    /// over 20° that is −10°, 0° and 10°. A single shot has no neighbour and goes straight along
    /// the direction.
    /// </summary>
    [Theory]
    [InlineData(3, 20f, new[] { -10f, 0f, 10f })]
    [InlineData(2, 30f, new[] { -15f, 15f })]
    [InlineData(5, 40f, new[] { -20f, -10f, 0f, 10f, 20f })]
    [InlineData(1, 20f, new[] { 0f })]
    public void AFanSpreadsFromEdgeToEdge(int count, float spread, float[] degrees)
    {
        var direction = new Vector2(0f, 2f);
        for (int i = 0; i < count; i++)
        {
            var d = TurretBase.FanDirection(direction, i, count, spread);
            // The direction is given length 2 to show that turning it keeps its length and does
            // not normalise it.
            Assert.Equal(2f, d.Length(), 3);
            Assert.Equal(degrees[i], direction.SignedAngle(d), 2);
        }
    }

    static T Place<T>(string template, Vector2 at) where T : Component
    {
        var copy = EngineObject.Instantiate(Content.LoadTemplate(template));
        copy.Transform.Position = new Vector3(at, 0f);
        return copy.GetComponent<T>()!;
    }

    /// <summary>
    /// The name is a parameter because the cannon looks for its target by object name. The
    /// kinematic body keeps the target from falling.
    /// </summary>
    static Rigidbody2D Target(Vector2 at, string name = "Target")
    {
        var go = new GameObject(name) { Layer = Layers.Character.ToInt() };
        go.Transform.Position = new Vector3(at, 0f);
        var body = go.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<CircleCollider2D>().Radius = 0.4f;
        return body;
    }

    /// <summary>The game times of the shots fired within <paramref name="seconds"/>.</summary>
    List<float> ShotTimes(Func<int> fired, float seconds)
    {
        var times = new List<float>();
        // Counting starts from the present value, so shots fired before the call are not listed.
        int seen = fired();
        for (int i = 0; i < (int)MathF.Round(seconds / Time.FixedDeltaTime); i++)
        {
            Steps(1);
            // Several shots in one step add the same time once for each, which keeps the list as
            // long as the rise of the counter.
            for (int n = fired(); seen < n; seen++) times.Add(Time.GameTime);
        }
        return times;
    }

    [Fact]
    public void ABurstOfThreeComesAFifthOfASecondApartThenTwoSecondsOfSilence()
    {
        var turret = Place<Turret>("Enemies/TurretSweep", Vector2.Zero);
        turret.shots = 3;
        turret.shortInterval = 0.2f;
        turret.longInterval = 2f;
        turret.projectilesPerShot = 1;
        // Shots are due at about 0, 0.2, 0.4, 2.4, 2.6, 2.8 and 4.8 s, so 5.5 s holds the six
        // shots needed for five gaps.
        var times = ShotTimes(() => turret.Fired, 5.5f);
        Assert.True(times.Count >= 6, $"{times.Count} shots");
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).Take(5).ToArray();
        // Gaps are rounded to whole steps of 0.02 s, and the tolerance of 0.025 s then allows one
        // step of difference.
        Assert.Equal(new[] { 0.2f, 0.2f, 2f, 0.2f, 0.2f }, gaps.Select(g => MathF.Round(g / 0.02f) * 0.02f).ToArray(), new ToleranceComparer(0.025f));
    }

    [Fact]
    public void AShotOfAFanLaunchesItsProjectilesAtOnceAcrossTheSpread()
    {
        var turret = Place<Turret>("Enemies/TurretSweep", Vector2.Zero);
        turret.projectilesPerShot = 3;
        turret.spreadAngle = 20f;
        // Without steering the projectiles keep their launch direction, so the fan can still be
        // measured a step later.
        turret.projectileTurnRate = 0f;
        Steps(1);
        Assert.Equal(3, turret.Fired);
        Steps(1);
        var barrel = turret.currentAngle * GameMath.Deg2Rad;
        var along = new Vector2(MathF.Cos(barrel), MathF.Sin(barrel));
        // Projectiles that are inactive or at rest are skipped, since they have no direction of
        // flight to measure.
        var angles = host.Game.FindAll<SeekerProjectile>().Where(p => p.GameObject.ActiveInHierarchy && p.Rigidbody!.LinearVelocity != Vector2.Zero)
            .Select(p => MathF.Round(along.SignedAngle(p.Rigidbody!.LinearVelocity))).Order().ToArray();
        Assert.Equal(new[] { -10f, 0f, 10f }, angles, new ToleranceComparer(1.5f));
    }

    /// <summary>The barrel starts at 0°; a target above fires at once (the barrel is behind on the negative side), one below only when the barrel arrives after 2 s.</summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 0.05f)]
    [InlineData(0f, -5f, 1.9f, 2.1f)]
    public void TheAimingTurretFiresOnceItsBarrelHasComeRound(float x, float y, float earliest, float latest)
    {
        var turret = Place<Turret>("Enemies/Turret", Vector2.Zero);
        turret.barrelTransform!.Rotation = Quaternion.Identity;
        // The target below is a quarter turn away: 90° at 45° per second takes 2 s, and the
        // expected window allows 0.1 s on either side.
        turret.turnRate = 45f;
        turret.forecast = false;
        Target(new Vector2(x, y));
        float start = Time.GameTime;
        var times = ShotTimes(() => turret.Fired, 2.5f);
        Assert.NotEmpty(times);
        Assert.InRange(times[0] - start, earliest, latest);
    }

    [Fact]
    public void ATargetCrossingBehindTheTurretTurnsTheBarrelTheShortWayAcross180()
    {
        var turret = Place<Turret>("Enemies/Turret", Vector2.Zero);
        turret.barrelTransform!.Rotation = Quat.Euler(0f, 0f, 170f);
        var target = Target(new Vector2(-5f, 0.5f));
        Steps(30);
        // Seen from the turret the target moves from about 174° to about 186°, some 11° across the
        // half turn. The angle must run on past 180° instead of going back through 0°.
        target.Position = new Vector2(-5f, -0.5f);
        target.Transform.Position = new Vector3(-5f, -0.5f, 0f);
        Steps(5);
        float angle = turret.currentAngle;
        Assert.InRange(angle, 180f, 200f);
    }

    [Fact]
    public void TheCannonFiresFirstWithinTwoWholeSecondsThenEveryThree()
    {
        Target(new Vector2(0f, 6f), Cannon.PlayerObjectName);
        var cannon = Place<Cannon>("Enemies/Cannon", Vector2.Zero);
        float start = Time.GameTime;
        // With a first shot at 2 s the next come at 5 and 8 s, so 9.1 s holds three shots. A first
        // shot at 0 s would give four.
        var times = ShotTimes(() => cannon.Fired, 9.1f);
        Assert.Equal(3, times.Count);
        float first = times[0] - start;
        // The first shot must fall on a whole second counted from the start, give or take two
        // steps.
        Assert.True(MathF.Abs(first - MathF.Round(first)) <= 0.041f && first <= 2.05f, $"first shot at {first}");
        Assert.Equal(3f, times[1] - times[0], 0.03f);
        Assert.Equal(3f, times[2] - times[1], 0.03f);
        Assert.NotNull(cannon.Target);
    }

    // A shot leaves through the cannon's own body when the pilot is level with it or below it.
    [Theory]
    [InlineData(6f, 0f)]
    [InlineData(-6f, 0f)]
    [InlineData(-5f, -3f)]
    [InlineData(0f, -6f)]
    public void ACannonsShotsNeverHurtTheCannon(float x, float y)
    {
        Target(new Vector2(x, y), Cannon.PlayerObjectName);
        var cannon = Place<Cannon>("Enemies/Cannon", Vector2.Zero);
        var times = ShotTimes(() => cannon.Fired, 9.1f);
        // The count proves that shots really left the cannon; without it the health checks could
        // pass on a cannon that never fired.
        Assert.Equal(3, times.Count);
        Assert.False(cannon.Died);
        Assert.Equal(cannon.health, cannon.Health);
    }

    [Fact]
    public void ACannonWithoutAnObjectNamedPlayerNeitherAimsNorFires()
    {
        Target(new Vector2(0f, 6f), "SomeoneElse");
        var cannon = Place<Cannon>("Enemies/Cannon", Vector2.Zero);
        // 200 steps are 4 s, well past the 2 s within which a cannon with a target fires first.
        Steps(200);
        Assert.Equal(0, cannon.Fired);
    }

    [Fact]
    public void TheFixedTargetTurretTurnsItsBarrelsNegativeXAxisToTheTargetAndSteersItsShotsAtIt()
    {
        var target = Target(new Vector2(6f, 0f));
        var predictor = target.GameObject.AddComponent<Tarnwick.PredictableTarget>();
        predictor.Rigidbody = target;
        var copy = EngineObject.Instantiate(Content.LoadTemplate("Enemies/Turret"));
        var aiming = copy.GetComponent<Turret>()!;
        var turret = copy.AddComponent<TurretFixedTarget>();
        (turret.projectileCache, turret.barrelTransform, turret.projectileOrigin) = (aiming.projectileCache, aiming.barrelTransform, aiming.projectileOrigin);
        // Both components now hold the same barrel and projectile cache, so the ordinary turret is
        // switched off to leave the barrel to the fixed-target one.
        aiming.Enabled = false;
        turret.turnRate = 90f;
        turret.FixedTarget = predictor;
        // 3 s at 90° per second allows 270° of turning, more than the half turn that may be
        // needed.
        Steps(150);
        // At 180° the barrel's negative X axis points along positive X, where the target stands.
        Assert.Equal(180f, turret.currentAngle, 0.5f);
        Assert.True(turret.Fired > 0);
        var shot = host.Game.FindAll<SeekerProjectile>().First(p => p.GameObject.ActiveInHierarchy);
        Assert.Same(target, shot.target);
    }

    [Fact]
    public void TheMissileCannonLaunchesThreeSecondsAfterTheGameIsReadyThenEveryInterval()
    {
        var pilot = new GameObject("Pilot") { Tag = Tags.Character };
        pilot.AddComponent<Character>();
        var game = new GameObject("GameController").AddComponent<GameController>();
        var cannon = Place<HomingMissileCannon>("Enemies/HomingMissileCannon", new Vector2(0f, 8f));
        cannon.interval = 2f;
        // These 2 s pass before the game is ready. If they counted toward the wait, the first
        // missile would come 1 s after readiness instead of 3 s.
        Steps(100);
        Assert.Equal(0, cannon.Launched);
        game.SetGameReady();
        float ready = Time.GameTime;
        // Launches are due 3, 5 and 7 s after readiness, so 7.1 s holds three.
        var times = ShotTimes(() => cannon.Launched, 7.1f);
        Assert.Equal(3, times.Count);
        Assert.Equal(3f, times[0] - ready, 0.05f);
        Assert.Equal(2f, times[1] - times[0], 0.03f);
        Assert.Same(pilot.Transform, cannon.target);
    }

    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
