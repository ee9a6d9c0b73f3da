/*
 * Starts a whole game for each test, steps it a few frames and inspects what the render pipeline
 * did. Start records the draws, so a test can check the order, targets and uniforms of the ray
 * passes, and Rays fetches the live scattering pass from the current pipeline. Rays therefore
 * needs a running game, and the light source and targets are read only after some steps. The last
 * two tests leave the draws aside and check the geometry of the light shaft and its behaviour
 * without a light.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Rendering.Lights;
using Engine.Rendering.Pipeline;
using Engine.Testing;
using Xunit;

namespace Vell.Tests;

/// <summary>The light scene: god rays from the tagged window, the full-screen blit, their place among a camera's passes, and the light shaft.</summary>
public sealed class GodRaysTests : IDisposable
{
    /// <summary>
    /// The games keep their data below this folder. Each test disposes its game when it returns,
    /// before Dispose removes the folder.
    /// </summary>
    readonly TempFolder folder = TempFolder.Reserve("vell-godrays");

    public void Dispose() => folder.Dispose();

    TestGame Start((int, int)? screen = null) =>
        TestGame.Create(new TestGameOptions { PersistentDataPath = Path.Combine(folder, "data"), StartScene = "GodRays", Screen = screen ?? (1280, 720), RecordDraws = true });

    static LightScatteringPassView Rays()
    {
        // The feature is taken from renderer 0, whichever renderer the camera itself uses.
        var feature = RenderPipeline.Current.RendererFor(0).GetFeature<VolumetricLightScattering>();
        Assert.NotNull(feature);
        Assert.NotNull(feature!.Pass);
        return new LightScatteringPassView(feature.Pass!);
    }

    readonly record struct LightScatteringPassView(VolumetricLightScattering.LightScatteringPass Pass);

    // Halves go to the even neighbour: 640.5 gives 640, 360.5 gives 360, 361.5 gives 362.
    [Theory]
    [InlineData(1280, 720, 640, 360)]
    [InlineData(1281, 720, 640, 360)]
    [InlineData(1283, 723, 642, 362)]
    [InlineData(641, 361, 320, 180)]
    public void TheRayTargetsAreHalfTheCameraWithHalvesToEven(int width, int height, int targetWidth, int targetHeight)
    {
        using var game = Start((width, height));
        game.Step(3);
        var pass = Rays().Pass;
        Assert.NotNull(pass.LightSource);
        Assert.Equal("SunWindow", pass.LightSource!.GameObject.Name);
        foreach (var target in new[] { pass.OccludersTarget, pass.BlurTarget })
        {
            Assert.NotNull(target);
            Assert.Equal((targetWidth, targetHeight), (target!.Width, target.Height));
        }
    }

    [Fact]
    public void TheRaysAreDrawnAfterTheSpritesAndBeforeTheBlitAndPostProcessing()
    {
        using var game = Start();
        game.Step(3);
        var draws = game.Draws.ToList();
        // Gives the first draw with that material, or -1 if there is none.
        int Index(string material) => draws.FindIndex(d => d.Material?.Name == material);
        int lastSprite = draws.FindLastIndex(d => d.Material?.Name == "Custom/Glass");
        int occluders = Index("Custom/Sprite-Black"), blur = Index("Custom/RadialBlur"), blend = Index("Custom/BlitAlphaBlend");
        int blit = draws.FindIndex(d => d.Material?.Name?.StartsWith("Screen blit", StringComparison.Ordinal) == true);
        int post = Index("Hidden/AccessabiltyChannelMixer");
        Assert.True(lastSprite >= 0 && occluders > lastSprite, $"occluders at {occluders}, last sprite at {lastSprite}");
        // Each index must exceed the one before, starting from a sprite index of at least 0, so a
        // pass that was never drawn (-1) breaks the chain.
        Assert.True(blur > occluders && blend > blur && blit > blend && post > blit, $"blur {blur}, blend {blend}, blit {blit}, post {post}");

        // One sorted draw into the ray target: the window's pane as it is, between the wall behind it and the bars in front, all else black.
        var target = draws[occluders].Target;
        // Draws without renderers are left out, so only the scene's own objects in the ray target
        // are compared.
        var intoRays = draws.Where(d => d.Target == target && d.Renderers.Count > 0).ToList();
        int pane = intoRays.FindIndex(d => d.Renderers.Any(r => r.GameObject.Name == "Pane"));
        Assert.Equal("Sprites/Default", intoRays[pane].Material!.Name);
        // Position in the list is draw order: what comes before the pane lies behind it, what
        // comes after covers it.
        Assert.Contains(intoRays.Take(pane), d => d.Renderers.Any(r => r.GameObject.Name == "Wall") && d.Material!.Name == "Custom/Sprite-Black");
        Assert.Contains(intoRays.Skip(pane + 1), d => d.Renderers.Any(r => r.GameObject.Name == "Bars") && d.Material!.Name == "Custom/Sprite-Black");
        Assert.DoesNotContain(intoRays, d => d.Renderers.Any(r => r.GameObject.Name == PixelateLayer.QuadName));

        var radial = draws[blur];
        // The blur must read the very target the occluders were drawn into.
        Assert.Equal(target, radial.Texture);
        var roots = radial.Uniform("_Roots")!;
        Assert.Equal(32, roots.Length);
        // The last entry is the square root of its own index, about 5.568.
        Assert.Equal(MathF.Sqrt(31), roots[31], 5);
        // The blur's centre is the light's place in the viewport, so it is worked out here from
        // the same camera.
        var light = Camera.Main!.WorldToViewportPoint(Rays().Pass.LightSource!.Position);
        Assert.Equal(new[] { light.X, light.Y, 0, 0 }, radial.Uniform("_Center"));
    }

    [Fact]
    public void ACameraWhoseViewHoldsNoLightSourceKeepsItsPlainPicture()
    {
        using var game = Start();
        game.Step(3);
        // The tagged light is removed before the scene changes, so the pass cannot find it again
        // in the steps that follow.
        EngineObject.Destroy(GameObject.FindWithTag("LightSource")!);
        game.LoadScene("FogDemo");
        game.Step(3);
        Assert.Null(Rays().Pass.LightSource);
        Assert.DoesNotContain(game.Draws, d => d.Material?.Name is "Custom/RadialBlur" or "Custom/Sprite-Black");
    }

    // One stage of each world has a window near its ceiling; its rays are found once the stage has loaded under the base.
    [Theory]
    [InlineData("mine_01")]
    [InlineData("jungle_01")]
    [InlineData("core_01")]
    [InlineData("kingdom_01")]
    public void TheFirstStageOfEachWorldShinesGodRaysFromItsWindow(string stage)
    {
        // Each stage gets a data folder of its own, so nothing saved by one case reaches another.
        using var game = StageFlightTests.StartStage(Path.Combine(folder, "data-" + stage), stageId: stage);
        Assert.True(game.StepUntil(() => MainController.Game != null && Camera.Main != null, 30f));
        game.Step(5);
        var pass = Rays().Pass;
        Assert.NotNull(pass.LightSource);
        Assert.Equal("SunWindow", pass.LightSource!.GameObject.Name);
        var camera = Camera.Main!;
        // The stage's camera may use another renderer than the one Rays looks at, so the feature
        // is also checked on the camera's own.
        Assert.Contains(RenderPipeline.Current.RendererFor(camera.RendererIndex).Features, f => f is VolumetricLightScattering && f.IsActive);
    }

    [Fact]
    public void TheShaftReachesThreeTimesAsFarFromTheSunThroughTheFarCorners()
    {
        using var game = Start();
        game.Step(2);
        var shaft = game.Find<MutableFreeformLight>()!;
        var light = shaft.FreeformLight!;
        var start = shaft.StartPath!;
        // The path's points are in the shaft's local space, so the sun is brought into it before
        // distances are compared.
        var l = shaft.Transform.InverseTransformPoint(shaft.LightSource!.Position);
        var path = light.ShapePath;
        Assert.Equal(6, path.Count);
        Assert.Equal(new[] { start[0], start[1], start[2] }, path.Take(3));
        // The outline runs along corners 0, 1 and 2, then through the far points of 2, 3 and 0,
        // which leads it back to its start. Corner 1 has no far point.
        int[] through = [2, 3, 0];
        for (int k = 0; k < 3; k++)
        {
            var p = start[through[k]];
            var far = path[3 + k];
            // A corner 2 units from the sun has its far point 6 units from the sun.
            Assert.Equal(3f * Vector3.Distance(p, l), Vector3.Distance(far, l), 3);
            // The cross product of two unit vectors has the sine of their angle as its length, so
            // 0 puts sun, corner and far point on one line.
            Assert.Equal(0f, Vector3.Cross(Vector3.Normalize(far - l), Vector3.Normalize(p - l)).Length(), 3);
        }
    }

    [Fact]
    public void AShaftWithoutALightSourceSwitchesItselfOff()
    {
        using var game = Start();
        var go = new GameObject("Lonely shaft");
        var light = go.AddComponent<Light2D>();
        light.LightType = LightType.Freeform;
        var shaft = go.AddComponent<MutableFreeformLight>();
        shaft.FreeformLight = light;
        game.Step(2);
        Assert.False(shaft.Enabled);
        // The light keeps its four points; a shaft that had worked would have left six.
        Assert.Equal(4, light.ShapePath.Count);
    }
}
