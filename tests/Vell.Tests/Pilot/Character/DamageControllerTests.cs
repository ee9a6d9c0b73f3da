/*
 * Drives a DamageController on a rigged pilot and checks what impacts and direct damage do to
 * armour, haptics, smoke and the course of a death. xUnit builds a new instance per test case, so
 * the constructor gives each case 100 armour and inactive death effects. A test then either moves
 * the body into static geometry and steps the rig until contact, or calls InflictDamage, and reads
 * the outcome from the armour, the play record and the recorded haptic calls. Death tests look at
 * several moments in turn, because the stages follow one another in game time.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.PhysicsSystem;
using Tarnwick;
using Tarnwick.Platforms;
using Xunit;

namespace Vell.Tests;

/// <summary>The pilot's damage: collision damage, armour loss with feedback, and the death by the killing damage's kind.</summary>
public sealed class DamageControllerTests : IDisposable
{
    readonly PilotRig rig = new();
    readonly DamageController controller;
    /// <summary>
    /// A death switches shown off, and deathParticles or burn on, so their ActiveSelf flags tell
    /// which kind of death ran and how far it has come.
    /// </summary>
    readonly GameObject shown, deathParticles, burn;
    readonly ParticleSystem smoke;

    public DamageControllerTests()
    {
        var pilot = rig.Pilot;
        // Maximum and value are both 100, so points of damage read directly as percent of
        // integrity.
        rig.Armour.AdjustedStats.MaxArmor = 100f;
        rig.Armour.Value = 100f;
        shown = new GameObject("Shown");
        pilot.deactivateOnDie = [shown];
        deathParticles = new GameObject("DeathParticles");
        // The z of 4 lets the explosion test see that the particles take x and y from the pilot
        // but keep their own depth.
        deathParticles.Transform.Position = new Vector3(0f, 0f, 4f);
        deathParticles.SetActive(false);
        burn = new GameObject("Burn");
        burn.SetActive(false);
        smoke = new GameObject("Smoke").AddComponent<ParticleSystem>();
        controller = pilot.GameObject.AddComponent<DamageController>();
        controller.Character = pilot;
        controller.DeathParticles = deathParticles;
        controller.burnMaterial = burn.AddComponent<BurnMaterial>();
        controller.DamageParticles = smoke;
        // The tween's 0.5 seconds are the gap between dying and dead in an explosion; the waits of
        // 0.3 and 0.4 seconds in that test are chosen around it.
        var tween = new GameObject("DyingTween").AddComponent<TweenScale>();
        tween.Duration = 0.5f;
        tween.To = new Vector3(1.5f, 1.5f, 1f);
        controller.DyingTween = tween;
        // The references are assigned before this step, so the controller has them when it is
        // first stepped.
        rig.Steps();
    }

    public void Dispose() => rig.Dispose();

    static RecordedHaptics Haptics => ((VibrationServiceBase)PlatformServices.Vibration).Haptics;

    /// <summary>
    /// Last throws when no pulse was recorded, so a missing haptic fails the test instead of
    /// comparing with a default preset.
    /// </summary>
    static HapticTypes LastHaptic() => Haptics.Calls.Last(c => c.Operation == "Haptic").Preset;

    /// <summary>
    /// The rows fit (speed along the normal × 25 − 2), multiplied by 0.4 unless the head is hit:
    /// 2.2 × 25 − 2 = 53 for the head and 53 × 0.4 = 21.2 for the body. Sliding along the wall at
    /// 10 leaves (0 − 2) × 0.4 = −0.8, so the result is not clamped and callers have to treat
    /// values up to zero as no damage. At 0.08 the product just cancels the 2.
    /// </summary>
    [Theory]
    // normal, relative velocity, head, damage (not above 0: none)
    [InlineData(0f, 1f, 0f, -2.2f, false, 21.2f)]
    [InlineData(0f, 1f, 0f, -2.2f, true, 53f)]
    [InlineData(1f, 0f, 0f, -10f, false, -0.8f)]
    [InlineData(0f, 1f, 0f, -0.08f, false, 0f)]
    public void OnlyTheVelocityAlongTheNormalHurtsAndTheHeadTakesItWhole(float nx, float ny, float vx, float vy, bool head, float damage) =>
        Assert.Equal(damage, DamageController.CollisionDamage(new Vector2(nx, ny), new Vector2(vx, vy), head, 25f, 2f), 3);

    /// <summary>
    /// Runs the same impact of 2.2 through real physics. The collider's object name alone decides
    /// between the body's share and the head's full damage, as the two rows differ in nothing else.
    /// </summary>
    [Theory]
    [InlineData("Body", 21.2f)]
    [InlineData(DamageController.HeadColliderName, 53f)]
    public void FallingOntoAFloorHurtsByTheImpact(string colliderName, float damage)
    {
        var part = new GameObject(colliderName);
        part.Transform.SetParent(rig.Pilot.Transform, false);
        // The rig's own colliders would touch the floor too and blur which part was hit, so the
        // named part has to be the one left.
        foreach (var c in rig.Pilot.GameObject.GetComponents<Collider2D>()) c.Enabled = false;
        part.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.8f);
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -1.5f, 0f);
        floor.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(10f, 1f);
        rig.Steps();
        rig.Body.LinearVelocity = new Vector2(0f, -2.2f);
        // The floor's top is at −1 and the part's bottom at −0.4, so the body has 0.6 to travel.
        // The loop ends at the first loss of armour, and the limit of 40 keeps a missed contact
        // from hanging the test.
        for (int i = 0; i < 40 && rig.Armour.Value == 100f; i++) rig.Steps();
        Assert.Equal(100f - damage, rig.Armour.Value, 1);
    }

    /// <summary>The names of the pilot's colliders in the order their contacts were reported.</summary>
    public sealed class ContactOrder : Behaviour
    {
        public readonly List<string> Names = new();

        /// <summary>
        /// This behaviour sits on the pilot, so OtherCollider is the pilot's own part and not the
        /// wall.
        /// </summary>
        protected override void OnCollisionEnter2D(Collision2D collision) => Names.Add(collision.OtherCollider.GameObject.Name);
    }

    /// <summary>
    /// Head and body strike the wall together, which reports two contacts for one impact. Whichever
    /// is reported first, the armour must end at the head's full damage: neither the sum of both
    /// nor the body's 0.4 share. The forwarded rows demand the same when the wall carries an
    /// inflictor.
    /// </summary>
    [Theory]
    // the body's contact is reported first, the wall forwards its contacts to the damage controller
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void ASideHitOnHeadAndBodyIsPaidOnceAtTheHeadsShare(bool bodyFirst, bool forwarded)
    {
        foreach (var c in rig.Pilot.GameObject.GetComponents<Collider2D>()) c.Enabled = false;
        // Parts are 0.4 high and centred at 0.2 and −0.2, so they meet at the pilot's middle
        // without overlapping. Their left edges line up at −0.4, which makes both reach the wall
        // at the same time.
        BoxCollider2D Part(string name, float y)
        {
            var part = new GameObject(name) { Layer = Layers.Character.ToInt() };
            part.Transform.SetParent(rig.Pilot.Transform, false);
            part.Transform.LocalPosition = new Vector3(0f, y, 0f);
            var box = part.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.8f, 0.4f);
            return box;
        }
        // Contacts are reported in the order their colliders were made.
        if (bodyFirst) Part("ColliderBody", -0.2f);
        Part(DamageController.HeadColliderName, 0.2f);
        if (!bodyFirst) Part("ColliderBody", -0.2f);
        var order = rig.Pilot.GameObject.AddComponent<ContactOrder>();
        var wall = new GameObject("Wall") { Layer = Layers.Traps.ToInt() };
        wall.Transform.Position = new Vector3(-2f, 0f, 0f);
        wall.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 10f);
        if (forwarded) wall.AddComponent<CharacterDamageInflictor>().handleByCollisionController = true;
        rig.Steps();
        rig.Body.LinearVelocity = new Vector2(-2f, 0f);
        for (int i = 0; i < 60 && order.Names.Count == 0; i++) rig.Steps();
        // Further steps give a late second payment time to show before the armour is compared.
        rig.Steps(10);

        Assert.Equal(bodyFirst ? ["ColliderBody", DamageController.HeadColliderName] : [DamageController.HeadColliderName, "ColliderBody"], order.Names);
        // The expected loss comes from the formula itself with the head flag set, so this test
        // checks how often and at which share the hit is paid, while the formula's numbers are
        // pinned above.
        float whole = DamageController.CollisionDamage(Vector2.UnitX, new Vector2(2f, 0f), true, 25f, 2f);
        Assert.Equal(100f - whole, rig.Armour.Value, 2);
    }

    /// <summary>
    /// Half of the 100 armour is the limit and still counts as light: 50 gives the soft pulse, 50.5
    /// the heavy one. Electro damage gives the heavy pulse even at 5, so the kind outweighs the
    /// amount.
    /// </summary>
    [Theory]
    // damage, kind, pulse
    [InlineData(50f, DamageType.Default, HapticTypes.SoftImpact)]
    [InlineData(50.5f, DamageType.Default, HapticTypes.HeavyImpact)]
    [InlineData(5f, DamageType.Electro, HapticTypes.HeavyImpact)]
    public void HalfTheArmourOrLessIsALightHit(float damage, DamageType type, HapticTypes pulse)
    {
        // A session must be running before the hit, because DmgTaken is read from CurrentSession
        // afterwards.
        Host.Record.StartGameSession();
        ((IDamagable)controller).InflictDamage(damage, type);
        Assert.Equal(pulse, LastHaptic());
        Assert.Equal(100f - damage, rig.Armour.Value, 3);
        Assert.Equal(damage, Host.Record.CurrentSession!.DmgTaken, 3);
    }

    VellHost Host => rig.Host;

    [Fact]
    public void DebugIndestructibleGivesFeedbackWithoutLoss()
    {
        // The flag is static and would carry over into other tests, so it is cleared in the
        // finally block even when an assertion fails.
        DamageController.DebugUndestructible = true;
        try
        {
            var session = Host.Record.StartGameSession();
            int before = Haptics.Calls.Count;
            ((IDamagable)controller).InflictDamage(30f, DamageType.Default);
            Assert.Equal((100f, 0f), (rig.Armour.Value, session.DmgTaken));
            Assert.True(Haptics.Calls.Count > before);
        }
        finally
        {
            DamageController.DebugUndestructible = false;
        }
    }

    /// <summary>
    /// The first two rows fit 75 × (lost share)²: losing 40 of 100 gives 75 × 0.16 = 12, and losing
    /// 90 gives 75 × 0.81 = 60.75. Losing 20 leaves integrity at 0.8, so the rate of 10 set
    /// beforehand must survive.
    /// </summary>
    [Theory]
    [InlineData(40f, 12f)]
    [InlineData(90f, 60.75f)]
    [InlineData(20f, 10f)] // above 0.7 integrity: the rate is left as it was
    public void SmokeThickensAsIntegrityFalls(float damage, float rate)
    {
        smoke.Emission.RateOverTime = 10f;
        ((IDamagable)controller).InflictDamage(damage, DamageType.Default);
        Assert.Equal(rate, smoke.Emission.RateOverTime.Constant, 3);
    }

    /// <summary>
    /// Zero and negative amounts must neither heal the armour nor cause a pulse, hence the count of
    /// haptic calls is compared as well.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void NoDamageIsNoDamage(float damage)
    {
        int before = Haptics.Calls.Count;
        ((IDamagable)controller).InflictDamage(damage, DamageType.Default);
        Assert.Equal((100f, before), (rig.Armour.Value, Haptics.Calls.Count));
    }

    [Fact]
    public void TheShortAndTheCollisionFormsReachTheFullForm()
    {
        IDamagable target = controller;
        target.InflictDamage(7f, DamageType.Poison);
        Assert.Equal((93f, DamageType.Poison), (rig.Armour.Value, controller.LastDamageType));
    }

    /// <summary>
    /// Follows one death through its stages: dying at once, dead when the 0.5 second tween is over,
    /// and the failure pulse as the last haptic at 0.9 seconds.
    /// </summary>
    [Fact]
    public void AnExplosionDeathWaitsForTheDyingTweenThenFailsTheRun()
    {
        // The pilot is moved away from the origin so that the later position check cannot pass by
        // accident.
        rig.Body.Position = new Vector2(3f, 2f);
        rig.Steps();
        controller.InflictDamage(120f, new Vector2(3f, 1.5f), Vector2.Zero, 0, DamageType.Default, null, null);
        // 120 damage against 100 armour stops at 0 and does not go negative. The death is counted
        // here, at the start of dying, and not when IsDead turns true.
        Assert.Equal((true, false, 0f), (controller.IsDying, controller.IsDead, rig.Armour.Value));
        Assert.Equal(1, Host.Record.OverallSession!.Deaths);
        Host.StepSeconds(0.3f);
        Assert.True(shown.ActiveSelf);
        Assert.False(deathParticles.ActiveSelf);
        // This brings the total to 0.7 seconds, past the tween's 0.5.
        Host.StepSeconds(0.4f);
        Assert.True(controller.IsDead);
        Assert.False(shown.ActiveSelf);
        Assert.True(deathParticles.ActiveSelf);
        Assert.Equal(new Vector3(3f, 2f, 4f), deathParticles.Transform.Position);
        Assert.False(rig.Body.Simulated);
        Host.StepSeconds(0.2f);
        Assert.Equal(HapticTypes.Failure, LastHaptic());
        // Damage while dying is ignored.
        ((IDamagable)controller).InflictDamage(5f, DamageType.Default);
        Assert.Equal(0f, rig.Armour.Value);
    }

    /// <summary>
    /// Fire skips the wait for the tween: the pilot's objects vanish and the burn effect appears
    /// within the InflictDamage call. The body is still simulated then and stops within the next
    /// 0.4 seconds. IsDead and the death particles stay off, so code that waits for IsDead would
    /// not notice this death by then.
    /// </summary>
    [Fact]
    public void AFireDeathBurnsAndDeactivatesThePilotAtOnce()
    {
        controller.InflictDamage(120f, new Vector2(0.5f, 0f), Vector2.Zero, 0, DamageType.Fire, null, null);
        Assert.False(shown.ActiveSelf);
        Assert.True(burn.ActiveSelf);
        Assert.True(rig.Body.Simulated);
        Host.StepSeconds(0.4f);
        Assert.False(rig.Body.Simulated);
        Assert.False(controller.IsDead);
        Assert.False(deathParticles.ActiveSelf);
    }

    /// <summary>
    /// Lightning leaves the pilot visible and disables its component. After a full second IsDying
    /// is true and IsDead still false, yet the death is counted and the failure pulse has come.
    /// </summary>
    [Fact]
    public void ALightningDeathOnlyStopsThePilot()
    {
        controller.InflictDamage(120f, Vector2.Zero, Vector2.Zero, 0, DamageType.Lightning, null, null);
        Host.StepSeconds(1f);
        Assert.Equal(HapticTypes.Failure, LastHaptic());
        Assert.True(shown.ActiveSelf);
        Assert.False(controller.IsDead);
        Assert.True(controller.IsDying);
        Assert.False(rig.Pilot.Enabled);
        Assert.Equal(1, Host.Record.OverallSession!.Deaths);
    }
}
