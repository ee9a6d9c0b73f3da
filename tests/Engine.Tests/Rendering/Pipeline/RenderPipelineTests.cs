/*
 * Steps real frames on a null device that records its draws, and checks pass order, command
 * buffers, camera order, draw filters and kept render targets. xUnit creates the class anew for
 * each test, so each has its own game, ended by Dispose. Most tests build a scene, call Install to
 * make a one-renderer pipeline current, step, and then read Device.LastFrame or a log the passes
 * wrote. Install must precede the step it is meant to affect. LoggingPass shows when a pass runs,
 * CommandPass what its commands do, and ThrowingPass how a failure is contained.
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
    /// <summary>
    /// RecordDraws fills the LastFrame that the tests read; the screen size is also the size
    /// expected of the camera's colour texture.
    /// </summary>
    readonly TestGame game = TestGame.Create(new TestGameOptions { Screen = (320, 180), RecordDraws = true });

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Read anew at each use, so it follows whichever device is current.
    /// </summary>
    static NullGraphicsDevice Device => (NullGraphicsDevice)Graphics.Device;

    /// <summary>Logs each call with the number of draws made so far, which places it against the engine's own steps.</summary>
    sealed class LoggingPass(string name, PassEvent passEvent, List<string> log) : RenderPass
    {
        public string PassName { get; } = name;

        public override void OnCameraSetup(CommandBuffer cmd, ref RenderData data) => log.Add($"setup {PassName}");

        /// <summary>
        /// The entry reads like "late@12". The count runs on from frame to frame, so a test has to
        /// subtract its value from before the step.
        /// </summary>
        public override void Execute(RenderContext context, ref RenderData data) => log.Add($"{PassName}@{Device.DrawCount}");

        public override void OnCameraCleanup(CommandBuffer cmd) => log.Add($"cleanup {PassName}");

        /// <summary>
        /// Sets the event after construction, as a primary constructor has no body, and returns the
        /// pass so that the call fits in an argument list. Without it the pass stays at the base
        /// class's default event.
        /// </summary>
        public LoggingPass Init()
        {
            PassEvent = passEvent;
            return this;
        }
    }

    /// <summary>
    /// Enqueues its passes in list order each time it is asked. Added therefore grows once per
    /// camera and frame, while Created should stay at 1.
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
    /// The sprites stand one unit apart and share one Sprite, and so one texture, which lets the
    /// renderer join them into one draw.
    /// </summary>
    void Scene(int sprites = 1)
    {
        var s = SceneBuilder.Create("Pipeline");
        s.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>();
        var sprite = Sprite.Create(Texture2D.CreateSolid(24, 24, Color.White, "square"));
        for (int i = 0; i < sprites; i++) s.Object("Sprite" + i).At(i, 0, 0).Add<SpriteRenderer>(r => r.Sprite = sprite);
        game.LoadScene(s.Build());
    }

    /// <summary>
    /// Replaces the current pipeline with one whose single renderer has this feature. The feature
    /// is returned so that a test can read its counters or switch it off.
    /// </summary>
    static QueueFeature Install(params RenderPass[] passes)
    {
        var feature = new QueueFeature();
        feature.Passes.AddRange(passes);
        RenderPipeline.Current = new RenderPipeline(new[] { new CameraRenderer("Main", new[] { feature }) });
        return feature;
    }

    [Fact]
    public void PassesRunByEventThenEnqueueOrderAroundTheSpriteDraw()
    {
        Scene();
        var log = new List<string>();
        // Enqueued out of event order on purpose. "late" and "late2" share an event, so the order
        // in which they were enqueued has to decide between them.
        Install(
            new LoggingPass("late", PassEvent.AfterTransparents, log).Init(),
            new LoggingPass("first", PassEvent.BeforeRendering, log).Init(),
            new LoggingPass("late2", PassEvent.AfterTransparents, log).Init(),
            new LoggingPass("beforeSprites", PassEvent.BeforeTransparents, log).Init(),
            new LoggingPass("end", PassEvent.AfterRendering, log).Init(),
            new LoggingPass("prePost", PassEvent.BeforePostProcessing, log).Init(),
            new LoggingPass("opaque", PassEvent.AfterOpaques, log).Init());
        long before = Device.DrawCount;
        game.Step();

        var executed = log.Where(l => l.Contains('@')).Select(l => l.Split('@')[0]).ToList();
        Assert.Equal(new[] { "first", "opaque", "beforeSprites", "late", "late2", "prePost", "end" }, executed);
        // Gives the draws made in this frame before the pass ran: with before = 10, "late@11"
        // yields 1. The "@" in the prefix keeps "late" from matching "late2", and Single fails if
        // a pass ran twice.
        long At(string name) => long.Parse(log.Single(l => l.StartsWith(name + "@")).Split('@')[1]) - before;
        // The sprite draws between BeforeTransparents and AfterTransparents; the copy to the screen before AfterRendering.
        Assert.Equal(0, At("beforeSprites"));
        Assert.Equal(1, At("late"));
        Assert.Equal(1, At("prePost"));
        Assert.Equal(2, At("end"));
        // Every pass is set up before the first runs and cleaned up after the last.
        int lastSetup = log.FindLastIndex(l => l.StartsWith("setup "));
        int firstRun = log.FindIndex(l => l.Contains('@'));
        int firstCleanup = log.FindIndex(l => l.StartsWith("cleanup "));
        int lastRun = log.FindLastIndex(l => l.Contains('@'));
        // The whole log is the failure message, since a bare false wouldn't show which call came
        // too early or too late.
        Assert.True(lastSetup < firstRun && lastRun < firstCleanup, string.Join(", ", log));
        Assert.Equal(7, log.Count(l => l.StartsWith("cleanup ")));
    }

    [Fact]
    public void EveryCameraGetsItsOwnPassesBetweenItsEvents()
    {
        var s = SceneBuilder.Create("TwoCameras");
        // Back is made first but has the higher depth, so the expected order, Front before Back,
        // can't come from creation order.
        s.Object("Back").At(0, 0, -10).Add<Camera>(c => c.Depth = 1);
        s.Object("Front").At(0, 0, -10).Add<Camera>(c => c.Depth = 0);
        game.LoadScene(s.Build());
        var log = new List<string>();
        var feature = Install(new LoggingPass("pass", PassEvent.AfterRendering, log).Init());
        CameraEvents.BeginRendering += c => log.Add("begin " + c.Name);
        CameraEvents.EndRendering += c => log.Add("end " + c.Name);
        game.Step();

        // Two cameras share one renderer: the feature is created once but asked for passes once
        // per camera.
        Assert.Equal(1, feature.Created);
        Assert.Equal(2, feature.Added);
        // Execute entries carry a draw count and are left out, which leaves the setup and cleanup
        // calls that must fall between each camera's begin and end.
        Assert.Equal(new[] { "begin Front", "setup pass", "cleanup pass", "end Front", "begin Back", "setup pass", "cleanup pass", "end Back" },
            log.Where(l => !l.Contains('@')));
    }

    [Fact]
    public void AnInactiveFeatureAddsNothingAndAThrowingPassDoesNotStopTheOthers()
    {
        Scene();
        var log = new List<string>();
        var feature = Install(new ThrowingPass(), new LoggingPass("after", PassEvent.AfterRendering, log).Init());
        // The exception is logged and not rethrown, so Step returns and the other pass still runs
        // in the same frame.
        game.ExpectLog(LogLevel.Error, "pass broke");
        game.Step();
        Assert.Contains(log, l => l.StartsWith("after@"));

        feature.IsActive = false;
        log.Clear();
        game.Step();
        Assert.Empty(log);
        // Still 1 from the first step: an inactive feature isn't even asked for its passes.
        Assert.Equal(1, feature.Added);
    }

    sealed class ThrowingPass : RenderPass
    {
        public override void Execute(RenderContext context, ref RenderData data) => throw new InvalidOperationException("pass broke");
    }

    [Fact]
    public void WithoutPassesOrPostTheCameraDrawsStraightToTheScreen()
    {
        Scene(sprites: 2);
        game.Step();
        // A null target is the screen. Single also shows that the two sprites became one draw,
        // with no copy after it.
        Assert.Null(Assert.Single(Device.LastFrame).Target);
    }

    /// <summary>Runs a recorded command buffer as its whole Execute.</summary>
    sealed class CommandPass(Action<CommandBuffer, RenderData> record) : RenderPass
    {
        public override void Execute(RenderContext context, ref RenderData data)
        {
            var cmd = CommandBufferPool.Get("test");
            record(cmd, data);
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }
    }

    static readonly int TempId = Shader.PropertyId("_TestCopy");

    [Fact]
    public void APassBlitsTheCameraColourThroughATemporaryAndBack()
    {
        Scene();
        var mixer = new Material(Shader.Find("Hidden/AccessabiltyChannelMixer")!);
        Install(new CommandPass((cmd, data) =>
        {
            cmd.GetTemporaryRT(TempId, data.CameraTargetDesc);
            cmd.Blit(data.CameraColorTarget, TargetRef.Temporary(TempId), mixer);
            cmd.Blit(TargetRef.Temporary(TempId), data.CameraColorTarget);
            cmd.ReleaseTemporaryRT(TempId);
        }) { PassEvent = PassEvent.AfterPostProcessing });
        game.Step();
        var draws = Device.LastFrame;
        // The sprite into the colour texture, the mix into the temporary, the copy back, and the
        // final copy to the screen.
        Assert.Equal(4, draws.Count);
        var (sprite, mix, back, final) = (draws[0], draws[1], draws[2], draws[3]);
        // Not null here: with a pass enqueued, the camera draws into a texture of its own and not
        // to the screen.
        int color = sprite.Target!.Value;
        Assert.Equal((320, 180), Device.TextureSize(color));
        Assert.Same(mixer, mix.Material);
        Assert.Equal(color, mix.Texture);
        Assert.NotEqual(color, mix.Target);
        // The chain must be closed: the way back reads just what the mix wrote.
        Assert.Equal(mix.Target, back.Texture);
        Assert.Equal(color, back.Target);
        Assert.Equal("Hidden/Blit", final.Material!.Shader.Name);
        Assert.Equal(color, final.Texture);
        Assert.Null(final.Target);

        // In steady state the same targets come back every frame.
        int targets = Device.TargetCount;
        // Three more frames without a new target show that the temporary and the colour texture
        // are reused.
        game.Step(3);
        Assert.Equal(targets, Device.TargetCount);
    }

    [Fact]
    public void BlittingTheCameraColourOntoItselfGoesThroughACopy()
    {
        Scene();
        var mixer = new Material(Shader.Find("Hidden/AccessabiltyChannelMixer")!);
        Install(new CommandPass((cmd, data) => cmd.Blit(data.CameraColorTarget, data.CameraColorTarget, mixer)));
        game.Step();
        var draws = Device.LastFrame;
        // The sprite draw is the one that lists renderers; blits list none, so this finds the
        // colour texture.
        int color = draws.Single(d => d.Renderers.Count > 0).Target!.Value;
        var mix = draws.Single(d => ReferenceEquals(d.Material, mixer));
        Assert.Equal(color, mix.Target);
        // A texture can't be reliably sampled while it is being drawn to, so the source has to be
        // a copy.
        Assert.NotEqual(color, mix.Texture);
    }

    [Fact]
    public void ATemporaryCanBecomeAGlobalTextureAndIsReleasedWithTheCamera()
    {
        Scene();
        RenderTexture? seen = null;
        // The first pass leaves the temporary unreleased, so it is still alive when the second
        // pass, enqueued after it, reads the global. The camera's end releases it.
        Install(new CommandPass((cmd, data) =>
        {
            cmd.GetTemporaryRT(TempId, 64, 32);
            cmd.SetRenderTarget(TargetRef.Temporary(TempId), ClearFlag.Color, Color.Black);
            cmd.SetGlobalTexture("_TestGlobal", TargetRef.Temporary(TempId));
            cmd.SetGlobalVector("_TestVector", new Vector4(1, 2, 3, 4));
        }), new CommandPass((cmd, data) => seen = Shader.GetGlobalTexture("_TestGlobal") as RenderTexture));
        game.Step();
        Assert.NotNull(seen);
        Assert.Equal((64, 32), (seen!.Width, seen.Height));
        // Read after the step: a global vector set by a command buffer outlasts the frame.
        Assert.Equal(new Vector4(1, 2, 3, 4), Shader.GetGlobalVector("_TestVector"));
        // Using a temporary that was never made is an error in that pass only.
        Install(new CommandPass((cmd, data) => cmd.Blit(TargetRef.Temporary("_NeverMade"), data.CameraColorTarget)));
        // The log must name the missing temporary, and the step itself must not throw.
        game.ExpectLog(LogLevel.Error, "_NeverMade");
        game.Step();
    }

    [Fact]
    public void DrawRenderersTakesTheLayerAndRenderingLayerFiltersAndTheOverrideMaterial()
    {
        Scene(sprites: 3);
        // FindAll's order isn't relied on; sorting by id gives each index a fixed sprite.
        var sprites = game.FindAll<SpriteRenderer>().OrderBy(r => r.InstanceId).ToArray();
        sprites[1].GameObject.Layer = 4;
        sprites[2].GameObject.Layer = 4;
        sprites[2].RenderingLayerMask = 2;
        var mask = new Material(Shader.Find("Sprites/Default")!) { Name = "mask" };
        var target = new RenderTexture(32, 32);
        Install(new CommandPass((cmd, data) =>
        {
            cmd.SetRenderTarget(target, ClearFlag.Color, Color.Clear);
            // 1 << 4 keeps layer 4, which drops sprite 0. Sprite 2 is on that layer, but its
            // rendering layers, 2, share no bit with the mask 1, so sprite 1 alone is left.
            cmd.DrawRenderers(new DrawSettings(mask), new DrawFilter(1 << 4, renderingLayerMask: 1));
        }));
        game.Step();
        // Matching the handle sets this draw apart from the camera's normal draws of the same
        // sprites.
        var draw = Device.LastFrame.Single(d => d.Target == target.DeviceHandle);
        Assert.Same(mask, draw.Material);
        Assert.Equal(new Renderer[] { sprites[1] }, draw.Renderers);
    }

    // One sorted draw can keep some renderers' own materials under an override: they stay in their place in the order.
    [Theory]
    [InlineData(0u, "mask,mask,mask")]
    [InlineData(2u, "mask,own,mask")]
    [InlineData(3u, "own,own,own")]
    public void AnOverrideLeavesTheRenderersOfTheKeptRenderingLayersTheirOwnMaterial(uint keep, string expected)
    {
        Scene(sprites: 3);
        var sprites = game.FindAll<SpriteRenderer>().OrderBy(r => r.InstanceId).ToArray();
        var own = new Material(Shader.Find("Sprites/Default")!) { Name = "own" };
        for (int i = 0; i < 3; i++)
        {
            sprites[i].SharedMaterial = own;
            sprites[i].SortingOrder = i;
        }
        // The others keep the default rendering layer 1. With keep = 2 the middle sprite matches
        // (2 & 2) and the outer ones don't (1 & 2 = 0), giving "mask,own,mask"; 3 matches all
        // three and 0 none.
        sprites[1].RenderingLayerMask = 2;
        var mask = new Material(Shader.Find("Sprites/Default")!) { Name = "mask" };
        var target = new RenderTexture(32, 32);
        Install(new CommandPass((cmd, data) =>
        {
            cmd.SetRenderTarget(target, ClearFlag.Color, Color.Clear);
            // -1 has all bits set and so admits any layer, and 3 admits rendering layers 1 and 2:
            // the filter drops no sprite, which leaves the material as the one difference.
            cmd.DrawRenderers(new DrawSettings(mask) { OwnMaterialRenderingLayers = keep }, new DrawFilter(-1, renderingLayerMask: 3));
        }));
        game.Step();
        // The renderers may be split over several draws, so each is paired with its draw's
        // material and the pairs are put in sprite order.
        var drawn = Device.LastFrame.Where(d => d.Target == target.DeviceHandle)
            .SelectMany(d => d.Renderers.Select(r => (Sprite: Array.IndexOf(sprites, r), d.Material!.Name))).OrderBy(x => x.Sprite);
        Assert.Equal(expected, string.Join(",", drawn.Select(x => x.Name)));
    }

    [Fact]
    public void CamerasWithATargetRenderFirstThenTheRestByDepth()
    {
        var target = new RenderTexture(64, 64) { Name = "capture" };
        var s = SceneBuilder.Create("Order");
        // Capture has the highest depth, 10, and would come last by depth alone; its target puts
        // it first. The other two follow from -5 to 1.
        s.Object("Screen").At(0, 0, -10).Add<Camera>(c => c.Depth = -5);
        s.Object("Capture").At(0, 0, -10).Add<Camera>(c => { c.Depth = 10; c.TargetTexture = target; });
        s.Object("Overlay").At(0, 0, -10).Add<Camera>(c => c.Depth = 1);
        game.LoadScene(s.Build());
        var order = new List<string>();
        CameraEvents.BeginRendering += c => order.Add(c.Name);
        game.Step();
        Assert.Equal(new[] { "Capture", "Screen", "Overlay" }, order);
    }

    sealed class RenderOnDemand : Behaviour
    {
        public Camera? Capture;
        /// <summary>
        /// Does nothing until a test assigns Capture. Running in Update, it asks for the render in
        /// the middle of a game step.
        /// </summary>
        protected override void Update() => Capture?.Render();
    }

    [Fact]
    public void ACameraRenderedOnDemandRunsItsPassesIntoItsTarget()
    {
        var target = new RenderTexture(64, 32) { Name = "capture" };
        var s = SceneBuilder.Create("OnDemand");
        s.Object("Capture").At(0, 0, -10).Add<Camera>(c => c.TargetTexture = target);
        s.Object("Sprite").Add<SpriteRenderer>(r => r.Sprite = Sprite.Create(Texture2D.CreateSolid(24, 24, Color.White, "square")));
        s.Object("Driver").Add<RenderOnDemand>();
        game.LoadScene(s.Build());
        var camera = game.Find<Camera>("Capture")!;
        // Disabled so that the pipeline doesn't render it on its own account: the one log entry
        // must come from the Render call.
        camera.Enabled = false;
        var log = new List<string>();
        Install(new LoggingPass("onDemand", PassEvent.AfterRendering, log).Init());
        game.Find<RenderOnDemand>("Driver")!.Capture = camera;
        game.Step();
        Assert.Single(log, l => l.StartsWith("onDemand@"));
        var toTarget = Device.LastFrame.Where(d => d.Target == target.DeviceHandle).ToList();
        // The sprite into the camera's colour texture, then that copied into the camera's target.
        Assert.Single(toTarget);
        Assert.Equal("Hidden/Blit", toTarget[0].Material!.Shader.Name);
    }

    [Fact]
    public void ACameraThatDoesNotClearIsLaidOverTheEarlierOnesWhenItHasPasses()
    {
        var s = SceneBuilder.Create("Overlay");
        s.Object("World").At(0, 0, -10).Add<Camera>();
        // With nothing cleared, what the earlier camera drew must stay visible wherever this one
        // draws nothing.
        s.Object("Overlay").At(0, 0, -10).Add<Camera>(c => { c.Depth = 1; c.ClearMode = CameraClearMode.Nothing; });
        game.LoadScene(s.Build());
        var log = new List<string>();
        Install(new LoggingPass("pass", PassEvent.AfterRendering, log).Init());
        game.Step();
        // Each camera ends with one copy to the screen. The first may overwrite it and is opaque;
        // the second blends with premultiplied alpha, as an opaque copy would wipe out the World
        // camera's picture.
        var finals = Device.LastFrame.Where(d => d.Target is null).ToList();
        Assert.Equal(2, finals.Count);
        Assert.Equal(BlendState.Opaque, finals[0].Blend);
        Assert.Equal("Hidden/BlitPremultiplied", finals[1].Material!.Shader.Name);
        Assert.Equal(BlendState.Premultiplied, finals[1].Blend);
    }

    [Fact]
    public void AKeptTargetIsReplacedOnlyWhenItsSizeOrFormatChanges()
    {
        RenderTexture? kept = null;
        // Starts from null, so the first call has to allocate; the result tells whether a new
        // texture was made.
        Assert.True(RenderTargets.ReAllocateIfNeeded(ref kept, new TargetDesc(64, 32), "_Copy"));
        var first = kept!;
        Assert.Equal("_Copy", first.Name);
        // Just the filter differs, so the same texture is kept and its filter mode is changed in
        // place.
        Assert.False(RenderTargets.ReAllocateIfNeeded(ref kept, new TargetDesc(64, 32, filter: FilterMode.Point), "_Copy"));
        Assert.Same(first, kept);
        Assert.Equal(FilterMode.Point, kept!.FilterMode);
        Assert.True(RenderTargets.ReAllocateIfNeeded(ref kept, new TargetDesc(64, 32, RenderTextureFormat.RGBA16F), "_Copy"));
        // The variable still holds a reference, but the texture converts to false once destroyed,
        // which shows that the replaced one was freed.
        Assert.False(first);
        // Taken while the replacement is alive, so Release has to lower the count by exactly one
        // besides clearing the reference.
        int targets = Device.TargetCount;
        RenderTargets.Release(ref kept);
        Assert.Null(kept);
        Assert.Equal(targets - 1, Device.TargetCount);
    }
}
