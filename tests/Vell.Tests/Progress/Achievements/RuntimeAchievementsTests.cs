/*
 * Drives the checks for mines, dashes, loops and distance through simulated time. The constructor
 * builds the pilot, camera and controller, steps the host once and then makes the game ready and
 * shown. Each test starts its run with `InputHandled`, acts on the checker or the body, and lets
 * time pass with `Seconds`. The outcome is read from the achievement controller, the checker's
 * flags or the saved session.
 */
using System.Numerics;
using Engine;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The run's achievement checks driven by the game controller in a small stage built in code: a stand-in pilot with
/// a kinematic body whose angle and position the test sets, and the game's achievement definitions.
/// </summary>
public sealed class RuntimeAchievementsTests : IDisposable
{
    readonly VellHost host = new();
    readonly GameController game;
    readonly Rigidbody2D body;

    /// <summary>
    /// Must match the length of the host's step, since `Seconds` turns every duration into frames
    /// with it.
    /// </summary>
    const int FramesPerSecond = 64;

    public RuntimeAchievementsTests()
    {
        var character = new GameObject("Pilot") { Tag = Tags.Character };
        body = character.AddComponent<Rigidbody2D>();
        // Gravity and forces do not move a kinematic body, so its motion comes from what the test
        // sets.
        body.BodyType = RigidbodyType2D.Kinematic;
        var pilot = character.AddComponent<StandInCharacter>();
        pilot.Rigidbody = body;
        var camera = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        var ui = camera.AddComponent<UIController>();
        ui.InGameUI = camera.AddComponent<InGameUI>();
        var follow = camera.AddComponent<CharacterFollowCamera>();
        follow.OrthoTransition = camera.AddComponent<OrthoTransition>();
        var root = new GameObject("GameController");
        var input = root.AddComponent<InputHandler>();
        // The handler is switched off so that the run begins only when a test calls `InputHandled`
        // itself.
        input.Enabled = false;
        game = root.AddComponent<GameController>();
        game.UseInputHandler(input);
        game.CharacterFollowCamera = follow;
        host.Step();
        game.SetGameReady();
        game.SetGameShown();
        host.Record.LastSelectedLevelId = "none";
    }

    public void Dispose() => host.Dispose();

    static Tarnwick.AchievementController Achievements => Tarnwick.AchievementController.Instance!;

    static bool Completed(string id) => Achievements.IsAchievementCompleted(id);

    RuntimeAchievements Checker => game.RuntimeAchievementsChecker!;

    /// <summary>
    /// Durations are rounded to whole frames: 2.1 s become 134 frames and 1.9 s become 122, so the
    /// tests keep clear of the two second mark instead of hitting it exactly.
    /// </summary>
    void Seconds(float seconds) => host.Step((int)MathF.Round(seconds * FramesPerSecond));

    public enum RunEnd { Survives, Dies, Lands }

    /// <summary>
    /// The number is the time from the mine to the run's end. One more second follows in each case,
    /// so the runs that end at 1.9 s are watched for 2.9 s, and a missing report is due to the
    /// ending and not to a short wait.
    /// </summary>
    public static TheoryData<RunEnd, float, bool> MineRuns => new()
    {
        { RunEnd.Survives, 2.1f, true },
        { RunEnd.Dies, 1.9f, false },
        { RunEnd.Lands, 1.9f, false },
    };

    [Theory]
    [MemberData(nameof(MineRuns))]
    public void AMineCountsOnlyWhenTheRunIsStillUnderWayTwoSecondsLater(RunEnd end, float after, bool reported)
    {
        game.InputHandled();
        Checker.StartMineCheck();
        Seconds(after);
        if (end == RunEnd.Dies) game.Die();
        if (end == RunEnd.Lands) game.Landed();
        Seconds(1f);
        Assert.Equal(reported, Completed(AchievementHelper.ID_TOUCH_MINE_SURVIVE));
    }

    [Fact]
    public void ASecondMineDoesNotMoveTheCountdownsEndAndAfterTheReportMinesDoNothing()
    {
        game.InputHandled();
        Checker.StartMineCheck();
        Seconds(1.5f);
        Checker.StartMineCheck();
        // 1.5 + 0.6 = 2.1 s after the first mine but only 0.6 s after the second, so a restarted
        // countdown would not have reported yet.
        Seconds(0.6f);
        Assert.True(Completed(AchievementHelper.ID_TOUCH_MINE_SURVIVE));
        Assert.False(Checker.CheckingMine);
        int completions = 0;
        Achievements.AchivementCompleted += _ => completions++;
        Checker.StartMineCheck();
        // Longer than a whole countdown, so a check that had started again would have reported by
        // now.
        Seconds(2.5f);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void AHitOneSecondAfterADashCancelsItAndALaterDashStartsAFullTwoSeconds()
    {
        game.InputHandled();
        Checker.StartBulletCheck();
        Seconds(1f);
        Checker.StopBulletCheck();
        Seconds(0.5f);
        Checker.StartBulletCheck();
        // The first dash's second must not count: carried over, it would make 2.9 s here and
        // report too early.
        Seconds(1.9f);
        Assert.False(Completed(AchievementHelper.ID_DASH_BULLET));
        Seconds(0.2f);
        Assert.True(Completed(AchievementHelper.ID_DASH_BULLET));
    }

    /// <summary>Turns of the body: degrees per second for so many seconds, one after another.</summary>
    public static TheoryData<string, float[], bool> Turns => new()
    {
        { "a full turn", [400, 1], true },
        { "a full turn the other way", [-400, 1], true },
        { "a half turn then a full turn back", [180, 1, -360, 1], false },
        { "just short of a turn", [300, 1.1f], false },
    };

    /// <summary>
    /// The array is read in pairs of speed and duration. 400° in one second passes 360°, in either
    /// direction. 180° and then -360° cover 540° of movement but never lie a full turn from the
    /// start, so the sum must keep its sign. About 330° falls short.
    /// </summary>
    [Theory]
    [MemberData(nameof(Turns))]
    public void TheLoopCountsTheAccumulatedAngleWithTheDefaultJetpack(string name, float[] turns, bool reported)
    {
        // The name only labels the case in the test list.
        _ = name;
        game.InputHandled();
        Assert.True(Checker.CheckingLoop);
        for (int i = 0; i < turns.Length; i += 2)
        {
            body.AngularVelocity = turns[i];
            Seconds(turns[i + 1]);
        }
        body.AngularVelocity = 0f;
        Seconds(2.2f);
        Assert.Equal(reported, Completed(AchievementHelper.ID_LOOPING_DEFAULT_JETPACK));
    }

    [Fact]
    public void ALoopWithAnotherJetpackOrAfterTheAchievementNeverCounts()
    {
        host.Record.GetItemProgress(ItemType.Jetpack, "jetpack_falcon");
        host.Record.EquippedJetpackId = "jetpack_falcon";
        game.InputHandled();
        Assert.False(Checker.CheckingLoop);
        body.AngularVelocity = 400f;
        // 400° per second for 1.5 s make 600°, more than enough with the default jetpack, so only
        // the equipped one prevents the report.
        Seconds(1.5f);
        body.AngularVelocity = 0f;
        Seconds(2.5f);
        Assert.False(Completed(AchievementHelper.ID_LOOPING_DEFAULT_JETPACK));
    }

    [Fact]
    public void ACompletedAchievementLeavesItsCheckIdleFromTheStart()
    {
        // Both are unlocked before the run starts, because the checks are expected to be idle from
        // that moment.
        Achievements.Data_UnlockAchievement(AchievementHelper.ID_TOUCH_MINE_SURVIVE);
        Achievements.Data_UnlockAchievement(AchievementHelper.ID_LOOPING_DEFAULT_JETPACK);
        game.InputHandled();
        Assert.False(Checker.CheckingMine);
        Assert.False(Checker.CheckingLoop);
        // The flag means that the check is open, not that a countdown runs: no dash has happened,
        // yet it is set because its achievement is still missing.
        Assert.True(Checker.CheckingBullet);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 5f)]
    public void TheDistanceOfALandedRunIsAddedToTheLifetimeDistanceAndThatOfADeathIsNot(bool lands, float lifetime)
    {
        game.InputHandled();
        // A move of 3 and 4 gives a distance of 5. The checker holds it however the run ends; only
        // landing carries it into the lifetime value.
        body.Position = new Vector2(3f, 4f);
        host.Step(2);
        if (lands) game.Landed();
        else game.Die();
        Assert.Equal(5f, Checker.DistanceTravelled, 3);
        Assert.Equal(lifetime, host.Record.OverallSession!.DistanceTravelled, 3);
    }
}
