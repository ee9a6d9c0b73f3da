/*
 * Places traps, static walls and damage probes in a hosted game and advances it in fixed steps, so
 * that charge, shot and pause can be counted in steps. Wall blocks the beam, Target records the
 * damage it takes, and Laser and Arc instantiate a trap from its template. The tests set a trap's
 * options right after creating it, before the first step, and then read its state and the probe's
 * total. Each test has its own host, disposed when it ends.
 */
using System.Numerics;
using Engine;
using Engine.ContentSystem;
using Xunit;

namespace Vell.Tests;

/// <summary>The laser trap's cycle and beam, and the lightning trap's arc.</summary>
public sealed class BeamTrapTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each frame lasts one fixed step, and about 50 of them make a second: the laser's charge of 1
    /// s takes 48 to 52.
    /// </summary>
    void Steps(int steps) => host.Game.Step(steps, Time.FixedDeltaTime);

    static void Wall(Vector2 at, Vector2 size)
    {
        var go = new GameObject("Wall") { Layer = Layers.Ground.ToInt() };
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        go.AddComponent<BoxCollider2D>().Size = size;
    }

    static DamageProbe Target(Vector2 at, Layers layer = Layers.Character)
    {
        var go = new GameObject("Target") { Layer = layer.ToInt() };
        go.Transform.Position = new Vector3(at, 0f);
        // A kinematic body is not moved by gravity, so the target stays where it is put.
        go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
        return go.AddComponent<DamageProbe>();
    }

    static LaserTrap Laser(Vector2 at)
    {
        var copy = EngineObject.Instantiate(Content.LoadTemplate("Traps/LaserTrap"));
        copy.Transform.Position = new Vector3(at, 0f);
        return copy.GetComponent<LaserTrap>()!;
    }

    [Fact]
    public void TheLaserChargesNarrowingFromFiveToOneThenBurnsTwentyAShotAndPauses()
    {
        Wall(new Vector2(0f, 10f), new Vector2(4f, 1f));
        var target = Target(new Vector2(0f, 5f));
        var laser = Laser(Vector2.Zero);
        Steps(1);
        var widths = new List<float>();
        // The limit of 60 steps ends the loop even if the laser never fires, and the assertion
        // after it then reports that.
        for (int i = 0; i < 60 && !laser.Shooting; i++)
        {
            widths.Add(laser.BeamWidth);
            Steps(1);
        }
        Assert.True(laser.Shooting, "it fires after a charge of 1 s");
        Assert.InRange(widths.Count, 48, 52);
        Assert.Equal(5f, widths[0], 0.01f);
        Assert.True(widths.Zip(widths.Skip(1)).All(p => p.Second <= p.First), "the beam only narrows");
        Assert.Equal(1f, laser.BeamWidth, 0.001f);
        // Twenty a shot over about 50 steps is 0.4 a step, so at most one step of damage may have
        // landed when the loop notices the shot.
        Assert.InRange(target.Taken, 0f, 0.41f);
        for (int i = 0; i < 60 && laser.Shooting; i++) Steps(1);
        Assert.False(laser.Shooting, "a shot lasts 1 s");
        Assert.InRange(target.Taken, 19.5f, 20.5f);
        Assert.Equal(DamageType.Fire, target.Last.Kind);
        Assert.Equal(new Vector2(0f, 1f), target.Last.Direction);
        Assert.Equal(Layers.Traps.ToInt(), target.Last.Layer);
        float taken = target.Taken;
        Steps(45);
        Assert.Equal(taken, target.Taken);
        Assert.False(laser.Shooting, "still pausing");
    }

    [Fact]
    public void ATargetBehindAWallIsSafeAndTheImpactSitsOnTheWall()
    {
        Wall(new Vector2(0f, 4f), new Vector2(4f, 1f));
        var target = Target(new Vector2(0f, 7f));
        var laser = Laser(Vector2.Zero);
        laser.skipFirstCharge = true;
        Steps(3);
        Assert.True(laser.Shooting, "the first charge skipped");
        Steps(20);
        Assert.Equal(0f, target.Taken);
        // The wall is 1 high and centred at 4, so the beam coming from below meets it at 3.5.
        Assert.Equal(3.5f, laser.LaserImpact!.Transform.Position.Y, 0.01f);
        // The beam is stretched by its Y scale: the distance from its own start to the impact,
        // times the pixels in a unit.
        Assert.Equal((3.5f - laser.Laser!.LocalPosition.Y) * laser.PixelPerUnit, laser.Laser.LocalScale.Y, 0.05f);
    }

    [Fact]
    public void ALaserIntoOpenSpaceDrawsItsFullRayInsteadOfNothing()
    {
        var laser = Laser(Vector2.Zero);
        laser.skipFirstCharge = true;
        Steps(3);
        Assert.True(laser.Shooting);
        // With nothing to hit, the full ray length takes the place of the distance to a wall.
        Assert.Equal((LaserTrap.RayLength - laser.Laser!.LocalPosition.Y) * laser.PixelPerUnit, laser.Laser.LocalScale.Y, 0.5f);
        Assert.Equal(LaserTrap.RayLength, laser.LaserImpact!.Transform.Position.Y, 0.1f);
    }

    [Fact]
    public void AManualLaserFiresUntilItIsSwitchedOff()
    {
        var laser = Laser(Vector2.Zero);
        laser.waitForExternalActivation = true;
        var target = Target(new Vector2(0f, 3f));
        // 80 steps are well past a charge of about 50, so a laser running by itself would be
        // firing by now.
        Steps(80);
        Assert.False(laser.Shooting);
        laser.ActivateManual();
        Steps(55);
        Assert.True(laser.Shooting);
        // Another 200 steps are about four times as long as an automatic shot.
        Steps(200);
        Assert.True(laser.Shooting, "manual fire does not end by itself");
        laser.DeactivateManual();
        float taken = target.Taken;
        Steps(10);
        Assert.False(laser.Shooting);
        Assert.Equal(taken, target.Taken);
    }

    static LightningTrap Arc(Vector2 at)
    {
        var copy = EngineObject.Instantiate(Content.LoadTemplate("Traps/LightningTrap"));
        copy.Transform.Position = new Vector3(at, 0f);
        var trap = copy.GetComponent<LightningTrap>()!;
        return trap;
    }

    [Fact]
    public void TheArcIsCoveredByEqualBoxesEndToEnd()
    {
        var trap = Arc(Vector2.Zero);
        Steps(80);
        Assert.True(trap.triggerOn);
        var arc = trap.Lightning!;
        Assert.Equal(3, arc.boxColliders.Length);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(new Vector2(arc.colliderWidth, 2f), arc.boxColliders[i].Size);
            // Boxes 2 high with centres at 1, 3 and 5 cover 0 to 6 without a gap, the distance to
            // the arc's end at rest.
            Assert.Equal(new Vector2(0f, 1f + 2f * i), arc.boxColliders[i].Offset);
            Assert.True(arc.boxColliders[i].IsTrigger);
        }
        // The boxes are laid out upwards in their parent, and its half turn points them down along
        // the arc. The absolute value accepts -180 as well as 180.
        Assert.Equal(180f, MathF.Abs(arc.colliderParent!.EulerAngles.Z), 0.1f);
    }

    [Fact]
    public void SomethingInTheArcIsHurtWhileItIsOnEvenWithoutAnElectrocutionLookAndTheArcEndComesBack()
    {
        var trap = Arc(Vector2.Zero);
        var target = Target(new Vector2(0.5f, -3f));
        target.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Dynamic;
        // Without gravity the body, now dynamic, does not fall out of the arc.
        target.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        Steps(45);
        Assert.False(trap.triggerOn);
        Assert.Equal(0f, target.Taken);
        for (int i = 0; i < 30 && !trap.triggerOn; i++) Steps(1);
        Assert.True(trap.triggerOn);
        Steps(20);
        // This allows 0.4 to 0.5 of damage a step over 18 to 21 steps, 7.2 to 10.5 in all.
        Assert.InRange(target.Taken, 0.4f * 18, 0.5f * 21);
        Assert.Null(trap.electrocuter);
        var end = trap.Lightning!.Destination!;
        Assert.NotEqual(new Vector3(0f, -6f, 0f), end.LocalPosition);
        Assert.Equal(0.5f - 0.5f, end.Position.X, 0.6f);
        // While the target is in the arc, the arc's end is away from its rest position; once the
        // target is destroyed it must be back within three steps.
        EngineObject.Destroy(target.GameObject);
        Steps(3);
        Assert.Equal(new Vector3(0f, -6f, 0f), end.LocalPosition);
    }
}
