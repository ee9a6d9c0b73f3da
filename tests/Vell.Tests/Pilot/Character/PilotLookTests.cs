/*
 * Checks the pilot's visuals at two levels. PilotLookTests builds an exhaust, a pose rig and a
 * feet collider by hand and calls them directly, comparing emission rates, pose values and part
 * positions with worked numbers. PilotSkinTests instantiates the real pilot template and changes
 * equipment or input, then checks that body, jetpack look, exhaust and pose follow. Both classes
 * create a VellHost per test and dispose it afterwards; objects are created after the host, and
 * most set-ups step it before asserting.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Rendering;
using Xunit;

namespace Vell.Tests;

/// <summary>The pilot's look: the exhaust's rates and animation from the input, the pose step, and the parts it moves.</summary>
public sealed class PilotLookTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so every row of a theory gets its own host.
    /// </summary>
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    static ParticleSystem System(string name) => new GameObject(name).AddComponent<ParticleSystem>();

    static float Rate(ParticleSystem system) => system.Emission.RateOverTime.Constant;

    Exhaust MakeExhaust()
    {
        var go = new GameObject("Exhaust");
        var exhaust = go.AddComponent<Exhaust>();
        exhaust.mainParticles = System("Main");
        exhaust.distortionParticles = System("Distortion");
        exhaust.leftSteeringParticles = System("Left");
        exhaust.rightSteeringParticles = System("Right");
        exhaust.reverseParticles = [System("Reverse0"), System("Reverse1")];
        exhaust.thrustAnimationNames = ["weak", "middle", "strong"];
        // The step comes after the fields are filled, so that start-up work which depends on them,
        // such as the count of thrust animations, sees the three names.
        host.Step();
        return exhaust;
    }

    /// <summary>
    /// The plume rows fit 5 + 40 × |thrust|, with the thrust held between 0.2 and 1: 0.4 gives 21,
    /// 0 gives 5 + 8 = 13 and 1.7 gives 45. Reverse is 40 × |reverse| up to 40 and may reach 0. The
    /// sign is dropped for the rates but not for the animation, where −0.5 picks none.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 13f, 0f, -1)]
    [InlineData(0.5f, 0.5f, 25f, 20f, 1)]
    [InlineData(1f, 0f, 45f, 0f, 2)]
    [InlineData(0.4f, 2f, 21f, 40f, 0)]
    [InlineData(-0.5f, -0.25f, 25f, 10f, -1)]
    [InlineData(1.7f, 0f, 45f, 0f, 2)]
    public void ThrustSetsThePlumeTheReverseJetsAndTheAnimation(float thrust, float reverse, float plume, float reverseRate, int index)
    {
        var exhaust = MakeExhaust();
        Assert.Equal(3, exhaust.thrustAnimationsCount);
        exhaust.EmitExhaustParticles(thrust, reverse);
        Assert.Equal(plume, Rate(exhaust.mainParticles!), 4);
        Assert.Equal(plume, Rate(exhaust.distortionParticles!), 4);
        Assert.All(exhaust.reverseParticles, r => Assert.Equal(reverseRate, Rate(r), 4));
        Assert.Equal(index, exhaust.currentAnimationIndex);
    }

    /// <summary>
    /// −1 means no animation, both for zero thrust and for an empty list. The index stays within
    /// count − 1 however large the thrust, so it can be used on the name array directly once it is
    /// not −1.
    /// </summary>
    [Theory]
    [InlineData(0f, 3, -1)]
    [InlineData(0.4f, 3, 0)]
    [InlineData(0.5f, 3, 1)]
    [InlineData(1f, 3, 2)]
    [InlineData(1.01f, 3, 2)]
    [InlineData(5f, 3, 2)]
    [InlineData(1f, 1, 0)]
    [InlineData(0.5f, 0, -1)]
    public void AThrustAboveOnePicksTheLastThrustAnimationNotOnePastIt(float thrust, int count, int index) =>
        Assert.Equal(index, Exhaust.AnimationIndex(thrust, count));

    /// <summary>
    /// The rate is 50 × |factor| up to 50, except that small steering is lifted: 0.15 gives 10, the
    /// rate of 0.2, while 0.05 keeps its proportional 2.5. The side not addressed is set to 0.
    /// </summary>
    [Theory]
    [InlineData(Exhaust.ExhaustDirection.Left, 0.05f, 2.5f, 0f)]
    [InlineData(Exhaust.ExhaustDirection.Right, 0.15f, 0f, 10f)]
    [InlineData(Exhaust.ExhaustDirection.Both, 3f, 50f, 50f)]
    [InlineData(Exhaust.ExhaustDirection.Left, -0.5f, 25f, 0f)]
    [InlineData(Exhaust.ExhaustDirection.Both, 0f, 0f, 0f)]
    public void SteeringSetsTheSideJets(Exhaust.ExhaustDirection direction, float factor, float left, float right)
    {
        var exhaust = MakeExhaust();
        exhaust.EmitSteeringParticles(direction, factor);
        Assert.Equal(left, Rate(exhaust.leftSteeringParticles!), 4);
        Assert.Equal(right, Rate(exhaust.rightSteeringParticles!), 4);
    }

    [Fact]
    public void IdleEmissionAndStop()
    {
        var exhaust = MakeExhaust();
        exhaust.EmitExhaustParticles(1f, 1f);
        // The boolean overload chooses between two resting rates: true gives the low 5 and shuts
        // the reverse jets and the animation, false gives the 13 of zero thrust.
        exhaust.EmitExhaustParticles(true);
        Assert.Equal(5f, Rate(exhaust.mainParticles!));
        Assert.All(exhaust.reverseParticles, r => Assert.Equal(0f, Rate(r)));
        Assert.Equal(-1, exhaust.currentAnimationIndex);
        exhaust.EmitExhaustParticles(false);
        Assert.Equal(13f, Rate(exhaust.mainParticles!), 4);

        exhaust.EmitExhaustParticles(1f, 0f);
        exhaust.Stop();
        // After Stop further emission calls are ignored, so rate and animation keep the values of
        // the full thrust before it, and the objects stay inactive.
        exhaust.EmitExhaustParticles(true);
        Assert.Equal(45f, Rate(exhaust.mainParticles!), 4);
        Assert.Equal(2, exhaust.currentAnimationIndex);
        Assert.False(exhaust.GameObject.ActiveSelf);
        Assert.False(exhaust.mainParticles!.GameObject.ActiveSelf);
    }

    /// <summary>A pose driver with one part of each influence and one sprite part, none moved yet.</summary>
    (CharacterOrientation Pose, CharacterDirectionDependent Face, CharacterDirectionSprite Visor, CharacterDirectionDependent FaceAndLegs) MakeRig()
    {
        var root = new GameObject("Pilot");
        // Kept inactive until the parts hang below it and are configured, so that the pose driver
        // finds them complete when the root is activated.
        root.SetActive(false);
        var pose = root.AddComponent<CharacterOrientation>();
        var face = Child(root, "Face").AddComponent<CharacterDirectionDependent>();
        face.InfluencedByOrientation = true;
        face.InfluencedByFacePosition = true;
        // Different factors for the two signs let a test tell which one was applied: 0.8 moves the
        // face to 0.4, −0.8 to −0.2.
        face.OrientationFactor = 0.5f;
        face.NegativeOrientationFactor = 0.25f;
        var visorObject = Child(root, "Visor");
        var renderer = visorObject.AddComponent<SpriteRenderer>();
        var visor = visorObject.AddComponent<CharacterDirectionSprite>();
        visor.SpriteRenderers = [renderer];
        visor.Front = [Sprite("front")];
        visor.Left = [Sprite("left")];
        visor.Right = [Sprite("right")];
        visor.OffsetLeft = 0.3f;
        visor.OffsetRight = -0.3f;
        visor.InfluencedByOrientation = true;
        // The clamp is narrower than the orientations used in the tests, so the visor's shift
        // comes out as its facing offset plus or minus 0.1.
        visor.OrientationClampMin = -0.1f;
        visor.OrientationClampMax = 0.1f;
        var both = Child(root, "FaceAndLegs").AddComponent<CharacterDirectionDependent>();
        // Both influences write the same Y coordinate, so this part shows which of them is applied
        // last.
        both.InfluencedByFacePosition = true;
        both.InfluencedByLegsPosition = true;
        both.LegsPositionFactor = 2f;
        root.SetActive(true);
        host.Step();
        return (pose, face, visor, both);
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        // Unusual non-zero values on each axis make it visible whether a part's coordinate was
        // written or left alone.
        go.Transform.LocalPosition = new Vector3(0.7f, 0.9f, 0.3f);
        return go;
    }

    static Sprite Sprite(string name)
    {
        // The picture itself does not matter; the sprites share one texture and are told apart by
        // name.
        var sprite = Engine.Rendering.Sprite.Create(BuiltinTextures.White);
        sprite.Name = name;
        return sprite;
    }

    /// <summary>One pose step from a given state: orientation, face, arms, legs before; the inputs; the values after.</summary>
    public record PoseCase(string Name, float O, float Face, float Arms, float Legs, float S, float T, float Vx, float Vy, float A, float K,
        float OAfter, float FaceAfter, float ArmsAfter, float LegsAfter, CharacterFacing Facing);

    /// <summary>
    /// The pose expectations are written as a rate times this frame time, so they hold for whatever
    /// frame length the host uses.
    /// </summary>
    const float Dt = VellHost.FrameDelta;

    /// <summary>
    /// Each value moves by (target − value) × rate × Dt. The orientation's target is half the sum
    /// of the old orientation, the clamped sideways speed and the steering term, held within ±1.
    /// The speed clamp is lopsided, 0.8 upwards and −0.9 downwards: from −0.6 at speed −3 the
    /// target is (−0.6 − 0.9) / 2 = −0.75, but from 0.5 at speed 1 it is (0.5 + 0.8) / 2 = 0.65.
    /// </summary>
    public static TheoryData<PoseCase> PoseSteps => new()
    {
        new("at rest nothing moves", 0, 0, 0, 0, 0, 0, 0, 0, 0, 2.5f, 0, 0, 0, 0, CharacterFacing.Front),
        // target = (0.8 + 0 + 0) / 2 = 0.4 (vx clamped to 0.8); orientation moves 10 dt of the way.
        new("sideways speed leans the pose", 0, 0, 0, 0, 0, 0, 3f, 0, 0, 2.5f, 0.4f * 10 * Dt, 0, 0, 0, CharacterFacing.Front),
        // target = (0 + 0 + 1 × 2.5 × (|0 − 1| + 1)) / 2 = 2.5, clamped to 1.
        new("steering leans it by its influence", 0, 0, 0, 0, 1f, 0, 0, 0, 0, 2.5f, 10 * Dt, 0, 0, 0, CharacterFacing.Front),
        new("a lean of exactly 2 degrees does not tilt", 0.6f, 0, 0, 0, 0, 0, 0, 0, 2f, 2.5f, 0.6f + (0.3f - 0.6f) * 10 * Dt, 0, 0, 0, CharacterFacing.Left),
        new("3 degrees shift the base by 3/45", 0.6f, 0, 0, 0, 0, 0, 0, 0, 3f, 2.5f, 0.6f + ((0.6f + 3f / 45f) * 0.5f - 0.6f) * 10 * Dt, 0, 0, 0, CharacterFacing.Left),
        new("orientation exactly 0.5 faces left", 0.5f, 0, 0, 0, 0, 0, 1f, 0, 0, 0, 0.5f + (0.65f - 0.5f) * 10 * Dt, 0, 0, 0, CharacterFacing.Left),
        new("below −0.5 faces right", -0.6f, 0, 0, 0, 0, 0, -3f, 0, 0, 0, -0.6f + (-0.75f + 0.6f) * 10 * Dt, 0, 0, 0, CharacterFacing.Right),
        // vy 0.5 (> 0.3): the face rises towards it at 2 dt; 0.25 (between): back to 0 at 3 dt; −2 (clamped −0.9) at dt.
        new("rising lifts the face fast", 0, 0, 0, 0, 0, 0, 0, 0.5f, 0, 0, 0, 0.5f * 2 * Dt, 0, 0, CharacterFacing.Front),
        new("between 0.2 and 0.3 the face settles", 0, 0.4f, 0, 0, 0, 0, 0, 0.25f, 0, 0, 0, 0.4f - 0.4f * 3 * Dt, 0, 0, CharacterFacing.Front),
        new("falling drops face and legs", 0, 0, 0, 0, 0, 0, 0, -2f, 0, 0, 0, -0.9f * Dt, 0, -0.9f * 3 * Dt, CharacterFacing.Front),
        new("thrust 0.5: arms towards 0, legs towards −0.5", 0, 0, 0.4f, 0, 0, 0.5f, 0, 0, 0, 0, 0, 0, 0.4f - 0.4f * Dt, -0.5f * 3 * Dt, CharacterFacing.Front),
        new("strong thrust pulls the arms down", 0, 0, 0, 0, 0, 0.8f, 0, 0, 0, 0, 0, 0, -0.8f * Dt, -0.8f * 3 * Dt, CharacterFacing.Front),
        new("weak thrust lifts the arms to it", 0, 0, 0, 0.3f, 0, 0.2f, 0, 0, 0, 0, 0, 0, 0.2f * Dt, 0.3f + (-0.2f - 0.3f) * 3 * Dt, CharacterFacing.Front),
        new("no thrust, rising: the legs hold", 0, 0, 0, -0.3f, 0, 0.04f, 0, 0.1f, 0, 0, 0, 0.1f * Dt, 0.04f * Dt, -0.3f, CharacterFacing.Front),
    };

    [Theory]
    [MemberData(nameof(PoseSteps))]
    public void ThePoseStep(PoseCase c)
    {
        var (pose, _, _, _) = MakeRig();
        pose.Orientation = c.O;
        // The X values differ from one another and the legs start with a Z of 0.5, so the check
        // below can show that each X is kept while the legs' Z is cleared.
        pose.FacePosition = new Vector2(0.3f, c.Face);
        pose.ArmsPosition = new Vector2(0.2f, c.Arms);
        pose.LegsPosition = new Vector3(0.1f, c.Legs, 0.5f);
        // The arguments are steering, thrust, velocity, lean in degrees and the influence of
        // steering, in that order; the letters of the record follow it.
        pose.AdjustOrientations(c.S, c.T, new Vector2(c.Vx, c.Vy), c.A, c.K);
        Assert.Equal(c.OAfter, pose.Orientation, 4);
        Assert.Equal(c.FaceAfter, pose.FacePosition.Y, 4);
        Assert.Equal(c.ArmsAfter, pose.ArmsPosition.Y, 4);
        Assert.Equal(c.LegsAfter, pose.LegsPosition.Y, 4);
        Assert.Equal((0.3f, 0.2f, 0.1f, 0f), (pose.FacePosition.X, pose.ArmsPosition.X, pose.LegsPosition.X, pose.LegsPosition.Z));
        Assert.Equal(c.Facing, pose.CurrentFacing);
    }

    [Fact]
    public void ThePartsMoveWithThePoseAndTheFacingSwapsTheirPictures()
    {
        var (pose, face, visor, both) = MakeRig();
        var renderer = visor.SpriteRenderers[0];
        // Changing the facing swaps the picture at once, without a step, and also decides which
        // offset the visor gets in the next UpdateSprites.
        pose.UpdateFacing(CharacterFacing.Left);
        Assert.Equal("left", renderer.Sprite!.Name);
        pose.UpdateSprites(0.8f, 0.4f, 0.1f, -0.3f);
        // X is 0.8 × 0.5 and Y the face value. Z drops from the initial 0.3 to 0, because the face
        // position has no depth.
        Assert.Equal(new Vector3(0.4f, 0.4f, 0f), face.Transform.LocalPosition);
        // The left offset of 0.3 plus the orientation of 0.8 clamped to 0.1. Y stays at its
        // starting 0.9, since nothing vertical influences the visor.
        Assert.Equal(0.3f + 0.1f, visor.Transform.LocalPosition.X, 5);
        Assert.Equal(0.9f, visor.Transform.LocalPosition.Y, 5);
        // Face and legs both influence it: the legs, applied later, win (2 × −0.3).
        Assert.Equal(-0.6f, both.Transform.LocalPosition.Y, 5);
        // Without the orientation influence, X keeps its starting value.
        Assert.Equal(0.7f, both.Transform.LocalPosition.X, 5);

        pose.UpdateSprites(-0.8f, 0f, 0f, 0f);
        Assert.Equal(-0.2f, face.Transform.LocalPosition.X, 5);
        // The result tells whether anything changed, so asking for the facing already shown
        // returns false.
        Assert.False(pose.UpdateFacing(CharacterFacing.Left));
        Assert.True(pose.UpdateFacing(CharacterFacing.Right));
        Assert.Equal("right", renderer.Sprite!.Name);
        Assert.True(pose.UpdateFacing(CharacterFacing.Front));
        Assert.Equal("front", renderer.Sprite!.Name);

        // With the list emptied, a new facing finds nothing to change and returns false, and
        // UpdateSprites leaves the face at −0.2 instead of moving it to 1 × 0.5.
        pose.ClearOrientationSprites();
        Assert.False(pose.UpdateFacing(CharacterFacing.Left));
        pose.UpdateSprites(1f, 1f, 1f, 1f);
        Assert.Equal(-0.2f, face.Transform.LocalPosition.X, 5);
    }

    /// <summary>
    /// The threshold itself still counts as front; positive orientations turn left, negative ones
    /// right.
    /// </summary>
    [Theory]
    [InlineData(0.5f, CharacterFacing.Front)]
    [InlineData(0.51f, CharacterFacing.Left)]
    [InlineData(-0.5f, CharacterFacing.Front)]
    [InlineData(-0.51f, CharacterFacing.Right)]
    public void ThePuppetsPoseNeedsMoreThanAHalfToTurn(float orientation, CharacterFacing facing)
    {
        var (pose, _, _, _) = MakeRig();
        var target = new GameObject("Target").AddComponent<CharacterOrientation>();
        var puppet = new GameObject("Puppet").AddComponent<CharacterOrientationController>();
        // The puppet has a pose of its own besides the target it is applied to, and ApplyTo must
        // turn both to the same facing.
        puppet.CharacterOrientation = pose;
        puppet.Orientation = orientation;
        puppet.FaceUp = 0.2f;
        puppet.LegsUp = -0.1f;
        puppet.ApplyTo(target);
        Assert.Equal(facing, target.CurrentFacing);
        Assert.Equal(facing, pose.CurrentFacing);
        // FaceUp and LegsUp are copied straight to the target's Y values, without the gradual
        // approach of the pose step.
        Assert.Equal((orientation, 0.2f, -0.1f), (target.Orientation, target.FacePosition.Y, target.LegsPosition.Y));
    }

    [Fact]
    public void ResetRaisesTheFrontFacingAndZeroesTheOffsets()
    {
        var (pose, _, _, _) = MakeRig();
        var raised = new List<CharacterFacing>();
        pose.OnDirectionChange += raised.Add;
        pose.Reset();
        // The pose already faces front, so a reset has no change to announce.
        Assert.Empty(raised);
        pose.UpdateFacing(CharacterFacing.Right);
        pose.FacePosition = new Vector2(0, 0.4f);
        pose.LegsPosition = new Vector3(0, -0.4f, 1f);
        pose.Reset();
        // The list holds Front alone, so the direct UpdateFacing to the right above raised no
        // event; the reset did.
        Assert.Equal([CharacterFacing.Front], raised);
        // The reset announces Front through the event but leaves CurrentFacing at Right, so the
        // two can differ until the facing is next updated.
        Assert.Equal(CharacterFacing.Right, pose.CurrentFacing);
        Assert.Equal((0f, 0f, 0f), (pose.FacePosition.Y, pose.LegsPosition.Y, pose.LegsPosition.Z));
    }

    [Fact]
    public void TheFeetFollowTheLegsUntilAContactHoldsThemAndOnlyLaterGroundContactsPulse()
    {
        var haptics = ((Tarnwick.Platforms.VibrationServiceBase)Tarnwick.Platforms.PlatformServices.Vibration).Haptics;
        // Pulses are compared with an earlier count rather than with zero, so calls recorded
        // before the test do not matter.
        int Pulses() => haptics.Calls.Count(c => c.Operation == "Haptic");
        var ground = new GameObject("Ground") { Layer = Layers.Ground.ToInt() };
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(20f, 1f);
        var pilot = new GameObject("Pilot");
        pilot.Transform.Position = new Vector3(0f, 3f, 0f);
        // The body sits on the parent and the collider on the child, so the feet can be shifted
        // relative to the pilot while the whole falls as one.
        var body = pilot.AddComponent<Rigidbody2D>();
        body.GravityScale = 3f;
        var feetObject = new GameObject("Feet");
        feetObject.Transform.SetParent(pilot.Transform, false);
        feetObject.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        feetObject.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.3f);
        var feet = feetObject.AddComponent<CharacterFeetCollider>();
        host.Step();
        feet.TargetOffset = new Vector3(0f, -0.05f, 0f);
        // The offset is added to the feet's starting position: −0.5 − 0.05 = −0.55.
        Assert.Equal(-0.55f, feetObject.Transform.LocalPosition.Y, 5);
        Assert.Equal(-0.05f, feet.TargetOffset.Y, 5);
        int pulses = Pulses();
        // A contact clears AllowTransformAdjustments, which serves here as the sign of landing.
        // StepUntil gives up after 3 seconds and returns false.
        Assert.True(host.Game.StepUntil(() => !feet.AllowTransformAdjustments, 3f), "the feet never touched the ground");
        Assert.False(feet.firstHit);
        feet.TargetOffset = Vector3.Zero;
        // The zero offset would put the feet back to −0.5, but while they touch the ground they
        // are held at −0.55.
        Assert.Equal(-0.55f, feetObject.Transform.LocalPosition.Y, 5);
        // The first landing uses up firstHit and gives no pulse; the drop below shows that the
        // next one does.
        Assert.Equal(pulses, Pulses());

        body.Position = new Vector2(0f, 3f);
        // Without its old speed the body is still in the air after 0.1 seconds, long enough for
        // the contact to end and the feet to be released.
        body.LinearVelocity = Vector2.Zero;
        host.StepSeconds(0.1f);
        Assert.True(feet.AllowTransformAdjustments);
        Assert.True(host.Game.StepUntil(() => !feet.AllowTransformAdjustments, 3f));
        Assert.Equal(pulses + 1, Pulses());
    }
}

/// <summary>The pilot template's body and jetpack look follow the equipment.</summary>
public sealed class PilotSkinTests : IDisposable
{
    readonly VellHost host = new();
    readonly Character pilot;
    readonly CharacterSkinController skins;

    /// <summary>
    /// The order matters: the host field is initialised before this body runs, then the template is
    /// loaded and copied, and the steps let the skin controller fit body and jetpack before a test
    /// reads them.
    /// </summary>
    public PilotSkinTests()
    {
        var template = Engine.ContentSystem.Content.Load<GameObject>("Character/Pilot");
        pilot = EngineObject.Instantiate(template).GetComponent<Character>()!;
        skins = pilot.GetComponent<CharacterSkinController>()!;
        host.Step(3);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The null-forgiving mark means a misspelt id is not caught here but shows up where the item
    /// is used.
    /// </summary>
    static Item ItemOf(string id) => EquipmentManager.Instance.GetItem(id)!;

    /// <summary>
    /// Instantiated copies carry a "(Clone)" suffix; without it the name can be compared with the
    /// equipment id.
    /// </summary>
    string BodyName => skins.CharacterSkin!.GameObject.Name.Replace("(Clone)", "", StringComparison.Ordinal);

    string PackName => skins.jetpackSkin!.Name.Replace("(Clone)", "", StringComparison.Ordinal);

    [Fact]
    public void WithoutASkinThePilotWearsTheArmoursBodyAndTheEquippedJetpacksLook()
    {
        // skin_none is the id that stands for wearing no skin, in which case the body is named
        // after the armour.
        Assert.Equal("skin_none", host.Record.EquippedSkinId);
        Assert.Equal("Body_" + host.Record.EquippedArmorId, BodyName);
        var body = skins.CharacterSkin!;
        // The pilot must share the body's own legs and feet collider, not copies, or the pose
        // would move parts that are not on the visible body.
        Assert.Same(body.RigidbodyLegs, pilot.RigidbodyLegs);
        Assert.False(pilot.RigidbodyLegs!.Simulated);
        Assert.Same(body.CharacterFeetCollider, pilot.CharacterOrientation!.FeetCollider);
        Assert.Equal(host.Record.EquippedJetpackId, PackName);
        Assert.Same(skins.jetpackSkin!.GetComponent<JetpackSkin>(), pilot.Jetpack!.Skin);
        // The pose driver's list takes in parts from the jetpack look as well as from the body, so
        // both turn with the pilot.
        Assert.Contains(pilot.CharacterOrientation.orientationSprites, s => s.Transform.IsChildOf(skins.jetpackSkin.Transform));
        Assert.Contains(pilot.CharacterOrientation.orientationSprites, s => s.Transform.IsChildOf(body.Transform));
    }

    [Fact]
    public void AnArmourChangeSwapsTheBodyOnlyWhileNoSkinIsWorn()
    {
        var first = skins.CharacterSkin!;
        // No step follows: an armour change replaces the body and removes the old one within this
        // call.
        EquipmentManager.Instance.EquipTemporarily(ItemOf("armor_bulwark"));
        Assert.Equal("Body_armor_bulwark", BodyName);
        Assert.True(first == null, "the old body is gone at once");

        // Kept to show that both disappear with the skin. They are compared with null through the
        // engine's equality, which is true for destroyed objects.
        var armourBody = skins.CharacterSkin!;
        var oldPack = skins.jetpackSkin!;
        EquipmentManager.Instance.EquipTemporarily(ItemOf("armor_bulwark_skin"));
        host.Step(2);
        Assert.Equal("Body_armor_bulwark_skin", BodyName);
        Assert.True(armourBody == null);
        Assert.True(oldPack == null, "a skin change reloads the jetpack look");
        Assert.NotNull(skins.jetpackSkin);

        var skinBody = skins.CharacterSkin!;
        // The armour is equipped but hidden under the skin, so the body object must remain the
        // very same one.
        EquipmentManager.Instance.EquipTemporarily(ItemOf("armor_basic"));
        Assert.Same(skinBody, skins.CharacterSkin);
        Assert.Equal("Body_armor_bulwark_skin", BodyName);

        EquipmentManager.Instance.EquipTemporarily(ItemOf("skin_none"));
        // Taking the skin off brings up the armour chosen while it was worn, not the bulwark from
        // before it.
        Assert.Equal("Body_armor_basic", BodyName);
    }

    [Fact]
    public void TheFalconsLookIsItsOwnAndTheLowFuelLampBlinksOnIt()
    {
        EquipmentManager.Instance.EquipTemporarily(ItemOf("jetpack_falcon"));
        EquipmentManager.Instance.EquipTemporarily(ItemOf("skin_none"));
        host.Step(2);
        Assert.Equal("jetpack_falcon", PackName);
        // Read after the steps, because the flicker belongs to the newly loaded look and not to
        // the one the pilot started with.
        var flicker = pilot.Jetpack!.Skin!.FuelAlertFlicker!;
        Assert.False(flicker.Enabled);
        // Called directly, so the lamp is tested without burning the tank down to the alert's
        // threshold.
        pilot.Jetpack.showFuelAlert(true);
        Assert.True(flicker.Enabled);
        pilot.Jetpack.showFuelAlert(false);
        Assert.False(flicker.Enabled);
    }

    [Fact]
    public void ThePilotDrivesItsExhaustAndPoseFromTheInput()
    {
        var exhaust = pilot.currentExhaust!;
        Assert.Equal("exhaust_basic", exhaust.GameObject.Name);
        // The checks follow without a step, so exhaust and pose must be updated inside
        // HandleInput. Steering 0.5 to the right feeds the right jets with 50 × 0.5 = 25 and
        // leaves the left ones at 0.
        pilot.HandleInput(new CharacterInputData { Thrust = 1f, steering = 0.5f });
        Assert.Equal(45f, exhaust.mainParticles!.Emission.RateOverTime.Constant, 4);
        Assert.Equal(25f, exhaust.rightSteeringParticles!.Emission.RateOverTime.Constant, 4);
        Assert.Equal(0f, exhaust.leftSteeringParticles!.Emission.RateOverTime.Constant);
        Assert.Equal(2, exhaust.currentAnimationIndex);
        Assert.True(pilot.CharacterOrientation!.Orientation > 0f);
        // Full thrust counts as strong, which pulls the arms down.
        Assert.True(pilot.CharacterOrientation.ArmsPosition.Y < 0f);

        // Empty input has to be passed on as well, otherwise the last rates and the animation
        // would keep running.
        pilot.HandleInput(default);
        Assert.Equal(-1, exhaust.currentAnimationIndex);
        Assert.Equal(0f, exhaust.rightSteeringParticles.Emission.RateOverTime.Constant);

        // Deactivating stops the exhaust for further emission calls and hides the body's object
        // without destroying it.
        pilot.Deactivate();
        Assert.True(exhaust.stopped);
        Assert.False(skins.CharacterSkin!.GameObject.ActiveSelf);
    }
}
