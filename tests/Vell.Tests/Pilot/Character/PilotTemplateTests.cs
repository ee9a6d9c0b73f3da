using System.Numerics;
using Engine;
using Engine.PhysicsSystem;
using Engine.Rendering;
using Engine.Testing;
using Showcase;
using Xunit;

namespace Vell.Tests;

/// <summary>The pilot as its template builds it: its colliders in play, its body's look under damage and death.</summary>
public sealed class PilotTemplateTests : IDisposable
{
    readonly VellHost host = new();
    readonly Character pilot;
    readonly DamageController damage;
    readonly Armor armour;

    public PilotTemplateTests()
    {
        pilot = EngineObject.Instantiate(Engine.ContentSystem.Content.Load<GameObject>("Character/Pilot")).GetComponent<Character>()!;
        damage = pilot.GetComponent<DamageController>()!;
        armour = pilot.CurrentArmor!;
        host.Step(3);
    }

    public void Dispose() => host.Dispose();

    /// <summary>A static box whose near face is at <paramref name="faceY"/>, above or below the pilot.</summary>
    static void Wall(float faceY, bool above)
    {
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, faceY + (above ? 0.5f : -0.5f), 0f);
        wall.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(10f, 1f);
    }

    /// <summary>A static ledge whose top is at <paramref name="faceY"/>, ending at <paramref name="edgeX"/> on the right:
    /// under the pilot's body but not under its feet.</summary>
    static void Ledge(float faceY, float edgeX)
    {
        var ledge = new GameObject("Wall");
        ledge.Transform.Position = new Vector3(edgeX - 5f, faceY - 0.5f, 0f);
        ledge.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        ledge.AddComponent<BoxCollider2D>().Size = new Vector2(10f, 1f);
    }

    /// <summary>Between the left edges of the pilot's body and its feet, so a ledge ending there meets the body only.</summary>
    float BodyOnlyEdgeX => 0.5f * (pilot.BodyCollider!.Bounds.Min.X + pilot.FeetCollider!.Bounds.Min.X);

    [Theory]
    // the side hit, the least speed that hurts, damage: the head takes the impact whole, the body 0.4 of it
    [InlineData(true, 2f, 53f)]
    [InlineData(false, 2f, 21.2f)]
    [InlineData(true, 30f, 25f)]
    [InlineData(false, 30f, 10f)]
    public void AHitOnTheHeadHurtsMoreThanOneOnTheBody(bool head, float minVelocity, float expected)
    {
        damage.MinVelocityForDamage = minVelocity;
        pilot.Enabled = false;
        var body = pilot.Rigidbody!;
        body.GravityScale = 0f;
        body.LinearDamping = 0f;
        pilot.Simulated = true;
        host.Step();
        var box = pilot.HeadCollider!.Bounds;
        var bodyBox = pilot.BodyCollider!.Bounds;
        // A wall just beyond the pilot's top or bottom, met within one step at 2.2 units per second.
        if (head) Wall(box.Max.Y + 0.02f, above: true);
        else Ledge(bodyBox.Min.Y - 0.02f, BodyOnlyEdgeX);
        float before = armour.Value;
        body.LinearVelocity = new Vector2(0f, head ? 2.2f : -2.2f);
        for (int i = 0; i < 20 && armour.Value == before; i++) host.Game.Step(1, Time.FixedDeltaTime);
        Assert.Equal(expected, before - armour.Value, 1);
    }

    [Theory]
    // the least speed that hurts, damage: a fall head first onto a floor at 2.2 units per second, taken whole
    [InlineData(2f, 53f)]
    [InlineData(30f, 25f)]
    public void AFallHeadFirstOntoAFloorHurtsByTheWholeImpact(float minVelocity, float expected)
    {
        damage.MinVelocityForDamage = minVelocity;
        pilot.Enabled = false;
        var body = pilot.Rigidbody!;
        body.GravityScale = 0f;
        body.LinearDamping = 0f;
        pilot.Simulated = true;
        body.Rotation = 180f;
        host.Step();
        Wall(pilot.HeadCollider!.Bounds.Min.Y - 0.02f, above: false);
        float before = armour.Value;
        body.LinearVelocity = new Vector2(0f, -2.2f);
        for (int i = 0; i < 20 && armour.Value == before; i++) host.Game.Step(1, Time.FixedDeltaTime);
        Assert.Equal(expected, before - armour.Value, 1);
    }

    /// <summary>The lowest point of the pilot's colliders.</summary>
    float Lowest => MathF.Min(pilot.FeetCollider!.Bounds.Min.Y, MathF.Min(pilot.BodyCollider!.Bounds.Min.Y, pilot.HeadCollider!.Bounds.Min.Y));

    [Theory]
    // the body worn, the lean in degrees, a floor that leaves its hits to the damage controller, whether it hurts
    [InlineData("armor_basic", 0f, false, false)]
    [InlineData("armor_bulwark", 0f, false, false)]
    [InlineData("armor_bulwark_skin", 0f, false, false)]
    [InlineData("armor_basic", 0f, true, false)]
    [InlineData("armor_basic", 12f, false, false)]
    [InlineData("armor_basic", -20f, false, false)]
    [InlineData("armor_basic", -20f, true, false)]
    [InlineData("armor_basic", 45f, false, true)]
    [InlineData("armor_basic", -60f, false, true)]
    [InlineData("armor_basic", -60f, true, true)]
    [InlineData("armor_basic", 90f, false, true)]
    public void ADropOfOneUnitCostsNothingOnTheFeetAndHurtsWhereTheBodyTouches(string item, float lean, bool hazard, bool hurts)
    {
        EquipmentManager.Instance.EquipTemporarily(ItemOf(item));
        pilot.Enabled = false;
        var body = pilot.Rigidbody!;
        pilot.Simulated = true;
        body.Rotation = lean;
        body.GravityScale = 0f;
        host.Step();
        var floor = new GameObject("Floor") { Layer = Layers.Traps.ToInt() };
        floor.Transform.Position = new Vector3(0f, Lowest - 1f - 0.5f, 0f);
        floor.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        var face = floor.AddComponent<BoxCollider2D>();
        face.Size = new Vector2(10f, 1f);
        if (hazard) floor.AddComponent<CharacterDamageInflictor>().handleByCollisionController = true;
        host.Step();
        float before = armour.Value;
        body.LinearVelocity = Vector2.Zero;
        body.AngularVelocity = 0f;
        body.GravityScale = 1f;
        bool feetFirst = false, bodyTouched = false;
        for (int i = 0; i < 150; i++)
        {
            host.Game.Step(1, Time.FixedDeltaTime);
            bool bodyNow = pilot.BodyCollider!.IsTouching(face) || pilot.HeadCollider!.IsTouching(face);
            if (!bodyTouched && !bodyNow && pilot.FeetCollider!.IsTouching(face)) feetFirst = true;
            bodyTouched |= bodyNow;
        }
        Assert.Equal(hurts, bodyTouched);
        if (hurts) Assert.True(before - armour.Value > 0f, "the body's landing hurts");
        else
        {
            Assert.True(feetFirst, "the feet meet the floor first");
            Assert.Equal(before, armour.Value);
            Assert.True(pilot.FeetCollider!.IsTouching(face), "the pilot stands on its feet");
        }
    }

    [Fact]
    public void APilotMovedBeforeItsFirstStepTakesItsLegsAlong()
    {
        var other = EngineObject.Instantiate(Engine.ContentSystem.Content.Load<GameObject>("Character/Pilot")).GetComponent<Character>()!;
        // Moved and switched on before any step: the legs' joint is made at the next one.
        other.MoveToPosition(new Vector3(-14f, -11f, 0f));
        other.Simulated = true;
        other.Rigidbody!.GravityScale = 0f;
        var legs = other.RigidbodyLegs!;
        legs.GravityScale = 0f;
        host.Game.Step(30, Time.FixedDeltaTime);
        var offset = legs.Position - other.Rigidbody.Position;
        Assert.InRange(offset.X, -0.01f, 0.01f);
        Assert.InRange(offset.Y, -0.7f, -0.6f);
        Assert.InRange(other.Rigidbody.Position.Y, -11.01f, -10.99f);
    }

    // A face this far beyond the pilot's bounds (which carry its shape's skin) is met within a step or two, never
    // with the skins' gap just at the touching distance when a step ends (head and body would start a step apart).
    const float Gap = 0.013f;

    /// <summary>A static box whose near face is at <paramref name="faceX"/>, left of the pilot.</summary>
    static Collider2D SideWall(float faceX)
    {
        var wall = new GameObject("SideWall");
        wall.Transform.Position = new Vector3(faceX - 0.5f, 0f, 0f);
        wall.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        var box = wall.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1f, 20f);
        return box;
    }

    /// <summary>The pilot drifting freely (no gravity, no damping, no steering) at its place, as the physics sees it.</summary>
    Rigidbody2D Drifting(float minVelocity)
    {
        damage.MinVelocityForDamage = minVelocity;
        pilot.Enabled = false;
        var body = pilot.Rigidbody!;
        body.GravityScale = 0f;
        body.LinearDamping = 0f;
        body.AngularDamping = 0f;
        pilot.Simulated = true;
        body.Rotation = 0f;
        body.AngularVelocity = 0f;
        body.LinearVelocity = Vector2.Zero;
        host.Step();
        return body;
    }

    /// <summary>Steps one physics step at a time until the armour drops or <paramref name="steps"/> have passed.</summary>
    void StepUntilHit(float before, int steps = 20)
    {
        for (int i = 0; i < steps && armour.Value == before; i++) host.Game.Step(1, Time.FixedDeltaTime);
    }

    [Theory]
    // speed into the wall, the least speed that hurts, damage: head and body both meet the wall, it counts once
    // at the head's full share
    [InlineData(0.5f, 2f, 10.5f)]
    [InlineData(2f, 2f, 48f)]
    [InlineData(2f, 30f, 20f)]
    [InlineData(4f, 30f, 70f)]
    public void ASideHitOnAWallPaysTheImpactOnceThoughHeadAndBodyBothMeetIt(float speed, float minVelocity, float expected)
    {
        var body = Drifting(minVelocity);
        float left = MathF.Min(pilot.HeadCollider!.Bounds.Min.X, pilot.BodyCollider!.Bounds.Min.X);
        var wall = SideWall(left - Gap);
        float before = armour.Value;
        body.LinearVelocity = new Vector2(-speed, 0f);
        StepUntilHit(before);
        Assert.True(pilot.HeadCollider.IsTouching(wall) && pilot.BodyCollider.IsTouching(wall), "head and body both meet the wall");
        Assert.Equal(expected, before - armour.Value, 1);
        // The contact lasting pays nothing more.
        host.Game.Step(5, Time.FixedDeltaTime);
        Assert.Equal(expected, before - armour.Value, 1);
    }

    [Fact]
    public void TwoHitsOnTheSameWallInDifferentStepsPayTwice()
    {
        var body = Drifting(2f);
        float left = MathF.Min(pilot.HeadCollider!.Bounds.Min.X, pilot.BodyCollider!.Bounds.Min.X);
        var wall = SideWall(left - Gap);
        var start = body.Position;
        float before = armour.Value;
        for (int hit = 1; hit <= 2; hit++)
        {
            body.Position = start;
            body.Rotation = 0f;
            body.AngularVelocity = 0f;
            body.LinearVelocity = new Vector2(-2f, 0f);
            float was = armour.Value;
            StepUntilHit(was);
            Assert.Equal(48f, was - armour.Value, 1);
            // Away from the wall until the contact ends.
            body.Position = start + new Vector2(1f, 0f);
            body.LinearVelocity = Vector2.Zero;
            host.Game.Step(2, Time.FixedDeltaTime);
            Assert.False(pilot.BodyCollider.IsTouching(wall) || pilot.HeadCollider.IsTouching(wall), "the pilot left the wall");
        }
        Assert.Equal(96f, before - armour.Value, 1);
    }

    [Fact]
    public void ACornerHitPaysEachWallItsOwnImpact()
    {
        var body = Drifting(2f);
        float left = MathF.Min(pilot.HeadCollider!.Bounds.Min.X, pilot.BodyCollider!.Bounds.Min.X);
        var side = SideWall(left - Gap);
        Ledge(pilot.BodyCollider.Bounds.Min.Y - Gap, BodyOnlyEdgeX);
        var floor = host.Game.Find("Wall")!.GetComponent<Collider2D>()!;
        float before = armour.Value;
        body.LinearVelocity = new Vector2(-2f, -2f);
        StepUntilHit(before);
        Assert.True(pilot.BodyCollider.IsTouching(side) && pilot.BodyCollider.IsTouching(floor), "both walls met in one step");
        // The side wall at the head's share (48), the floor on the body (0.4 × 48).
        Assert.Equal(48f + 19.2f, before - armour.Value, 1);
    }

    [Theory]
    [InlineData(DamageType.Default)]
    [InlineData(DamageType.Electro)]
    public void FramesWithAHitEachAllocateNothingOnceWarm(DamageType kind)
    {
        armour.Value = 60f;
        void Hit() => damage.InflictDamage(0.01f, new Vector2(0.2f, 0.5f), Vector2.UnitY, 0, kind, null, null);
        for (int i = 0; i < 80; i++)
        {
            Hit();
            host.Step();
        }
        long allocated = FrameAllocations.Measure(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                Hit();
                host.Step();
            }
        });
        Assert.True(pilot.GetComponent<DamageController>()!.DamageParticles!.IsPlaying, "the smoke runs at this integrity");
        Assert.True(Flash(Body) > 0f);
        Assert.Equal(0, allocated);
    }

    CharacterSkin Body => pilot.CharacterSkinController!.CharacterSkin!;

    [Theory]
    [InlineData("armor_basic")]
    [InlineData("armor_bulwark")]
    [InlineData("armor_bulwark_skin")]
    public void EveryBodysFeetHangUnderThePilotFollowTheLegsAndTakeNoCollisionDamage(string item)
    {
        EquipmentManager.Instance.EquipTemporarily(ItemOf(item));
        var body = Body;
        Assert.Equal("Body_" + item, body.GameObject.Name.Replace("(Clone)", "", StringComparison.Ordinal));
        var feet = pilot.FeetCollider!;
        Assert.Equal(DamageController.FeetColliderName, feet.GameObject.Name);
        Assert.Equal("CharacterCollider", feet.GameObject.Tag);
        Assert.Same(body.FeetCollider, feet);
        Assert.Same(feet.GetComponent<CharacterFeetCollider>(), pilot.CharacterOrientation!.FeetCollider);
        Assert.Same(body.RigidbodyLegs, pilot.RigidbodyLegs);
        Assert.Same(pilot.Rigidbody, body.FixedJoint!.ConnectedBody);
        Assert.True(pilot.RigidbodyLegs!.Mass < 0.001f, "the legs add no weight to the flight");

        var rb = pilot.Rigidbody!;
        rb.GravityScale = 0f;
        pilot.Simulated = true;
        host.Step();
        float rest = feet.Bounds.Center.Y - rb.Position.Y;
        // Thrust pulls the legs down; the feet go with them by a tenth of the legs' offset, the built shape too.
        for (int i = 0; i < 60; i++)
        {
            pilot.HandleInput(new CharacterInputData { Thrust = 1f });
            host.Step();
        }
        float legs = pilot.CharacterOrientation.LegsPosition.Y;
        Assert.True(legs < -0.5f, $"legs at {legs}");
        Assert.Equal(0.1f * legs, pilot.CharacterOrientation.FeetCollider!.TargetOffset.Y, 3);
        Assert.Equal(rest + 0.1f * legs, feet.Bounds.Center.Y - rb.Position.Y, 2);
        Assert.True(pilot.RigidbodyLegs.Simulated);

        // Only the feet meet the floor (the pilot's own colliders are off): no damage, though the same hit on the
        // body would hurt.
        pilot.Enabled = false;
        damage.MinVelocityForDamage = 2f;
        pilot.HeadCollider!.Enabled = false;
        pilot.BodyCollider!.Enabled = false;
        rb.LinearVelocity = Vector2.Zero;
        host.Step();
        Wall(feet.Bounds.Min.Y - 0.05f, above: false);
        float before = armour.Value;
        rb.LinearVelocity = new Vector2(0f, -6f);
        var wall = host.Game.Find("Wall")!.GetComponent<Collider2D>()!;
        bool touched = false;
        for (int i = 0; i < 20; i++)
        {
            host.Game.Step(1, Time.FixedDeltaTime);
            touched |= feet.IsTouching(wall);
        }
        Assert.True(touched, "the feet reach the floor");
        Assert.Equal(before, armour.Value);
    }

    static Item ItemOf(string id) => EquipmentManager.Instance.GetItem(id)!;

    static float Flash(CharacterSkin body) => body.RuntimeMaterial!.Material!.GetFloat("_ColorizeIntensity");

    [Fact]
    public void OnlyTheWornBodyAndTheJetpackLookAreDrawnAndTheBodysPartsShareOneMaterial()
    {
        var look = pilot.Transform.Find("Look")!;
        var drawn = pilot.GetComponentsInChildren<SpriteRenderer>().Where(r => r.Enabled).ToArray();
        Assert.NotEmpty(drawn);
        Assert.All(drawn, r => Assert.True(r.Transform.IsChildOf(look), r.GameObject.Name + " is drawn outside the look"));
        var body = Body;
        Assert.True(body.Transform.IsChildOf(look));
        var own = body.GetComponentsInChildren<SpriteRenderer>(true);
        Assert.Equal(own.Length, body.RuntimeMaterial!.renderers.Length);
        Assert.All(own, r => Assert.Same(body.RuntimeMaterial.Material, r.SharedMaterial));
        Assert.Equal(0f, Flash(body));
    }

    [Theory]
    [InlineData(DamageType.Default, 1f, 1f)]
    [InlineData(DamageType.Poison, 0.4f, 1f)]
    public void AHitFlashesTheBodyWornAtTheTimeEvenAfterASwap(DamageType kind, float red, float green)
    {
        var first = Body;
        ((IDamagable)damage).InflictDamage(5f, kind);
        host.Game.Step(1, Time.FixedDeltaTime);
        Assert.InRange(Flash(first), 0.9f, 1f);
        host.StepSeconds(0.6f);
        Assert.Equal(0f, Flash(first));

        EquipmentManager.Instance.EquipTemporarily(ItemOf("armor_bulwark"));
        var second = Body;
        Assert.NotSame(first, second);
        ((IDamagable)damage).InflictDamage(5f, kind);
        host.Game.Step(1, Time.FixedDeltaTime);
        Assert.InRange(Flash(second), 0.9f, 1f);
        var colour = second.RuntimeMaterial!.Material!.GetColor("_Color");
        Assert.Equal((red, green), (colour.R, colour.G), new ToleranceComparer(0.01f));
    }

    [Theory]
    // the killing kind; the body after 0.3 s: shown, swollen; after 1 s: shown
    [InlineData(DamageType.Default, true, true, false)]
    [InlineData(DamageType.Fire, false, false, false)]
    [InlineData(DamageType.Lightning, true, false, true)]
    public void TheDeathPlaysOnTheBodyWornAtTheTime(DamageType kind, bool shownSoon, bool swollen, bool shownLater)
    {
        EquipmentManager.Instance.EquipTemporarily(ItemOf("armor_bulwark"));
        var body = Body;
        var pack = pilot.CharacterSkinController!.jetpackSkin!;
        damage.InflictDamage(500f, Vector2.Zero, Vector2.Zero, 0, kind, null, null);
        host.StepSeconds(0.3f);
        Assert.Equal(shownSoon, body.GameObject.ActiveInHierarchy);
        Assert.Equal(swollen, body.Transform.LossyScale.X > 1.05f);
        host.StepSeconds(0.7f);
        Assert.Equal(shownLater, body.GameObject.ActiveInHierarchy);
        Assert.Equal(shownLater, pack.ActiveInHierarchy);
        Assert.Equal(kind == DamageType.Default, damage.IsDead);
    }
}

/// <summary>Two pilots side by side under one parent, each turning by its own input only.</summary>
public sealed class PilotFacingTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    // steering of the first pilot; its facing, visor picture and which side of the head the visor goes to
    [InlineData(1f, CharacterFacing.Left, "rig/visor_side", 1)]
    [InlineData(-1f, CharacterFacing.Right, "rig/visor_side", -1)]
    [InlineData(0f, CharacterFacing.Front, "rig/visor_front", 0)]
    public void EachPilotTurnsItsOwnPartsToItsSteering(float steering, CharacterFacing facing, string visor, int side)
    {
        var group = new GameObject("Pilots");
        var template = Engine.ContentSystem.Content.Load<GameObject>("Character/Pilot");
        var turning = EngineObject.Instantiate(template, group.Transform, false).GetComponent<Character>()!;
        var still = EngineObject.Instantiate(template, group.Transform, false).GetComponent<Character>()!;
        host.Step(3);
        for (int i = 0; i < 60; i++)
        {
            turning.HandleInput(new CharacterInputData { steering = steering });
            still.HandleInput(default);
            host.Step();
        }
        Assert.Equal(facing, turning.CharacterOrientation!.CurrentFacing);
        Assert.Equal(CharacterFacing.Front, still.CharacterOrientation!.CurrentFacing);
        var picture = Engine.ContentSystem.Content.Load<Sprite>(visor);
        var front = Engine.ContentSystem.Content.Load<Sprite>("rig/visor_front");
        Transform Visor(Character c) => c.CharacterSkinController!.CharacterSkin!.GetComponentsInChildren<CharacterDirectionSprite>().Single(p => p.GameObject.Name == "Visor").Transform;
        Assert.Same(picture, Visor(turning).GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Same(front, Visor(still).GetComponent<SpriteRenderer>()!.Sprite);
        float x = Visor(turning).LocalPosition.X;
        Assert.Equal(side, Math.Abs(x) < 0.1f ? 0 : Math.Sign(x));
        Assert.True(Math.Abs(Visor(still).LocalPosition.X) < 0.01f, "the still pilot's visor stays in the middle");
    }
}

/// <summary>The scene of the pilot's bodies and poses, as it shows them after a second.</summary>
public sealed class PilotLookSceneTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    // column; facing; arms and legs pulled down; the plume's rate; the right side jet's rate; flashing
    [InlineData("rest", CharacterFacing.Front, false, 13f, 0f, false)]
    [InlineData("flying right", CharacterFacing.Left, false, 13f, 0f, false)]
    [InlineData("flying left", CharacterFacing.Right, false, 13f, 0f, false)]
    [InlineData("thrust", CharacterFacing.Front, true, 45f, 0f, false)]
    [InlineData("steer right", CharacterFacing.Left, false, 25f, 50f, false)]
    [InlineData("hit", CharacterFacing.Front, false, 13f, 0f, true)]
    public void EveryBodyShowsTheColumnsPose(string column, CharacterFacing facing, bool pulledDown, float plume, float rightJet, bool flashing)
    {
        host.Game.LoadScene("PilotLook");
        host.StepSeconds(1f);
        var showcase = host.Game.Find<PilotLookShowcase>()!;
        var shown = showcase.Pilots.Where(p => p.Pose.Name == column).ToArray();
        Assert.Equal(showcase.Bodies.Length, shown.Length);
        Assert.Equal(showcase.Bodies.Length, shown.Select(p => p.Body.GameObject.Name).Distinct().Count());
        foreach (var p in shown)
        {
            Assert.Equal(facing, p.Orientation.CurrentFacing);
            Assert.Equal(pulledDown, p.Orientation.ArmsPosition.Y < -0.3f && p.Orientation.LegsPosition.Y < -0.5f);
            Assert.Equal(plume, p.Exhaust!.mainParticles!.Emission.RateOverTime.Constant, 3);
            Assert.Equal(rightJet, p.Exhaust.rightSteeringParticles!.Emission.RateOverTime.Constant, 3);
            // A turn to the right blows from the pilot's left side, and the other way round.
            float x = p.Orientation.Transform.Position.X;
            Assert.True(p.Exhaust.rightSteeringParticles.Transform.Position.X < x && p.Exhaust.leftSteeringParticles!.Transform.Position.X > x);
            Assert.Equal(flashing, p.Body.RuntimeMaterial!.Material!.GetFloat("_ColorizeIntensity") > 0.4f);
        }
    }
}

/// <summary>The spikes recording of stage mine_02 replayed: the pilot is hit again and again on the spikes.</summary>
public sealed class PilotHitInFlightTests : IDisposable
{
    readonly TempFolder folder = TempFolder.Reserve("vell-pilot-hit");

    public void Dispose()
    {
        folder.Dispose();
    }

    [Fact]
    public void FramesWithSpikeHitsAllocateNothingBeyondThePhysicsLibraryAfterTheFirst()
    {
        var recording = Engine.InputSystem.Recording.InputRecording.Load(Mine02FlightTests.SpikesRecording);
        int attempt = 0;
        // The hits after the first come once per flight: each attempt flies the recording again on fresh data.
        long allocated = FrameAllocations.Attempts(() =>
        {
            using var game = StageFlightTests.StartStage(Path.Combine(folder, "data" + attempt++), replay: recording, stageId: Mine02FlightTests.StageId);
            Assert.True(game.StepUntil(() => Tarnwick.GameControllerBase.GameStarted, 20f));
            var armour = MainController.Game!.PlayerCharacter!.CurrentArmor!;
            float max = armour.AdjustedStats.MaxArmor;
            // The first hit warms the hit's path (sound, flash, haptics, push-back) up; the next three start the smoke and thicken it.
            Assert.True(game.StepUntil(() => armour.Value < max, 30f), "the spikes never hit");
            // The first start of a particle system in the process makes shared delegates once: a spark burst starts one.
            DamageController.Instance!.CollisionParticles!.Play();
            // The frames right after the hit also warm the feet's first contacts with the spikes.
            game.Step(4);
            float first = armour.Value;
            int frames = 0;
            long bytes = FrameAllocations.Once(() =>
            {
                while (armour.Value > first - 60f && frames < 240)
                {
                    game.Step();
                    frames++;
                }
                game.Step(5);
            }, () => Physics2D.LibraryAllocatedBytes);
            Assert.True(armour.Value <= first - 60f && armour.Value > 0f, $"three more hits within {frames} frames, none the last: {armour.Value}");
            Assert.True(DamageController.Instance!.DamageParticles!.IsPlaying, "the pilot smokes");
            return bytes;
        });
        Assert.Equal(0, allocated);
    }
}

/// <summary>Compares floats within a tolerance, pair by pair.</summary>
sealed class ToleranceComparer(float tolerance) : IEqualityComparer<(float, float)>
{
    public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) <= tolerance && MathF.Abs(a.Item2 - b.Item2) <= tolerance;

    public int GetHashCode((float, float) obj) => 0;
}
