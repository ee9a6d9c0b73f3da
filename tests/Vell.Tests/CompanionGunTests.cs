/*
 * Tests the companion's gun and aim assist in a headless game. CompanionRig builds a host, a bare
 * pilot transform and a companion set up from its template. Each test then steps frames of 0.02 s
 * and checks shots, bullets, reload flags or the companion's position. Frames in which a test
 * calls the rig's Aim count as aiming, and frames stepped without it count as idle, which is what
 * starts background refills and the return to the pilot. Most expected counts are therefore frame
 * arithmetic: delays and reload times divided by 0.02 s, plus a small margin.
 */
using System.Numerics;
using Engine;
using Engine.ContentSystem;
using Tarnwick.Controls;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The companion from its template beside a pilot transform over the game's hub, aimed by hand each frame as the
/// character does, with frames of one physics step (0.02 s).
/// </summary>
public sealed class CompanionRig : IDisposable
{
    /// <summary>
    /// As a field initializer this runs before the constructor body, so the game is up before
    /// content is loaded or objects are created.
    /// </summary>
    public readonly VellHost Host = new();
    public readonly Transform PilotTransform;
    public readonly Companion Companion;

    /// <summary>
    /// The unlock is written to the record before Setup, and the mode is set after it, on the
    /// already equipped companion. One frame is stepped at the end, so every test begins with a
    /// companion that has been updated once.
    /// </summary>
    public CompanionRig(bool shootingUnlocked = true, WeaponMode mode = WeaponMode.SingleShot)
    {
        if (shootingUnlocked) Host.Record.Unlocks |= StageUnlock.Shooting;
        PilotTransform = new GameObject("Pilot").Transform;
        var template = Content.Load<GameObject>("companion_basic");
        Companion = EngineObject.Instantiate(template).GetComponent<Companion>()!;
        Companion.playerTransform = PilotTransform;
        var (item, _) = EquipmentManager.Instance.GetEquippedItem<CompanionItem>();
        Companion.Setup(item!);
        Companion.WeaponMode = mode;
        Frames(1);
    }

    /// <summary>
    /// Read afresh on each call, because the companion's weapon state follows its current mode:
    /// after a switch the same expression gives the other mode's magazine.
    /// </summary>
    public WeaponSettings State => Companion.WeaponState!;

    public void Frames(int n) => Host.Game.Step(n, Time.FixedDeltaTime);

    /// <summary>Aims for <paramref name="frames"/> frames; returns the shots fired meanwhile.</summary>
    public int Aim(Vector2 direction, int frames)
    {
        // ShotsFired is a running total, so the result is the difference over this call.
        int before = Companion.ShotsFired;
        for (int i = 0; i < frames; i++)
        {
            // The aim is given before the step, so that frame already sees it. A zero direction is
            // passed on as not aiming.
            Companion.Aim(direction, !CharacterInputData.IsZero(direction));
            Frames(1);
        }
        return Companion.ShotsFired - before;
    }

    public void Dispose() => Host.Dispose();
}

public sealed class CompanionGunTests
{
    static readonly Vector2 Right = Vector2.UnitX;

    /// <summary>A crate held in place (kinematic) at <paramref name="at"/>.</summary>
    static Killable Crate(Vector3 at)
    {
        // Kinematic keeps gravity and hits from moving the crate off the line of fire. The
        // Killable is returned so that a test can read its health.
        var crate = EngineObject.Instantiate(Content.Load<GameObject>("LevelObjects/Crate"));
        crate.Transform.Position = at;
        crate.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Kinematic;
        return crate.GetComponent<Killable>()!;
    }

    /// <summary>
    /// The threshold itself is excluded: 0.75 must not fire. Sixty frames are 1.2 s, well past the
    /// 0.1 s aim delay, so a zero count comes from the deflection and not from the delay.
    /// </summary>
    [Theory]
    [InlineData(0.75f, false)]
    [InlineData(0.76f, true)]
    public void OnlyADeflectionBeyondThreeQuartersFires(float deflection, bool fires)
    {
        using var rig = new CompanionRig();
        Assert.Equal(fires, rig.Aim(new Vector2(deflection, 0f), 60) > 0);
    }

    [Fact]
    public void WithoutShootingUnlockedTheCompanionAimsAheadButNeverFires()
    {
        using var rig = new CompanionRig(shootingUnlocked: false);
        Assert.Equal(0, rig.Aim(Right, 120));
        rig.Companion.Aim(Right, true);
        rig.Frames(1);
        var p = rig.Companion.Transform.Position;
        Assert.True(p.X > 0.5f, $"the companion moves ahead of the pilot while aiming ({p.X})");
    }

    [Fact]
    public void StartingToAimDelaysTheFirstShotByATenthOfASecond()
    {
        using var rig = new CompanionRig();
        rig.Frames(200);
        // 0.1 s is five frames: nothing in the first five, the shot in the sixth.
        Assert.Equal(0, rig.Aim(Right, 5));
        // Frames six and seven of the same aim. The shot falls in the sixth and empties the
        // magazine, so the seventh cannot add another.
        Assert.Equal(1, rig.Aim(Right, 2));
    }

    [Fact]
    public void ASingleShotReloadsBeforeTheNextAndLaunchesABoltFromThePool()
    {
        using var rig = new CompanionRig();
        rig.Frames(100);
        Assert.Equal(1, rig.Aim(Right, 7));
        Assert.True(rig.Companion.Reloading);
        var cache = rig.Companion.laserCache!;
        Assert.Single(cache.InUseGameObjects);
        float reload = rig.State.ReloadTime;
        // Rounded up, because a reload ending within a frame is only seen at that frame's step.
        int reloadFrames = (int)MathF.Ceiling(reload / Time.FixedDeltaTime);
        // Nothing while the reload runs; the next shot once it has.
        Assert.Equal(0, rig.Aim(Right, reloadFrames - 2));
        // These frames cover the two held back above, the shot interval and a little slack. The
        // count stays at one because the shot empties the magazine again.
        Assert.Equal(1, rig.Aim(Right, 4 + (int)MathF.Ceiling(rig.State.ShotInterval / Time.FixedDeltaTime)));
    }

    /// <summary>
    /// The first shot falls in frame 6 and the others every 5 frames, so the twentieth falls in
    /// frame 6 + 19 × 5 = 101. Holding for 105 frames leaves four to spare.
    /// </summary>
    [Fact]
    public void GatlingFiresTwentyAtATenthOfASecondThenWaitsForItsReload()
    {
        using var rig = new CompanionRig(mode: WeaponMode.Gatling);
        rig.Frames(100);
        // 20 shots 0.1 s apart after the 0.1 s aim delay: 2 s of holding.
        Assert.Equal(20, rig.Aim(Right, 105));
        Assert.Equal(0, rig.State.CurrentBullets);
        Assert.True(rig.Companion.Reloading);
        int reloadFrames = (int)MathF.Ceiling(rig.State.ReloadTime / Time.FixedDeltaTime);
        // About four frames of the reload already ran within the 105 above, so stopping five short
        // of the full count stays just inside it.
        Assert.Equal(0, rig.Aim(Right, reloadFrames - 5));
        Assert.True(rig.Aim(Right, 20) > 0);
    }

    [Fact]
    public void AnIdleGatlingRefillsInTheBackgroundAndFiringAgainKeepsTheBulletsLeft()
    {
        using var rig = new CompanionRig(mode: WeaponMode.Gatling);
        rig.Frames(100);
        // Shots fall in frames 6, 11, 16, 21 and 26. The sixth would come in frame 31, one after
        // this aim ends.
        Assert.Equal(5, rig.Aim(Right, 5 + 5 * 5));
        Assert.Equal(15, rig.State.CurrentBullets);
        // 0.2 s idle starts the refill, which has only the missing quarter of the reload time left.
        rig.Frames(11);
        // Eleven idle frames are 0.22 s, just over the 0.2 s that starts the refill.
        Assert.True(rig.Companion.Reloading && rig.Companion.AutoReloading);
        rig.Aim(Right, 1);
        Assert.False(rig.Companion.Reloading);
        // 15 if the single aimed frame only broke off the refill, 14 if it also fired.
        Assert.InRange(rig.State.CurrentBullets, 14, 15);
        // Eleven frames of idling start the refill again. Five of 20 bullets missing is a quarter
        // of the reload time, and two frames are slack.
        rig.Frames(11 + (int)MathF.Ceiling(0.25f * rig.State.ReloadTime / Time.FixedDeltaTime) + 2);
        Assert.Equal(20, rig.State.CurrentBullets);
    }

    [Fact]
    public void AfterARefillAndAModeSwitchAnEmptyMagazineCannotFireBeforeItsReload()
    {
        using var rig = new CompanionRig(mode: WeaponMode.Gatling);
        rig.Frames(100);
        // A partial magazine refills in the background to the end.
        rig.Aim(Right, 10);
        // Ten aimed frames fire one shot. Waiting out a whole reload is an upper bound, since only
        // the missing part has to be refilled.
        rig.Frames(11 + (int)MathF.Ceiling(rig.State.ReloadTime / Time.FixedDeltaTime) + 2);
        Assert.Equal(rig.State.MaxBullets, rig.State.CurrentBullets);
        Assert.False(rig.Companion.AutoReloading, "a completed refill is not an automatic one any more");
        // Empty the single shot, switch to gatling and back: the single shot reloads from zero and may not fire.
        rig.Companion.WeaponMode = WeaponMode.SingleShot;
        rig.Aim(Right, 10);
        Assert.Equal(0, rig.State.CurrentBullets);
        // Both switches happen without a step between them, so the reload checked next was started
        // by the switch itself and not by time passing.
        rig.Companion.WeaponMode = WeaponMode.Gatling;
        rig.Companion.WeaponMode = WeaponMode.SingleShot;
        Assert.True(rig.Companion.Reloading);
        Assert.False(rig.Companion.AutoReloading);
        Assert.Equal(0, rig.Aim(Right, 10));
        Assert.Equal(0, rig.State.CurrentBullets);
    }

    [Fact]
    public void AModeSwitchKeepsEachMagazineAndTheSwitchWalksTheSupportedModes()
    {
        using var rig = new CompanionRig(mode: WeaponMode.Gatling);
        rig.Frames(100);
        rig.Aim(Right, 20);
        // Twenty frames fire in frames 6, 11 and 16. The count is stored rather than written out,
        // as only its survival over two switches matters.
        int gatlingLeft = rig.State.CurrentBullets;
        rig.Companion.SwitchToNextWeapon();
        Assert.Equal(WeaponMode.SingleShot, rig.Companion.WeaponMode);
        Assert.Equal(WeaponMode.SingleShot, rig.Host.Record.SelectedWeaponMode);
        // The mode switched to fires at once with a loaded magazine.
        Assert.Equal(1, rig.Aim(Right, 1));
        // With two supported modes the second switch wraps round to gatling.
        rig.Companion.SwitchToNextWeapon();
        Assert.Equal(WeaponMode.Gatling, rig.Companion.WeaponMode);
        Assert.Equal(gatlingLeft, rig.State.CurrentBullets);
    }

    [Fact]
    public void UnderWaterAShotIsSpentAndNothingIsLaunched()
    {
        using var rig = new CompanionRig();
        // The layer index is one less than the enum value. The box is a trigger, so it pushes
        // nothing away, and at 40 by 40 around the origin it holds both pilot and companion.
        var water = new GameObject("Water") { Layer = (int)Layers.Water - 1 };
        var box = water.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(40f, 40f);
        rig.Frames(100);
        Assert.Equal(1, rig.Aim(Right, 7));
        Assert.Equal(0, rig.State.CurrentBullets);
        // The shot was counted and its bullet taken, yet no object left the pool.
        Assert.Empty(rig.Companion.laserCache!.InUseGameObjects);
    }

    [Fact]
    public void AGatlingRayDamagesTheDamagableItHits()
    {
        using var rig = new CompanionRig(mode: WeaponMode.Gatling);
        var killable = Crate(new Vector3(6f, 0f, 0f));
        float health = killable.Health;
        rig.Frames(100);
        int shots = rig.Aim(Right, 30);
        // Without this check the health comparison would also pass for zero shots and zero damage.
        Assert.True(shots > 0);
        Assert.Equal(health - shots * rig.State.Damage, killable.Health, 3);
    }

    [Fact]
    public void ReleasingTheAimEmptiesTheFollowQueue()
    {
        using var rig = new CompanionRig();
        rig.Aim(Right, 30);
        // The pilot jumps 20 units while the aim is released. In the ten frames that follow, the
        // companion can only pass x = 8 if positions queued before the jump no longer hold it
        // back.
        rig.PilotTransform.Position = new Vector3(20f, 0f, 0f);
        rig.Frames(10);
        // The delayed path restarts at the pilot's present place, not at the one recorded before the aim.
        var p = rig.Companion.Transform.Position;
        Assert.True(p.X > 8f, $"the companion heads for the pilot's present place ({p.X})");
    }

    [Fact]
    public void KeyboardAndMouseAimIsNeverCorrectedAGamepadAimIs()
    {
        using var rig = new CompanionRig();
        Crate(new Vector3(8f, 2f, 0f));
        rig.Frames(2);
        var assist = rig.Companion.AimAssistInstance!;
        assist.UseControlScheme(ControlScheme.KeyboardMouse);
        Assert.False(assist.Aim(Vector3.Zero, Quaternion.Identity, 100f).assisted);
        assist.UseControlScheme(ControlScheme.GamePad);
        var (assisted, direction) = assist.Aim(Vector3.Zero, Quaternion.Identity, 100f);
        Assert.True(assisted);
        // The corrected direction is the plain offset from the origin to the crate, not a unit
        // vector.
        Assert.Equal(new Vector2(8f, 2f), direction);
        // Disabling outlasts a later change of control scheme, hence the touch scheme is set after
        // it.
        assist.DisableAimAssist();
        assist.UseControlScheme(ControlScheme.Touch);
        Assert.False(assist.Aim(Vector3.Zero, Quaternion.Identity, 100f).assisted);
    }

    [Fact]
    public void TheNearerTargetBehindAWallIsChosenAndTheRawAimIsUsed()
    {
        using var rig = new CompanionRig();
        Crate(new Vector3(5f, -1f, 0f));
        Crate(new Vector3(10f, 0f, 0f));
        // The wall spans x 2.75 to 3.25 and y -1.75 to -0.25. The line to the near crate crosses x
        // = 3 at y = -0.6 and is blocked, while the line to the far one runs along y = 0 and is
        // clear. No assist results all the same: the nearest target is picked first and there is
        // no falling back to the next.
        var wall = new GameObject("Wall") { Layer = (int)Layers.Ground - 1 };
        wall.Transform.Position = new Vector3(3f, -1f, 0f);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 1.5f);
        rig.Frames(2);
        var assist = rig.Companion.AimAssistInstance!;
        assist.UseControlScheme(ControlScheme.GamePad);
        Assert.False(assist.Aim(Vector3.Zero, Quaternion.Identity, 100f).assisted);
    }
}
