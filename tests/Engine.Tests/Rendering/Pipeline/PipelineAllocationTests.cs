/*
 * Requires that a busy scene, once warmed up, runs 600 more frames without allocating. The scene
 * combines a custom copy pass, five post effects, 200 lit sprites and four lights, two of which a
 * Swinger moves in each update. CopyFeature, CopyPass and Swinger run inside the measured frames,
 * so they must not allocate there either: they keep their pass, material, property id and path
 * array between frames and rent command buffers from a pool.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Lights;
using Engine.Rendering.Pipeline;
using Engine.Rendering.Post;
using Engine.Serialization;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class PipelineAllocationTests
{
    sealed class CopyPass : RenderPass
    {
        /// <summary>
        /// Looked up once, so the measured frames work with the id and not the string.
        /// </summary>
        static readonly int Temp = Shader.PropertyId("_AllocCopy");
        public Material? Material;

        public CopyPass() => PassEvent = PassEvent.AfterPostProcessing;

        public override void Execute(RenderContext context, ref RenderData data)
        {
            // The order matters: the temporary is made before the first blit and released after
            // its last use, and the buffer returns to the pool after the context has executed it.
            var cmd = CommandBufferPool.Get("copy");
            cmd.GetTemporaryRT(Temp, data.CameraTargetDesc);
            cmd.Blit(data.CameraColorTarget, TargetRef.Temporary(Temp), Material);
            cmd.Blit(TargetRef.Temporary(Temp), data.CameraColorTarget);
            cmd.SetGlobalTexture(Temp, TargetRef.Temporary(Temp));
            cmd.ReleaseTemporaryRT(Temp);
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }
    }

    sealed class CopyFeature : RendererFeature
    {
        /// <summary>
        /// One pass serves all frames; a new one in AddRenderPasses would show up in the measured
        /// total.
        /// </summary>
        readonly CopyPass pass = new();
        public override void Create() => pass.Material = new Material(Shader.Find("Hidden/AccessabiltyChannelMixer")!);
        public override void AddRenderPasses(CameraRenderer renderer, ref RenderData data) => renderer.EnqueuePass(pass);
    }

    sealed class Swinger : Behaviour
    {
        public Light2D? Light;
        protected override void Update()
        {
            // X is overwritten with a swing between -3 and 3, so the X given in the scene is lost
            // at the first update; Y and Z stay.
            var p = Transform.LocalPosition;
            p.X = MathF.Sin(Time.GameTime) * 3f;
            Transform.LocalPosition = p;
            // The Lamp's Swinger has no Light and just moves; the Window's also reshapes its
            // light.
            if (Light) Light!.SetShapePath(new ReadOnlySpan<Vector3>(Path(Time.GameTime)));
        }

        readonly Vector3[] path = new Vector3[5];

        /// <summary>
        /// Refills and returns the same array on each call. The five corners lie 72 degrees apart
        /// with radii from 0.7 to 1.3: at t = 0 corner 0 is (1, 0) and corner 1 has radius 1 + 0.3
        /// * sin(1), about 1.25.
        /// </summary>
        Vector3[] Path(float t)
        {
            for (int i = 0; i < path.Length; i++)
            {
                float a = i * MathF.Tau / path.Length;
                float r = 1 + 0.3f * MathF.Sin(t + i);
                path[i] = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
            }
            return path;
        }
    }

    [Fact]
    public void SteadyFramesWithPassesPostAndLightsAllocateNothing()
    {
        using var game = TestGame.Create(new TestGameOptions { Screen = (640, 360) });
        RenderPipeline.Current = new RenderPipeline(new[] { new CameraRenderer("Main", new RendererFeature[] { new CopyFeature() }) });
        var profile = new VolumeProfile { Name = "busy" };
        profile.Add<ChannelMixer>().RedOutGreenIn.Override(20f);
        profile.Add<Vignette>().Intensity.Override(0.4f);
        profile.Add<Bloom>().Intensity.Override(0.5f);
        profile.Add<ColorAdjustments>().Saturation.Override(-20f);
        profile.Add<PostVolumeTests.Glow>().Strength.Override(0.5f);

        var s = SceneBuilder.Create("Busy");
        s.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>();
        s.Object("Volume").Add<Volume>(v => v.Profile = profile);
        var sprite = Sprite.Create(Texture2D.CreateSolid(8, 8, Color.White, "dot"));
        var lit = DefaultMaterials.Get("Sprites/Lit");
        // Twenty columns by ten rows, half a unit apart: i = 0 sits at (-5, -2.5) and i = 199 at
        // (4.5, 2).
        for (int i = 0; i < 200; i++)
            s.Object("Lit").At((i % 20) * 0.5f - 5f, (i / 20) * 0.5f - 2.5f).Add<SpriteRenderer>(r => { r.Sprite = sprite; r.SharedMaterial = lit; });
        s.Object("Ambient").Add<Light2D>(l => { l.LightType = LightType.Global; l.Intensity = 0.2f; });
        s.Object("Lamp").At(0, 1, 0).Add<Light2D>(l => l.PointLightOuterRadius = 3).Add<Swinger>();
        s.Object("Window").At(2, -1, 0).Add<Light2D>(l => l.LightType = LightType.Freeform).Add<Swinger>(w => w.Light = null);
        s.Object("Cookie").At(-2, -1, 0).Add<Light2D>(l => { l.LightType = LightType.Sprite; l.LightCookieSprite = sprite; });
        game.LoadScene(s.Build());
        var window = game.Find<Light2D>("Window")!;
        // The light component can be looked up once the scene is loaded, so the reference is set
        // here and not in the builder.
        game.Find<Swinger>("Window")!.Light = window;
        // Warm-up: pools and caches fill here, before counting starts.
        game.Step(120);

        long allocated = game.AllocatedOver(600);

        Assert.Equal(0, allocated);
    }
}
