/*
 * Checks how a platform charges towards a landing while a round body rests on a static slab, with
 * real contacts from the physics engine. The constructor builds the slab inactive and the body
 * above it; Begin places the body, sets the slab's active state and runs one frame, and
 * StepPhysics then advances in fixed steps. Tests read stayTime and didLand on the platform and
 * the counters fed by its Landed and Launched events. Required cells and panels must be assigned
 * before Begin, since the platform goes through them when it starts.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Xunit;

namespace Vell.Tests;

/// <summary>A platform that counts its charging contact updates.</summary>
public class CountingPlatform : LandingPlatformColored
{
    public int Stays;

    protected override void OnStaying()
    {
        Stays++;
        base.OnStaying();
    }
}

/// <summary>
/// Landing in real physics: a static slab with a platform component and a round body resting on it (rotation frozen at
/// the test's tilt; round, so its tilt is only its rotation).
/// </summary>
public sealed class LandingPlatformTests : IDisposable
{
    readonly VellHost host = new();
    readonly CountingPlatform platform;
    readonly SpriteRenderer sprite;
    readonly Rigidbody2D body;
    int landed, launched;

    public LandingPlatformTests()
    {
        var slab = new GameObject("Platform") { Layer = Layers.Ground.ToInt() };
        slab.AddComponent<BoxCollider2D>().Size = new Vector2(6.4f, 0.8f);
        sprite = slab.AddComponent<SpriteRenderer>();
        sprite.Color = new Color(1, 1, 1, 0.5f);
        // Inactive while the component is added and configured, so it starts only once Begin
        // activates the slab with its fields set.
        slab.SetActive(false);
        platform = slab.AddComponent<CountingPlatform>();
        platform.LandingCollisionMask = Layers.Character.ToLayerMask();
        platform.tintedSprites = [sprite];
        platform.LandingIndicationGradient.SetKeys([new(new Color(0, 0, 1), 0f), new(new Color(0, 1, 0), 1f)], [new(1f, 0f), new(1f, 1f)]);
        platform.Landed += () => landed++;
        platform.Launched += () => launched++;

        var pilot = new GameObject("Pilot") { Layer = Layers.Character.ToInt() };
        pilot.Transform.Position = new Vector3(0, 5, 0);
        body = pilot.AddComponent<Rigidbody2D>();
        body.Constraints = RigidbodyConstraints2D.FreezeRotation;
        // Round, so turning it never lifts it off or pushes it into the platform.
        pilot.AddComponent<CircleCollider2D>().Radius = 0.8f;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The default height leaves a small drop: the slab's top is at 0.4 and the radius is 0.8, so
    /// the body touches at 1.2 and starts 0.05 above that.
    /// </summary>
    void Begin(float tilt = 0f, float height = 1.25f, bool active = true)
    {
        body.Rotation = tilt;
        body.Position = new Vector2(0, height);
        platform.GameObject.SetActive(active);
        host.Step();
    }

    void StepPhysics(int steps)
    {
        // A frame as long as the fixed step gives one physics step per frame, so step counts
        // convert to time at 0.02 s each.
        for (int i = 0; i < steps; i++) host.Game.Step(1, Time.FixedDeltaTime);
    }

    /// <summary>
    /// Angles count modulo a full turn: 344 is -16 and fails, 345.5 is -14.5 and passes, 374 is 14
    /// and passes. The limit therefore lies between 14.5 and 16 degrees.
    /// </summary>
    public static TheoryData<float, bool> Tilts => new()
    {
        { 0f, true }, { 14f, true }, { 16f, false }, { 344f, false }, { 345.5f, true }, { -14f, true }, { -16f, false }, { 374f, true },
    };

    [Theory]
    [MemberData(nameof(Tilts))]
    public void OnlyAnUprightBodyCharges(float tilt, bool charges)
    {
        Begin(tilt);
        // 20 steps are 0.4 s, enough to fall and begin charging but short of a landing.
        StepPhysics(20);
        Assert.Equal(charges, platform.stayTime > 0f);
        Assert.Equal(0, landed);
    }

    [Fact]
    public void ExactlyOneSecondIsNotALandingTheNextUpdateIs()
    {
        Begin();
        Assert.True(host.Game.StepUntil(() => platform.Stays > 0, 1f));
        int stepsBefore = platform.Stays;
        while (landed == 0 && platform.Stays < 100) StepPhysics(1);
        Assert.Equal(1, landed);
        // 50 charging updates make 1 s (not more), the 51st exceeds it and lands.
        Assert.Equal(50, platform.Stays);
        Assert.True(platform.stayTime > platform.LandingMinTime);
        Assert.True(platform.didLand);
        _ = stepsBefore;

        // Two more seconds of contact raise no second event while didLand stays set.
        StepPhysics(100);
        Assert.Equal(1, landed);
    }

    [Fact]
    public void TiltingKeepsTheChargeAndLeavingResetsIt()
    {
        Begin();
        StepPhysics(20);
        float charged = platform.stayTime;
        Assert.True(charged > 0.3f);

        // Past the tilt limit the contact goes on, but stayTime is neither raised nor reset, hence
        // the exact comparison.
        body.Rotation = 30f;
        StepPhysics(10);
        Assert.Equal(charged, platform.stayTime);
        body.Rotation = 0f;
        StepPhysics(5);
        Assert.True(platform.stayTime > charged);

        // Put at rest well above the slab, the body falls only a little in two steps, so the
        // contact ends. Launched fires although the charge never reached a landing.
        body.Position = new Vector2(0, 6);
        body.LinearVelocity = Vector2.Zero;
        StepPhysics(2);
        Assert.Equal(1, launched);
        Assert.Equal(0f, platform.stayTime);
        Assert.False(platform.didLand);
    }

    [Fact]
    public void ABodyTouchingOnlyTheSideNeverCharges()
    {
        body.GravityScale = 0f;
        Begin(height: 0f);
        // The slab ends at x = 3.2 and the radius is 0.8, so contact begins at 4.0, which leaves a
        // gap of 0.05.
        body.Position = new Vector2(4.05f, 0f);
        for (int i = 0; i < 40; i++)
        {
            // Renewed before each step, because hitting the side takes the speed away; 2 units a
            // second close 0.04 a step.
            body.LinearVelocity = new Vector2(-2f, 0f);
            StepPhysics(1);
        }
        Assert.InRange(body.Position.X, 3.9f, 4.05f);
        Assert.Equal(0f, platform.stayTime);
    }

    [Fact]
    public void ABodyOutsideTheMaskDoesNotChargeTheColouredPlatform()
    {
        body.GameObject.Layer = Layers.Default.ToInt();
        Begin();
        StepPhysics(80);
        Assert.Equal(0f, platform.stayTime);
        Assert.Equal(0, landed);
    }

    [Fact]
    public void CellsAndPanelsGateTheChargeAndTheColourShowsIt()
    {
        var collectedEarlier = new GameObject("Cell0").AddComponent<EnergyCellCollectable>();
        collectedEarlier.GameObject.SetActive(false);
        var cell = new GameObject("Cell1").AddComponent<EnergyCellCollectable>();
        var panel = new GameObject("Panel").AddComponent<ActivatorPanel>();
        var indicator = new GameObject("Indicator");
        platform.requiredEnergyCells = [collectedEarlier, cell];
        platform.requiredActivatorPanels = [panel];
        platform.energyCellIndicator = indicator;
        Begin();

        // The inactive cell counts as already collected and is dropped when the platform starts,
        // leaving the one still to be found.
        Assert.Equal([cell], platform.requiredEnergyCells);
        Assert.True(indicator.ActiveSelf);
        Assert.Equal(new Color(1, 0, 0, 0.5f), sprite.Color);
        StepPhysics(20);
        Assert.Equal(0f, platform.stayTime);

        // The cell leaves the list at once, yet the panel still blocks the charge and keeps the
        // sprite red.
        cell.Collect(null);
        Assert.Empty(platform.requiredEnergyCells);
        StepPhysics(20);
        Assert.Equal(0f, platform.stayTime);
        Assert.Equal(new Color(1, 0, 0, 0.5f), sprite.Color);

        panel.SetActive(true);
        Assert.False(indicator.ActiveSelf);
        StepPhysics(25);
        Assert.InRange(platform.stayTime, 0.4f, 0.6f);
        // The position in the gradient is the share of the landing time reached, from blue at 0 to
        // green at 1; the sprite keeps its own alpha of 0.5.
        var expected = platform.LandingIndicationGradient.Evaluate(platform.stayTime / platform.LandingMinTime);
        Assert.Equal(new Color(expected.R, expected.G, expected.B, 0.5f), sprite.Color);

        // Switching the panel off blocks further charge but keeps what was gained, while the
        // colour goes back to red.
        panel.SetActive(false);
        float kept = platform.stayTime;
        StepPhysics(10);
        Assert.Equal(kept, platform.stayTime);
        Assert.Equal(new Color(1, 0, 0, 0.5f), sprite.Color);
    }

    [Fact]
    public void ThePlainPlatformCountsAnyBody()
    {
        var slab = new GameObject("Plain");
        slab.Transform.Position = new Vector3(20, 0, 0);
        slab.AddComponent<BoxCollider2D>().Size = new Vector2(6.4f, 0.8f);
        var plain = slab.AddComponent<LandingPlatform>();
        int plainLanded = 0;
        plain.Landed += () => plainLanded++;
        // Begin is not called here, so the coloured slab stays inactive. The plain platform is
        // given no mask, and a body on the Default layer is enough for it.
        body.GameObject.Layer = Layers.Default.ToInt();
        body.Position = new Vector2(20, 1.25f);
        host.Step();
        StepPhysics(60);
        Assert.Equal(1, plainLanded);
    }
}
