/*
 * Drives the squid boss through its whole fight without its scene. Build wires boss, pods,
 * movement, target, cannon and tail by hand, with round numbers (health 300, armour 100) that keep
 * the sums easy. Begin then bursts the first pod, and from there hits on the current pod break the
 * armour until the squid comes out to fight. Pod changes take time and swallow hits, so tests call
 * StepUntilSettled before they hit or read. The health flash test loads the Enemies/Squid template
 * instead, because it needs the real material.
 */
using System.Numerics;
using Engine;
using Engine.ContentSystem;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>The squid boss: its damage rules, the pod changes, the fight's pattern cycle and side switch, and its strokes.</summary>
public sealed class SquidBossTests : IDisposable
{
    readonly PilotRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// What a test needs to reach after Build. Pods is the boss's own list, not a copy, so an index
    /// taken from currentPodIndex fits it directly.
    /// </summary>
    sealed record Fight(SquidBoss Boss, List<Pod> Pods, SquidMovement Movement, SquidMovementTarget Target, SquidCannon Cannon,
        Collider2D Armour, Collider2D Body, SquidTail Tail);

    static Transform Point(string name, float x, float y)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, y, 0f);
        return go.Transform;
    }

    /// <summary>
    /// Zero visorSeconds leaves the pod without a visor; a positive value adds one whose explosion
    /// lasts that long and so stretches the pod change.
    /// </summary>
    static Pod NewPod(int index, float visorSeconds)
    {
        var go = new GameObject("Pod" + index);
        go.Transform.Position = new Vector3(0f, 4f, 0f);
        var pod = go.AddComponent<Pod>();
        pod.bodyDamageForwarder = go.AddComponent<DamageForwarder>();
        // The squid's figure inside the pod, set off from the pod's centre; the squid takes this
        // place when it comes out.
        var figure = new GameObject("PodSquid");
        figure.Transform.SetParent(go.Transform, false);
        figure.Transform.LocalPosition = new Vector3(0.5f, -0.5f, 0f);
        pod.PodSquid = figure;
        if (visorSeconds > 0f)
        {
            var visorObject = new GameObject("Visor");
            visorObject.Transform.SetParent(go.Transform, false);
            var visor = visorObject.AddComponent<PodVisor>();
            visor.DamageForwarder = visorObject.AddComponent<DamageForwarder>();
            visor.explosionDuration = visorSeconds;
            pod.visor = visor;
        }
        // Only the first pod starts active. The boss has to switch on the later ones when it moves
        // into them, which a test checks on the second pod.
        if (index > 0) go.SetActive(false);
        return pod;
    }

    /// <summary>
    /// Returns a boss that is ready but has not begun. The references and pods are in place before
    /// the first steps, so the components start with them set, and the game is made ready between
    /// two rounds of stepping. The squid's body is left out of the physics, so tests that move it
    /// without a fight must set Simulated themselves.
    /// </summary>
    Fight Build(int pods, float visorSeconds = 0f, float switchTimer = 10f)
    {
        var go = new GameObject("Squid");
        go.Transform.Position = new Vector3(0f, -20f, 0f);
        var body = go.AddComponent<Rigidbody2D>();
        // The water's drag: strokes push only below the speed cap, so drag is what slows the squid.
        (body.GravityScale, body.Mass, body.Simulated, body.LinearDamping) = (0f, 2f, false, 1.5f);
        var armourObject = new GameObject("Suit");
        armourObject.Transform.SetParent(go.Transform, false);
        var armour = armourObject.AddComponent<BoxCollider2D>();
        var bodyCollider = go.AddComponent<CircleCollider2D>();

        var targetObject = new GameObject("Target");
        var target = targetObject.AddComponent<SquidMovementTarget>();
        var wobble = new GameObject("Wobbler");
        wobble.Transform.SetParent(targetObject.Transform, false);
        (target.wobbler, target.width, target.height) = (wobble.Transform, 0f, 0f);
        (target.positioningHintLeft, target.positioningHintRight, target.positioningHintTop, target.positioningHintBot) =
            (Point("Left", -10f, 0f), Point("Right", 10f, 0f), Point("Top", 0f, 5f), Point("Bot", 0f, -5f));
        targetObject.Transform.Position = new Vector3(-10f, 0f, 0f);

        // The pushing part of the movement: force and stroke lengths are set here so that strokes
        // in the tests do not depend on template values.
        var movement = go.AddComponent<SquidMovement>();
        (movement.Rigidbody, movement.target, movement.forceMultiplier, movement.slowForceDuration, movement.forwardForceDuration) =
            (body, target, 20f, 0.5f, 2f);
        var cannon = new GameObject("Cannon").AddComponent<SquidCannon>();
        cannon.shootIntervalPattern1 = 1f;
        var tail = new GameObject("Tail").AddComponent<SquidTail>();
        tail.secondsPerMine = 0.5f;
        var boss = go.AddComponent<SquidBoss>();
        movement.squid = boss;
        (boss.movement, boss.movementTarget, boss.colliderArmored, boss.squidCannon, boss.tail, boss.health, boss.healthArmored, boss.switchSidesTimer) =
            (movement, target, armour, cannon, tail, 300f, 100f, switchTimer);
        for (int i = 0; i < pods; i++) boss.pods.Add(NewPod(i, visorSeconds));
        rig.Steps();
        rig.Game!.SetGameReady();
        rig.Steps();
        return new Fight(boss, boss.pods, movement, target, cannon, armour, bodyCollider, tail);
    }

    /// <summary>
    /// A bare projectile. It matters only by being there: it marks a hit as a shot, as against one
    /// passed on by a pod.
    /// </summary>
    Projectile NewShot() => new GameObject("Shot").AddComponent<Projectile>();

    /// <summary>
    /// Goes in through the pod's forwarder with neither collider nor projectile, the one kind of
    /// hit besides Explode that reaches the armour.
    /// </summary>
    static void ForwardedHit(Pod pod, float damage) =>
        pod.bodyDamageForwarder!.InflictDamage(damage, Vector2.Zero, Vector2.Zero, Layers.Player1Projectiles.ToInt(), DamageType.Default, null, null);

    /// <summary>Steps until the squid sits armoured in a pod, or fights in the open.</summary>
    void StepUntilSettled(SquidBoss boss) =>
        Assert.True(rig.Host.Game.StepUntil(() => !boss.PodChanging && boss.currentPhase is SquidBoss.Phase.InsidePod or SquidBoss.Phase.Fight, 10f));

    [Fact]
    public void BeforeBeginEveryHitIsIgnoredAndBeginBurstsTheFirstPodAndArmoursTheSquidInTheSecond()
    {
        // Not begun yet, so neither the explosion nor the forwarded hit of 50 may change health or
        // armour.
        var f = Build(3);
        f.Boss.Explode();
        ForwardedHit(f.Pods[0], 50f);
        Assert.Equal((300f, 100f), (f.Boss.health, f.Boss.healthArmored));
        f.Boss.Begin();
        StepUntilSettled(f.Boss);
        Assert.Equal((1, true, SquidBoss.Phase.InsidePod), (f.Boss.currentPodIndex, f.Boss.armored, f.Boss.currentPhase));
        Assert.True(f.Pods[1].GameObject.ActiveSelf);
        // A second Begin neither starts another pod change nor subscribes to the run's end again.
        f.Boss.Begin();
        rig.Steps(5);
        Assert.Equal(1, f.Boss.PodChanges);
    }

    /// <summary>
    /// The ways a hit can arrive: a shot on the body, a shot on the suit's collider, a hit with no
    /// shot or collider, and an explosion.
    /// </summary>
    public enum Hit { Projectile, ProjectileOnSuit, Forwarded, Explode }

    /// <summary>
    /// Hits are worth 40, so armour goes 100 - 40 = 60 and health 300 - 40 = 260. An explosion
    /// takes 123, so health goes to 177 in the open, while inside a pod it costs the armour and
    /// leaves health at 300. The pod count starts at 1 because Begin itself bursts a pod.
    /// </summary>
    [Theory]
    [InlineData(true, Hit.Projectile, 300f, 100f, 1)]
    [InlineData(true, Hit.ProjectileOnSuit, 300f, 100f, 1)]
    [InlineData(true, Hit.Forwarded, 300f, 60f, 1)]
    [InlineData(true, Hit.Explode, 300f, 100f, 2)]
    [InlineData(false, Hit.ProjectileOnSuit, 300f, 100f, 1)]
    [InlineData(false, Hit.Projectile, 260f, 100f, 1)]
    [InlineData(false, Hit.Forwarded, 260f, 100f, 1)]
    [InlineData(false, Hit.Explode, 177f, 100f, 1)]
    public void ArmourTakesOnlyPodHitsAndHealthTakesEveryHitButProjectilesOnTheSuit(bool armoured, Hit hit, float health, float armour, int pod)
    {
        // With three pods the squid settles armoured in the second; with a single pod Begin brings
        // it straight into the open.
        var f = Build(armoured ? 3 : 1);
        f.Boss.Begin();
        StepUntilSettled(f.Boss);
        Assert.Equal(armoured, f.Boss.armored);
        switch (hit)
        {
            case Hit.Projectile:
                f.Boss.InflictDamage(40f, Vector2.Zero, Vector2.Zero, 0, DamageType.Default, f.Body, NewShot());
                break;
            case Hit.ProjectileOnSuit:
                f.Boss.InflictDamage(40f, Vector2.Zero, Vector2.Zero, 0, DamageType.Default, f.Armour, NewShot());
                break;
            case Hit.Forwarded:
                if (armoured) ForwardedHit(f.Pods[f.Boss.currentPodIndex], 40f);
                else f.Boss.InflictDamage(40f, Vector2.Zero, Vector2.Zero, 0, DamageType.Default, null, null);
                break;
            case Hit.Explode:
                f.Boss.Explode();
                break;
        }
        // Explode breaks the 100 armour at once: the pod bursts and the squid sits armoured anew in the next one.
        Assert.Equal((health, armour, pod), (f.Boss.health, f.Boss.healthArmored, f.Boss.PodChanges));
    }

    [Fact]
    public void TheSquidsHealthFlashTurnsItsFigureWhiteAndBack()
    {
        var squid = EngineObject.Instantiate(Content.LoadTemplate("Enemies/Squid"));
        var boss = squid.GetComponent<SquidBoss>()!;
        var pulse = Assert.IsType<MaterialPulse>(boss.pulseDmg);
        rig.Host.Game.StepSeconds(0.2f);
        var material = pulse.Material!;
        Assert.NotNull(material);
        // The pulse has to work on the very material the renderer draws with; a pulse on another
        // instance would change its values and leave the figure as it was.
        Assert.Same(material, boss.renderer!.SharedMaterial);
        int intensity = Engine.Rendering.Shader.PropertyId("_ColorizeIntensity");
        Assert.Equal(0f, material.GetFloat(intensity));

        pulse.StartPulse();
        rig.Host.Game.StepSeconds(0.15f);
        // Read near the peak, so a range is enough here; after the further 0.3 s the value must be
        // exactly 0 again, or the figure would keep a tint.
        Assert.InRange(material.GetFloat(intensity), 0.8f, 1f);
        rig.Host.Game.StepSeconds(0.3f);
        Assert.Equal(0f, material.GetFloat(intensity));
        Assert.False(pulse.pulsating);
    }

    [Theory]
    [InlineData(Layers.Enemies, true)]
    [InlineData(Layers.Player1Projectiles, false)]
    public void AHealthHitFlashesTheBodyAndAHitFromTheEnemiesLayerTheSuitToo(Layers source, bool suit)
    {
        var f = Build(1);
        var body = new GameObject("BodyPulse").AddComponent<Pulse>();
        // Bare pulses stand in for the flashes, set before Begin, so their pulsating flags tell
        // which of the two a hit started.
        var suitPulse = new GameObject("SuitPulse").AddComponent<Pulse>();
        (f.Boss.pulseDmg, f.Boss.pulseSuite) = (body, suitPulse);
        f.Boss.Begin();
        StepUntilSettled(f.Boss);
        // The source layer is the only thing that differs between the cases. Health drops by 10 to
        // 290 in both.
        f.Boss.InflictDamage(10f, Vector2.Zero, Vector2.Zero, source.ToInt(), DamageType.Default, f.Body, null);
        Assert.Equal((290f, true, suit), (f.Boss.health, body.pulsating, suitPulse.pulsating));
    }

    /// <summary>
    /// For n = 3, Begin bursts pod 0, the squid is armoured in pods 1 and 2, and the third burst
    /// frees it: two armourings, three pod changes. For n = 1 there is no armouring at all.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void WithNPodsTheSquidIsArmouredNMinusOneTimesAndComesOutWhenTheLastBursts(int n)
    {
        var f = Build(n);
        int armourings = 0;
        f.Boss.Begin();
        for (int burst = 1; burst <= n; burst++)
        {
            StepUntilSettled(f.Boss);
            // Reached on the last pass, since n pods give only n - 1 armoured stops.
            if (f.Boss.currentPhase == SquidBoss.Phase.Fight) break;
            Assert.True(f.Boss.armored);
            armourings++;
            // Pass number and pod index agree because pod 0 already went with Begin.
            Assert.Equal(burst, f.Boss.currentPodIndex);
            // Three pod hits of 40 break the 100 armour; the pod bursts and the squid moves on.
            for (int i = 0; i < 3; i++) ForwardedHit(f.Pods[f.Boss.currentPodIndex], 40f);
        }
        StepUntilSettled(f.Boss);
        Assert.Equal((n - 1, n, SquidBoss.Phase.Fight, false), (armourings, f.Boss.PodChanges, f.Boss.currentPhase, f.Boss.armored));
        // The squid took the last pod's figure's place and its body joined the physics.
        Assert.True(f.Movement.Rigidbody!.Simulated);
    }

    [Fact]
    public void ArmourHitsWhileAPodChangeRunsAreIgnoredSoTheArmourBreaksOnce()
    {
        // A visor of one second keeps the pod change running long enough to land hits inside it.
        var f = Build(3, visorSeconds: 1f);
        f.Boss.Begin();
        StepUntilSettled(f.Boss);
        // Exactly the full armour: reaching zero is enough to break it, and the change is counted
        // at once, before any step.
        ForwardedHit(f.Pods[1], 100f);
        Assert.Equal(2, f.Boss.PodChanges);
        Assert.True(f.Boss.PodChanging);
        // The visor is still bursting: more hits on the pod neither count nor start another change.
        ForwardedHit(f.Pods[1], 100f);
        f.Boss.Explode();
        rig.Steps(10);
        Assert.Equal(2, f.Boss.PodChanges);
        StepUntilSettled(f.Boss);
        // Had one of the late hits counted, the squid would have skipped a pod or sat there with
        // less than its full 100.
        Assert.Equal((2, 100f), (f.Boss.currentPodIndex, f.Boss.healthArmored));
    }

    [Fact]
    public void TheFightStartsWithThePatternTwoFanAndAlternatesAtEverySideSwitch()
    {
        // The short switch timer makes the side switches come quickly enough to watch three of
        // them.
        var f = Build(1, switchTimer: 0.5f);
        f.Boss.Begin();
        StepUntilSettled(f.Boss);
        // Pattern 2 opens with a fan of five shots in the first frame of the cycle.
        Assert.Equal((0, 5), (f.Boss.currentPattern, f.Cannon.ShotsFired));
        var seen = new List<int> { f.Boss.currentPattern };
        bool left = f.Boss.lookingLeft;
        for (int cycle = 0; cycle < 3; cycle++)
        {
            // Each switch ends where the squid arrives and stops; the next cycle then starts.
            Assert.True(rig.Host.Game.StepUntil(() =>
            {
                // The swim animation's strokes.
                f.Movement.Push();
                f.Movement.Suck();
                return f.Boss.lookingLeft != left;
            }, 20f), "the squid did not switch sides");
            // Remembering the new facing makes the next pass wait for the opposite one, so each
            // pass covers exactly one switch.
            left = f.Boss.lookingLeft;
            seen.Add(f.Boss.currentPattern);
            Assert.True(f.Tail.MinesDropped > 0);
        }
        Assert.Equal([0, 1, 0, 1], seen);
    }

    [Fact]
    public void TheFacingTheFightAimsByMatchesTheSquidsScaleFromGameReadyAndAfterASwitch()
    {
        var f = Build(1, switchTimer: 0.5f);
        // Three things must tell the same story: the boss's flag, the sign of its horizontal scale
        // (positive means left) and the cannon's own flag. If they drift apart, the squid shoots
        // away from where it looks.
        bool Agrees() => f.Boss.lookingLeft == (f.Boss.Transform.LocalScale.X > 0f) && f.Cannon.lookingLeft == f.Boss.lookingLeft;
        Assert.True(f.Boss.lookingLeft);
        Assert.True(Agrees());
        f.Boss.Begin();
        StepUntilSettled(f.Boss);
        Assert.True(Agrees());
        // The first switch swims to the other side and turns round to face back.
        float from = f.Boss.Transform.Position.X;
        Assert.True(rig.Host.Game.StepUntil(() =>
        {
            f.Movement.Push();
            f.Movement.Suck();
            return !f.Boss.lookingLeft;
        }, 20f), "the squid did not switch sides");
        Assert.True(Agrees());
        // It looked left at first, so the switch carries it to a smaller x, where it turns to look
        // right.
        Assert.True(f.Boss.Transform.Position.X < from, $"from {from} to {f.Boss.Transform.Position.X}");
    }

    [Fact]
    public void AtHealthZeroTheFinishStartsOnceEvenWhenThePhaseIsEnteredAgain()
    {
        var f = Build(1);
        var fade = new GameObject("Fade");
        var image = fade.AddComponent<Engine.UI.Drawing.Image>();
        var fader = fade.AddComponent<ImageFader>();
        (fader.image, fader.fadeDuration, fader.fadeIn) = (image, 100f, true);
        // The fade lasts 100 s, far longer than the test, so the finish is still under way during
        // the checks.
        f.Boss.fadeToBlack = fader;
        f.Boss.Begin();
        StepUntilSettled(f.Boss);
        // Low enough for one explosion to kill: 100 - 123 = -23. Health is not clamped at zero,
        // which lets the last assert tell whether a later hit still counted.
        f.Boss.health = 100f;
        f.Boss.Explode();
        Assert.Equal((SquidBoss.Phase.Dead, 1), (f.Boss.currentPhase, f.Boss.Finishes));
        // Build set gravity to 0, so this shows that death lets the body drop.
        Assert.Equal(5f, f.Movement.Rigidbody!.GravityScale);
        // A side switch ending after the death re-enters the phase; hits are ignored once dead.
        f.Boss.resetPhase();
        f.Boss.transition(SquidBoss.Phase.Dead);
        f.Boss.Explode();
        // A second finish would make the count 2, and a counted second explosion would bring
        // health to -146.
        Assert.Equal((1, -23f), (f.Boss.Finishes, f.Boss.health));
    }

    [Fact]
    public void AStrokeWhileAnotherRunsOrAgainstTheGoalsSideIsDroppedAndNoStrokeExceedsTheSpeedCap()
    {
        var f = Build(1);
        var m = f.Movement;
        // The fight has not begun, so the body is put into the physics by hand; without damping
        // its speed then changes only through strokes.
        m.Rigidbody!.Simulated = true;
        m.Rigidbody.LinearDamping = 0f;
        m.Rigidbody.Position = Vector2.Zero;
        // The goal lies straight above the body, so Push leads towards it and starts, while Suck
        // leads away and is dropped.
        f.Target.Move(new Vector3(0f, 3f, 0f));
        m.Suck();
        Assert.False(m.Stroking);
        m.Push();
        Assert.True(m.Stroking);
        rig.Steps();
        var v = m.Rigidbody.LinearVelocity;
        // Comes while the first stroke runs and must be dropped; had it been kept for later, a
        // stroke could still be running after the 30 steps.
        m.Push();
        rig.Steps(30);
        Assert.False(m.Stroking);
        Assert.True(v.Y > 0f);
        m.maxSpeed = 0.5f;
        // Already above the cap of 0.5, so the stroke may add nothing, but it must not brake the
        // body down to the cap either: the speed stays at 0.6.
        m.Rigidbody.LinearVelocity = new Vector2(0f, 0.6f);
        m.Push();
        rig.Steps();
        Assert.Equal(0.6f, m.Rigidbody.LinearVelocity.Y, 3);
    }

    [Fact]
    public void ASideSwitchStrokeOnTheGoalItselfIsSkippedInsteadOfPushingANaN()
    {
        var f = Build(1);
        var m = f.Movement;
        m.Rigidbody!.Simulated = true;
        m.Rigidbody.Position = new Vector2(-10f, 0f);
        // Started directly on the movement, without Begin, so that the switch can be caught while
        // it is under way.
        f.Boss.StartRoutine(m.SwitchSides(false));
        Assert.True(m.SwitchingSides);
        // A switch stroke goes whatever the direction; on the goal itself there is none.
        m.Rigidbody.Position = new Vector2(f.Target.OwnPosition.X, f.Target.OwnPosition.Y);
        m.Push();
        Assert.False(m.Stroking);
        rig.Steps(5);
        Assert.False(float.IsNaN(m.Rigidbody.Position.X) || float.IsNaN(m.Rigidbody.LinearVelocity.X));
    }

    /// <summary>
    /// The top and bottom hints sit at 5 and -5, so a pilot at 12 is held to 5, one at -9 to -5,
    /// and 1.5 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(12f, 5f)]
    [InlineData(-9f, -5f)]
    [InlineData(1.5f, 1.5f)]
    public void TheTargetFollowsThePilotsHeightWithinTheHintsOnItsSide(float pilotY, float expectedY)
    {
        var f = Build(1);
        rig.Body.Position = new Vector2(3f, pilotY);
        f.Target.Follow();
        rig.Steps(2);
        // Only the height follows the pilot: his x of 3 is ignored and the target stays on the
        // left hint at -10.
        Assert.Equal(new Vector3(-10f, expectedY, 0f), f.Target.OwnPosition);
        // Here false means the right side. The jump to x = 10 at the given height happens within
        // the call, with no step needed.
        f.Target.SwitchSide(false, 2f);
        Assert.Equal(new Vector3(10f, 2f, 0f), f.Target.OwnPosition);
    }
}
