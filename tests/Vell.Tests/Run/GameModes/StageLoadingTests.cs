/*
 * Drives the loading, readying and ending of stages through a test game held by a host, and checks
 * what the controller, the saved record and the pilot look like afterwards. Three small scene
 * definitions supply layouts that the content stage mine_01 does not have: two level roots, no
 * level root, and a hidden platform. The usual path is to start LoadLevel, step frames until its
 * task ends, call StageReady and step until GameReady; ReadyMine wraps this for mine_01. Tests
 * about landing or triggers then teleport the pilot and step on. Game state is read through
 * statics such as MainController and Time.TimeScale, so a test depends on having its own host.
 */
using System.Numerics;
using Engine;
using Engine.PhysicsSystem;
using Engine.Serialization;
using Engine.Testing;
using Tarnwick;
using Tarnwick.Notifications;
using Xunit;

namespace Vell.Tests;

/// <summary>A stage scene holding two level roots; the first in scene order is the stage's.</summary>
[SceneSource("TwoLevelRoots")]
public sealed class TwoLevelRootsScene : ISceneDefinition
{
    public void Build(SceneBuilder s)
    {
        // Both roots start inactive, so a test can tell which one the load switched on. The
        // authored place (3, 4) differs from the offset (10, 20, 0) to show that the offset
        // replaces the position: the loaded root stands at (10, 20, 0), not at the sum (13, 24,
        // 0). No start platform is set, which is what makes readying this scene fail.
        s.Object("First").Active(false).At(3, 4).Add<Level>(l => l.PositionOffset = new Vector3(10, 20, 0));
        s.Object("Second").Active(false).Add<Level>(l => l.PositionOffset = new Vector3(-5, -5, 0));
    }
}

/// <summary>A stage scene without a level root.</summary>
[SceneSource("NoLevelRoot")]
public sealed class NoLevelRootScene : ISceneDefinition
{
    public void Build(SceneBuilder s) => s.Object("Rock").At(1, 1);
}

/// <summary>A stage scene with start, finish and hidden platforms and no walls.</summary>
[SceneSource("ThreePlatforms")]
public sealed class ThreePlatformsScene : ISceneDefinition
{
    /// <summary>
    /// The same object is given to LoadLevel by the test and to the level root in Build, so both
    /// sides refer to one stage.
    /// </summary>
    public static StageInfo Stage = new() { Id = "three_platforms", Scene = new("ThreePlatforms") };

    public void Build(SceneBuilder s)
    {
        var level = s.Object("Level").Active(false).Add<Level>(l =>
        {
            // The ids named in these references are the ones given to the platform instances
            // below; the two sets must stay in step.
            l.StartPlatform = s.Ref<LandingPlatform>("start");
            l.FinishPlatform = s.Ref<LandingPlatform>("finish");
            l.HiddenPlatform = s.Ref<LandingPlatform>("hidden");
            l.StageInfo = Stage;
        });
        level.Instance("LevelObjects/LandingPlatform").Id("start").At(-10, 0);
        level.Instance("LevelObjects/LandingPlatformColored").Id("finish").At(10, 0);
        level.Instance("LevelObjects/LandingPlatformColored").Id("hidden").At(0, 5);
    }
}

/// <summary>The stage controller loading and readying the content's stages over the base scene, as the loading screen drives it.</summary>
public sealed class StageLoadingTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the allocation test swaps in a fresh host between attempts. xUnit
    /// builds a new instance of the class per test case, so a test case starts with its own host.
    /// </summary>
    VellHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Throws with the id instead of returning null, so a missing stage fails here and not later
    /// inside a load. The object returned is the one the game itself uses: tests write Unlock on it
    /// and see the effect after loading.
    /// </summary>
    static StageInfo Stage(string id) => StageManager.Instance.FindStage(id) ?? throw new InvalidOperationException("no stage " + id);

    /// <summary>Steps until the task ends and returns the controller's progress read before each frame.</summary>
    List<float> Await(Task task, StageController controller)
    {
        var progress = new List<float>();
        // The cap of 200 frames turns a hanging load into a failed assert. Progress is read before
        // the step, so the value after the last frame is not in the list, and a task that is
        // already complete gives an empty list.
        for (int i = 0; i < 200 && !task.IsCompleted; i++)
        {
            progress.Add(controller.Progress);
            host.Step();
        }
        Assert.True(task.IsCompleted, "the load did not finish");
        // Rethrows the exception of a failed load as it was thrown, where Wait or Result would
        // wrap it in an AggregateException.
        task.GetAwaiter().GetResult();
        return progress;
    }

    [Fact]
    public void MineStageLoadsOverTheBaseSceneAndBecomesReadyWithThePilotOnTheStartPlatform()
    {
        var controller = StageController.GetOrCreate();
        int loaded = 0;
        // Subscribed before the load starts, so the count of 1 checked later covers the whole
        // load.
        controller.StageLoaded += () => loaded++;
        Assert.Equal(0f, controller.Progress);

        var stage = Stage("mine_01");
        var progress = Await(controller.LoadLevel(stage), controller);

        Assert.True(SceneManager.GetSceneByName("LevelBase").IsLoaded);
        Assert.Equal("mine_01", SceneManager.GetActiveScene().Name);
        var level = controller.CurrentStage!;
        Assert.NotNull(level);
        Assert.Same(stage, controller.currentLevelInfo);
        Assert.True(level.GameObject.ActiveInHierarchy);
        Assert.Equal(level.PositionOffset, level.Transform.Position);
        Assert.Equal(1, loaded);
        // Half of the base load while it runs, then the stage phase over the completed base load.
        Assert.All(progress.TakeWhile(p => p < 0.99f), p => Assert.InRange(p, 0f, 0.5f));
        // Demands at least one sample strictly above zero. Without it, a bar that stayed at 0 and
        // then jumped to 1 would pass the range check before it.
        Assert.Contains(progress, p => p > 0f && p <= 0.5f);
        Assert.Equal(1f, controller.Progress);
        var pilot = host.Game.Find<Character>()!;
        // Loading alone leaves the pilot out of the physics; the switch to simulated is expected
        // from StageReady.
        Assert.False(pilot.Rigidbody!.Simulated);

        // What the game-ready queue sees: the pilot placed, its companion spawned, then handed to the physics.
        (Vector3 At, bool Simulated, bool Companion)? whenReady = null;
        // The values are copied inside the callback because the pilot may move in later frames,
        // before StepUntil returns. The tuple is nullable so that a callback that never ran shows
        // up as null.
        GameControllerBase.RunOnGameReady(() => whenReady = (pilot.Transform.Position, pilot.Rigidbody.Simulated, pilot.Companion != null));
        controller.StageReady();
        Assert.True(host.Game.StepUntil(() => GameControllerBase.GameReady, 2f));
        var start = level.StartPlatform!.Transform.Position;
        Assert.NotNull(whenReady);
        // Compared exactly: X from the platform, Y raised by its CharacterStartOffset, Z zero.
        Assert.Equal(new Vector3(start.X, start.Y + level.StartPlatform.CharacterStartOffset, 0f), whenReady.Value.At);
        Assert.True(whenReady.Value.Simulated);
        Assert.True(whenReady.Value.Companion);
        Assert.All(host.Game.FindAll<Parallax>(includeInactive: true), p => Assert.True(p.Enabled));
        Assert.NotNull(LevelBase.SpawnsContainer);
        Assert.Same(stage, level.StageInfo);
        Assert.Same(host.Record, MainController.Progress!.CurrentProgress);
        Assert.Same(stage, host.Record.VolatileData.CurrentStage);
        // Spawned objects must belong to the stage's scene and not to LevelBase, which is loaded
        // beside it.
        Assert.Equal(level.GameObject.Scene, LevelBase.SpawnsContainer!.GameObject.Scene);

        // Resting on the start platform ends nothing; after ResetProgress the bar reads empty again.
        host.StepSeconds(2f);
        Assert.True(GameControllerBase.GameReady);
        // Rounded to one decimal, since two seconds of physics may shift the resting pilot
        // slightly.
        Assert.Equal(start.X, pilot.Transform.Position.X, 1);
        Assert.True(pilot.Transform.Position.Y > start.Y);
        controller.ResetProgress();
        Assert.Equal(0f, controller.Progress);
    }

    /// <summary>
    /// The columns are the stage's unlocks, the saved ones and the expected union. In the second
    /// row a stage with Rope meets a record with Boost and Shooting, and the record must end with
    /// the three of them: nothing saved is lost.
    /// </summary>
    public static TheoryData<StageUnlock, StageUnlock, StageUnlock> Unlocks => new()
    {
        { StageUnlock.None, StageUnlock.Boost, StageUnlock.Boost },
        { StageUnlock.Rope, StageUnlock.Boost | StageUnlock.Shooting, StageUnlock.Boost | StageUnlock.Shooting | StageUnlock.Rope },
        { StageUnlock.Boost, StageUnlock.None, StageUnlock.None | StageUnlock.Boost },
    };

    [Theory]
    [MemberData(nameof(Unlocks))]
    public void ReadyingAddsTheStagesUnlocksToTheSavedOnes(StageUnlock stageUnlock, StageUnlock saved, StageUnlock expected)
    {
        var stage = Stage("mine_01");
        stage.Unlock = stageUnlock;
        // Seeds the record through its own CheckUnlocks with a made-up earlier stage, so the saved
        // flags arrive the same way a played stage would set them.
        host.Record.CheckUnlocks(new StageInfo { Id = "earlier", Unlock = saved });
        var before = host.Record.BoostUnlocked;
        var controller = StageController.GetOrCreate();
        Await(controller.LoadLevel(stage), controller);
        controller.StageReady();
        Assert.True(host.Game.StepUntil(() => GameControllerBase.GameReady, 2f));
        Assert.Equal((expected & StageUnlock.Boost) != 0, host.Record.BoostUnlocked);
        Assert.Equal((expected & StageUnlock.Shooting) != 0, host.Record.ShootingUnlocked);
        Assert.Equal((expected & StageUnlock.Rope) != 0, host.Record.HookUnlocked);
        _ = before;
    }

    [Fact]
    public void AStageThatGrantsAnAbilityKeepsItWhenLoadedASecondTime()
    {
        // Set before the loading scene starts, because that path finds the stage by the id in the
        // record and not through an object passed in.
        Stage("mine_01").Unlock = StageUnlock.Boost | StageUnlock.Rope;
        host.Record.LastSelectedWorldIndex = 0;
        host.Record.LastSelectedLevelId = "mine_01";
        LoadingUI.LoadingType = LoadingUI.Type.Simple;
        host.Scenes.LoadLoadingScene(LoadSceneMode.Single);
        Assert.True(host.Game.StepUntil(() => GameControllerBase.GameShown, 20f), "the stage was not shown");
        // The order is boost, shooting, hook, and the Rope flag shows as HookUnlocked. Shooting
        // stays false, which proves that the stage grants no more than its own flags.
        Assert.Equal((true, false, true), (host.Record.BoostUnlocked, host.Record.ShootingUnlocked, host.Record.HookUnlocked));

        // Again through a retry, as a player does.
        var first = MainController.Game!;
        first.Retry();
        // Waiting for GameShown alone could succeed at once on the value left from the first run,
        // so the old controller must be gone as well.
        Assert.True(host.Game.StepUntil(() => !first.IsAlive() && GameControllerBase.GameShown, 20f), "the stage did not come back");
        Assert.Equal((true, false, true), (host.Record.BoostUnlocked, host.Record.ShootingUnlocked, host.Record.HookUnlocked));
    }

    [Fact]
    public void TheFirstLevelRootInSceneOrderIsTheStage()
    {
        var stage = new StageInfo { Id = "two_roots", Scene = new("TwoLevelRoots") };
        var controller = StageController.GetOrCreate();
        Await(controller.LoadLevel(stage), controller);
        var level = controller.CurrentStage!;
        Assert.Equal("First", level.GameObject.Name);
        Assert.Equal(new Vector3(10, 20, 0), level.Transform.Position);
        Assert.True(level.GameObject.ActiveSelf);
        Assert.False(SceneManager.GetActiveScene().GetRootGameObjects().Single(g => g.Name == "Second").ActiveSelf);
    }

    [Fact]
    public void AStageSceneWithoutALevelRootCompletesTheLoadWithoutRaisingStageLoaded()
    {
        var stage = new StageInfo { Id = "no_root", Scene = new("NoLevelRoot") };
        var controller = StageController.GetOrCreate();
        int loaded = 0;
        controller.StageLoaded += () => loaded++;
        // Await rethrows a failure, so getting past this line already shows that a missing root
        // does not fail the task.
        Await(controller.LoadLevel(stage), controller);
        Assert.Null(controller.CurrentStage);
        Assert.Equal(0, loaded);
    }

    [Fact]
    public void AFailingReadyIsLoggedAndOffersTheWayBackToTheMenu()
    {
        var stage = new StageInfo { Id = "two_roots", Scene = new("TwoLevelRoots") };
        var controller = StageController.GetOrCreate();
        Await(controller.LoadLevel(stage), controller);
        // Announced before StageReady so that the error log counts as expected. The text has two
        // parts: the controller's own message, then the reason, which is that the scene's level
        // root has no start platform.
        host.Game.ExpectLog(LogLevel.Error, "The stage 'two_roots' could not be readied: The stage 'two_roots' has no start platform.");
        controller.StageReady();
        host.Step(2);
        Assert.False(GameControllerBase.GameReady);
        Assert.True(NotificationController.IsNotificationShown);
    }

    [Fact]
    public void TheLatestControllerIsRegisteredUntilItIsDestroyed()
    {
        var first = StageController.GetOrCreate();
        Assert.Same(first, StageController.GetOrCreate());
        Assert.Equal(StageController.ObjectName, first.GameObject.Name);
        // A newer controller takes over the registration. Destroying the older one must then leave
        // Instance alone; it becomes null when the registered one goes. A frame is stepped after
        // each Destroy before Instance is read.
        var second = new GameObject("Other").AddComponent<StageController>();
        Assert.Same(second, StageController.Instance);
        EngineObject.Destroy(first.GameObject);
        host.Step();
        Assert.Same(second, StageController.Instance);
        EngineObject.Destroy(second.GameObject);
        host.Step();
        Assert.Null(StageController.Instance);
    }

    /// <summary>mine_01 loaded and ready, as the loading screen leaves it.</summary>
    (Level Level, Character Pilot) ReadyMine()
    {
        var controller = StageController.GetOrCreate();
        Await(controller.LoadLevel(Stage("mine_01")), controller);
        controller.StageReady();
        Assert.True(host.Game.StepUntil(() => GameControllerBase.GameReady, 2f));
        return (controller.CurrentStage!, host.Game.Find<Character>()!);
    }

    static void Place(Character pilot, Vector3 at)
    {
        pilot.MoveToPosition(at);
        // Clears any tilt left from flight or a landing, so the pilot arrives upright wherever it
        // is put.
        pilot.Transform.EulerAngles = Vector3.Zero;
    }

    /// <summary>Takes the energy cells the finish platform requires by putting the pilot on each in turn.</summary>
    void TakeEnergyCells(Level level, Character pilot)
    {
        var finish = level.FinishPlatform!;
        // Loops over a copy, so the walk holds even if taking a cell changes the platform's list.
        foreach (var cell in finish.requiredEnergyCells.ToArray())
        {
            Place(pilot, cell.Transform.Position);
            host.Step(3);
        }
        Assert.True(finish.isActivated);
    }

    [Fact]
    public void RestingOnTheFinishPlatformLandsAndOpensTheResults()
    {
        var (level, pilot) = ReadyMine();
        var ui = MainController.Game!.UIController!;
        var finish = level.FinishPlatform!;
        Place(pilot, finish.Transform.Position + new Vector3(0, finish.CharacterStartOffset, 0));
        // Without the energy cells, 1.5 seconds on the platform do nothing. That is longer than
        // the 1.3 seconds (0.9 + 0.4) after which the activated platform has stopped time below.
        host.StepSeconds(1.5f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(finish.isActivated);
        TakeEnergyCells(level, pilot);
        Place(pilot, finish.Transform.Position + new Vector3(0, finish.CharacterStartOffset, 0));
        host.StepSeconds(0.9f);
        Assert.Equal(1f, Time.TimeScale);
        host.StepSeconds(0.4f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(ui.FinishedShown);
        // The results open later than the stop, between 1.3 and 2.4 seconds after the landing, so
        // their delay has to run on while the time scale is 0.
        host.StepSeconds(1.1f);
        Assert.True(ui.FinishedShown);
        Assert.True(host.Game.Find<FinishedUI>()!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnotherBodyOnTheFinishPlatformFinishesNothing()
    {
        var (level, pilot) = ReadyMine();
        var crate = new GameObject("Crate");
        var finish = level.FinishPlatform!.Transform.Position;
        // The crate is 1.2 high, so its lower edge starts 0.6 above the platform's position and it
        // drops the rest of the way.
        crate.Transform.Position = finish + new Vector3(0, 1.2f, 0);
        crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<BoxCollider2D>().Size = new Vector2(1.2f, 1.2f);
        host.StepSeconds(2.5f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(MainController.Game!.UIController!.FinishedShown);
        _ = pilot;
    }

    LevelEndTrigger AddTrigger(Vector3 at, GameObject deactivate)
    {
        var go = new GameObject("LevelEnd") { Layer = Layers.Triggers.ToInt() };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider2D>();
        // Reaches 1.5 to each side of the centre. For a trigger at (0, -6) that is X from -1.5 to
        // 1.5 and Y from -7.5 to -4.5.
        box.Size = new Vector2(3, 3);
        box.IsTrigger = true;
        var trigger = go.AddComponent<LevelEndTrigger>();
        trigger.DeactivateOnTrigger.Add(deactivate);
        // Lets the new trigger live through one frame before a test moves the pilot into it.
        host.Step();
        return trigger;
    }

    [Fact]
    public void TheLevelEndTriggerFiresOnceForThePilot()
    {
        var (_, pilot) = ReadyMine();
        var door = new GameObject("Door");
        var trigger = AddTrigger(new Vector3(0, -6, 0), door);
        Place(pilot, new Vector3(0, -6, 0));
        host.StepSeconds(0.1f);
        Assert.True(trigger.triggered);
        Assert.False(door.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        // Out and in again: nothing more.
        Time.TimeScale = 1f;
        door.SetActive(true);
        Place(pilot, new Vector3(-14, -6, 0));
        host.StepSeconds(0.1f);
        Place(pilot, new Vector3(0, -6, 0));
        host.StepSeconds(0.1f);
        Assert.True(door.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void AfterDeathTheLevelEndTriggerIsGone()
    {
        var (_, pilot) = ReadyMine();
        var door = new GameObject("Door");
        var trigger = AddTrigger(new Vector3(0, -6, 0), door);
        // Posts the death event directly instead of killing the pilot. The next assert runs
        // without a frame in between, so the trigger has to react within the Post call.
        EventManager.Post(GameController.DiedEventKey, MainController.Game);
        Assert.False(trigger.GameObject.ActiveSelf);
        Place(pilot, new Vector3(0, -6, 0));
        host.StepSeconds(0.2f);
        Assert.False(trigger.triggered);
        Assert.True(door.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>Bytes the frames allocate outside the physics library's own step (counted apart, as the engine's own test does).</summary>
    long AllocatedBy(int frames) => host.AllocatedOver(frames, () => Physics2D.LibraryAllocatedBytes);

    [Fact]
    public void FramesOfAStageWithAChargingPlatformAllocateNothing()
    {
        int attempts = 0;
        // A charge runs once per landing and then finishes the stage: each attempt past the first starts the game afresh.
        long charging = FrameAllocations.Attempts(() =>
        {
            if (attempts++ > 0)
            {
                host.Dispose();
                // Stored in the field, so the helpers use the new game and Dispose later closes
                // this one.
                host = new VellHost();
            }
            var (level, pilot) = ReadyMine();
            var finish = (LandingPlatformColored)level.FinishPlatform!;
            // The pilot settles on the start platform first: new contacts grow the physics' lists once.
            host.StepSeconds(1.5f);
            // A baseline with the pilot at rest: if these frames already allocate, the charge is
            // not to blame.
            Assert.Equal(0, AllocatedBy(24));
            TakeEnergyCells(level, pilot);
            host.StepSeconds(0.5f);
            Place(pilot, finish.Transform.Position + new Vector3(0, finish.CharacterStartOffset, 0));
            host.Step(20);
            // Proves that the charge is running before the measured frames begin. The didLand
            // check after them proves that it had not ended, so the 20 frames lie wholly inside
            // the charge.
            Assert.True(finish.soundStarted);
            long bytes = FrameAllocations.Once(() => host.Step(20), () => Physics2D.LibraryAllocatedBytes);
            Assert.False(finish.didLand);
            return bytes;
        });
        Assert.Equal(0, charging);
    }

    [Fact]
    public void LandingOnTheHiddenPlatformMarksTheRunsSessionAndFinishes()
    {
        var controller = StageController.GetOrCreate();
        Await(controller.LoadLevel(ThreePlatformsScene.Stage), controller);
        controller.StageReady();
        Assert.True(host.Game.StepUntil(() => GameControllerBase.GameReady, 2f));
        var game = MainController.Game!;
        game.InputHandled();
        // Kept in a local so that the asserts after the landing look at this run's session,
        // whatever the record points to by then.
        var session = host.Record.CurrentSession!;
        Assert.False(session.LandedOnHiddenPlatform);

        var pilot = host.Game.Find<Character>()!;
        var hidden = controller.CurrentStage!.HiddenPlatform!;
        Place(pilot, hidden.Transform.Position + new Vector3(0, hidden.CharacterStartOffset, 0));
        // The same 1.3 seconds that the finish platform test needs until time stops. No energy
        // cells are taken here, unlike on the finish platform of mine_01.
        host.StepSeconds(1.3f);
        Assert.True(session.LandedOnHiddenPlatform);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(session.Stopped);
    }

    [Fact]
    public void TheStageStarterLoadsReadiesAndShowsTheNamedStage()
    {
        // StageId is assigned after the component is added, so the starter has to read it later
        // than its creation. Nothing else is called: loading, readying and showing must follow
        // from stepping frames.
        new GameObject("Starter").AddComponent<StageStarter>().StageId = "mine_boss";
        Assert.True(host.Game.StepUntil(() => GameControllerBase.GameShown, 3f));
        Assert.True(GameControllerBase.GameReady);
        Assert.Equal("mine_boss", StageController.Instance!.CurrentStage!.StageInfo!.Id);
        Assert.Equal(("mine_boss", 0), (host.Record.LastSelectedLevelId, host.Record.LastSelectedWorldIndex));
        Assert.True(host.Game.Find<InGameUI>()!.Visible);
    }
}
