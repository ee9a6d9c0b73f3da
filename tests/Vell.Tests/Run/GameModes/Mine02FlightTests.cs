using Engine.Testing;
using Tarnwick;
using Xunit;
using Xunit.Abstractions;

namespace Vell.Tests;

/// <summary>
/// Flights of stage mine_02, started as <c>--stage mine_02</c> does: the autopilot takes the three energy cells and
/// the pickups on the way and lands on the finish, or lowers the pilot onto the spikes beside the start (its keys are
/// the recordings under Recordings/); the recordings replay headless to the landing and its confirmed pickups, and to
/// the death and the failed panel. Re-record with VELL_RERECORD=1 whenever the stage or the handling changes.
/// </summary>
public sealed class Mine02FlightTests(ITestOutputHelper output) : IDisposable
{
    public const string StageId = "mine_02";
    readonly TempFolder folder = TempFolder.Reserve("vell-mine02-flight");

    public void Dispose()
    {
        folder.Dispose();
    }

    public static string SpikesRecording => Path.Combine(StageFlightTests.RecordingsFolder, StageId + "_spikes.rec");
    public static string LandingRecording => Path.Combine(StageFlightTests.RecordingsFolder, StageId + "_landing.rec");

    static Character Pilot => StageFlightTests.Pilot;

    /// <summary>Up off the start platform, over the first spike strip and down onto it.</summary>
    static readonly Autopilot.Waypoint[] ToTheSpikes = [new(-15f, -8f, 1.5f), new(-10.5f, -8.5f, 1f), new(-10.5f, -11.4f, 0.3f)];

    /// <summary>Up over the spikes through the first cell and a coin, down into the chest and back through its coins,
    /// between the saws along the story coin and the repair, through the second cell, over the lava through the third,
    /// the fuel, and down past the story part onto the finish.</summary>
    static readonly Autopilot.Waypoint[] ToTheFinish =
    [
        new(-17f, -6f, 2f), new(-12f, -4f, 0.6f), new(-9f, -4f, 0.8f),
        new(-4.3f, -8f, 1f), new(-4.3f, -11.2f, 0.3f), new(-4.3f, -8.5f, 0.6f), new(-4.3f, -11.2f, 0.3f), new(-5.3f, -10.8f, 0.5f), new(-3.3f, -10.8f, 0.5f), new(-4.3f, -7f, 1f),
        new(-1.5f, -4.5f, 0.8f), new(3f, -4.5f, 0.8f), new(6f, -4.5f, 0.6f), new(11f, -8f, 0.6f), new(15f, -4.5f, 1f),
        new(20f, -4f, 1.5f), new(20f, -11.6f, 0.3f),
    ];

    [Theory]
    [InlineData(false, StageRunSummary.Ending.Landed)]
    [InlineData(true, StageRunSummary.Ending.Died)]
    public void TheAutopilotFliesTheStageToItsEnd(bool spikes, StageRunSummary.Ending expected)
    {
        string record = Path.Combine(folder, "flight.rec");
        var (ending, frames) = StageFlightTests.Fly(Path.Combine(folder, "data"), record, StageId, spikes ? ToTheSpikes : ToTheFinish, output.WriteLine,
            seconds: spikes ? 30f : 90f);
        output.WriteLine($"{ending} after {frames} frames");
        Assert.Equal(expected, ending);
        Recordings.KeepWhenReRecording(record, spikes ? SpikesRecording : LandingRecording);
    }

    [Fact]
    public void TheSpikesRecordingEndsInTheExplosionAndTheFailedPanel()
    {
        Recordings.Replay(SpikesRecording, Path.Combine(folder, "data"), _ =>
        {
            Assert.Equal((StageId, StageRunSummary.Ending.Died), (StageRunSummary.StageId, StageRunSummary.Outcome));
            var damage = DamageController.Instance!;
            Assert.True(damage.IsDying);
            Assert.True(damage.IsDead, "the explosion follows the dying tween");
            Assert.Equal(0f, Pilot.CurrentArmor!.Value);
            Assert.False(Pilot.Rigidbody!.Simulated);
            Assert.True(InGameUI.Current!.FailedShown);
            Assert.False(MainController.Game!.UIController!.FinishedShown);
            var record = MainController.Progress!.CurrentProgress!;
            Assert.Equal(1, record.OverallSession!.Deaths);
            Assert.Null(record.CurrentSession);
        }, StageId);
    }

    const string StoryCoin = "mine_02_coin_story", StoryPart = "mine_02_part_helmet", StoryChest = "mine_02_chest";

    /// <summary>The pickups the stage places (not the pooled coins) by object name, inactive ones included.</summary>
    static Dictionary<string, Collectable> Pickups(TestGame game) =>
        game.FindAll<Collectable>(includeInactive: true).Where(c => c.Transform.Parent != null && c.Transform.Parent.GameObject.Name == "Pickups")
            .ToDictionary(c => c.GameObject.Name, StringComparer.Ordinal);

    [Fact]
    public void TheLandingRecordingTakesEveryCellConfirmsThePickupsAndTheStoryItemsStayGoneOnTheNextVisit()
    {
        string data = Path.Combine(folder, "data");
        Recordings.Replay(LandingRecording, data, game =>
        {
            Assert.Equal((StageId, StageRunSummary.Ending.Landed), (StageRunSummary.StageId, StageRunSummary.Outcome));
            var stage = StageController.Instance!.CurrentStage!;
            Assert.Empty(stage.FinishPlatform!.requiredEnergyCells);
            Assert.Empty(game.FindAll<EnergyCellCollectable>());
            var ui = MainController.Game!.UIController!;
            Assert.True(ui.FinishedShown);
            var progress = MainController.Progress!.CurrentProgress!;
            // The helmet's card waits for its dismissal; then the coins, the buttons and the session's end follow.
            var cards = ui.ItemCollectionOverlay!;
            Assert.Equal(StoryPart, cards.CurrentCollectable!.UniqueId);
            Assert.True(game.StepUntil(() => cards.dismissOverlay!.ActiveSelf, 2f));
            cards.Dismiss(null!);
            Assert.True(game.StepUntil(() => ui.FinishedUI!.CTAsShown, 2f));
            Assert.False(cards.GameObject.ActiveSelf);
            Assert.Null(progress.CurrentSession);
            Assert.Contains(StoryCoin, progress.CollectedStoryCollectables);
            Assert.Contains(StoryPart, progress.CollectedStoryCollectables);
            Assert.Contains(StoryChest, progress.CollectedStoryCollectables);
            var helmet = progress.GetItemProgress(ItemType.Armor, "armor_bulwark").Progress!;
            Assert.True(helmet.UnlockedPartsQuality.ContainsKey((int)Item.Parts.Helmet), "the helmet part is confirmed");
            // The plain coin, the story coin's 5 and coins the chest sprayed.
            Assert.InRange(progress.OverallSession!.Coins, 7, 11);
            var left = Pickups(game);
            Assert.DoesNotContain("Repair", left.Keys);
            Assert.DoesNotContain("Fuel", left.Keys);
            Assert.DoesNotContain("Chest", left.Keys);
        }, StageId);

        // The same save: the story coin, part and chest stay hidden, everything else is back.
        using var again = StageFlightTests.StartStage(data, stageId: StageId);
        Assert.True(again.StepUntil(StageFlightTests.ReadyToFly, 20f), "the stage did not come back");
        again.Step(2);
        var pickups = Pickups(again);
        Assert.False(pickups["Coin2"].GameObject.ActiveInHierarchy, "the story coin is gone");
        Assert.False(pickups["HelmetPart"].GameObject.ActiveInHierarchy, "the story part is gone");
        Assert.False(pickups["Chest"].GameObject.ActiveInHierarchy, "the coin chest is gone");
        foreach (var name in new[] { "Coin1", "Repair", "Fuel", "EnergyCellA", "EnergyCellB", "EnergyCellC" })
            Assert.True(pickups[name].GameObject.ActiveInHierarchy, name + " shows again");
        Assert.Equal(3, StageController.Instance!.CurrentStage!.FinishPlatform!.requiredEnergyCells.Count);
    }

    [Fact]
    public void FramesOnTheSpikesBetweenHitsAllocateNothingBeyondThePhysicsLibrary()
    {
        var recording = InputRecording.Load(SpikesRecording);
        int attempt = 0;
        // The frames after the first hit come once per flight: each attempt flies the recording again on fresh data.
        long allocated = FrameAllocations.Attempts(() =>
        {
            using var game = StageFlightTests.StartStage(Path.Combine(folder, "data" + attempt++), replay: recording, stageId: StageId);
            Assert.True(game.StepUntil(() => GameControllerBase.GameStarted, 20f));
            var armour = Pilot.CurrentArmor!;
            Assert.True(game.StepUntil(() => armour.Value < armour.AdjustedStats.MaxArmor, 30f), "the spikes never hit");
            // The frames right after the hit also warm the feet's first contacts with the spikes.
            game.Step(4);
            float after = armour.Value;
            long bytes = FrameAllocations.Once(() => game.Step(20), () => Engine.PhysicsSystem.Physics2D.LibraryAllocatedBytes);
            Assert.Equal(after, armour.Value);
            Assert.True(DamageController.Instance!.GetComponent<Character>()!.Rigidbody!.IsSimulatedNow, "the pilot rests on the spikes, cooling down");
            return bytes;
        });
        Assert.Equal(0, allocated);
    }
    /// <summary>The whole landing flight, replayed: once the pilot has flown a second, no frame allocates beyond the
    /// physics library, through the cells, the chest's spray, the pickups and down onto the finish. Each attempt flies
    /// it again on fresh data.</summary>
    [Fact]
    public void TheLandingFlightAllocatesNothingAfterItsFirstSecond()
    {
        var recording = InputRecording.Load(LandingRecording);
        int attempt = 0;
        var frames = new long[recording.Frames + 1];
        int allocating = 0;
        long allocated = FrameAllocations.Attempts(() =>
        {
            using var game = StageFlightTests.StartStage(Path.Combine(folder, "data" + attempt++), replay: recording, stageId: StageId);
            // The run begins once its tutorial is dismissed.
            Assert.True(game.StepUntil(() => GameControllerBase.GameStarted, 30f), "the run did not begin");
            game.Step(60);
            int first = Engine.Time.FrameCount, count = 0;
            long total = 0;
            Array.Clear(frames);
            Action step = () => game.Step();
            // The frame that lands ends the flight (the results and the save follow it) and is left out.
            while (Engine.Time.FrameCount < recording.Frames)
            {
                long bytes = FrameAllocations.Once(step, () => Engine.PhysicsSystem.Physics2D.LibraryAllocatedBytes);
                if (StageRunSummary.Outcome == StageRunSummary.Ending.Landed) break;
                frames[count++] = bytes;
                total += bytes;
            }
            Assert.Equal(StageRunSummary.Ending.Landed, StageRunSummary.Outcome);
            allocating = 0;
            foreach (long bytes in frames.AsSpan(0, count)) if (bytes != 0) allocating++;
            output.WriteLine($"attempt {attempt}: {allocating} of {count} frames from frame {first} allocate, {total} B");
            for (int i = 0; i < count; i++) if (frames[i] != 0) output.WriteLine($"  frame {first + i}: {frames[i]} B");
            return total;
        });
        Assert.True(allocated == 0, $"{allocating} frames allocate {allocated} B in all (the test's output lists them)");
    }
}
