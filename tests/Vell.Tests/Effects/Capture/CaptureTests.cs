/*
 * Most tests start a demo scene with draw recording on, step a few frames and then compare
 * component state with the recorded draws. Textures are matched by number: a draw's target, a
 * quad's texture and a sampler uniform hold the same value when they mean the same texture. This
 * shows who drew into a texture and who read it afterwards. The two theories on static size and
 * offset functions and the one on layer selection need no game.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Rendering.Pipeline;
using Engine.Testing;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>The layer pixelation, the screen grab, the mirror, the screen position for shaders and the light scale, in the light scene.</summary>
public sealed class CaptureTests : IDisposable
{
    readonly TempFolder folder = TempFolder.Reserve("vell-capture");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// RecordDraws fills game.Draws, which the draw checks read. The screen size is fixed because
    /// the expected texture sizes derive from it.
    /// </summary>
    TestGame Start(string scene = "GodRays", (int, int)? screen = null) =>
        TestGame.Create(new TestGameOptions { PersistentDataPath = Path.Combine(folder, "data"), StartScene = scene, Screen = screen ?? (1280, 720), RecordDraws = true });

    // The effect camera steps back by the part of the position below one art pixel.
    [Theory]
    [InlineData(2.37f, 0.1f, -0.07f)]
    [InlineData(-2.37f, 0.1f, 0.07f)]
    [InlineData(2.4f, 0.1f, 0f)]
    [InlineData(1.05f, 0.25f, -0.05f)]
    [InlineData(0f, 1f / 24, 0f)]
    public void ThePixelatedLayerStepsBackByTheSubPixelPartOfTheCamera(float x, float unitsPerPixel, float expected)
    {
        // The remainder is cut towards zero, not downwards: 2.37 at 0.1 per pixel leaves 0.07 and
        // gives -0.07, and -2.37 gives +0.07. Rounding down would give -0.03 for the negative
        // case.
        var offset = PixelateLayer.SubPixelOffset(new Vector2(x, x), unitsPerPixel);
        Assert.Equal(expected, offset.X, 4);
        Assert.Equal(expected, offset.Y, 4);
    }

    [Fact]
    public void ThePixelatedLayerIsDrawnOnlyByTheEffectCameraAndShownOnAQuadOnItsGrid()
    {
        using var game = Start();
        game.Step(3);
        // With the demo's script disabled, its updates can't interfere with the camera position
        // set below.
        game.Find<Showcase.GodRaysDemo>()!.Enabled = false;
        var camera = Camera.Main!;
        var pixelate = camera.GetComponent<PixelateLayer>()!;
        int layer = 1 << 23;
        // The main camera must leave out bit 23 and the effect camera must hold nothing else, or
        // the layer would show twice, once unpixelated.
        Assert.Equal(0, camera.CullingMask & layer);
        var effect = pixelate.effectCamera!;
        Assert.Equal(layer, (int)effect.CullingMask);
        Assert.Equal(PlainRenderer.Index, effect.RendererIndex);
        Assert.Same(pixelate.EffectRenderTexture, effect.TargetTexture);
        // Integer division truncates, so the texture is 213 x 120.
        Assert.Equal((1280 / 6, 720 / 6), (pixelate.EffectRenderTexture!.Width, pixelate.EffectRenderTexture.Height));
        Assert.Equal(PixelateLayer.QuadName, pixelate.Quad!.Name);
        // Twice the orthographic size is the full height of the view, which the quad covers.
        Assert.Equal(2f * camera.OrthographicSize, pixelate.Quad.Transform.LocalScale.Y, 4);

        camera.Transform.Position = new Vector3(2.37f, -1.01f, camera.Transform.Position.Z);
        game.Step(2);
        // At 24 pixels per unit, 2.37 is 56.88 pixels, so X steps back by 0.88 / 24, about 0.0367.
        // For -1.01, which is -24.24 pixels, Y moves by +0.01.
        var expected = PixelateLayer.SubPixelOffset(new Vector2(2.37f, -1.01f), 1f / 24);
        // A zero offset would let the comparisons below pass without any correction being applied.
        Assert.NotEqual(Vector2.Zero, expected);
        foreach (var t in new[] { effect.Transform, pixelate.Quad.Transform })
        {
            Assert.Equal(expected.X, t.LocalPosition.X, 4);
            Assert.Equal(expected.Y, t.LocalPosition.Y, 4);
        }
        var crystal = game.Draws.Where(d => d.Renderers.Any(r => r.GameObject.Name == "Crystal")).ToList();
        Assert.NotEmpty(crystal);
        // Drawn into the texture the quad shows, and nowhere else.
        int shown = game.Draws.Last(d => d.Renderers.Any(r => r.GameObject.Name == PixelateLayer.QuadName)).Texture;
        // Every draw of the crystal must target the texture that the quad samples.
        Assert.All(crystal, d => Assert.Equal(shown, d.Target));
    }

    [Fact]
    public void TheGrabFillsTheGlobalTextureTheMirrorAndGlassRead()
    {
        using var game = Start();
        game.Step(3);
        var grab = Camera.Main!.GetComponent<ScreenGrab>()!;
        Assert.True(grab.Enabled);
        var texture = grab.grabTexture!;
        Assert.Same(texture, Shader.GetGlobalTexture("_GrabTexture"));
        Assert.Equal((PixelPerfectCameraSize.MainCameraInstance!.PixelSize.X, PixelPerfectCameraSize.MainCameraInstance.PixelSize.Y), (texture.Width, texture.Height));
        Assert.Equal(PlainRenderer.Index, grab.grabCamera!.RendererIndex);
        var draws = game.Draws.ToList();
        int mirror = draws.FindIndex(d => d.Material?.Name == "Custom/Mirror");
        // The mirror's sampler uniform holds the number of the grabbed texture, which can be
        // compared with the draws' targets.
        int grabbed = (int)draws[mirror].Uniform("_GrabTexture")![0];
        int intoGrab = draws.FindIndex(d => d.Target == grabbed);
        // The grab has to be filled before the mirror samples it in the same frame, or the mirror
        // would show older content.
        Assert.True(intoGrab >= 0 && mirror > intoGrab, $"grab at {intoGrab}, mirror at {mirror}");
        // The mirror and glass are not grabbed: they would read what they draw into.
        Assert.DoesNotContain(draws, d => d.Target == grabbed && d.Material?.Name is "Custom/Mirror" or "Custom/Glass");
        // An ordinary sprite must be in the grab, so the check above can't pass on an empty one.
        Assert.Contains(draws, d => d.Target == grabbed && d.Renderers.Any(r => r.GameObject.Name == "Pilot stand-in"));

        // The mirror's position rides on every vertex of its sprite.
        var m = draws[mirror];
        var at = game.Find<Mirror>()!.Transform.Position;
        Assert.All(m.Vertices, v => Assert.Equal(new Vector2(at.X, at.Y), new Vector2(v.Tangent.X, v.Tangent.Y)));
    }

    // Without the metrics' pixel size: the game's pixels over the factor, truncated; a size of 0 gives 256 x 256.
    [Theory]
    [InlineData(640, 360, 2f, 320, 180)]
    [InlineData(641, 361, 2f, 320, 180)]
    [InlineData(640, 360, 3f, 213, 120)]
    [InlineData(0, 360, 1f, 256, 256)]
    [InlineData(640, 360, 0f, 256, 256)]
    public void TheGrabTextureIsTheGamePixelsOverTheFactor(int width, int height, float factor, int expectedWidth, int expectedHeight) =>
        Assert.Equal((expectedWidth, expectedHeight), ScreenGrab.GrabSize(null, width, height, factor));

    [Fact]
    public void AGrabOnAGameViewOf640By360WithoutAutoDownsampleIsHalfItsSize()
    {
        using var game = Start(screen: (640, 360));
        game.Step(2);
        var grab = Camera.Main!.GetComponent<ScreenGrab>()!;
        grab.autoDownsample = false;
        grab.downsampleFactor = 2;
        // The new fields take effect through setup, called by hand here. It must also publish the
        // texture again under the global name, or shaders would keep reading the former one.
        grab.setup();
        Assert.Equal((320, 180), (grab.grabTexture!.Width, grab.grabTexture.Height));
        Assert.Same(grab.grabTexture, Shader.GetGlobalTexture("_GrabTexture"));
    }

    [Fact]
    public void AGrabWithoutAnyCameraSwitchesItselfOffAndSetsNoTexture()
    {
        using var game = Start("FogDemo");
        game.Step(2);
        // Whatever the global name returns beforehand is kept for comparison, so the test does not
        // depend on what an unset name yields.
        var before = Shader.GetGlobalTexture("_GrabLonely");
        var grab = new GameObject("Grab").AddComponent<ScreenGrab>();
        // The name is set before the first step, so the component already has it when it starts
        // up.
        grab.grabTextureName = "_GrabLonely";
        game.Step(2);
        Assert.False(grab.Enabled);
        Assert.Null(grab.grabTexture);
        Assert.Same(before, Shader.GetGlobalTexture("_GrabLonely"));
    }

    [Fact]
    public void TheGlintsShaderIsToldWhereOnTheScreenItsObjectIs()
    {
        using var game = Start();
        game.Step(3);
        var glint = game.Find<ScreenPositionToShader>()!;
        glint.OffsetX = 0.1f;
        glint.OffsetY = -0.2f;
        game.Step(2);
        // Viewport coordinates run from 0 to 1 across the screen, so an offset of 0.1 is a tenth
        // of the screen's width.
        var v = Camera.Main!.WorldToViewportPoint(glint.Transform.Position);
        var draw = game.Draws.Single(d => d.Material?.Name == "Custom/Sprite-ScreenShine");
        Assert.Equal(v.X + 0.1f, draw.Uniform("_ObjectScreenPositionX")![0], 2);
        Assert.Equal(v.Y - 0.2f, draw.Uniform("_ObjectScreenPositionY")![0], 2);
    }

    [Fact]
    public void LightsRenderAtOneTexelPerGamePixel()
    {
        using var game = Start(screen: (1920, 1080));
        game.Step(3);
        var scale = Camera.Main!.GetComponent<AutoLightTextureScale>()!;
        int ratio = PixelPerfectCameraSize.MainCameraInstance!.PixelRatio;
        // With a ratio of 1 the scale would be 1 whether or not it was adjusted, so the screen has
        // to be large enough to rule that out.
        Assert.True(ratio > 1);
        Assert.Equal(ratio, scale.LastPixelRatio);
        Assert.Equal(1f / ratio, RenderPipeline.Current.RendererFor(0).LightTextureScale, 5);
    }

    [Fact]
    public void ACaptureCameraSizesItsFilterLayerToTheGamePixelsAndPublishesIt()
    {
        using var game = Start(screen: (1280, 720));
        game.Step(2);
        var main = Camera.Main!;
        var go = new GameObject("Capture");
        go.Transform.Position = main.Transform.Position;
        var camera = go.AddComponent<Camera>();
        camera.RendererIndex = 1;
        camera.Enabled = false;
        var capture = go.AddComponent<CaptureCamera>();
        capture.captureCamera = camera;
        capture.followCamera = main;
        capture.pixelPerfectCameraSize = main.GetComponent<PixelPerfectCameraSize>();
        capture.autoDownsample = false;
        capture.downsampleFactor = 4;
        // One frame lets the new components start before the ready call is made by hand.
        game.Step();
        capture.onGameReady();
        var texture = capture.CapturedTexture!;
        // With automatic downsampling off, 1280 x 720 is divided by the factor of 4.
        Assert.Equal((320, 180), (texture.Width, texture.Height));
        Assert.Same(texture, Shader.GetGlobalTexture("_CaptureCamera"));
        Assert.Equal(main.OrthographicSize, camera.OrthographicSize);
        game.Step();
        // The layer must be drawn into a texture with the replacement material, not straight to
        // the screen.
        Assert.Contains(game.Draws, d => d.Target.HasValue && d.Material?.Name == "FilterLayer replacement");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(31, 31)]
    [InlineData(32, 0)]
    [InlineData(-1, 0)]
    [InlineData(23, 23)]
    public void ALayerSelectionTakesOnlyLayersOneTo31(int set, int expected)
    {
        var selection = new LayerSelection();
        selection.Set(set);
        // 31 is the highest layer accepted; 32 and -1 lie outside the range and end at layer 0,
        // whose mask is 1.
        Assert.Equal(expected, selection.LayerIndex);
        Assert.Equal(1 << expected, selection.Mask);
        // Bit 31 is the sign bit, so this mask is a negative int. Code that tests it has to
        // compare with zero for inequality, not for being greater.
        if (set == 31) Assert.Equal(unchecked((int)0x80000000), selection.Mask);
    }
}
