/*
 * Checks when custom render passes run, relative to each other, to the engine's draws and to each
 * camera. A test loads a scene, installs a pipeline whose single feature enqueues the given
 * passes, and steps a frame. The passes write to a shared list, and the device's draw counter
 * places each entry among the draws. Install replaces the static current pipeline, so it has to
 * come before the step it should affect.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Pipeline;
using Engine.Serialization;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class RenderPipelineTests : IDisposable
{
    readonly TestGame game = TestGame.Create(new TestGameOptions { Screen = (320, 180), RecordDraws = true });

    public void Dispose() => game.Dispose();

    static NullGraphicsDevice Device => (NullGraphicsDevice)Graphics.Device;

    /// <summary>Logs each call with the number of draws made so far, which places it against the engine's own steps.</summary>
    sealed class LoggingPass(string name, PassEvent passEvent, List<string> log) : RenderPass
    {
        public string PassName { get; } = name;

        public override void OnCameraSetup(CommandBuffer cmd, ref RenderData data) => log.Add($"setup {PassName}");

        /// <summary>
        /// The count is taken as the pass runs, so "late@6" means that six draws were made before
        /// it.
        /// </summary>
        public override void Execute(RenderContext context, ref RenderData data) => log.Add($"{PassName}@{Device.DrawCount}");

        public override void OnCameraCleanup(CommandBuffer cmd) => log.Add($"cleanup {PassName}");

        /// <summary>
        /// Copies the constructor's event into the inherited PassEvent, which is what the pipeline
        /// sorts by. It returns the pass so that it can be made and set up inside an argument list.
        /// </summary>
        public LoggingPass Init()
        {
            PassEvent = passEvent;
            return this;
        }
    }

    /// <summary>
    /// Enqueues its passes in list order and counts the calls: Created for the feature's setup,
    /// Added once for each camera rendered.
    /// </summary>
    sealed class QueueFeature : RendererFeature
    {
        public readonly List<RenderPass> Passes = new();
        public int Created, Added;

        public override void Create() => Created++;

        public override void AddRenderPasses(CameraRenderer renderer, ref RenderData data)
        {
            Added++;
            foreach (var p in Passes) renderer.EnqueuePass(p);
        }
    }

    /// <summary>
    /// The sprites share one texture, which allows them to be drawn together.
    /// </summary>
    void Scene(int sprites = 1)
    {
        var s = SceneBuilder.Create("Pipeline");
        s.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>();
        var sprite = Sprite.Create(Texture2D.CreateSolid(24, 24, Color.White, "square"));
        for (int i = 0; i < sprites; i++) s.Object("Sprite" + i).At(i, 0, 0).Add<SpriteRenderer>(r => r.Sprite = sprite);
        game.LoadScene(s.Build());
    }

    static QueueFeature Install(params RenderPass[] passes)
    {
        var feature = new QueueFeature();
        feature.Passes.AddRange(passes);
        RenderPipeline.Current = new RenderPipeline(new[] { new CameraRenderer("Main", new[] { feature }) });
        return feature;
    }

    /// <summary>
    /// The passes are enqueued out of event order on purpose. "late" and "late2" share an event, so
    /// their order shows that ties keep the order of enqueueing.
    /// </summary>
    [Fact]
    public void PassesRunByEventThenEnqueueOrderAroundTheSpriteDraw()
    {
        Scene();
        var log = new List<string>();
        Install(
            new LoggingPass("late", PassEvent.AfterTransparents, log).Init(),
            new LoggingPass("first", PassEvent.BeforeRendering, log).Init(),
            new LoggingPass("late2", PassEvent.AfterTransparents, log).Init(),
            new LoggingPass("beforeSprites", PassEvent.BeforeTransparents, log).Init(),
            new LoggingPass("end", PassEvent.AfterRendering, log).Init(),
            new LoggingPass("prePost", PassEvent.BeforePostProcessing, log).Init(),
            new LoggingPass("opaque", PassEvent.AfterOpaques, log).Init());
        // The counter does not start at 0 for the frame, so later values are taken relative to
        // this one.
        long before = Device.DrawCount;
        game.Step();

        var executed = log.Where(l => l.Contains('@')).Select(l => l.Split('@')[0]).ToList();
        Assert.Equal(new[] { "first", "opaque", "beforeSprites", "late", "late2", "prePost", "end" }, executed);
        // The "@" keeps "late" from matching "late2@", and Single fails if a pass ran twice. With
        // 5 draws before the frame, "late@6" gives 1.
        long At(string name) => long.Parse(log.Single(l => l.StartsWith(name + "@")).Split('@')[1]) - before;
        // The sprite draws between BeforeTransparents and AfterTransparents; the copy to the screen before AfterRendering.
        Assert.Equal(0, At("beforeSprites"));
        Assert.Equal(1, At("late"));
        Assert.Equal(1, At("prePost"));
        // The sprite and the copy to the screen make two draws.
        Assert.Equal(2, At("end"));
        // Every pass is set up before the first runs and cleaned up after the last.
        int lastSetup = log.FindLastIndex(l => l.StartsWith("setup "));
        int firstRun = log.FindIndex(l => l.Contains('@'));
        int firstCleanup = log.FindIndex(l => l.StartsWith("cleanup "));
        int lastRun = log.FindLastIndex(l => l.Contains('@'));
        // Both halves are needed: setups end before the first run, and cleanups start after the
        // last. The joined log is shown on failure.
        Assert.True(lastSetup < firstRun && lastRun < firstCleanup, string.Join(", ", log));
        Assert.Equal(7, log.Count(l => l.StartsWith("cleanup ")));
    }

    [Fact]
    public void EveryCameraGetsItsOwnPassesBetweenItsEvents()
    {
        var s = SceneBuilder.Create("TwoCameras");
        // The lower Depth renders first, so Front comes before Back although it is added second.
        s.Object("Back").At(0, 0, -10).Add<Camera>(c => c.Depth = 1);
        s.Object("Front").At(0, 0, -10).Add<Camera>(c => c.Depth = 0);
        game.LoadScene(s.Build());
        var log = new List<string>();
        var feature = Install(new LoggingPass("pass", PassEvent.AfterRendering, log).Init());
        CameraEvents.BeginRendering += c => log.Add("begin " + c.Name);
        CameraEvents.EndRendering += c => log.Add("end " + c.Name);
        game.Step();

        // One feature serves both cameras: it is created once but asked for passes once per
        // camera.
        Assert.Equal(1, feature.Created);
        Assert.Equal(2, feature.Added);
        // Entries with "@" are left out because they carry draw counts; the rest show each camera
        // finishing before the next begins.
        Assert.Equal(new[] { "begin Front", "setup pass", "cleanup pass", "end Front", "begin Back", "setup pass", "cleanup pass", "end Back" },
            log.Where(l => !l.Contains('@')));
    }

    [Fact]
    public void AnInactiveFeatureAddsNothingAndAThrowingPassDoesNotStopTheOthers()
    {
        Scene();
        var log = new List<string>();
        var feature = Install(new ThrowingPass(), new LoggingPass("after", PassEvent.AfterRendering, log).Init());
        // Announced before the step, as the error of the throwing pass is logged while the frame
        // renders.
        game.ExpectLog(LogLevel.Error, "pass broke");
        game.Step();
        Assert.Contains(log, l => l.StartsWith("after@"));

        feature.IsActive = false;
        log.Clear();
        game.Step();
        Assert.Empty(log);
        // Still 1 from the first frame: an inactive feature is not asked for passes at all.
        Assert.Equal(1, feature.Added);
    }

    sealed class ThrowingPass : RenderPass
    {
        public override void Execute(RenderContext context, ref RenderData data) => throw new InvalidOperationException("pass broke");
    }

    /// <summary>
    /// No pipeline is installed here. The single recorded draw holds both sprites and leaves no
    /// room for a copy to the screen, which the ordering test above counts as a second draw.
    /// </summary>
    [Fact]
    public void WithoutPassesOrPostTheCameraDrawsStraightToTheScreen()
    {
        Scene(sprites: 2);
        game.Step();
        Assert.Single(Device.LastFrame);

    }
}
