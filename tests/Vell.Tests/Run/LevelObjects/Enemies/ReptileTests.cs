/*
 * Runs the two reptiles from their templates and checks timing, patrol, throwing and death through
 * their state, counters and events. Reptile applies a test's settings before the first frame, and
 * Player adds both the floor and the target, so tests that need something to aim at call it first.
 * Time then moves by Seconds, or by single host steps where a test must catch an extreme or a
 * short state.
 */
using System.Numerics;
using Engine;
using Engine.ContentSystem;
using Xunit;

namespace Vell.Tests;

/// <summary>The mortar and spear reptiles from their templates on a floor, with a stand-in "Player" to aim at.</summary>
public sealed class ReptileTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    void Seconds(float seconds) => host.Game.StepSeconds(seconds);

    /// <summary>
    /// Also lays the floor, with its top at y = 0. The target carries ReptileTarget.PlayerName as
    /// its object name, and with no gravity it stays in the air where it is put.
    /// </summary>
    Rigidbody2D Player(Vector2 at)
    {
        var floor = new GameObject("Floor") { Layer = Layers.Ground.ToInt() };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(60f, 1f);
        var pilot = new GameObject(ReptileTarget.PlayerName) { Layer = Layers.Character.ToInt() };
        pilot.Transform.Position = new Vector3(at, 0f);
        var body = pilot.AddComponent<Rigidbody2D>();
        // Dynamic, as the pilot: two kinematic bodies meet no trigger.
        (body.BodyType, body.GravityScale) = (RigidbodyType2D.Dynamic, 0f);
        pilot.AddComponent<CircleCollider2D>().Radius = 0.5f;
        return body;
    }

    static T Reptile<T>(string template, Vector2 at, Action<T>? configure = null) where T : Killable
    {
        // Its fields are read at its first frame, after this.
        var reptile = EngineObject.Instantiate(Content.LoadTemplate(template), new Vector3(at, 0f), Quaternion.Identity).GetComponent<T>()!;
        configure?.Invoke(reptile);
        return reptile;
    }

    [Fact]
    public void TheMortarFiresAsSoonAsItStandsThenEveryTimeoutWithTheShootAnimationAFewTenthsAhead()
    {
        Player(new Vector2(-8f, 3f));
        var mortar = Reptile<MortarReptile>("Enemies/MortarReptile", new Vector2(4f, 0f));
        Seconds(0.1f);
        Assert.Equal((MortarReptile.State.Idle, 1), (mortar.state, mortar.Shots));
        float timeout = mortar.ShootTimeout;
        // Counted from the spawn, the checks fall at timeout - 0.35 s (no animation queued yet),
        // timeout - 0.15 s (queued, still one shot) and timeout + 0.15 s (second shot).
        Seconds(timeout - 0.45f);
        Assert.False(mortar.queuedShootAnimation);
        Seconds(0.2f);
        Assert.True(mortar.queuedShootAnimation, "the shoot animation runs ahead of the shot");
        Assert.Equal(1, mortar.Shots);
        Seconds(0.3f);
        Assert.Equal(2, mortar.Shots);
        // The tube follows the arc toward the pilot: up and to the left.
        Assert.InRange(mortar.mortarRotator!.LocalRotation.EulerAngles().Z, 270f, 360f);
    }

    [Fact]
    public void ASpearReptileWalksBetweenItsEndsInEitherOrder()
    {
        // The ends are given the wrong way round on purpose; the reptile must sort them into left
        // -5 and right 5.
        var reptile = Reptile<SpearReptile>("Enemies/SpearReptile", new Vector2(0f, 0f), r => (r.FromX, r.ToX) = (5f, -5f));
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 20 * 64; i++)
        {
            host.Game.Step();
            min = MathF.Min(min, reptile.rigidbody!.Position.X);
            max = MathF.Max(max, reptile.rigidbody.Position.X);
        }
        Assert.Equal((-5f, 5f), (reptile.leftPosition, reptile.rightPosition));
        // The lowest position must come within epsilon of the left end without passing it, so this
        // catches both turning too early and overshooting. The right end is held the same way.
        Assert.InRange(min, -5f, -5f + reptile.epsilon);
        Assert.InRange(max, 5f - reptile.epsilon, 5f);
    }

    /// <summary>
    /// The ratio of the speed's size to the maximum, with a floor: 2 / 2 = 1, 1 / 2 = 0.5 whatever
    /// the sign, and 0.2 / 2 = 0.1, which is raised to 0.4.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 1f)]
    [InlineData(-1f, 2f, 0.5f)]
    [InlineData(0.2f, 2f, 0.4f)]
    [InlineData(0f, 2f, 0.4f)]
    public void TheWalkAnimationFollowsTheSpeedButNeverRunsSlowerThanFourTenths(float velocity, float maxSpeed, float expected) =>
        Assert.Equal(expected, SpearReptile.WalkAnimationSpeed(velocity, maxSpeed), 4);

    // A throw at the pilot that finds no arc throws nothing and puts its spear back; one that finds an arc throws it.
    [Theory]
    [InlineData(10f, 1, 0, 1)]
    [InlineData(0f, 0, 1, 0)]
    public void AThrowAtThePilotWithoutAnArcPutsItsSpearBackInThePool(float speed, int thrown, int unsolved, int spearsOut)
    {
        Player(new Vector2(-4f, 3f));
        var reptile = Reptile<SpearReptile>("Enemies/SpearReptile", new Vector2(0f, 0f), r =>
        {
            (r.FromX, r.ToX) = (2f, -2f);
            // The launch speed alone decides the case: 10 reaches the pilot, while at 0 no arc
            // exists.
            r.ballisticParameters.DefaultSpeed = speed;
        });
        bool threw = false;
        // Goes step by step because Throw is a passing state that a longer jump in time could
        // miss.
        for (int i = 0; i < 8 * 64 && !threw; i++)
        {
            host.Game.Step();
            threw = reptile.state == SpearReptile.State.Throw;
        }
        Assert.True(threw, "the throw animation plays either way");
        Seconds(0.5f);
        Assert.Equal((thrown, unsolved), (reptile.Throws, reptile.Unsolved));
        // A thrown spear is still out of the pool after half a second, while an unsolved throw
        // must have returned its spear, or the pool would lose one each time.
        Assert.Equal(spearsOut, reptile.spearCache!.InUseGameObjects.Count);
    }

    [Fact]
    public void AMinionSpearReptileFadesOutAfterItsDeathAndRaisesItsEvents()
    {
        // With destroyWhenDoneDying off the reptile is still there after the fade, so its colour
        // and state can be read.
        var reptile = Reptile<SpearReptile>("Enemies/SpearReptile", new Vector2(0f, 0f), r =>
        {
            (r.totemMinion, r.destroyWhenDoneDying) = (true, false);
            (r.FromX, r.ToX) = (-3f, 3f);
        });
        var events = new List<string>();
        reptile.blendingOut.AddListener(() => events.Add("blending out"));
        reptile.blendedOut.AddListener(() => events.Add("blended out"));
        Seconds(1f);
        reptile.Kill();
        // The first event is raised inside Kill itself, before any step; the second comes only
        // once the fade has run its course.
        Assert.Equal(["blending out"], events);
        Seconds(1.6f);
        Assert.Equal(["blending out", "blended out"], events);
        Assert.Equal(0f, reptile.spriteRenderer!.Color.A);
        Assert.Equal(SpearReptile.State.Dead, reptile.state);
    }
}
