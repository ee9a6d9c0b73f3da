using System.Numerics;
using Engine;
using Engine.InputSystem;
using Engine.Rendering;
using Engine.Testing;
using Tarnwick;
using Tarnwick.Controls;
using Xunit;
using Xunit.Abstractions;

namespace Vell.Tests;

/// <summary>
/// Flights of stage mine_01 as the game's <c>--stage mine_01</c> starts it: the autopilot flies it with the keyboard
/// (its keys are the recordings under Recordings/), and the recordings replay headless to the same ends. The
/// recordings depend on the stage and the handling: whenever either changes, re-record them by running these tests
/// with VELL_RERECORD=1, which writes the autopilot's new flights over them.
/// </summary>
public sealed class StageFlightTests(ITestOutputHelper output) : IDisposable
{
    public const string StageId = "mine_01";
    public const float FrameDelta = 1f / 60f;
    readonly TempFolder folder = TempFolder.Reserve("vell-flight");

    public void Dispose()
    {
        folder.Dispose();
    }

    /// <summary>The folder of the checked-in recordings in the source tree.</summary>
    public static string RecordingsFolder => Path.Combine(TestPaths.RepositoryRoot, "tests", "Vell.Tests", "Recordings");

    public static string LandingRecording => Path.Combine(RecordingsFolder, StageId + "_landing.rec");
    public static string EmptyTankRecording => Path.Combine(RecordingsFolder, StageId + "_empty_tank.rec");

    /// <summary>The game started as <c>--stage mine_01</c> does, with a fresh data folder.</summary>
    public static TestGame StartStage(string data, string? record = null, InputRecording? replay = null, bool mouseAsTouch = false, string stageId = StageId)
    {
        var options = new TestGameOptions
        {
            StartScene = StageStarter.SceneName,
            FrameDelta = FrameDelta,
            PersistentDataPath = data,
            RecordInputPath = record,
            ReplayInput = replay,
            MouseAsTouch = mouseAsTouch,
        };
        options.GameOptions.Add(new StageLaunch(stageId));
        return TestGame.Create(options);
    }

    public static string CasualLandingRecording => Path.Combine(RecordingsFolder, StageId + "_casual_landing.rec");

    /// <summary>Prepares <paramref name="data"/> as the data folder of a player who chose the easy handling.</summary>
    internal static void ChooseCasual(string data)
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{ \"twi_settings_hardmode\": { \"bool\": false } }");
    }

    /// <summary>mine_01 started in <paramref name="data"/> with the pilot up off the start platform: W held for
    /// <paramref name="thrustFrames"/> frames and let go, so the run has begun and the pilot coasts.</summary>
    public static TestGame StartFlying(string data, int thrustFrames = 25, int coastFrames = 3)
    {
        var game = StartStage(data);
        Assert.True(game.StepUntil(ReadyToFly, 20f), "the stage did not become ready");
        game.Input.Key(Key.W).Press();
        game.Step(thrustFrames);
        game.Input.Key(Key.W).Release();
        game.Step(coastFrames);
        Assert.True(GameControllerBase.GameStarted);
        return game;
    }

    public static Character Pilot => MainController.Game!.PlayerCharacter!;

    static bool DialogStanding() => Engine.EngineObject.FindObjectsOfType<Tarnwick.Notifications.NotificationViewBehaviour>()
        .Any(v => v.status == Tarnwick.Notifications.NotificationBaseBehaviour.State.Shown);

    /// <summary>Waits for the stage's tutorial and dismisses it with Escape, as a player would.</summary>
    internal static void DismissTutorial(TestGame game, Autopilot autopilot)
    {
        Assert.True(game.StepUntil(DialogStanding, 10f), "the stage's tutorial did not show");
        autopilot.Dismiss();
        game.Step(4);
        autopilot.Release();
        Assert.True(game.StepUntil(() => !Tarnwick.Notifications.NotificationController.IsNotificationShown, 5f), "the tutorial did not go");
    }

    public static bool ReadyToFly() => GameControllerBase.GameShown && MainController.Game != null && Pilot.Rigidbody!.IsSimulatedNow;

    /// <summary>Start platform, up over the floor, through the first energy cell, under the hanging wall along the coins,
    /// through the second cell and the fuel over the beam, down onto the finish.</summary>
    internal static readonly Autopilot.Waypoint[] Route =
    [
        new(-14f, -6f, 2f), new(-6f, -3.5f, 0.6f), new(1.5f, -3.5f, 0.8f), new(9f, -3.5f, 0.6f), new(15f, -3.5f, 1f), new(20f, -4f, 1.5f),
        new(20f, -11.6f, 0.3f),
    ];

    /// <summary>Starts <paramref name="stageId"/> and flies <paramref name="route"/> with the autopilot until the run ends
    /// or <paramref name="seconds"/> run out; the recording is written at the end. Every half second a line goes to
    /// <paramref name="trace"/>.</summary>
    public static (StageRunSummary.Ending Ending, int Frames) Fly(string data, string record, string stageId, IReadOnlyList<Autopilot.Waypoint> route,
        Action<string> trace, float seconds = 90f, Action<Autopilot>? configure = null, bool gatling = false, MouseHold? mouse = null)
    {
        using var game = StartStage(data, record, stageId: stageId);
        Assert.True(game.StepUntil(ReadyToFly, 20f), "the stage did not become ready");
        var autopilot = new Autopilot(game, Pilot);
        configure?.Invoke(autopilot);
        int frames = 0, dismissedAt = -999;
        if (gatling)
        {
            // The weapon switch: the gatling's ray hits at once.
            game.Input.Key(Engine.InputSystem.Devices.Key.Q).Press();
            game.Step(3);
            game.Input.Key(Engine.InputSystem.Devices.Key.Q).Release();
            frames = 3;
        }
        while (frames < 60 * seconds && StageRunSummary.Outcome is StageRunSummary.Ending.None or StageRunSummary.Ending.Flying)
        {
            // A dialog (a stage's tutorial) is dismissed once it stands, then the flight goes on when it has gone.
            if (!Tarnwick.Notifications.NotificationController.IsNotificationShown)
            {
                autopilot.Drive(route);
                mouse?.Follow(game);
            }
            else if (!DialogStanding()) autopilot.Release();
            else if (frames - dismissedAt > 30)
            {
                autopilot.Dismiss();
                dismissedAt = frames;
            }
            game.Step();
            frames++;
            if (frames % 30 == 0)
                trace($"{frames} wp {autopilot.WaypointIndex} p {Pilot.Rigidbody!.Position} v {Pilot.Rigidbody.LinearVelocity} a {Pilot.myAngle:F0} fuel {Pilot.CurrentJetPack!.Fuel:F2} armour {Pilot.CurrentArmor!.Value:F1} taken {InGameUI.Current.OrNull()?.CollectedCount}");
        }
        mouse?.Release(game);
        autopilot.Release();
        game.Step(90);
        return (StageRunSummary.Outcome, Time.FrameCount);
    }

    /// <summary>Holds the mouse button down on a target while there is one (the companion shoots at it) and lets go
    /// when there is none.</summary>
    public sealed class MouseHold(Func<TestGame, Vector3?> target)
    {
        bool down;

        public void Follow(TestGame game)
        {
            if (target(game) is { } at)
            {
                var p = Camera.Main!.WorldToScreenPoint(at);
                game.Input.Mouse.Move(new Vector2(p.X, p.Y));
                if (!down) game.Input.Mouse.Down();
                down = true;
            }
            else Release(game);
        }

        public void Release(TestGame game)
        {
            if (down) game.Input.Mouse.Up();
            down = false;
        }
    }

    [Theory]
    [InlineData(false, StageRunSummary.Ending.Landed)]
    [InlineData(true, StageRunSummary.Ending.Failed)]
    public void TheAutopilotFliesTheStageToItsEnd(bool emptyTank, StageRunSummary.Ending expected)
    {
        string record = Path.Combine(folder, "flight.rec");
        var (ending, frames) = Fly(Path.Combine(folder, "data"), record, StageId, Route, output.WriteLine,
            configure: emptyTank ? a => a.ForcedThrust = 0.46f : null);
        output.WriteLine($"{ending} after {frames} frames");
        Assert.Equal(expected, ending);
        Recordings.KeepWhenReRecording(record, emptyTank ? EmptyTankRecording : LandingRecording);
    }

    /// <summary>Up off the start, along under the roof through both cells, over the beam and down onto the finish.</summary>
    static readonly Autopilot.Waypoint[] CasualRoute =
    [
        new(-14f, -7f, 1.5f), new(-6f, -3.5f, 0.7f), new(1.5f, -3.5f, 1f), new(9f, -3.5f, 0.7f), new(15f, -3.5f, 1.2f), new(20f, -5f, 1.5f),
        new(20f, -11.6f, 0.3f),
    ];

    /// <summary>The easy handling flown with presses a player's hand makes: none shorter than a tenth of a second.</summary>
    [Fact]
    public void TheAutopilotLandsTheStageInTheEasyHandlingWithPressesOfATenthOfASecond()
    {
        string data = Path.Combine(folder, "data"), record = Path.Combine(folder, "casual.rec");
        ChooseCasual(data);
        var (ending, frames) = Fly(data, record, StageId, CasualRoute, output.WriteLine, configure: a =>
        {
            Assert.IsType<HandlingEasy>(Pilot.ActiveHandling);
            a.Casual = true;
            a.MinPressFrames = 6;
        });
        output.WriteLine($"{ending} after {frames} frames");
        Assert.Equal(StageRunSummary.Ending.Landed, ending);
        Recordings.KeepWhenReRecording(record, CasualLandingRecording);
    }

    [Fact]
    public void TheCasualRecordingHoldsEveryKeyATenthOfASecondAndLandsInTheEasyHandling()
    {
        var recording = InputRecording.Load(CasualLandingRecording);
        var downAt = new Dictionary<string, int>();
        int presses = 0;
        foreach (var line in File.ReadLines(CasualLandingRecording).SkipWhile(l => l != "events").Skip(1))
        {
            var parts = line.Split(' ');
            if (parts.Length < 4) continue;
            int frame = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            string key = parts[3];
            if (parts[1] == "KeyDown") downAt[key] = frame;
            else if (parts[1] == "KeyUp" && downAt.Remove(key, out int from))
            {
                presses++;
                Assert.True(frame - from >= 6, $"{key} held {frame - from} frames at frame {from}");
            }
        }
        Assert.True(presses > 10, "the flight is made of presses");
        Assert.True(recording.Frames > 0);

        string data = Path.Combine(folder, "data");
        ChooseCasual(data);
        Recordings.Replay(CasualLandingRecording, data, _ =>
        {
            Assert.IsType<HandlingEasy>(Pilot.ActiveHandling);
            Assert.Equal((StageId, StageRunSummary.Ending.Landed), (StageRunSummary.StageId, StageRunSummary.Outcome));
        });
    }

    [Fact]
    public void TheLandingRecordingTakesThePilotFromTheStartToALandingOnTheFinish()
    {
        Recordings.Replay(LandingRecording, Path.Combine(folder, "data"), game =>
        {
            Assert.Equal(StageRunSummary.Ending.Landed, StageRunSummary.Outcome);
            Assert.Equal(StageId, StageRunSummary.StageId);
            var stage = StageController.Instance!.CurrentStage!;
            var finish = stage.FinishPlatform!.Transform.Position;
            var at = Pilot.Transform.Position;
            Assert.InRange(at.X, finish.X - 3.2f, finish.X + 3.2f);
            Assert.InRange(at.Y, finish.Y, finish.Y + 2f);
            var ui = MainController.Game!.UIController!;
            Assert.True(ui.FinishedShown);
            Assert.True(ui.FinishedUI!.CTAsShown);
            var follow = game.Find<CharacterFollowCamera>()!;
            Assert.Same(follow, MainController.Game!.CharacterFollowCamera);
            Assert.Same(game.Find<OrthoTransition>(), follow.OrthoTransition);
            Assert.True(follow.OrthoTransition!.TransitionedOut);
            Assert.True(Pilot.CurrentJetPack!.Fuel > 0f);
            var progress = MainController.Progress!.CurrentProgress!;
            Assert.Null(progress.CurrentSession);
            // Both energy cells were taken before the landing, and the story coin on the way is confirmed.
            Assert.Empty(stage.FinishPlatform.requiredEnergyCells);
            Assert.Empty(game.FindAll<EnergyCellCollectable>());
            Assert.Contains("mine_01_coin_story", progress.CollectedStoryCollectables);
            Assert.Equal(7, progress.OverallSession!.Coins);
        });
    }

    // The hub's ratings ask after 15 finished stages and 10 minutes of play; the landing is a finished stage.
    [Theory]
    [InlineData(13, 0)]
    [InlineData(14, 1)]
    public void TheResultsOfTheFifteenthFinishedStageAskForARatingOnceTheirButtonsAreShown(int finishedBefore, int promptsShown)
    {
        var recording = InputRecording.Load(LandingRecording);
        using var game = StartStage(Path.Combine(folder, "data"), replay: recording);
        int frame = 0;
        // The counters are read from the prefs at the hub's set-up, before the stage runs.
        for (; frame < recording.Frames && MainController.Game == null; frame++) game.Step();
        var ratings = MainController.Ratings!;
        Assert.Equal((15, 600f, false), (ratings.showAfterEventCount, ratings.showAfterUsageDuration, ratings.showOnConditionsMet));
        ratings.totalEventCount = finishedBefore;
        ratings.totalUsageDuration = ratings.showAfterUsageDuration;
        static bool Finished() => MainController.Game.OrNull()?.UIController.OrNull()?.FinishedShown == true;
        for (; frame < recording.Frames + 120 && !Finished(); frame++) game.Step();
        Assert.True(Finished());
        var ui = MainController.Game!.UIController!;
        for (int i = 0; i < 600 && !ui.FinishedUI!.CTAsShown; i++) game.Step();
        Assert.True(ui.FinishedUI!.CTAsShown);
        Assert.Equal(0, ratings.timesShown);
        // The row slides in over 0.35 s.
        game.Step(30);
        Assert.Equal(promptsShown, ratings.timesShown);
    }

    [Fact]
    public void TheEmptyTankRecordingEndsInTheFailedPanel()
    {
        Recordings.Replay(EmptyTankRecording, Path.Combine(folder, "data"), game =>
        {
            Assert.Equal(StageRunSummary.Ending.Failed, StageRunSummary.Outcome);
            Assert.True(Pilot.IsOutOfFuel);
            Assert.Equal(0f, Pilot.CurrentJetPack!.Fuel);
            Assert.True(InGameUI.Current!.FailedShown);
            Assert.False(MainController.Game!.UIController!.FinishedShown);
        });
    }

    [Theory]
    [InlineData(StageId, "_landing.rec", "landed")]
    [InlineData(StageId, "_empty_tank.rec", "failed")]
    [InlineData(Mine02FlightTests.StageId, "_landing.rec", "landed")]
    [InlineData(Mine02FlightTests.StageId, "_spikes.rec", "died")]
    [InlineData("mine_03", "_landing.rec", "landed")]
    [InlineData("mine_04", "_landing.rec", "landed")]
    [InlineData("mine_05", "_landing.rec", "landed")]
    [InlineData("mine_06", "_landing.rec", "landed")]
    [InlineData("jungle_01", "_landing.rec", "landed")]
    [InlineData("jungle_02", "_landing.rec", "landed")]
    [InlineData("jungle_03", "_landing.rec", "landed")]
    [InlineData("jungle_04", "_landing.rec", "landed")]
    [InlineData("jungle_boss", "_beaten.rec", "landed, boss totem beaten")]
    [InlineData("core_01", "_landing.rec", "landed")]
    [InlineData("core_boss", "_beaten.rec", "landed, boss serpent beaten")]
    [InlineData("kingdom_01", "_landing.rec", "landed")]
    [InlineData("kingdom_02", "_landing.rec", "landed")]
    [InlineData("kingdom_03", "_landing.rec", "landed")]
    [InlineData("kingdom_04", "_landing.rec", "landed")]
    [InlineData(MineH01FlightTests.StageId, "_landing.rec", "landed")]
    [InlineData("core_02", "_landing.rec", "landed")]
    [InlineData("core_03", "_landing.rec", "landed")]
    [InlineData("core_04", "_landing.rec", "landed")]
    public void TheGameReplaysARecordingAndNamesTheStageAndHowItEnded(string stage, string file, string ending)
    {
        var (exit, stdout, stderr) = InputReplayTests.RunGame("--stage", stage, "--replay", Path.Combine(RecordingsFolder, stage + file),
            "--headless", "--data", Path.Combine(folder, "data"));
        Assert.True(exit == 0, $"exit {exit}\n{stdout}\n{stderr}");
        Assert.Matches($@"Vell: \d+ frames run, 0 errors logged, stage {stage} {ending}, armour \d+ %, fuel \d+ %, time \d+\.\d s\.", stdout);
    }

    [Fact]
    public void FramesOfTheFlightAllocateNothingBeyondThePhysicsLibrary()
    {
        var recording = InputRecording.Load(LandingRecording);
        int attempt = 0;
        // These frames come once per flight: each attempt flies the recording again on fresh data.
        long allocated = FrameAllocations.Attempts(() =>
        {
            using var game = StartStage(Path.Combine(folder, "data" + attempt++), replay: recording);
            Assert.True(game.StepUntil(() => GameControllerBase.GameStarted, 20f));
            // Past the first energy cell and before the coins: frames of flight among idle pickups, none taken meanwhile.
            game.Step(330);
            Assert.False(GameControllerBase.IsGameOver);
            int collected = InGameUI.Current!.CollectedCount;
            Assert.Equal(1, collected);
            Assert.True(JetpackUI.Current != null && JetpackUI.Current.IsShown, "the display's panel is shown");
            long bytes = FrameAllocations.Once(() => game.Step(120), () => Engine.PhysicsSystem.Physics2D.LibraryAllocatedBytes);
            Assert.Equal(collected, InGameUI.Current.CollectedCount);
            Assert.True(Pilot.Rigidbody!.LinearVelocity.Length() > 0.5f, "the pilot is in flight");
            return bytes;
        });
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void PauseStopsTheFlightAndRestartFliesTheStageAgain()
    {
        using var game = StartStage(Path.Combine(folder, "data"));
        Assert.True(game.StepUntil(ReadyToFly, 20f));
        game.Input.Key(Key.W).Press();
        game.Step(30);
        Assert.True(GameControllerBase.GameStarted);
        var before = Pilot;
        game.Input.Key(Key.Escape).Press();
        game.Step();
        game.Input.Key(Key.Escape).Release();
        Assert.True(GameControllerBase.Paused);
        var ui = MainController.Game!.UIController!;
        Assert.True(ui.PausePanelShown);
        Assert.True(ui.FinishedUI!.GameObject.ActiveSelf);
        Assert.True(ui.FinishedUI.IsPauseMenu);
        Assert.True(ui.FinishedUI.labelPaused!.ActiveSelf);
        Assert.False(ui.FinishedUI.labelLevelFinished!.ActiveSelf);
        // The pause cleared the record, so thrust does not go on while paused or after.
        Assert.Equal(0f, before.LastInput.Thrust);
        game.Step(2);
        game.Input.Key(Key.Escape).Press();
        // The clipboard slides away on real time, then the run goes on.
        Assert.True(game.StepUntil(() => !GameControllerBase.Paused, 2f));
        Assert.False(ui.FinishedUI.GameObject.ActiveSelf);

        game.Input.Key(Key.R).Press();
        game.Step();
        game.Input.Key(Key.R).Release();
        game.Input.Key(Key.W).Release();
        Assert.True(game.StepUntil(() => !before.IsAlive() && MainController.Game != null && ReadyToFly(), 20f), "the stage did not come back");
        var start = StageController.Instance!.CurrentStage!.StartPlatform!.Transform.Position;
        Assert.Equal(start.X, Pilot.Transform.Position.X, 1);
        Assert.False(GameControllerBase.GameStarted);
    }

    /// <summary>Presses the mouse at (x, y) of the screen, drags it by (dx, dy) pixels over <paramref name="frames"/> frames and
    /// holds it there; the scheme changes the device helper reports meanwhile are collected.</summary>
    static List<ControlScheme> Drag(TestGame game, float x, float y, float dx, float dy, int frames)
    {
        var schemes = new List<ControlScheme>();
        var helper = InputDeviceHelper.Instance!;
        helper.ControlSchemeChanged += schemes.Add;
        var (w, h) = game.Options.Screen;
        game.Input.Mouse.Move(w * x, h * y);
        game.Step();
        game.Input.Mouse.Down();
        game.Step();
        for (int i = 1; i <= frames; i++)
        {
            game.Input.Mouse.Move(w * x + dx * i / frames, h * y + dy * i / frames);
            game.Step();
        }
        helper.ControlSchemeChanged -= schemes.Add;
        return schemes;
    }

    /// <summary>The stick graphics of the stage's display, shown for the touch scheme only.</summary>
    static bool TouchSticksShown(TestGame game)
    {
        var toggle = Assert.Single(game.FindAll<InputDeviceToggle>(includeInactive: true), t => t.GameObject.Name == "TouchSticks");
        return toggle.GameObject.ActiveInHierarchy;
    }

    [Fact]
    public void WithTheTouchOptionTheMouseIsAFingerOnTheSticksAndTheSchemeIsTouch()
    {
        using var game = StartStage(Path.Combine(folder, "data"), mouseAsTouch: true);
        Assert.True(game.StepUntil(ReadyToFly, 20f));
        var helper = InputDeviceHelper.Instance!;
        var handler = game.Find<InputHandler>()!;
        // A touch screen is there from the start, so the player starts on the touch scheme, before any touch.
        Assert.Equal(ControlScheme.Touch, helper.CurrentScheme);
        Assert.True(handler.IsTouch && !handler.IsMouse);
        Assert.False(Cursor.Visible);
        Assert.True(TouchSticksShown(game));

        var changes = Drag(game, 0.2f, 0.3f, 100f, 200f, frames: 3);
        Assert.True(Pilot.LastInput.Thrust > 0.5f, $"thrust {Pilot.LastInput.Thrust}");
        Assert.True(Pilot.LastInput.Steering > 0f, $"steering {Pilot.LastInput.Steering}");
        Assert.True(GameControllerBase.GameStarted);
        // The mouse moving and pressing is the finger's use: it never switches the player back to keyboard and mouse.
        Assert.DoesNotContain(ControlScheme.KeyboardMouse, changes);
        Assert.Equal(ControlScheme.Touch, helper.CurrentScheme);
        game.Input.Mouse.Up();
        game.Step(2);
        Assert.Equal(0f, Pilot.LastInput.Thrust);

        // A key is a real keyboard: it switches to keyboard and mouse, and the next touch back to touch.
        game.Input.Key(Key.W).Press();
        game.Step(2);
        Assert.Equal(ControlScheme.KeyboardMouse, helper.CurrentScheme);
        Assert.False(TouchSticksShown(game));
        game.Input.Key(Key.W).Release();
        game.Step();
        Drag(game, 0.2f, 0.3f, 0f, 150f, frames: 2);
        Assert.Equal(ControlScheme.Touch, helper.CurrentScheme);
        Assert.True(handler.IsTouch);
        Assert.True(TouchSticksShown(game));
        game.Input.Mouse.Up();
        game.Step(2);
    }

    [Fact]
    public void WithoutTheTouchOptionTheMouseStaysAMouse()
    {
        using var game = StartStage(Path.Combine(folder, "data"));
        Assert.True(game.StepUntil(ReadyToFly, 20f));
        var changes = Drag(game, 0.2f, 0.3f, 100f, 200f, frames: 3);
        Assert.Equal(ControlScheme.KeyboardMouse, InputDeviceHelper.Instance!.CurrentScheme);
        Assert.DoesNotContain(ControlScheme.Touch, changes);
        Assert.True(game.Find<InputHandler>()!.IsMouse);
        Assert.False(TouchSticksShown(game));
        Assert.Equal(0, Input.TouchCount);
        Assert.Equal(0f, Pilot.LastInput.Thrust);
        game.Input.Mouse.Up();
        game.Step();
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void WithTheTouchOptionASwipeOnTheBoostSideFiresOneBoost(bool boostLeft, bool swipeLeft, bool boosts)
    {
        using var game = StartStage(Path.Combine(folder, "data"), mouseAsTouch: true);
        // Unlocked before the display shows, as a finished earlier stage would have it.
        Assert.True(game.StepUntil(() => MainController.Progress?.CurrentProgress != null, 20f));
        MainController.Progress!.CurrentProgress!.Unlocks |= StageUnlock.Boost;
        Assert.True(game.StepUntil(ReadyToFly, 20f));
        MainController.Settings!.TouchBoostLeft = boostLeft;
        // Thrust first, so the run is under way when the swipe comes.
        game.Input.Key(Key.W).Press();
        game.Step(10);
        game.Input.Key(Key.W).Release();
        game.Step();
        float before = Pilot.NextPossibleBoost;

        int handedBoosts = 0;
        var (w, h) = game.Options.Screen;
        float x = swipeLeft ? 0.15f : 0.85f;
        game.Input.Mouse.Move(w * x, h * 0.2f);
        game.Step();
        game.Input.Mouse.Down();
        for (int i = 1; i <= 3; i++)
        {
            game.Step();
            game.Input.Mouse.Move(w * x, h * 0.2f + 100f * i);
        }
        game.Input.Mouse.Up();
        for (int i = 0; i < 60; i++)
        {
            game.Step();
            if (Pilot.LastInput.Boost) handedBoosts++;
        }
        Assert.Equal(ControlScheme.Touch, InputDeviceHelper.Instance!.CurrentScheme);
        Assert.Equal(boosts ? 1 : 0, handedBoosts);
        Assert.Equal(boosts, Pilot.NextPossibleBoost > before);
        if (boosts) Assert.True(Pilot.LastInput.BoostDirection.Y > 0.9f, $"direction {Pilot.LastInput.BoostDirection}");
    }
}
