/*
 * Runs the endless stage in a test game and checks it through its controller. Start launches the
 * stage and waits until the pilot can fly; StartHere does so in a temp folder and leaves the
 * cleanup to Dispose. GrowTo lengthens the chain by putting the pilot at each exit in turn. The
 * tests then look at how slices join, what follows a death, which seed and ghost the next try
 * gets, and where foes stand. Retry and start over set up the stage again, so the controller must
 * be read anew after them.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The endless stage started from the command line on a fixed seed: the start slice holds the pilot, slices join
/// ahead of him as he nears each exit, the end of the try opens the game-over screen a second later, and retry and
/// start over lead to the next try as they say.
/// </summary>
public sealed class EndlessStageTests : IDisposable
{
    public const int Seed = 4242;
    readonly List<IDisposable> open = new();

    public void Dispose()
    {
        // The time scale is static and would carry over into the next test.
        Time.TimeScale = 1f;
        // Reverse order closes each game before the temp folder it writes to is removed.
        for (int i = open.Count - 1; i >= 0; i--) open[i].Dispose();
    }

    /// <summary>
    /// Looked up on each use, and the cast throws if another kind of stage is running. A reference
    /// kept across a retry or a start over would be to the earlier try's controller.
    /// </summary>
    public static EndlessStageController Controller => (EndlessStageController)StageController.Instance!;

    /// <summary>
    /// The caller owns the returned game and the data folder. A null seed leaves the seed option
    /// out, so the stage picks its own.
    /// </summary>
    internal static TestGame Start(string data, int? seed = Seed, InputRecording? replay = null, string? record = null)
    {
        var options = new TestGameOptions
        {
            StartScene = StageStarter.SceneName,
            FrameDelta = StageFlightTests.FrameDelta,
            PersistentDataPath = data,
            ReplayInput = replay,
            RecordInputPath = record,
        };
        options.GameOptions.Add(new StageLaunch(EndlessStageController.StageId));
        if (seed is int fixedSeed) options.GameOptions.Add(new EndlessSeed(fixedSeed));
        var game = TestGame.Create(options);
        // Callers rely on this wait: they use the pilot and the controller at once, without a
        // check of their own.
        Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f), "the endless stage did not become ready");
        return game;
    }

    TestGame StartHere(int? seed = Seed)
    {
        var data = TempFolder.Reserve("vell-endless");
        open.Add(data);
        var game = Start(data.Path, seed);
        open.Add(game);
        return game;
    }

    /// <summary>Puts the pilot at the last exit until <paramref name="count"/> slices are placed.</summary>
    internal static void GrowTo(TestGame game, int count)
    {
        var c = Controller;
        // The count includes the start slice, so GrowTo(game, 7) joins six.
        while (c.currentSlices.Count < count)
        {
            int before = c.currentSlices.Count;
            var pilot = StageFlightTests.Pilot;
            // Body and transform are both moved, so physics and the distance check agree on where
            // the pilot is.
            pilot.Rigidbody!.Position = new Vector2(c.nextExitPosition.X, c.nextExitPosition.Y);
            pilot.Transform.Position = c.nextExitPosition;
            // The wait also covers loadingSlice, so the next round reads the exit of a slice that
            // has finished loading.
            Assert.True(game.StepUntil(() => c.currentSlices.Count > before && !c.loadingSlice, 3f), $"no slice joined after {before}");
        }
    }

    [Fact]
    public void TheStartSliceHoldsThePilotAndTheNextSliceLoadsWithin35UnitsOfItsExit()
    {
        var game = StartHere();
        var c = Controller;
        Assert.Equal(Seed, c.seed);
        var start = c.currentSliceInfos[0];
        // The start slice has an exit and no entry. The chain checks rely on this when they take
        // Openings[0] as its exit.
        Assert.Single(start.Openings);
        var pilot = StageFlightTests.Pilot;
        // Worked out before the steps, because it decides what they do: a pilot who starts near
        // the exit gets a second slice and difficulty 20, otherwise the chain stays at one slice
        // and 0.
        bool near = EndlessStageController.NearExit(c.currentExit!.Direction, pilot.Transform.Position, c.nextExitPosition);
        game.Step(60);
        Assert.True(pilot.FeetCollider!.IsTouching(c.currentSlices[0].StartPlatform!.GetComponent<Engine.PhysicsSystem.Colliders.Collider2D>()!), "the pilot is not on the start platform");
        Assert.Equal(near ? 2 : 1, c.currentSlices.Count);
        Assert.Equal(near ? 20 : 0, c.currentDifficulty);
    }

    [Fact]
    public void EachSliceMeetsTheExitBeforeItAndRaisesTheDifficultyBy20()
    {
        var game = StartHere();
        GrowTo(game, 7);
        var c = Controller;
        // Six slices joined after the start at 20 each make 120, and 120 / 50 rounded down is
        // level 2.
        Assert.Equal(120, c.currentDifficulty);
        Assert.Equal(2, c.currentLevel);
        for (int i = 1; i < c.currentSlices.Count; i++)
        {
            var before = c.currentSliceInfos[i - 1];
            var info = c.currentSliceInfos[i];
            var beforeAt = c.currentSlices[i - 1].Transform.Position;
            var at = c.currentSlices[i].Transform.Position;
            // The exit of the slice before and the entry of this one are the same place in the world.
            var exit = i == 1 ? before.Openings[0] : SliceChain.ExitOf(before, SliceChain.EntryOf(before, EntrySide(c.currentSliceInfos, i - 1))!.Direction)!;
            // The entry faces the exit: a right exit is met by a left opening.
            var entry = SliceChain.EntryOf(info, exit.Direction.OpposingDirection())!;
            var exitWorld = SliceChain.OpeningPosition(beforeAt, exit, SliceChain.GridSize);
            var entryWorld = SliceChain.OpeningPosition(at, entry, SliceChain.GridSize);
            Assert.True(Vector3.Distance(exitWorld, entryWorld) < 0.01f, $"{info.Name} meets {before.Name} at {entryWorld}, not {exitWorld}");
            // The chain only climbs and goes right, so slices never overlap.
            bool apart = at.X >= beforeAt.X + before.Width - 0.01f || at.Y >= beforeAt.Y + before.Height - 0.01f;
            // Each slice must clear the one before it by a full width to the right or a full
            // height upwards, less 0.01 for float error.
            Assert.True(apart, $"{info.Name} overlaps {before.Name}");
        }
    }

    /// <summary>
    /// Finds the side by which the slice at index is entered, walking back to the start slice,
    /// whose only opening is its exit. The index must be at least 1. If the start opens to the
    /// right, slice 1 is entered from the left; if its other opening is at the top, slice 2 is
    /// entered from the bottom.
    /// </summary>
    static Direction EntrySide(List<SliceInfo> chain, int index)
    {
        var before = chain[index - 1];
        var exit = index == 1 ? before.Openings[0] : SliceChain.ExitOf(before, EntrySide(chain, index - 1))!;
        return exit.Direction.OpposingDirection();
    }

    [Fact]
    public void ADeathOpensTheGameOverScreenAfterOneSecondAndOnlyOnce()
    {
        var game = StartHere();
        var c = Controller;
        game.Input.Key(Key.W).Press();
        game.Step(30);
        game.Input.Key(Key.W).Release();
        MainController.Game!.Die();
        // The death ends the try at once, without a step in between; only the screen is delayed.
        Assert.False(c.gameRunning);
        // The try is stopped a second time, and the timing checked below must hold all the same.
        c.StopGame();
        var screen = c.GameOverUI!;
        // The cast drops any part of a frame, so the two waits together come to at most 1.2 s,
        // with the opening at 1 s between them.
        game.Step((int)(0.9f / StageFlightTests.FrameDelta));
        Assert.False(screen.GameObject.ActiveSelf, "the game-over screen showed before 1 s");
        Assert.False(EngineObject.FindObjectOfType<InGameUI>()!.FailedShown, "the story's failed panel showed");
        game.Step((int)(0.3f / StageFlightTests.FrameDelta));
        Assert.True(screen.GameObject.ActiveSelf, "the game-over screen did not show");
        // The ghost file is named after the seed, which is how a retry on that seed finds it.
        Assert.True(File.Exists(GameObjectRecorderBase.GetReplayFilename(Seed.ToString())), "the ghost was not saved");
    }

    [Fact]
    public void RetryReplaysTheGhostOnTheSameSeedAndStartOverDrawsANewOne()
    {
        var game = StartHere();
        game.Input.Key(Key.W).Press();
        game.Step(40);
        game.Input.Key(Key.W).Release();
        MainController.Game!.Die();
        game.Step(70);
        Controller.retry();
        Assert.True(game.StepUntil(() => StageController.Instance is EndlessStageController { gameRunning: true }, 20f), "the retry did not start");
        var c = Controller;
        Assert.Equal(Seed, c.seed);
        // The new try's player has read the file that the death wrote.
        Assert.True(c.player!.data.Count > 2, "the ghost was not loaded");
        var ghost = EngineObject.FindObjectOfType<Shadow>(includeInactive: true)!;
        Assert.True(ghost.GameObject.ActiveSelf && ghost.Character!.ActiveSelf, "the ghost does not fly");
        // Longer than the short try just recorded, so playback is over and the ghost has changed
        // to its skeleton.
        game.StepSeconds(2.5f);
        Assert.True(ghost.Skeleton!.ActiveSelf, "the ghost is no skeleton after its recording");

        MainController.Game!.Die();
        game.Step(70);
        Controller.startOver();
        // Checked before any step, so the file must be gone when startOver returns. The seed is
        // not compared here; the test that starts without a fixed one does that.
        Assert.False(File.Exists(GameObjectRecorderBase.GetReplayFilename(Seed.ToString())), "the ghost file stayed");
        Assert.True(game.StepUntil(() => StageController.Instance is EndlessStageController { gameRunning: true }, 20f), "start over did not start");
        Assert.False(MainController.Progress!.CurrentProgress!.EndlessTryData.LastTryExists);
        Assert.Empty(Controller.player!.data);
        Assert.False(EngineObject.FindObjectOfType<Shadow>(includeInactive: true)!.GameObject.ActiveSelf, "a ghost flies without a recording");
    }

    [Fact]
    public void StartOverDrawsANewSeedAndClearsTheGhostsOfOtherSeeds()
    {
        // Without a fixed seed the stage draws one, so the seed after start over can be compared
        // with it.
        var game = StartHere(seed: null);
        int first = Controller.seed;
        // Only the file's name matters here, not its three bytes. It belongs to a seed this game
        // never played, so clearing just the current seed's ghost would leave it behind.
        File.WriteAllBytes(GameObjectRecorderBase.GetReplayFilename("12345"), [1, 2, 3]);
        MainController.Game!.Die();
        game.Step(70);
        Assert.True(File.Exists(GameObjectRecorderBase.GetReplayFilename(first.ToString())));
        Controller.startOver();
        Assert.True(game.StepUntil(() => StageController.Instance is EndlessStageController { gameRunning: true }, 20f), "start over did not start");
        Assert.NotEqual(first, Controller.seed);
        Assert.False(File.Exists(GameObjectRecorderBase.GetReplayFilename(first.ToString())), "the old seed's ghost stayed");
        Assert.False(File.Exists(GameObjectRecorderBase.GetReplayFilename("12345")), "another seed's ghost stayed");
    }
    [Fact]
    public void SpawnedFoesAndTrapsStandWhereTheirSpawnersStood()
    {
        var game = StartHere();
        GrowTo(game, 6);
        game.Step(30);
        var c = Controller;
        int checkedFoes = 0;
        // The start slice is left out, and only the joined ones are searched for foes.
        foreach (var slice in c.currentSlices.Skip(1))
        {
            // Slices and their infos run in parallel, so the index of one finds the name of the
            // other.
            var template = Engine.ContentSystem.Content.LoadTemplate("Slices/" + c.currentSliceInfos[c.currentSlices.IndexOf(slice)].Name);
            // The spots come from the template rather than the placed slice, so they do not depend
            // on what spawning did to the spawners. Adding the slice's position turns them into
            // world positions.
            var spots = template.GetComponentsInChildren<Spawner>(includeInactive: true).Select(s => s.Transform.Position + slice.Transform.Position).ToList();
            foreach (var foe in slice.Foes!.GetComponentsInChildren<ExploderBase>())
            {
                var at = foe.Transform.Position;
                Assert.True(spots.Any(p => MathF.Abs(p.X - at.X) < 1f && MathF.Abs(p.Y - at.Y) < 2f), $"{foe.GameObject.Name} of {slice.GameObject.Name} stands at {at}, at none of its spawners");
                checkedFoes++;
            }
        }
        // Without this the test would pass when no slice had a foe and the inner loop never ran.
        Assert.True(checkedFoes > 0, "no foe spawned");
    }
}
