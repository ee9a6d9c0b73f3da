using System.Diagnostics;
using Engine.Testing;

namespace Vell.Tests;

/// <summary>
/// Long headless flights of a stage by the <see cref="SoakPilot"/>, as <c>--stage ID</c> starts it, on the fixed clock:
/// the errors logged, how fast the game ran against real time, and the memory it held every game minute. A run that
/// fails (an error, an exception, a game stuck outside flight) keeps its input as a recording named after the stage and
/// the seed, which <c>--stage ID --replay FILE --headless</c> plays again.
/// </summary>
public static class Soak
{
    public const float FrameDelta = 1f / 60f;
    const int FramesPerMinute = 3600;

    /// <summary>One stage's soak: the frames flown, the real time they took, the managed heap after a full collection
    /// (bytes) after each game minute, the errors, the runs, the pauses and how the runs ended, the stage's state at the end as the game's exit line tells it, and the kept recording of a failed soak
    /// (null when it passed).</summary>
    public sealed record StageResult(string StageId, int Seed, int Frames, double WallSeconds, double CpuSeconds, IReadOnlyList<long> HeapMinutes,
        IReadOnlyList<string> Errors, int Runs, int Pauses, IReadOnlyDictionary<StageRunSummary.Ending, int> Endings, string LastState, string? Recording)
    {
        public double GameSeconds => Frames * (double)FrameDelta;

        /// <summary>Game time over real time, the memory samples left out.</summary>
        public double Speed => GameSeconds / Math.Max(WallSeconds, 1e-6);

        /// <summary>Game time over the processor time the process spent (all its threads, the memory samples left out).</summary>
        public double CpuSpeed => GameSeconds / Math.Max(CpuSeconds, 1e-6);

        /// <summary>The largest heap after the first minute, and over the whole soak.</summary>
        public long FirstMinutePeak => HeapMinutes.Count > 0 ? HeapMinutes[0] : 0;
        public long Peak => HeapMinutes.Count > 0 ? HeapMinutes.Max() : 0;

        /// <summary>How much the peak grew after the first minute, as a share of it.</summary>
        public double Growth => FirstMinutePeak > 0 ? (double)(Peak - FirstMinutePeak) / FirstMinutePeak : 0;

        public string Summary() =>
            $"{StageId} seed {Seed}: {GameSeconds / 60:F1} game min in {WallSeconds:F1} s ({Speed:F0}x; {CpuSeconds:F1} s of processor time, {CpuSpeed:F0}x), {Runs} runs " +
            $"({string.Join(", ", Endings.OrderBy(e => e.Key).Select(e => $"{e.Value} {e.Key.ToString().ToLowerInvariant()}"))}; {Pauses} pauses), " +
            $"heap {Mb(FirstMinutePeak):F1} MB after the first minute, peak {Mb(Peak):F1} MB ({Growth:+0.0%;-0.0%}), {Errors.Count} errors";

        /// <summary>How to play the kept recording again; empty when there is none.</summary>
        public string ReplayHint() => Recording is null ? "" :
            $"replay it with: dotnet run --project game -- --stage {StageId} --replay {Recording} --headless --data /tmp/vell-soak-replay";
    }

    public static double Mb(long bytes) => bytes / (1024.0 * 1024.0);

    /// <summary>The ids of the stages the campaign lists that a pilot flies, in play order: the finale, which only
    /// plays the end and the credits, is left out.</summary>
    public static List<string> CampaignStages() => StageManager.StageIdsIn(ContentRoot).Where(id => id != FinaleId).ToList();

    const string FinaleId = "finale";

    /// <summary>The game's content: beside the working folder or the binaries as the game finds it, else the repository's.</summary>
    static string ContentRoot
    {
        get
        {
            var root = Engine.ContentSystem.Content.ResolveRoot(Engine.ContentSystem.Content.DefaultRoot);
            return Directory.Exists(root) ? root : TestPaths.InRepository("content");
        }
    }

    static bool warmedUp;

    /// <summary>
    /// Pays the process's one-time first loads (the campaign with every world's music, the sprite sheets, the first
    /// compilation) outside a measured flight, as one test flying every stage in turn paid them once for all.
    /// </summary>
    static void WarmUpOnce()
    {
        if (warmedUp) return;
        warmedUp = true;
        using var temp = TempFolder.Create("vell-soak-warm");
        var options = new TestGameOptions
        {
            StartScene = StageStarter.SceneName,
            ContentRoot = ContentRoot,
            FrameDelta = FrameDelta,
            PersistentDataPath = Path.Combine(temp.Path, "data"),
        };
        options.GameOptions.Add(new StageLaunch("mine_01"));
        using var game = TestGame.Create(options);
        game.StepUntil(() => Tarnwick.GameControllerBase.GameReady, 20f);
        game.Step(60);
    }

    /// <summary>
    /// Flies <paramref name="stageId"/> for <paramref name="gameMinutes"/> of game time with random input from
    /// <paramref name="seed"/> (the engine's seed too), starting each run again when it ends. It stops at the first
    /// error unless <paramref name="goOnAfterErrors"/>. A failed soak's recording goes to <paramref name="keepFolder"/>;
    /// <paramref name="afterFrame"/> is called after each frame with the frames flown so far.
    /// </summary>
    public static StageResult FlyStage(string stageId, int seed, float gameMinutes, string keepFolder, bool goOnAfterErrors = false, Action<int>? afterFrame = null)
    {
        WarmUpOnce();
        using var temp = TempFolder.Create("vell-soak");
        string record = Path.Combine(temp.Path, "run.rec");
        var options = new TestGameOptions
        {
            StartScene = StageStarter.SceneName,
            ContentRoot = ContentRoot,
            FrameDelta = FrameDelta,
            PersistentDataPath = Path.Combine(temp.Path, "data"),
            RecordInputPath = record,
            Seed = seed,
        };
        options.GameOptions.Add(new StageLaunch(stageId));
        var errors = new List<string>();
        string lastState = "";
        var heap = new List<long>();
        int total = (int)MathF.Round(gameMinutes * FramesPerMinute), frames = 0;
        var clock = new Stopwatch();
        var process = Process.GetCurrentProcess();
        TimeSpan cpuAtStart = process.TotalProcessorTime, cpuInSamples = TimeSpan.Zero;
        SoakPilot? pilot = null;
        TestGame? game = null;
        try
        {
            clock.Start();
            game = TestGame.Create(options);
            pilot = new SoakPilot(game, seed);
            while (frames < total)
            {
                pilot.Drive();
                try
                {
                    game.Step();
                }

                catch (UnexpectedLogException ex)
                {
                    errors.Add($"frame {Engine.Time.FrameCount}: {ex.Message}");
                    if (!goOnAfterErrors) break;
                }
                frames++;
                afterFrame?.Invoke(frames);
                if (pilot.Stuck is { } stuck)
                {
                    errors.Add($"frame {Engine.Time.FrameCount}: {stuck}");
                    break;
                }
                if (frames % FramesPerMinute == 0)
                {
                    clock.Stop();
                    process.Refresh();
                    var before = process.TotalProcessorTime;
                    heap.Add(HeapAfterFullCollection());
                    process.Refresh();
                    cpuInSamples += process.TotalProcessorTime - before;
                    clock.Start();
                }
            }
        }
        catch (Exception ex)
        {
            errors.Add($"frame {Engine.Time.FrameCount}: {ex}");
        }
        finally
        {
            clock.Stop();
            lastState = StageRunSummary.Describe();
            // Stopping the game writes the recording.
            try
            {
                game?.Dispose();
            }
            catch (UnexpectedLogException ex)
            {
                errors.Add($"at the end: {ex.Message}");
            }
        }
        process.Refresh();
        var cpu = process.TotalProcessorTime - cpuAtStart - cpuInSamples;
        string? kept = null;
        if (errors.Count > 0 && File.Exists(record))
        {
            Directory.CreateDirectory(keepFolder);
            kept = Path.Combine(keepFolder, $"soak-{stageId}-seed{seed}.rec");
            File.Copy(record, kept, overwrite: true);
        }
        return new StageResult(stageId, seed, frames, clock.Elapsed.TotalSeconds, cpu.TotalSeconds, heap, errors, pilot?.Runs ?? 0, pilot?.Pauses ?? 0,
            pilot?.Endings.ToDictionary() ?? new Dictionary<StageRunSummary.Ending, int>(), lastState, kept);
    }

    /// <summary>
    /// The managed heap after a full, compacting collection with finalizers run: what the game still holds, free of
    /// when the collector last ran. The process's peak working set cannot show this in a test host, where it only ever
    /// grows with whatever other tests did before.
    /// </summary>
    public static long HeapAfterFullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }
}
