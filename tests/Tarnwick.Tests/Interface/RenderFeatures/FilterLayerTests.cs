/*
 * Checks a renderer feature that draws chosen layers into a small target of its own. Scene builds
 * a pipeline with two renderers and gives the second, which carries the feature, to a capture
 * camera that draws nothing by itself; the tests then read the recorded draws and the target.
 * Tests of sizes, names and release skip the scene and call Create and Dispose directly. Targets
 * are numbered by the count of live passes, which is shared between features, so a test that
 * creates features by hand also disposes them.
 */
using Engine;
using Engine.Rendering;
using Engine.Rendering.Pipeline;
using Engine.Serialization;
using Engine.Testing;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>The capture of chosen layers into a small pixel-scaled target, for a camera given over to it.</summary>
public class FilterLayerTests : EngineFixture
{
    /// <summary>
    /// A layer index, not a mask: Feature shifts it to 1 &lt;&lt; 8 = 256 for the mask, while the
    /// object's Layer takes the 8 itself.
    /// </summary>
    const int CaptureLayer = 8;

    public FilterLayerTests() : base(new TestGameOptions { Screen = (1280, 720), RecordDraws = true }) { }

    static FilterLayerRendererFeature Feature(int w, int h, bool onRuntime = false) => new()
    {
        settings = new FilterLayerRendererFeature.Settings
        {
            ReplacementShader = Shader.Find("Sprites/Default"),
            LayerMask = 1 << CaptureLayer,
            TextureSize = new Vector2Int(w, h),
            SetupOnRuntime = onRuntime,
        },
    };

    /// <summary>A main camera with the game metrics (24 pixels per unit) and a capture camera on the second renderer.</summary>
    Camera Scene(FilterLayerRendererFeature feature)
    {
        // The position in this array is what RendererIndex refers to, so the capture renderer must
        // stay second.
        RenderPipeline.Current = new RenderPipeline(new[] { new CameraRenderer("Main"), new CameraRenderer("Capture", new RendererFeature[] { feature }) });
        var s = SceneBuilder.Create("Capture");
        s.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>();
        var scratch = new RenderTexture(16, 16) { Name = "capture camera output" };
        s.Object("Capture Camera").At(0, 0, -10).Add<Camera>(c =>
        {
            c.RendererIndex = 1;
            // With an empty culling mask the camera's ordinary pass draws nothing, so whatever it
            // captures comes from the feature.
            c.CullingMask = 0;
            c.TargetTexture = scratch;
        });
        var square = Sprite.Create(Texture2D.CreateSolid(24, 24, Color.White, "square"));
        s.Object("Pilot").Add<SpriteRenderer>(r => r.Sprite = square);
        // Two units to the side is well inside the capture, which is 320 / 24 = 13.3 units wide.
        // If it is missing there, the layer mask left it out and not the framing.
        s.Object("Scenery").At(2, 0, 0).Add<SpriteRenderer>(r => r.Sprite = square);
        Game.LoadScene(s.Build());
        var main = Game.Find<Camera>("Main Camera")!;
        main.GameObject.AddComponent<PixelPerfectCameraSize>().Camera = main;
        Game.Find("Pilot")!.Layer = CaptureLayer;
        Game.Step();
        return Game.Find<Camera>("Capture Camera")!;
    }

    [Fact]
    public void TheCaptureFramesOneTargetPixelPerGamePixelAndDrawsOnlyItsLayers()
    {
        var feature = Feature(320, 180);
        var camera = Scene(feature);
        Game.Step();

        Assert.Equal(24, PixelPerfectCameraSize.PixelPerUnit);
        // Half the target's height in units: 180 pixels / 24 pixels per unit / 2 = 3.75.
        Assert.Equal(3.75f, feature.RenderPass!.OrthographicSize);
        Assert.Equal(3.75f, camera.OrthographicSize);
        // The aspect follows the feature's 320 by 180 target, not the camera's own 16 by 16
        // output.
        Assert.Equal(320f / 180f, camera.Aspect, 5);
        var target = feature.RenderTexture;
        Assert.Equal((320, 180, "FilterLayerPass_0", FilterMode.Point, TextureWrapMode.Clamp), (target.Width, target.Height, target.Name, target.FilterMode, target.WrapMode));

        // The replacement material tells the feature's draws from the main camera's, which draw
        // the same sprites.
        var captured = Game.Draws.Where(d => d.Material == feature.RenderPass.replacementMaterial).ToList();
        Assert.Equal(new[] { "Pilot" }, captured.SelectMany(d => d.Renderers).Select(r => r.GameObject.Name));
        Assert.False(feature.ShouldRender);
    }

    [Fact]
    public void TargetsAreNumberedByThePassesAliveAndDisposingGivesTheNumberBack()
    {
        var a = Feature(32, 18);
        var b = Feature(32, 18);
        a.Create();
        b.Create();
        Assert.Equal(("FilterLayerPass_0", "FilterLayerPass_1"), (a.RenderTexture.Name, b.RenderTexture.Name));
        var second = b.RenderTexture;
        b.Dispose();
        Assert.False(second);
        // With b gone one pass is alive, so the next takes number 1 again.
        var c = Feature(32, 18);
        c.Create();
        Assert.Equal("FilterLayerPass_1", c.RenderTexture.Name);
        a.Dispose();
        c.Dispose();
    }

    /// <summary>
    /// The feature stays off in two ways: it is set up for run time and waits for a size although
    /// it has one, or a side of its size is zero or negative. Until then it has no pass, and
    /// reading the texture throws.
    /// </summary>
    [Theory]
    [InlineData(true, 320, 180)]
    [InlineData(false, 0, 180)]
    [InlineData(false, 320, -1)]
    public void AFeatureWithoutASizeStaysOffUntilGivenOne(bool onRuntime, int w, int h)
    {
        var feature = Feature(w, h, onRuntime);
        feature.Create();
        Assert.False(feature.IsActive);
        Assert.Null(feature.RenderPass);
        Assert.Throws<InvalidOperationException>(() => feature.RenderTexture);

        feature.SettupWithTextureSize(new Vector2Int(64, 36));
        Assert.True(feature.IsActive);
        Assert.Equal((64, 36), (feature.RenderTexture.Width, feature.RenderTexture.Height));
        // Loading again (without a new size) keeps a run-time feature off.
        if (onRuntime)
        {
            // The explicit size does not outlast another Create: a run-time feature goes back to
            // waiting.
            feature.Create();
            Assert.False(feature.IsActive);
        }
        feature.Dispose();
    }

    [Fact]
    public void EveryNewSizeReleasesThePassAndTargetItReplaces()
    {
        var feature = Feature(320, 180, onRuntime: true);
        Scene(feature);
        feature.SettupWithTextureSize(new Vector2Int(320, 180));
        Game.Step();
        var first = feature.RenderTexture;
        var firstMaterial = feature.RenderPass!.replacementMaterial;
        // Five more sizes, 321 to 325 wide. If the old passes were kept, the count would end at 6
        // and the name would have moved on from number 0.
        for (int i = 1; i <= 5; i++)
        {
            feature.SettupWithTextureSize(new Vector2Int(320 + i, 180));
            Game.Step();
        }
        Assert.False(first);
        Assert.False(firstMaterial);
        Assert.Equal(1, FilterLayerPass.Count);
        Assert.Equal(("FilterLayerPass_0", 325), (feature.RenderTexture.Name, feature.RenderTexture.Width));
    }

    [Fact]
    public void ASnapshotIsANewPointFilteredCopyTheCallerOwns()
    {
        var feature = Feature(32, 18);
        feature.Create();
        var snapshot = feature.GetSnapshot();
        Assert.NotSame(feature.RenderTexture, snapshot);
        Assert.Equal((32, 18, "Snapshot", FilterMode.Point), (snapshot.Width, snapshot.Height, snapshot.Name, snapshot.FilterMode));
        feature.Dispose();
        // The snapshot must outlive the feature it came from, so the caller has to destroy it, as
        // the next line does.
        Assert.True(snapshot);
        EngineObject.DestroyImmediate(snapshot);
    }

    [Fact]
    public void WithoutAReplacementShaderTheTargetIsOnlyCleared()
    {
        var feature = Feature(320, 180);
        // Cleared before Scene, because the pass takes its material from the shader when it is
        // created.
        feature.settings.ReplacementShader = null;
        Scene(feature);
        // Scene has already stepped a frame, yet one Pilot draw is expected below, so the check
        // relies on Game.Draws holding just the latest frame.
        Game.Step();
        Assert.Null(feature.RenderPass!.replacementMaterial);
        // Only the main camera draws the pilot.
        Assert.Single(Game.Draws, d => d.Renderers.Any(r => r.GameObject.Name == "Pilot"));
    }
}
