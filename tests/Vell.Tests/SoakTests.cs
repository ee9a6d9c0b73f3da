using System.Globalization;
using Engine;
using Engine.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Vell.Tests;

/// <summary>
/// Every stage the campaign lists, flown headless by the <see cref="SoakPilot"/> with random input, each run started
/// again when it ends: no error may be logged, the game must run well ahead of real time, and the memory it holds after
/// a full collection must stay flat after the first game minute. A failed stage keeps its input as a recording in the
/// test output folder (soak-failures/), named after the stage and the seed, and the failure says how to replay it.
/// VELL_SOAK_MINUTES sets the game minutes per stage and VELL_SOAK_SEED the seed; <c>bench -- soak</c> flies longer.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    /// <summary>Game minutes shared out among the stages by default, at least two each (the heap is compared after
    /// the first minute and at the end) and at most ten.</summary>
    const float DefaultGameMinutes = 30f;

    /// <summary>The memory held at the end may exceed that after the first minute by this share at most.</summary>
    const double AllowedGrowth = 0.10;

    /// <summary>Game time over the processor time spent, at least. The suite runs the unoptimised build, often beside
    /// other test runs, where a stage flies at 13x to 25x; the optimised build of <c>bench -- soak</c> flies at 30x to
    /// 110x. The floor catches a frame that turns several times slower, not the speed a soak aims at.</summary>
    const double MinimumSpeed = 8;

    public static string KeepFolder => Path.Combine(AppContext.BaseDirectory, "soak-failures");

    static float MinutesPerStage(int stages) =>
        Environment.GetEnvironmentVariable("VELL_SOAK_MINUTES") is { } text && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float minutes) && minutes > 0
            ? minutes
            : Math.Clamp(DefaultGameMinutes / Math.Max(1, stages), 2f, 10f);

    static int SeedFor(string stageId) =>
        Environment.GetEnvironmentVariable("VELL_SOAK_SEED") is { } text && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)
            ? seed
            : 1000 + Math.Abs(StableHash(stageId) % 9000);

    static int StableHash(string text)
    {
        int hash = 17;
        foreach (char c in text) hash = unchecked(hash * 31 + c);
        return hash;
    }

    /// <summary>The stages the campaign lists, one case each, so that a run shared among processes spreads them out.</summary>
    public static TheoryData<string> CampaignStages()
    {
        var stages = Soak.CampaignStages();
        Assert.NotEmpty(stages);
        return new TheoryData<string>(stages);
    }

    [Theory]
    [MemberData(nameof(CampaignStages))]
    public void EveryStageOfTheCampaignFliesForMinutesWithoutErrorsAheadOfRealTimeInFlatMemory(string stage)
    {
        float minutes = MinutesPerStage(Soak.CampaignStages().Count);
        var failures = new List<string>();
        var result = Soak.FlyStage(stage, SeedFor(stage), minutes, KeepFolder);
        output.WriteLine(result.Summary());
        if (result.Errors.Count > 0)
        {
            Assert.Fail($"{stage} (seed {result.Seed}): {result.Errors.Count} errors; the first:\n{result.Errors[0]}\n" +
                $"The run's input is kept as {result.Recording}; {result.ReplayHint()}");
        }
        Assert.Equal(minutes * 3600, result.Frames, 0.5);
        Assert.True(result.Runs > 1, $"{stage}: the pilot began {result.Runs} runs; it should start again after each end");
        if (result.Growth > AllowedGrowth)
            failures.Add($"{stage} (seed {result.Seed}): the heap grew {result.Growth:P1} after the first game minute: " +
                string.Join(", ", result.HeapMinutes.Select(b => $"{Soak.Mb(b):F1}")) + " MB");
        if (result.CpuSpeed < MinimumSpeed)
            failures.Add($"{stage}: ran at {result.CpuSpeed:F1}x real time over the processor time spent (at least {MinimumSpeed}x wanted)");
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
    }

    /// <summary>A landing is rare for random keys, so the autopilot lands the stage and hands over: the soak pilot
    /// dismisses what the results show, moves to Retry and starts the stage again.</summary>
    [Fact]
    public void AfterALandingTheSoakPilotTakesTheResultsRetryToANewRun()
    {
        using var folder = TempFolder.Create("vell-soak-landing");
        using var game = StageFlightTests.StartStage(Path.Combine(folder.Path, "data"));
        Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f), "the stage did not become ready");
        var autopilot = new Autopilot(game, StageFlightTests.Pilot);
        for (int frame = 0; frame < 90 * 60 && StageRunSummary.Outcome != StageRunSummary.Ending.Landed; frame++)
        {
            autopilot.Drive(StageFlightTests.Route);
            game.Step();
        }
        Assert.Equal(StageRunSummary.Ending.Landed, StageRunSummary.Outcome);
        autopilot.Release();
        var landed = StageFlightTests.Pilot;

        var pilot = new SoakPilot(game, 7);
        bool again = false;
        for (int frame = 0; frame < 40 * 60 && !again; frame++)
        {
            pilot.Drive();
            game.Step();
            again = MainController.Game.OrNull()?.PlayerCharacter.OrNull() is { } next && !ReferenceEquals(next, landed) && StageFlightTests.ReadyToFly();
        }
        Assert.Null(pilot.Stuck);
        Assert.True(again, "the stage was not started again from the results");
        Assert.Equal(1, pilot.Endings.GetValueOrDefault(StageRunSummary.Ending.Landed));
        Assert.Equal(StageFlightTests.StageId, StageRunSummary.StageId);
    }

    /// <summary>The failure path: an error in the middle of a soak stops it, keeps the input under the stage and the
    /// seed, and the game's own replay of that file runs the same run to the same state.</summary>
    [Fact]
    public void AFailedSoakKeepsARecordingThatTheGameReplaysToTheSameState()
    {
        const string stage = StageFlightTests.StageId;
        const int seed = 4242, failAt = 1500;
        using var keep = TempFolder.Create("vell-soak-keep");
        var result = Soak.FlyStage(stage, seed, 1f, keep.Path, afterFrame: frame =>
        {
            if (frame == failAt) EngineLog.Error("soak probe: a fault in the middle of a run");
        });

        Assert.Equal(failAt, result.Frames);
        var error = Assert.Single(result.Errors);
        Assert.Contains("soak probe: a fault in the middle of a run", error);
        Assert.Equal(Path.Combine(keep.Path, $"soak-{stage}-seed{seed}.rec"), result.Recording);
        Assert.Contains($"--stage {stage} --replay {result.Recording} --headless", result.ReplayHint());
        var recording = InputRecording.Load(result.Recording!);
        Assert.Equal(seed, recording.Seed);
        Assert.Equal(Soak.FrameDelta, recording.FrameDelta);
        Assert.True(recording.Events.Count > 50, "the pilot's keys are in the recording");
        Assert.StartsWith(", stage " + stage, result.LastState);

        var (exit, stdout, stderr) = InputReplayTests.RunGame("--stage", stage, "--replay", result.Recording!, "--headless", "--data", Path.Combine(keep.Path, "data"));
        Assert.True(exit == 0, $"exit {exit}\n{stdout}\n{stderr}");
        Assert.Contains("0 errors logged" + result.LastState + ".", stdout);
    }
}
