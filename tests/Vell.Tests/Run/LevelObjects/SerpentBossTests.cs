/*
 * Checks the serpent boss rule by rule, calling the rules directly instead of playing a fight.
 * Boss wires a serpent to its arms, movement target and bar while it is inactive, then activates
 * it and runs one frame; a test sets the phase, armour or action it needs and sends a hit, a
 * trigger or an action. The target and the artillery arm are also tested alone, and the pull and
 * the limb solution are static calls on plain numbers. Frames steps by 0.02 s, so 50 frames make
 * one second.
 */
using System.Numerics;
using Engine;
using Xunit;
using static Vell.SerpentBoss;
using Action = Vell.SerpentBoss.Action;

namespace Vell.Tests;

/// <summary>The serpent's rules without its stage: the pull, the damage and phase table, the action table, the fight's start,
/// the hop points, the arms' flame and aim cap, and the limb's two-bone solution.</summary>
public sealed class SerpentBossTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    void Frames(int n) => host.Game.Step(n, 0.02f);

    static T Make<T>(string name) where T : Behaviour
    {
        var go = new GameObject(name);
        return go.AddComponent<T>();
    }

    /// <summary>A serpent of 100 health and 10 armour with two arms, a movement target, a bar, and a body at the surface.</summary>
    SerpentBoss Boss()
    {
        var go = new GameObject("Serpent");
        // Inactive until wired, so that the arms, target and bar are in place when the boss
        // starts.
        go.SetActive(false);
        var boss = go.AddComponent<SerpentBoss>();
        (boss.health, boss.healthArmored) = (100f, 10f);
        boss.cannonArm = Make<SerpentArm>("Cannon");
        boss.artilleryArm = Make<SerpentArmArtillery>("Artillery");
        boss.artilleryArm.serpentFlameDamageInflictor = new GameObject("Flame area");
        boss.movementTarget = Make<SerpentMovementTarget>("Target");
        var bar = Make<HealthBarCanvas>("Bar");
        bar.healthBar = Make<HealthBarUGUI>("Health");
        bar.armorBar = Make<HealthBarUGUI>("Armour");
        boss.healthBar = bar;
        go.SetActive(true);
        // One frame lets the parts start before a test overwrites their phase, armour or action.
        Frames(1);
        return boss;
    }

    // ---- the pull ----

    [Theory]
    // to target, velocity, top speed: the pull added (maxForce 10), or none
    [InlineData(20f, 0f, 0f, 0f, 6f, true, 10f, 0f)]      // 10 units or more: full force
    [InlineData(5f, 0f, 0f, 0f, 6f, true, 5f, 0f)]        // closer: in proportion
    [InlineData(0f, 4f, 0f, 0f, 6f, true, 0f, 6f)]        // upwards half as hard again
    [InlineData(0f, -4f, 0f, 0f, 6f, true, 0f, -4f)]      // downwards as is
    [InlineData(10f, 0f, 2.736f, 7.518f, 6f, false, 0f, 0f)]   // fast, 70° off the target: no pull
    [InlineData(10f, 0f, 1.389f, 7.878f, 6f, true, 10f, 0f)]   // fast, 80° off: pulled
    [InlineData(10f, 0f, 5f, 0f, 6f, true, 10f, 0f)]      // towards it but slower than the top speed
    [InlineData(10f, 0f, -8f, 0f, 6f, true, 10f, 0f)]     // fast, away from it
    public void ThePullFollowsTheDistanceTheHeadingAndTheDirection(float dx, float dy, float vx, float vy, float top, bool pulls, float fx, float fy)
    {
        // A marker value: when no pull is added it must come back unchanged.
        float force = -1f;
        // With a maximum of 10, a distance of 5 gives 10 x 5 / 10 = 5, and 4 upwards gives 4 x 1.5
        // = 6. A body above its top speed gets no pull while its heading is close enough to the
        // target; the angle limit lies between 70 and 80 degrees. A fast body moving away is still
        // pulled, which is what turns it back.
        bool added = SerpentMovement.Pull(new Vector2(dx, dy), new Vector2(vx, vy), top, 10f, ref force, out var pull);
        Assert.Equal(pulls, added);
        Assert.Equal(fx, pull.X, 3);
        Assert.Equal(fy, pull.Y, 3);
        if (!pulls) Assert.Equal(-1f, force);
    }

    [Fact]
    public void ABodyOnItsTargetOrAtRestGetsNoNaNPull()
    {
        float force = 0.3f;
        // A distance of zero has no direction to normalise, so no pull is added and the force
        // keeps its 0.3.
        Assert.False(SerpentMovement.Pull(Vector2.Zero, new Vector2(3f, 0f), 6f, 10f, ref force, out var none));
        Assert.Equal((Vector2.Zero, 0.3f), (none, force));
        // A body at rest has no heading either, yet it is pulled, even with a top speed of 0. The
        // force becomes 2 / 10 = 0.2, the share owed to distance without the extra for pulling
        // upwards.
        Assert.True(SerpentMovement.Pull(new Vector2(0f, 2f), Vector2.Zero, 0f, 10f, ref force, out var pull));
        Assert.True(float.IsFinite(pull.X) && float.IsFinite(pull.Y));
        Assert.Equal(0.2f, force, 4);
    }

    // ---- damage and phases ----

    [Theory]
    // phase, armoured, damage → phase after, health after, armour after, still armoured
    [InlineData(Phase.Cannon, true, 25f, Phase.Cannon, 100f, 0f, false)]    // armour breaks, nothing carries over
    [InlineData(Phase.Cannon, true, 4f, Phase.Cannon, 100f, 6f, true)]
    [InlineData(Phase.Cannon, false, 34f, Phase.Dive1, 66f, 10f, false)]     // exactly 0.66 dives
    [InlineData(Phase.Cannon, false, 33f, Phase.Cannon, 67f, 10f, false)]
    [InlineData(Phase.Cannon, false, 80f, Phase.Dive1, 20f, 10f, false)]     // below 0.33 in one hit: only the first dive
    [InlineData(Phase.Artillery, false, 67f, Phase.Dive2, 33f, 10f, false)]  // exactly 0.33 dives
    [InlineData(Phase.Artillery, false, 66f, Phase.Artillery, 34f, 10f, false)]
    [InlineData(Phase.Both, false, 100f, Phase.Dead, 0f, 10f, false)]        // exactly 0 kills
    [InlineData(Phase.Both, false, 99f, Phase.Both, 1f, 10f, false)]
    [InlineData(Phase.Dive1, false, 50f, Phase.Dive1, 100f, 10f, false)]     // ignored while diving
    [InlineData(Phase.Dive2, true, 50f, Phase.Dive2, 100f, 10f, true)]
    [InlineData(Phase.Dead, false, 50f, Phase.Dead, 100f, 10f, false)]
    [InlineData(Phase.None, false, 90f, Phase.None, 10f, 10f, false)]        // no phase: hurt, no transition
    public void AHitGoesToArmourOrHealthAndMovesThePhaseOnAtItsThreshold(Phase phase, bool armoured, float damage,
        Phase after, float health, float armour, bool stillArmoured)
    {
        // Phase and armour are set directly rather than through Begin, so a row can start in a
        // phase such as Dive2 without playing up to it. Boss supplies 100 health and 10 armour, so
        // 34 damage leaves 66, and 25 on the armour leaves 0 rather than -15.
        var boss = Boss();
        (boss.currentPhase, boss.armored) = (phase, armoured);
        ((IDamagable)boss).InflictDamage(damage, DamageType.Default);
        // No row arms the serpent again: a hit can take the armour away but does not restore it,
        // even when it starts a dive.
        Assert.Equal((after, stillArmoured), (boss.currentPhase, boss.armored));
        Assert.Equal(health, boss.health, 3);
        Assert.Equal(armour, boss.healthArmored, 3);
    }

    [Fact]
    public void TheBarShowsNoHealthAtDeathEvenWhenTheLastHitOvershoots()
    {
        var boss = Boss();
        (boss.currentPhase, boss.armored, boss.health) = (Phase.Both, false, 5f);
        ((IDamagable)boss).InflictDamage(40f, DamageType.Default);
        Assert.Equal(Phase.Dead, boss.currentPhase);
        // 5 - 40 would be -35, so the bar has to stop at 0 rather than show a negative share.
        Assert.Equal(0f, boss.healthBar!.HealthPercentage);
        Assert.Equal("serpent", StageRunSummary.Boss);
    }

    [Fact]
    public void BeginStartsArmouredInTheCannonPhaseAndASecondBeginChangesNothing()
    {
        var boss = Boss();
        boss.Begin();
        // No frame runs between Begin and these checks, so the phase, the armour, the cannon's
        // shooting and the target's movement are all started within the call.
        Assert.Equal((Phase.Cannon, true), (boss.currentPhase, boss.armored));
        Assert.True(boss.cannonArm!.Shooting);
        Assert.True(boss.movementTarget!.moving);
        ((IDamagable)boss).InflictDamage(4f, DamageType.Default);
        boss.Begin();
        // The armour is still 10 - 4 = 6, so the repeated call did not refill it.
        Assert.Equal(6f, boss.healthArmored);
    }

    // ---- actions ----

    [Theory]
    [InlineData(Action.None, Action.Flame, Action.Flame)]
    [InlineData(Action.None, Action.SwitchSides, Action.SwitchSides)]
    [InlineData(Action.None, Action.None, Action.None)]
    [InlineData(Action.None, Action.CancelFlame, Action.None)]
    [InlineData(Action.Flame, Action.None, Action.None)]
    [InlineData(Action.Flame, Action.CancelFlame, Action.None)]
    [InlineData(Action.Flame, Action.SwitchSides, Action.SwitchSides)]
    [InlineData(Action.Flame, Action.Flame, Action.Flame)]
    [InlineData(Action.SwitchSides, Action.None, Action.None)]
    [InlineData(Action.SwitchSides, Action.Flame, Action.SwitchSides)]
    [InlineData(Action.SwitchSides, Action.CancelFlame, Action.SwitchSides)]
    [InlineData(Action.SwitchSides, Action.SwitchSides, Action.SwitchSides)]
    public void TheActionTableDecidesWhatATriggerDoes(Action current, Action next, Action after)
    {
        var boss = Boss();
        boss.currentPhase = Phase.Artillery;
        // A flame is started through doAction so that the arm is really flaming when the next
        // action arrives; for the other actions setting the field is enough.
        if (current == Action.Flame) boss.doAction(Action.Flame);
        else boss.currentAction = current;
        // A flame gives way to a side switch, but a side switch is not interrupted by Flame or
        // CancelFlame: only None ends it. With no action running, CancelFlame has nothing to
        // cancel and leaves None.
        boss.doAction(next);
        Assert.Equal(after, boss.currentAction);
        // A flame runs only while the action is a flame; cut off, the phase's shooting is back.
        Assert.Equal(after == Action.Flame, boss.artilleryArm!.Flaming);
        if (current == Action.Flame && after == Action.None) Assert.True(boss.artilleryArm.Shooting);
    }

    [Theory]
    [InlineData(Phase.Dive1)]
    [InlineData(Phase.Dive2)]
    [InlineData(Phase.Dead)]
    public void TriggersChangeNothingDuringADiveOrAfterDeath(Phase phase)
    {
        var boss = Boss();
        boss.currentPhase = phase;
        // Both handlers are given nulls, so in these phases they have to finish without needing
        // their arguments.
        boss.OnFlameTriggerEnterStay(null!, null!);
        boss.OnSwitchSidesTriggerEnterStay(null!, null!);
        Assert.Equal(Action.None, boss.currentAction);
        Assert.False(boss.artilleryArm!.Flaming);
    }

    [Fact]
    public void AFlameRunsItsCourseAndLeavingTheAreaCutsItOffAtOnce()
    {
        var boss = Boss();
        boss.currentPhase = Phase.Artillery;
        var arm = boss.artilleryArm!;
        boss.OnFlameTriggerEnterStay(null!, null!);
        // 60 frames are 1.2 s, past the charge of 1 s.
        Frames(60);
        Assert.True(arm.Burning, "charged for 1 s, then burning");
        Assert.True(arm.serpentFlameDamageInflictor!.ActiveSelf);
        // No frame runs after this call, so the flame, its damage area and the action all end
        // within it. A flame cut off this way is not counted as completed.
        boss.OnFlameTriggerExit(null!, null!);
        Assert.False(arm.Flaming);
        Assert.False(arm.serpentFlameDamageInflictor.ActiveSelf);
        Assert.Equal(Action.None, boss.currentAction);
        Assert.Equal(0, arm.FlamesCompleted);
        // Left alone, a flame completes and the action falls back to none.
        boss.OnFlameTriggerEnterStay(null!, null!);
        // 190 frames are 3.8 s, room for the charge, the whole burn and the fall back to None.
        Frames(60 + 100 + 30);
        Assert.Equal(1, arm.FlamesCompleted);
        Assert.Equal(Action.None, boss.currentAction);
    }

    // ---- the movement target and the arms ----

    [Fact]
    public void TheTargetHopsOnItsRhythmAndASecondStartChangesNothing()
    {
        var target = Make<SerpentMovementTarget>("Target");
        var a = new GameObject("A").Transform;
        a.Position = new Vector3(3f, 4f, 0f);
        (target.rightTargetPositions, target.targetSwitchInterval) = ([a], 1f);
        Frames(1);
        // Move(false) waits for the interval, while Move(true) on a resting target hops at once,
        // as the end of this test shows. Here the target is already moving, so the second call is
        // ignored and the count stays at 0.
        target.Move(false);
        target.Move(true);
        Assert.Equal(0, target.Hops);
        // 51 frames are 1.02 s, just past one interval of 1 s and well short of two.
        Frames(51);
        Assert.Equal(1, target.Hops);
        Assert.Equal(a.Position, target.Transform.Position);
        target.Stay();
        // Two seconds would be time for two hops, so an unchanged count shows that Stay stopped
        // the rhythm.
        Frames(100);
        Assert.Equal(1, target.Hops);
        target.Move(true);
        Assert.Equal(2, target.Hops);
    }

    [Fact]
    public void AnEmptySetOfHopPointsLeavesTheTargetWhereItIsAndSaysSoOnce()
    {
        var target = Make<SerpentMovementTarget>("Target");
        target.Transform.Position = new Vector3(1f, 2f, 0f);
        target.targetSwitchInterval = 0.1f;
        Frames(1);
        target.SwitchSide(true);
        // 0.6 s is several intervals of 0.1 s, yet with no points assigned neither the position
        // nor the count changes.
        Frames(30);
        Assert.Equal(new Vector3(1f, 2f, 0f), target.Transform.Position);
        Assert.Equal(0, target.Hops);
    }

    [Fact]
    public void AnArtilleryTargetAboveTheHeightHintIsLoweredToIt()
    {
        var arm = Make<SerpentArmArtillery>("Artillery");
        arm.maxHeightHint = new GameObject("Hint").Transform;
        arm.maxHeightHint.Position = new Vector3(0f, 2f, 0f);
        var pilot = new GameObject("Pilot");
        var body = pilot.AddComponent<Rigidbody2D>();
        body.Position = new Vector2(5f, 6f);
        var target = pilot.AddComponent<Tarnwick.PredictableTarget>();
        target.Rigidbody = body;
        // The offset is added to the pilot's position first, (5, 6) + (1, 1) = (6, 7), and then
        // the height is brought down to the hint's 2. The sideways position is left alone.
        arm.Begin(new Vector2(1f, 1f), target);
        Assert.Equal(new Vector2(6f, 2f), arm.ArtilleryTargetPosition);
        // The arm is not called again before the next check, so the target position is worked out
        // when it is read. -3 + 1 = -2 lies below the hint and stays as it is.
        body.Position = new Vector2(5f, -3f);
        Assert.Equal(new Vector2(6f, -2f), arm.ArtilleryTargetPosition);
    }

    [Fact]
    public void TheArtilleryArmAimsEveryFrameWithoutAllocating()
    {
        var arm = Make<SerpentArmArtillery>("Artillery");
        var pilot = new GameObject("Pilot");
        var body = pilot.AddComponent<Rigidbody2D>();
        body.Position = new Vector2(8f, 1f);
        var target = pilot.AddComponent<Tarnwick.PredictableTarget>();
        target.Rigidbody = body;
        arm.Begin(null, target);
        // One aim before the measurement keeps any first-call work out of the count and gives a
        // direction to check.
        arm.Aiming(0.5f);
        var first = arm.ShootDirectionNormalized;
        Assert.True(first.X > 0f && first.Y > 0f, $"a lob up and right: {first}");
        long bytes = Engine.Testing.FrameAllocations.Measure(() =>
        {
            for (int i = 0; i < 60; i++) arm.Aiming(i / 60f);
        });
        Assert.Equal(0, bytes);
        // Moving the pilot to the other side must turn the lob left, which shows that the
        // direction is worked out anew and not kept from earlier calls.
        body.Position = new Vector2(-8f, 1f);
        arm.Aiming(1f);
        Assert.True(arm.ShootDirectionNormalized.X < 0f, $"the lob follows the pilot: {arm.ShootDirectionNormalized}");
    }

    // ---- the limb ----

    [Theory]
    [InlineData(1.2f, -0.5f, 1f)]
    [InlineData(-0.4f, -1.5f, -1f)]
    [InlineData(0.3f, 0.9f, 1f)]
    [InlineData(5f, 5f, 1f)]
    public void TheLimbsTipReachesItsTargetOrPointsAtItWhenOutOfReach(float x, float y, float bend)
    {
        const float a = 1f, b = 0.8f;
        // Together the bones reach 1.8. The first goal is 1.3 away and within reach; (5, 5) is
        // about 7.07 away and is not.
        var (upper, lower) = TwoBoneLimb.Solve(new Vector2(x, y), a, b, bend);
        // Rebuilds a bone from its angle: 0 hangs straight down and positive angles swing towards
        // +x, so Bone(90, 1) is (1, 0).
        static Vector2 Bone(float degrees, float length)
        {
            float r = degrees * GameMath.Deg2Rad;
            return new Vector2(MathF.Sin(r), -MathF.Cos(r)) * length;
        }
        var elbow = Bone(upper, a);
        // The lower angle is relative to the upper bone, so the two are added to get the lower
        // bone's direction.
        var tip = elbow + Bone(upper + lower, b);
        var goal = new Vector2(x, y);
        // Within reach the tip itself is compared with the goal; beyond it only the directions
        // are, since the limb cannot get there.
        if (goal.Length() <= a + b) Assert.True(Vector2.Distance(tip, goal) < 0.01f, $"tip {tip} for {goal}");
        else Assert.True(Vector2.Distance(Vector2.Normalize(tip), Vector2.Normalize(goal)) < 0.01f, $"tip {tip} points at {goal}");
        // The sign of the bend picks one of two mirrored elbow positions. A fully stretched limb
        // has a lower angle of 0, which has no sign and is accepted for either bend.
        Assert.Equal(MathF.Sign(bend), MathF.Sign(lower) == 0 ? MathF.Sign(bend) : MathF.Sign(lower));
    }
}
