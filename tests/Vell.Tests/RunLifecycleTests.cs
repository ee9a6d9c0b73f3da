/*
 * Plays runs of the game controller from first input to their end by death, landing, retry or
 * running dry, and checks what each leaves in the session, the progress record, the wallet and the
 * screens. The constructor wires pilot, camera, interface and input together, steps a frame and
 * marks the game ready and shown; a test then calls InputHandled to open a session, sets the
 * pilot's state and steps frames of 1/64 second. Ending a run updates the record at once, while
 * the failed panel or the results follow after a delay, so the tests assert in two stages.
 */
using System.Numerics;
using Engine;
using Engine.PhysicsSystem;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>A pilot whose fuel the test sets; its body's velocity is the test's too.</summary>
public class StandInCharacter : Character
{
    public bool OutOfFuel;

    /// <summary>
    /// Overrides the fuel check with the field, so a test can empty or refill the pilot between two
    /// frames without burning fuel.
    /// </summary>
    public override bool IsOutOfFuel => OutOfFuel;
}

/// <summary>The senders of the bus events it was added for.</summary>
sealed class BusListener : IEventListener
{
    public readonly List<object?> Senders = new();

    /// <summary>
    /// Keeps the sender and drops the key, so a listener registered for several events could not
    /// tell them apart; each test here uses one listener per event.
    /// </summary>
    public void onEventReceived<T>(T sender, string key) => Senders.Add(sender);
}

/// <summary>
/// A run of the game controller in a small stage built in code: a stand-in pilot tagged "Character" with a kinematic
/// body, a UI controller with the in-game display on the object tagged "MainCamera", the input handler and the
/// follow camera with its transition.
/// </summary>
public sealed class RunLifecycleTests : IDisposable
{
    readonly VellHost host = new();
    readonly GameController game;
    readonly StandInCharacter pilot;
    readonly Rigidbody2D body;
    readonly InGameUI display;
    readonly UIController ui;
    readonly InputHandler input;
    readonly OrthoTransition transition;
    readonly BusListener died = new();

    const int FramesPerSecond = 64;

    public RunLifecycleTests()
    {
        var character = new GameObject("Pilot") { Tag = Tags.Character };
        body = character.AddComponent<Rigidbody2D>();
        // A kinematic body ignores gravity and forces, so the velocities a test sets stay as they
        // are while the frames run.
        body.BodyType = RigidbodyType2D.Kinematic;
        pilot = character.AddComponent<StandInCharacter>();
        pilot.Rigidbody = body;
        var camera = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        ui = camera.AddComponent<UIController>();
        display = camera.AddComponent<InGameUI>();
        ui.InGameUI = display;
        var follow = camera.AddComponent<CharacterFollowCamera>();
        transition = camera.AddComponent<OrthoTransition>();
        follow.OrthoTransition = transition;
        var root = new GameObject("GameController");
        input = root.AddComponent<InputHandler>();
        // Switched off by hand so that the first test can see InputHandled turn it on.
        input.Enabled = false;
        game = root.AddComponent<GameController>();
        game.UseInputHandler(input);
        game.CharacterFollowCamera = follow;
        // Gives the new components a frame to start before the controller is told that the game is
        // ready.
        host.Step();
        game.SetGameReady();
        game.SetGameShown();
        EventManager.AddListener(GameController.DiedEventKey, died);
    }

    public void Dispose() => host.Dispose();


    VellGameProgress Record => host.Record;

    /// <summary>
    /// With no arguments this is a pilot out of fuel and motionless, the state that starts the wait
    /// for failure. The values take effect with the next step, so call it before stepping.
    /// </summary>
    void Rest(bool outOfFuel = true, float vx = 0f, float vy = 0f, float w = 0f)
    {
        pilot.OutOfFuel = outOfFuel;
        body.LinearVelocity = new Vector2(vx, vy);
        body.AngularVelocity = w;
    }

    [Fact]
    public void TheFirstInputStartsTheRunAndASessionOnce()
    {
        Assert.Same(game, MainController.Game);
        Assert.Null(Record.CurrentSession);

        game.InputHandled();
        var session = Record.CurrentSession;
        Assert.NotNull(session);
        Assert.True(GameControllerBase.GameStarted);
        Assert.True(input.Enabled);
        Assert.True(game.RuntimeAchievementsChecker!.Running);
        Assert.Same(pilot, game.RuntimeAchievementsChecker.Player);

        // A second input must keep the running session instead of opening another, which would
        // lose its coins and time. The four frames after it add 4/64 = 0.0625 s of play time.
        game.InputHandled();
        host.Step(4);
        Assert.Same(session, Record.CurrentSession);
        Assert.Equal(4, game.RuntimeAchievementsChecker.UpdatedFrames);
        Assert.Equal(4f / FramesPerSecond, session!.ScaledPlayTime, 5);
    }

    /// <summary>One phase of the pilot's state: frames, out of fuel, linear velocity, angular velocity.</summary>
    public record Phase(int Frames, bool OutOfFuel, float Vx, float Vy, float W);

    /// <summary>
    /// Each row gives its phases and the frame at which the failed panel is expected, or -1 for
    /// never. The wait is 128 frames: rest from frame 1 fails at 129, and a turn in frame 101 moves
    /// the start to 102 and the end to 230. Linear speed is the sum of the absolute components, not
    /// the vector's length: 0.04 and 0.02 make 0.06, above the limit of 0.05, though the length is
    /// only about 0.045. Once started, the wait is broken by moving without fuel, but not by
    /// refuelling, even when the pilot then moves.
    /// </summary>
    public static TheoryData<string, Phase[], int> FailWaits => new()
    {
        // Rest 120 frames, a bounce of summed speed 0.06 for one frame, rest again from frame 122: 2 s later.
        { "a bounce restarts the wait", [new(120, true, 0, 0, 0), new(1, true, 0.03f, -0.03f, 0), new(999, true, 0, 0, 0)], 122 + 2 * FramesPerSecond },
        { "a turn restarts the wait", [new(100, true, 0, 0, 0), new(1, true, 0, 0, -0.06f), new(999, true, 0, 0, 0)], 102 + 2 * FramesPerSecond },
        { "speeds of exactly 0.05 are rest", [new(999, true, 0.03f, 0.02f, 0.05f)], 1 + 2 * FramesPerSecond },
        { "refuelling during the wait does not cancel it", [new(64, true, 0, 0, 0), new(999, false, 0, 0, 0)], 1 + 2 * FramesPerSecond },
        { "with fuel, moving does not cancel it", [new(64, true, 0, 0, 0), new(999, false, 3f, 1f, 20f)], 1 + 2 * FramesPerSecond },
        { "moving out of fuel never starts it", [new(300, true, 0.04f, 0.02f, 0)], -1 },
    };

    [Theory]
    [MemberData(nameof(FailWaits))]
    public void TheOutOfFuelWaitEndsTwoSecondsAfterTheLastRestBegan(string name, Phase[] phases, int failFrame)
    {
        _ = name;
        // Starting with fuel keeps the wait from beginning before frame 1, which would shift the
        // expected numbers.
        Rest(outOfFuel: false);
        game.InputHandled();
        int frame = 0, failedAt = -1;
        foreach (var phase in phases)
        {
            // The cap of 400 frames cuts the open-ended phases of 999 short. It lies above the
            // latest expected failure, 122 + 128 = 250, so it cannot hide one.
            for (int i = 0; i < phase.Frames && failedAt < 0 && frame < 400; i++)
            {
                // The state is set again before each step, so a phase holds from its first frame
                // to its last.
                Rest(phase.OutOfFuel, phase.Vx, phase.Vy, phase.W);
                host.Step();
                frame++;
                if (display.FailedShown) failedAt = frame;
            }
        }
        Assert.Equal(failFrame, failedAt);
        // In the row that expects no failure the run is still going, so the checks for an ended
        // run do not apply.
        if (failFrame < 0) return;
        Assert.True(GameControllerBase.IsGameOver);
        Assert.Null(Record.CurrentSession);
    }

    [Fact]
    public void DyingCountsTheDeathPostsItAndShowsTheFailedPanelAfterOneSecondOfRealTime()
    {
        Record.LastSelectedLevelId = "none";
        game.InputHandled();
        host.Step();
        game.Die();
        // Stopping the clock after the death shows that the delay of the panel runs on real time;
        // a scaled timer would never end.
        Time.TimeScale = 0f;

        Assert.Equal(1, Record.OverallSession!.Deaths);
        Assert.Equal(1, Record.ConsecutiveDeaths);
        Assert.Equal([game], died.Senders);
        Assert.False(input.Enabled);
        Assert.True(GameControllerBase.IsGameOver);
        Assert.Null(Record.CurrentSession);
        Assert.False(game.RuntimeAchievementsChecker!.Running);

        // 62 frames are just short of the second and two more complete it, which pins the delay to
        // within two frames.
        host.Step(FramesPerSecond - 2);
        Assert.False(display.FailedShown);
        host.Step(2);
        Assert.True(display.FailedShown);
    }

    [Theory]
    // how the run ends, the run was started, the stage was won before, retries after (from 2)
    [InlineData("die", true, false, 3)]
    [InlineData("retry", true, false, 3)]
    [InlineData("die", true, true, 2)]
    [InlineData("retry", true, true, 2)]
    [InlineData("die", false, false, 2)]
    [InlineData("retry", false, false, 2)]
    public void DyingOrRetryingCountsAnAttemptAtTheStageUntilItIsWon(string how, bool started, bool won, int retries)
    {
        var stage = StageManager.Instance.FindStage("mine_01")!;
        Record.LastSelectedWorldIndex = 0;
        Record.LastSelectedLevelId = stage.Id;
        var progress = Record.GetStageProgress(stage);
        // Starting from 2 separates an attempt that is added from a counter that is set: the
        // result is 3 only for a started run at a stage not yet won, and otherwise stays 2.
        progress.Retries = 2;
        // One fulfilled objective in the stage's progress is enough for it to count as won, after
        // which further attempts are no longer added.
        if (won) progress.FulfilledObjectives[1] = new StageObjective { ObjectiveType = ObjectiveType.NoDmg };
        if (started) game.InputHandled();
        host.Step();
        if (how == "die") game.Die();
        else game.Retry();
        Assert.Equal(retries, Record.GetRetryCount(stage));
    }

    /// <summary>
    /// Death is handled even without a session: the overall count, the event and the delayed panel
    /// do not depend on InputHandled having been called.
    /// </summary>
    [Fact]
    public void DyingBeforeTheRunStartedStillCountsPostsAndFails()
    {
        game.Die();
        Assert.Equal(1, Record.OverallSession!.Deaths);
        Assert.Single(died.Senders);
        host.Step(FramesPerSecond + 1);
        Assert.True(display.FailedShown);
    }

    [Fact]
    public void ALandingFinishesTheRunAndTheResultsFollowOneSecondLaterAtTimeScaleZero()
    {
        Record.ConsecutiveDeaths = 3;
        game.InputHandled();
        game.AddCoins(30);
        host.Step(10);
        // Landing pays the coins and stops the session, but keeps it as the current one for the
        // results; a death clears it instead.
        game.Landed();

        Assert.Equal(0f, Time.TimeScale);
        Assert.True(transition.TransitionedOut);
        Assert.False(display.Visible);
        Assert.False(input.Enabled);
        Assert.True(game.RuntimeAchievementsChecker!.Applied);
        Assert.True(Record.CurrentSession!.Stopped);
        Assert.Equal(30, Record.Player!.Wallet.GetBalance());
        // The row of deaths survives the landing itself and is set back to 0 by the time the
        // results are shown.
        Assert.Equal(3, Record.ConsecutiveDeaths);

        // Time scale is already 0 here, so the second before the results has to be counted in real
        // time, again as 62 frames and then two more.
        host.Step(FramesPerSecond - 2);
        Assert.False(ui.FinishedShown);
        Assert.Null(ScreenCaptureController.Instance.RenderTexture);
        host.Step(2);
        Assert.True(ui.FinishedShown);
        // The results screen's backdrop: the screen as the run ended.
        Assert.NotNull(ScreenCaptureController.Instance.RenderTexture);
        Assert.Equal(0, Record.ConsecutiveDeaths);
        Assert.False(GameControllerBase.GameReady);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void ALandingAfterARetryLetsTheNextStageOpenWithItsIntro()
    {
        // Marks the stage as entered by a retry. Landing must clear the flag, or the next stage
        // would also count as a retry and hide its intro.
        Record.VolatileData.InstantStartLevel = true;
        game.InputHandled();
        host.Step(5);
        game.Landed();
        Assert.False(Record.VolatileData.InstantStartLevel);
        // What a stage hides on a retry only shows on the next one.
        var intro = new GameObject("Intro");
        intro.AddComponent<DisableOnRetry>();
        // Gives DisableOnRetry its chance to switch the object off; that the object is still
        // active afterwards shows the flag was read as cleared.
        host.Step(2);
        Assert.True(intro.ActiveSelf);
    }

    [Fact]
    public void ALandingPaysTheRunsCoinsWithTheWalletsChangeAndUnlocksTheSkinOfAnArmourCompletedInTheRun()
    {
        var wallet = Record.Player!.Wallet;
        var balances = new List<int>();
        // Records the balance at each change, so the expected single entry of 40 shows that the
        // coins arrive in one payment and not coin by coin.
        wallet.Changed += w => balances.Add(w.GetBalance());
        var announced = new BusListener();
        EventManager.AddListener(Wallet.EventKeyWalletChanged, announced);
        game.InputHandled();
        game.AddCoins(40);
        foreach (var part in new[] { Item.Parts.Helmet, Item.Parts.Body, Item.Parts.Pants })
            Record.CurrentSession!.AddCollectable(new UpgradePartCollectableInfo { UniqueId = "bulwark_" + part, ItemType = ItemType.Armor, ItemId = "armor_bulwark", ItemPart = part, Quality = Quality.Common });
        host.Step(5);
        // Holding the three parts in the session unlocks nothing yet; the skin is granted when the
        // landing confirms them, and a run that failed before would not have reached that point.
        Assert.Equal(0, Record.ShopRecord!.GetItemPurchaseCount("part_armor_bulwark_skin_skin"));
        game.Landed();

        Assert.Equal([40], balances);
        Assert.Single(announced.Senders);
        // The completed armour grants its skin once, in the quality of the parts, which were all
        // Common.
        Assert.Equal(1, Record.ShopRecord.GetItemPurchaseCount("part_armor_bulwark_skin_skin"));
        Assert.Equal(Quality.Common, Record.Skins["armor_bulwark_skin"].UnlockedPartsQuality[(int)Item.Parts.Skin]);
    }

    [Fact]
    public void ARetryFromThePauseScreenLeavesTheGameUnpausedWithItsMusic()
    {
        // With these two settings a pause stops the clock, so the retry has to restore the time
        // scale as well as the paused flag and the music.
        game.AffectTimescaleOnPause = true;
        game.TimeScaleOnPause = 0f;
        var resumes = new List<bool>();
        game.OnPauseGame.AddListener((paused, _) => resumes.Add(paused));
        Record.LastSelectedLevelId = "mine_01";
        game.InputHandled();
        host.Step(5);
        game.Pause(PauseEventType.Default);
        Assert.True(GameControllerBase.Paused);
        Assert.True(Audio.Instance!.Paused);
        Assert.True(ui.PausePanelShown);

        game.Retry();
        Assert.False(GameControllerBase.Paused);
        // One pause and one resume are reported: the retry lifts the pause through the same event
        // that announced it, so listeners are not left paused.
        Assert.Equal([true, false], resumes);
        Assert.False(Audio.Instance.Paused);
        Assert.Equal(1f, Time.TimeScale);
        // Follows the game through loading until the stage is shown, to prove that the pause does
        // not come back with the new scene.
        Assert.True(host.Game.StepUntil(() => GameControllerBase.GameShown, 5f));
        Assert.False(GameControllerBase.Paused);
        Assert.False(Audio.Instance.Paused);
    }

    [Fact]
    public void RetryLoadsTheLoadingSceneSimplyAtTimeScaleOne()
    {
        Record.LastSelectedLevelId = "mine_01";
        game.InputHandled();
        // A slowed clock must not carry over into the reload, so Retry sets the scale to 1 at
        // once, before the scene changes on the next step.
        Time.TimeScale = 0.25f;
        game.Retry();
        Assert.Equal(1f, Time.TimeScale);
        host.Step();

        Assert.Equal("Loading", SceneManager.GetActiveScene().Name);
        Assert.Equal(LoadingUI.Type.Simple, LoadingUI.LoadingType);
        // The loading screen then holds the clock until the stage is shown.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(host.Game.StepUntil(() => GameControllerBase.GameShown, 5f));
        Assert.Equal(1f, Time.TimeScale);
        // The retry marks the next start as instant and leaves no session behind, so the new run
        // opens its own with its first input.
        Assert.True(Record.VolatileData.InstantStartLevel);
        Assert.Null(Record.CurrentSession);
    }

    [Fact]
    public void FramesOfARunAllocateNothing()
    {
        game.InputHandled();
        // Out of fuel but moving at speed 1, the pilot keeps the fail wait from starting, so the
        // run lasts through the whole measurement.
        Rest(outOfFuel: true, vx: 1f);
        // Thirty frames go by first so that allocations made once at the start of a run are not
        // measured.
        host.Step(30);
        Assert.Equal(0, host.AllocatedOver(60));
        Assert.False(game.FailedTimerRunning);
    }

    /// <summary>
    /// The five coins added before the first input are dropped, as no session exists to hold them;
    /// the seven added afterwards remain.
    /// </summary>
    [Fact]
    public void CoinsCountOnlyDuringARun()
    {
        game.AddCoins(5);
        game.InputHandled();
        game.AddCoins(7);
        Assert.Equal(7, Record.CurrentSession!.Coins);
    }

    static CollectableInfo Info(CollectableType type, string? id) => new() { CollectableType = type, UniqueId = id };

    [Fact]
    public void FinishingPaysCoinsIntoTheWalletAndThePiggyBankAndConfirmsUniquePickups()
    {
        // The bank starts at 740 so that the payment of 25 meets its limit: 765 would be too much
        // and it stops at 750, while the wallet still gets the full 25.
        Record.AddToPiggyBank(740);
        Record.CollectedStoryCollectables.Add("coin_old");
        game.InputHandled();
        game.AddCoins(25);
        var session = Record.CurrentSession!;
        // A currency pickup whose id was collected before is accepted and stays listed once,
        // whereas a repeated energy cell makes the confirmation throw.
        session.AddCollectable(Info(CollectableType.Currency, "coin_old"));
        session.AddCollectable(Info(CollectableType.CurrencyChest, "chest_1"));
        session.AddCollectable(Info(CollectableType.EnergyCell, ""));
        session.AddCollectable(Info(CollectableType.EnergyCell, "cell_1"));
        session.AddCollectable(new UpgradePartCollectableInfo { UniqueId = "part_1", ItemType = ItemType.Jetpack, ItemId = "jetpack_falcon", ItemPart = Item.Parts.Tank, Quality = Quality.Rare });
        game.Finish();

        Assert.Equal(25, Record.Player!.Wallet.GetBalance());
        Assert.Equal(750, Record.GetPiggyBankContents());
        Assert.Equal(25, Record.OverallSession!.Coins);
        // The overall session receives all five pickups, including the repeated one; the list of
        // collected ids below is the stricter record.
        Assert.Equal(5, Record.OverallSession.CollectableInfos.Count);
        Assert.Equal(["coin_old", "chest_1", "cell_1", "part_1"], Record.CollectedStoryCollectables);
        Assert.Equal(Quality.Rare, Record.Jetpacks["jetpack_falcon"].UnlockedPartsQuality[(int)Item.Parts.Tank]);
        // The Rare part counts as two purchases, where the Common skin in the landing test counts
        // as one, so the shop's count follows the unlocked quality.
        Assert.Equal(2, Record.ShopRecord!.GetItemPurchaseCount("part_jetpack_falcon_tank"));
    }

    /// <summary>
    /// Two ways for a confirmation to fail: an energy cell whose id is already in the record, and a
    /// type that has no confirmation at all.
    /// </summary>
    public static TheoryData<CollectableType, string> ConfirmationErrors => new()
    {
        { CollectableType.EnergyCell, "Unique item already collected!" },
        { CollectableType.Fuel, "Collectable confirmation for type Fuel not yet implemented" },
    };

    [Theory]
    [MemberData(nameof(ConfirmationErrors))]
    public void AConfirmationErrorAbortsTheRestAndKeepsWhatWasPaid(CollectableType type, string message)
    {
        Record.CollectedStoryCollectables.Add("seen");
        game.InputHandled();
        game.AddCoins(10);
        Record.CurrentSession!.AddCollectable(Info(type, "seen"));
        // Placed after the failing pickup on purpose: its absence from the record shows that
        // confirmation runs in order and stops at the first error.
        Record.CurrentSession.AddCollectable(Info(CollectableType.Currency, "after"));

        Assert.Equal(message, Assert.Throws<InvalidOperationException>(game.Finish).Message);
        // The coins are paid before the pickups are confirmed, so wallet, piggy bank and overall
        // session keep their 10 even though Finish throws.
        Assert.Equal(10, Record.Player!.Wallet.GetBalance());
        Assert.Equal(10, Record.GetPiggyBankContents());
        Assert.Equal(10, Record.OverallSession!.Coins);
        Assert.DoesNotContain("after", Record.CollectedStoryCollectables);
    }

    [Fact]
    public void SwitchingDifficultyWithoutConfirmationSetsItAndRetries()
    {
        Record.LastSelectedLevelId = "mine_01";
        // Skipping the question applies the setting directly, and the retry that follows needs one
        // step to bring up the loading scene. A null callback is accepted, as there is nothing to
        // cancel.
        game.SwitchDifficulty(null, hardMode: false, skipConfirm: true);
        host.Step();
        Assert.False(host.Settings.HardMode);
        Assert.Equal("Loading", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void ADismissedDifficultyQuestionCallsBackAndLeavesTheSetting()
    {
        int canceled = 0;
        // The callback counts its calls, so the test notices a dismissal that is reported twice as
        // well as one that is not reported.
        game.SwitchDifficulty(() => canceled++, hardMode: false, skipConfirm: false);
        Assert.True(host.Game.StepUntil(() => Tarnwick.Notifications.NotificationController.IsNotificationShown, 3f));
        Tarnwick.Notifications.NotificationController.Instance.DismissNotification();
        // Leaves a few frames for the dismissal to reach the callback.
        host.Step(3);
        Assert.Equal(1, canceled);
        // The host starts in hard mode, so a value of true means that the requested change to
        // false was not applied.
        Assert.True(host.Settings.HardMode);
    }
}
