/*
 * Checks what an exploder's blast does to the bodies around it, and how exploders and floating
 * mines are armed, count down and go off. Plain exploders are built by hand and mines come from a
 * template; both are set off by damage, by a direct call to Explode or by a body dropped on them.
 * DamageProbe victims record the hits they take. A blast is recognised from outside by the
 * exploder's collider being switched off, so many tests poll that flag while stepping the game.
 */
using System.Numerics;
using Engine;
using Engine.ContentSystem;
using Xunit;

namespace Vell.Tests;

/// <summary>Exploders and floating mines: the blast's rules, arming by touch and the floating mine's countdown.</summary>
public sealed class ExploderTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose()
    {
        // Time scale is static and one test sets it to 0. It is put back here, so that it does not
        // stay at 0 for the next test even when an assertion failed halfway.
        Time.TimeScale = 1f;
        host.Dispose();
    }

    void Steps(int steps) => host.Game.Step(steps, Time.FixedDeltaTime);

    static ExploderBase Exploder(Vector2 at, float radius = 5f, float force = 1000f)
    {
        var go = new GameObject("Exploder") { Layer = Layers.Enemies.ToInt() };
        go.Transform.Position = new Vector3(at, 0f);
        var body = go.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = 0.5f;
        // ExploderBase gets its body and collider through fields, and both must be set before a
        // blast, which switches them off. The kinematic body keeps the exploder in place.
        var exploder = go.AddComponent<ExploderBase>();
        (exploder.Rigidbody2D, exploder.collider, exploder.explosionRadius, exploder.explosionForce) = (body, circle, radius, force);
        exploder.health = 10f;
        return exploder;
    }

    /// <summary>A resting body of mass 1 whose nearest collider point lies <paramref name="distance"/> right of the origin.</summary>
    static DamageProbe Victim(float distance, RigidbodyType2D type = RigidbodyType2D.Dynamic, string tag = "Untagged", int colliders = 1)
    {
        var go = new GameObject("Victim") { Tag = tag };
        // The parts have a radius of 0.25, so the centre is placed that much further out: for a
        // distance of 1 it lies at 1.25 and the near edge at 1.
        go.Transform.Position = new Vector3(distance + 0.25f, 0f, 0f);
        // Without gravity and with a mass of 1, the speed after a blast equals the impulse
        // received.
        var body = go.AddComponent<Rigidbody2D>();
        (body.BodyType, body.GravityScale, body.Mass) = (type, 0f, 1f);
        for (int i = 0; i < colliders; i++)
        {
            // Colliders sit on child objects while the body and the probe sit on the parent, so a
            // hit on a part has to find its way up to the body.
            var part = new GameObject("Part") { Tag = tag };
            part.Transform.SetParent(go.Transform, false);
            part.Transform.LocalPosition = new Vector3(0f, i * 0.1f, 0f);
            part.AddComponent<CircleCollider2D>().Radius = 0.25f;
        }
        return go.AddComponent<DamageProbe>();
    }

    /// <summary>
    /// The impulse is force × (1 − distance / radius): 1000 × (1 − 1 / 5) = 800, and at 2.5 it is
    /// 500. At the full radius of 5 the push is 0, yet the damage is still the whole 25.
    /// </summary>
    [Theory]
    [InlineData(1f, 800f)]
    [InlineData(2.5f, 500f)]
    [InlineData(5f, 0f)]
    public void TheBlastPushesLessFurtherOutButDamagesInFull(float distance, float impulse)
    {
        var exploder = Exploder(Vector2.Zero);
        var victim = Victim(distance);
        Steps(1);
        exploder.Explode(null);
        Assert.Equal(25f, victim.Taken);
        Assert.Equal(1, victim.Hits);
        Assert.Equal(impulse, victim.Last.Direction.Length(), 1f);
        Assert.Equal(DamageType.Default, victim.Last.Kind);
        Assert.Equal(Layers.Enemies.ToInt(), victim.Last.Layer);
        Assert.Equal(impulse, victim.GetComponent<Rigidbody2D>()!.LinearVelocity.Length(), 1f);
    }

    [Fact]
    public void AKinematicBodyInTheBlastBecomesDynamicAndFalls()
    {
        var exploder = Exploder(Vector2.Zero);
        var victim = Victim(2f, RigidbodyType2D.Kinematic);
        var body = victim.GetComponent<Rigidbody2D>()!;
        // Victim turns gravity off. It is turned on again because the blast pushes sideways, so
        // the fall below has to come from gravity.
        body.GravityScale = 1f;
        Steps(1);
        exploder.Explode(null);
        Assert.Equal(RigidbodyType2D.Dynamic, body.BodyType);
        float y = body.Position.Y;
        Steps(20);
        Assert.True(body.Position.Y < y, "it falls");
    }

    [Fact]
    public void PickupsAndTriggersAreLeftAloneAndABodyWithSeveralCollidersIsHitOnce()
    {
        var exploder = Exploder(Vector2.Zero);
        var pickup = Victim(1f);
        // The collectable is added to the part that carries the collider, not to the parent with
        // the body.
        pickup.GetComponentInChildren<CircleCollider2D>()!.GameObject.AddComponent<RigidCollectable>();
        var trigger = Victim(1.5f);
        foreach (var c in trigger.GetComponentsInChildren<CircleCollider2D>()) c.IsTrigger = true;
        var several = Victim(2f, colliders: 3);
        Steps(1);
        exploder.Explode(null);
        // All three bodies lie well inside the radius of 5, so the missing hits come from what
        // they are and not from their distance. The three colliders of the last one give a single
        // hit.
        Assert.Equal((0, 0, 1), (pickup.Hits, trigger.Hits, several.Hits));
        Assert.Equal(Vector2.Zero, pickup.GetComponent<Rigidbody2D>()!.LinearVelocity);
    }

    [Fact]
    public void BreakableWallPiecesAreHitOncePerColliderAndBreakTheWall()
    {
        var exploder = Exploder(Vector2.Zero);
        var wall = new GameObject("Wall") { Tag = Tags.Breakable };
        wall.Transform.Position = new Vector3(2f, 0f, 0f);
        var body = wall.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Static;
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        // The second box is centred 0.6 lower, which leaves a gap of 0.1 between two boxes 0.5
        // high. Both belong to the same body and lie within the blast.
        var lower = wall.AddComponent<BoxCollider2D>();
        (lower.Size, lower.Offset) = (new Vector2(0.5f, 0.5f), new Vector2(0f, -0.6f));
        var probe = wall.AddComponent<DamageProbe>();
        Steps(1);
        exploder.Explode(null);
        Assert.True(exploder.BrokeWall);
        // The Breakable tag changes the count: one hit for each of the two colliders, where an
        // ordinary body is hit once.
        Assert.Equal(2, probe.Hits);
        Assert.Equal(RigidbodyType2D.Dynamic, body.BodyType);
    }

    [Fact]
    public void AnExploderKilledByDamageRaisesKilledByThenDieThenDiedAndIsRemovedLaterEvenWhenPaused()
    {
        var exploder = Exploder(Vector2.Zero);
        exploder.removeAfter = 1f;
        var order = new List<string>();
        exploder.onKilledBy.AddListener(k => order.Add("killedBy " + k));
        exploder.onDie.AddListener(() => order.Add("die"));
        exploder.onDied.AddListener(() => order.Add("died"));
        Steps(1);
        // The damage of 20 exceeds the health of 10, so this one call kills. The events are raised
        // before it returns, as the check right after it needs.
        exploder.InflictDamage(20f, Vector2.Zero, Vector2.Zero, Layers.Character.ToInt(), DamageType.Default, null, "shooter");
        Assert.Equal(["killedBy shooter", "die", "died"], order);
        Assert.False(exploder.collider!.Enabled);
        Assert.False(exploder.Rigidbody2D!.Simulated);
        Time.TimeScale = 0f;
        // Removal is due after 1 s of real time: 30 steps are 0.6 s, and the 40 that follow bring
        // it to 1.4 s.
        Steps(30);
        Assert.True(exploder != null, "not yet");
        Steps(40);
        // The variable still holds its reference; the comparison with null turns true because the
        // engine treats a destroyed object as null.
        Assert.True(exploder == null, "removed on real time while the game stood");
    }

    /// <summary>A body on <paramref name="layer"/> dropped onto the exploder from just above.</summary>
    static GameObject Drop(Layers layer, float height = 1.2f)
    {
        // The dropped circle has a radius of 0.3 and the exploder one of 0.5, so from a height of
        // 1.2 there is a gap of 0.4. At a starting speed of 3 the touch comes after about 0.13 s.
        var go = new GameObject("Dropped") { Layer = layer.ToInt() };
        go.Transform.Position = new Vector3(0f, height, 0f);
        var body = go.AddComponent<Rigidbody2D>();
        body.LinearVelocity = new Vector2(0f, -3f);
        go.AddComponent<CircleCollider2D>().Radius = 0.3f;
        return go;
    }

    [Fact]
    public void ATouchOfThePilotArmsTheExploderAndItsBlastCountsAsThePilots()
    {
        var exploder = Exploder(Vector2.Zero);
        exploder.activatableBy = Layers.Character.ToLayerMask();
        exploder.ActivateTimeTillExplosion = 0.5f;
        var victim = Victim(2f);
        Steps(1);
        Drop(Layers.Character);
        Assert.True(host.Game.StepUntil(() => exploder.activated, 1f), "the touch arms it");
        Assert.True(exploder.collider!.Enabled, "a countdown first");
        Assert.True(host.Game.StepUntil(() => !exploder.collider!.Enabled, 1f), "then the blast");
        Assert.Equal(Layers.Character.ToInt(), exploder.activatedBy);
        // The victim sees the layer of whoever armed the exploder, not the Enemies layer that the
        // exploder is on and that an unarmed blast reports.
        Assert.Equal(Layers.Character.ToInt(), victim.Last.Layer);
        Assert.True(exploder.KilledByPlayer);
    }

    [Fact]
    public void AZeroCountdownExplodesAtTheTouchAndOtherLayersDoNotArm()
    {
        var exploder = Exploder(Vector2.Zero);
        exploder.activatableBy = Layers.Character.ToLayerMask();
        exploder.ActivateTimeTillExplosion = 0f;
        Steps(1);
        var crate = Drop(Layers.DynamicEnvironment);
        // 30 steps are 0.6 s, ample for the crate to land, so the exploder has been touched when
        // the check is made.
        Steps(30);
        Assert.False(exploder.activated, "a crate does not arm it");
        // The crate would lie between the exploder and the next body, which is dropped from the
        // same point.
        EngineObject.Destroy(crate);
        Drop(Layers.Character);
        Assert.True(host.Game.StepUntil(() => exploder.activated, 1f));
        Assert.False(exploder.collider!.Enabled, "it went off at the touch");
        Assert.False(exploder.KilledByPlayer, "an instant blast is not counted through the countdown");
    }

    static AirMine Mine()
    {
        var copy = EngineObject.Instantiate(Content.LoadTemplate("Enemies/AirMine"));
        return copy.GetComponent<AirMine>()!;
    }

    [Fact]
    public void AnArmedFloatingMineBeepsFasterAndFasterAndExplodesAtAboutOneAndAHalfSeconds()
    {
        var mine = Mine();
        // A mine that does not float stays at its place, so the bobbing cannot change when the
        // body touches it.
        mine.floating = false;
        Steps(1);
        Drop(Layers.Character);
        Assert.True(host.Game.StepUntil(() => mine.activated, 1f));
        float start = Time.UnscaledTime;
        var beeps = new List<float>();
        float? blast = null;
        int seen = 0;
        while (Time.UnscaledTime - start < 2f)
        {
            // Beeps are read before stepping, so the one played in the frame of the touch is noted
            // at time 0.
            if (mine.BeepsPlayed > seen)
            {
                seen = mine.BeepsPlayed;
                beeps.Add(Time.UnscaledTime - start);
            }
            if (blast == null && !mine.collider!.Enabled) blast = Time.UnscaledTime - start;
            Steps(1);
        }
        // Each wait is three quarters of the one before: 0.5, 0.375, 0.281 and 0.211 s, added up
        // from 0.
        float[] expected = [0f, 0.5f, 0.875f, 1.156f, 1.367f];
        Assert.Equal(expected.Length, beeps.Count);
        // Each wait ends on the first frame at or after it, so every wait may add up to one frame (0.02 s).
        for (int i = 0; i < expected.Length; i++) Assert.InRange(beeps[i], expected[i] - 0.001f, expected[i] + 0.021f * i);
        Assert.NotNull(blast);
        // A fifth wait of 0.158 s follows the last beep, so the blast is due at about 1.525 s,
        // with up to one frame added for each of the five waits.
        Assert.InRange(blast!.Value, 1.524f, 1.525f + 0.021f * 5);
    }

    [Fact]
    public void AnIndestructibleMineBeepsButNeverExplodesAndZeroBeepsExplodeAtOnce()
    {
        var mine = Mine();
        mine.floating = false;
        mine.indestructible = true;
        Steps(1);
        Drop(Layers.Character);
        Assert.True(host.Game.StepUntil(() => mine.activated, 1f));
        // 150 steps are 3 s, about twice the time an ordinary mine takes to explode.
        Steps(150);
        Assert.Equal(5, mine.BeepsPlayed);
        Assert.True(mine.collider!.Enabled);

        var quick = Mine();
        // Six units away, this mine is clear of the first one and of the body already dropped
        // there.
        quick.Transform.Position = new Vector3(6f, 0f, 0f);
        quick.floating = false;
        quick.BeepsTillExplosion = 0;
        Steps(1);
        // A slight hit from another layer comes first, to show that it neither destroys the mine
        // nor sets it off.
        quick.InflictDamage(0.1f, Vector2.Zero, Vector2.Zero, 0, DamageType.Default, null, null);
        Assert.True(quick.collider!.Enabled);
        // Drop places its body at x = 0, so the same kind of body is built here above the second
        // mine.
        var go = new GameObject("Dropped") { Layer = Layers.Character.ToInt() };
        go.Transform.Position = new Vector3(6f, 1.2f, 0f);
        go.AddComponent<Rigidbody2D>().LinearVelocity = new Vector2(0f, -3f);
        go.AddComponent<CircleCollider2D>().Radius = 0.3f;
        Assert.True(host.Game.StepUntil(() => quick.activated, 1f));
        Assert.Equal(0, quick.BeepsPlayed);
        Assert.False(quick.collider!.Enabled, "no beep: the first call sets it off");
    }

    [Fact]
    public void AFloatingMineBobsAboutItsStartAndBlinksWhileAStillOneOnlyBlinks()
    {
        var mine = Mine();
        Steps(1);
        var face = mine.faceSpriteRenderer!;
        // The resting face is read after the first step and serves at the end to show that the
        // blink has finished.
        var rest = face.Sprite;
        float low = float.MaxValue, high = float.MinValue;
        bool blinked = false;
        for (int i = 0; i < 200; i++)
        {
            Steps(1);
            low = Math.Min(low, mine.Rigidbody2D!.Position.Y);
            high = Math.Max(high, mine.Rigidbody2D.Position.Y);
            blinked |= face.Sprite == mine.faceBlinkSprite;
        }
        Assert.True(blinked, "it blinks within 3.1 s");
        Assert.Equal(rest, face.Sprite);
        // The whole travel from lowest to highest point is measured, so the mine moves a little
        // under 0.4 to either side of the middle.
        Assert.InRange(high - low, 0.75f, 0.8f);

        var still = Mine();
        still.Transform.Position = new Vector3(8f, 0f, 0f);
        still.floating = false;
        Steps(120);
        // The position is compared exactly, without a tolerance: a mine that does not float must
        // not drift at all in 2.4 s.
        Assert.Equal(new Vector2(8f, 0f), still.Rigidbody2D!.Position);
    }
}
