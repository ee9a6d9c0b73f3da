/*
 * The first test flies the stage live with an autopilot and writes the input to a file; the others
 * replay the stored recording, inside the test process or in a separate run of the game. With the
 * re-record variable set, a flight that ends in death replaces the stored recording, so the
 * replaying tests depend on what that test last copied. Each test keeps its player data under its
 * own temporary folder, so deaths and sessions start from nothing.
 */
using Engine.InputSystem;
using Tarnwick;
using Xunit;
using Xunit.Abstractions;

namespace Vell.Tests;

/// <summary>
/// Flights of stage mine_02, started as <c>--stage mine_02</c> does: the autopilot lowers the pilot onto the spikes
/// beside the start (its keys are the recording under Recordings/), and the recording replays headless to the death
/// and the failed panel. Re-record with VELL_RERECORD=1 whenever the stage or the handling changes.
/// </summary>
public sealed class DamageFlightTests(ITestOutputHelper output) : IDisposable
{
    public const string StageId = "mine_02";
    /// <summary>
    /// The random part keeps tests that run side by side from sharing saved progress. The path is
    /// only composed here, so the folder may not exist when the test ends.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "vell-damage-flight-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // An IOException, for example from a file still held open, is swallowed so that the
        // clean-up can't fail a test that passed.
        try { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    public static string SpikesRecording => Path.Combine(StageFlightTests.RecordingsFolder, StageId + "_spikes.rec");

    static Character Pilot => MainController.Game!.PlayerCharacter!;

    /// <summary>
    /// The null check must come before Pilot, which dereferences the game. The pilot counts as
    /// ready once the physics simulates its body.
    /// </summary>
    static bool ReadyToFly() => GameControllerBase.GameShown && MainController.Game != null && Pilot.Rigidbody!.IsSimulatedNow;

    /// <summary>Up off the start platform, over the first spike strip and down onto it.</summary>
    static readonly Autopilot.Waypoint[] ToTheSpikes = [new(-15f, -8f, 1.5f), new(-10.5f, -8.5f, 1f), new(-10.5f, -11.4f, 0.3f)];

    [Fact]
    public void TheAutopilotSettlesOnTheSpikesAndThePilotDies()
    {
        string record = Path.Combine(folder, "flight.rec");
        // The block ends before the copy below, so the game is disposed before its recording file
        // is read.
        using (var game = StageFlightTests.StartStage(Path.Combine(folder, "data"), record, stageId: StageId))
        {
            Assert.True(game.StepUntil(ReadyToFly, 20f), "the stage did not become ready");
            var autopilot = new Autopilot(game, Pilot);
            int frames = 0;
            // The flight goes on while the outcome is None or Flying, and for at most 1800 frames,
            // so an autopilot that gets stuck ends in a failed assertion instead of a hang.
            while (frames < 60 * 30 && StageRunSummary.Outcome is StageRunSummary.Ending.None or StageRunSummary.Ending.Flying)
            {
                autopilot.Drive(ToTheSpikes);
                game.Step();
                frames++;
                if (frames % 30 == 0) output.WriteLine($"{frames} wp {autopilot.WaypointIndex} p {Pilot.Rigidbody!.Position} armour {Pilot.CurrentArmor!.Value}");
            }
            autopilot.Release();
            // The keys are released first; these 90 frames without steering belong to the
            // recording too.
            game.Step(90);
            Assert.Equal(StageRunSummary.Ending.Died, StageRunSummary.Outcome);
        }
        // This is reached only if the death was asserted above, so a failed flight can't replace
        // the stored recording.
        if (Environment.GetEnvironmentVariable("VELL_RERECORD") == "1") File.Copy(record, SpikesRecording, overwrite: true);
    }

    [Fact]
    public void TheSpikesRecordingEndsInTheExplosionAndTheFailedPanel()
    {
        var recording = InputRecording.Load(SpikesRecording);
        using var game = StageFlightTests.StartStage(Path.Combine(folder, "data"), replay: recording, stageId: StageId);
        // The 120 frames beyond the recording's end leave time for the dying tween, the explosion
        // and the failed panel.
        game.Step(recording.Frames + 120);
        Assert.Equal((StageId, StageRunSummary.Ending.Died), (StageRunSummary.StageId, StageRunSummary.Outcome));
        var damage = DamageController.Instance!;
        Assert.True(damage.IsDying);
        Assert.True(damage.IsDead, "the explosion follows the dying tween");
        Assert.Equal(0f, Pilot.CurrentArmor!.Value);
        Assert.False(Pilot.Rigidbody!.Simulated);
        Assert.True(InGameUI.Current!.FailedShown);
        Assert.False(MainController.Game!.UIController!.FinishedShown);
        var record = MainController.Progress!.CurrentProgress!;
        // The data folder is new, so this death is the first one counted.
        Assert.Equal(1, record.OverallSession!.Deaths);
        Assert.Null(record.CurrentSession);
    }

    [Fact]
    public void TheGameReplaysTheSpikesRecordingAndSaysThePilotDied()
    {
        var (exit, stdout, stderr) = InputReplayTests.RunGame("--stage", StageId, "--replay", SpikesRecording, "--headless", "--data", Path.Combine(folder, "data"));
        Assert.True(exit == 0, $"exit {exit}\n{stdout}\n{stderr}");
        Assert.Matches($@"Vell: \d+ frames run, 0 errors logged, stage {StageId} died\.", stdout);
    }

    [Fact]
    public void FramesOnTheSpikesBetweenHitsAllocateNothingBeyondThePhysicsLibrary()
    {
        var recording = InputRecording.Load(SpikesRecording);
        using var game = StageFlightTests.StartStage(Path.Combine(folder, "data"), replay: recording, stageId: StageId);
        Assert.True(game.StepUntil(() => GameControllerBase.GameStarted, 20f));
        var armour = Pilot.CurrentArmor!;
        Assert.True(game.StepUntil(() => armour.Value < armour.AdjustedStats.MaxArmor, 30f), "the spikes never hit");
        // Two frames pass after the hit so that its own work stays out of the measurement.
        game.Step(2);
        float after = armour.Value;
        long library = Engine.PhysicsSystem.Physics2D.LibraryAllocatedBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(20);
        // The thread's growth minus the growth in the physics library's own counter leaves what
        // the game code allocated. If both grew by 4096 bytes, the result is 0.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before - (Engine.PhysicsSystem.Physics2D.LibraryAllocatedBytes - library);
        // Unchanged armour shows that no hit fell within the 20 measured frames.
        Assert.Equal(after, armour.Value);
        Assert.True(DamageController.Instance!.GetComponent<Character>()!.Rigidbody!.IsSimulatedNow, "the pilot rests on the spikes, cooling down");
        Assert.Equal(0, allocated);
    }
}
