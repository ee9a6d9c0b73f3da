/*
 * Checks the colour mixing at three levels: the rows as plain arithmetic, the pass that writes
 * them into a material, and whole frames drawn through a pipeline. The frame tests set the current
 * pipeline before Scene loads a camera, step the game, and read the uniforms of the draw that
 * MixerDraw finds by its material name. A last test covers a separate component that reads a
 * render texture back asynchronously.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Rendering.Pipeline;
using Engine.Serialization;
using Engine.Testing;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>The colour-vision rows and the pipeline feature that mixes the picture through them.</summary>
public class ColourAccessibilityTests : EngineFixture
{
    /// <summary>
    /// RecordDraws fills the Game.Draws list that MixerDraw searches. The screen size comes back as
    /// the expected size of the colour copy.
    /// </summary>
    public ColourAccessibilityTests() : base(new TestGameOptions { Screen = (320, 180), RecordDraws = true }) { }

    /// <summary>
    /// Does on the CPU what the rows describe: each output channel is the dot product of the input
    /// colour with its row. Pure green under Protanopia therefore picks the middle entry of each
    /// row, giving 0.43333, 0.44167, 0.24167.
    /// </summary>
    static Vector3 Mix(ColorBlindMode mode, Vector3 c)
    {
        var (r, g, b) = ColorBlindModeExtension.ChannelMix(mode);
        static Vector3 Row(Color row) => new(row.R, row.G, row.B);
        return new Vector3(Vector3.Dot(c, Row(r)), Vector3.Dot(c, Row(g)), Vector3.Dot(c, Row(b)));
    }

    /// <summary>
    /// Achromatopsia has the same row three times: 0.2 * 0.299 + 0.5 * 0.587 + 0.9 * 0.114 = 0.4559
    /// in each channel. The values 9 and -1 are not in the enum and must leave the colour
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(ColorBlindMode.Deuteranopia, 1f, 0f, 0f, 0.625f, 0.7f, 0f)]
    [InlineData(ColorBlindMode.Protanopia, 0f, 1f, 0f, 0.43333f, 0.44167f, 0.24167f)]
    [InlineData(ColorBlindMode.Tritanomaly, 0f, 0f, 1f, 0f, 0.26667f, 0.81667f)]
    [InlineData(ColorBlindMode.Achromatopsia, 0.2f, 0.5f, 0.9f, 0.4559f, 0.4559f, 0.4559f)]
    [InlineData(ColorBlindMode.Achromatopsia, 1f, 0f, 0f, 0.299f, 0.299f, 0.299f)]
    [InlineData(ColorBlindMode.Normal, 0.3f, 0.6f, 0.1f, 0.3f, 0.6f, 0.1f)]
    [InlineData((ColorBlindMode)9, 0.3f, 0.6f, 0.1f, 0.3f, 0.6f, 0.1f)]
    [InlineData((ColorBlindMode)(-1), 1f, 0f, 0f, 1f, 0f, 0f)]
    public void ModesMixTheChannelsAndUnknownValuesKeepThem(ColorBlindMode mode, float r, float g, float b, float er, float eg, float eb)
    {
        var mixed = Mix(mode, new Vector3(r, g, b));
        Assert.True(Vector3.Distance(mixed, new Vector3(er, eg, eb)) < 1e-4f, $"{mode}: {mixed}");
    }

    /// <summary>
    /// Alpha is left out of the scaling: it stays 1 in both tables, not 100 in the percent one.
    /// </summary>
    [Fact]
    public void PercentRowsAreTheFractionsTimesAHundredWithAlphaOne()
    {
        foreach (ColorBlindMode mode in Enum.GetValues<ColorBlindMode>())
        {
            var f = ColorBlindModeExtension.ChannelMix(mode);
            var p = ColorBlindModeExtension.ChannelMix100(mode);
            foreach (var (fraction, percent) in new[] { (f.R, p.R), (f.G, p.G), (f.B, p.B) })
            {
                Assert.Equal(fraction.R * 100f, percent.R, 3);
                Assert.Equal(fraction.G * 100f, percent.G, 3);
                Assert.Equal(fraction.B * 100f, percent.B, 3);
                Assert.Equal(1f, fraction.A);
                Assert.Equal(1f, percent.A);
            }
        }
        // The loop only compares the two tables with each other, so one literal value ties them to
        // a known number.
        Assert.Equal(56.667f, ColorBlindModeExtension.ChannelMix100(ColorBlindMode.Protanopia).R.R, 3);
    }

    [Fact]
    public void SettingTheSameMixAgainWritesNothing()
    {
        var pass = new ColorAccessabiltyPass(new Material(Shader.Find("Hidden/AccessabiltyChannelMixer")!));
        pass.SetMix(ColorBlindMode.Deuteranopia);
        Assert.Equal(new Vector4(0.625f, 0.375f, 0f, 1f), pass.material.GetVector("_R"));
        // Plants a marker behind the pass's back. It survives a repeat of the same mode, which
        // shows that SetMix compares modes and does not look at the material; only a change of
        // mode overwrites it.
        pass.material.SetVector("_R", new Vector4(9, 9, 9, 9));
        pass.SetMix(ColorBlindMode.Deuteranopia);
        Assert.Equal(new Vector4(9, 9, 9, 9), pass.material.GetVector("_R"));
        pass.SetMix(ColorBlindMode.Normal);
        Assert.Equal(new Vector4(1, 0, 0, 1), pass.material.GetVector("_R"));
    }

    /// <summary>
    /// Takes the last match, so after several steps it is the newest draw. Null means that the
    /// mixer did not draw.
    /// </summary>
    RecordedDraw? MixerDraw() =>
        Game.Draws.LastOrDefault(d => d.Material?.Name == "Hidden/AccessabiltyChannelMixer");

    void Scene()
    {
        var s = SceneBuilder.Create("Accessibility");
        s.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>();
        s.Object("Red").Add<SpriteRenderer>(r => r.Sprite = Sprite.Create(Texture2D.CreateSolid(24, 24, Color.Red, "red")));
        Game.LoadScene(s.Build());
    }

    [Theory]
    [InlineData("Deuteranopia", 0.625f, 0.375f, 0f)]
    [InlineData("Achromatopsia", 0.299f, 0.587f, 0.114f)]
    public void ThePipelineFilesModeMixesEveryCameraAfterPost(string mode, float r, float g, float b)
    {
        // The mode reaches the feature as text in the pipeline's JSON, so this also covers finding
        // the type by name and parsing the enum field.
        RenderPipeline.Current = RenderPipeline.Parse(
            $$"""{ "renderers": [ { "name": "Main", "features": [ { "type": "Tarnwick.ColorAccessabiltyRendererFeature", "fields": { "Mode": "{{mode}}" } } ] } ] }""");
        Scene();
        Game.Step(2);
        var draw = MixerDraw();
        Assert.NotNull(draw);
        Assert.Equal(new[] { r, g, b, 1f }, draw!.Uniform("_R")!, new FloatNear(1e-5f));
        var feature = Camera.Main!.GetRenderFeature<ColorAccessabiltyRendererFeature>()!;
        var copy = feature.RenderPass!.TempColorTarget!;
        // The copy has the size of the screen, and point filtering keeps its pixels unblended.
        Assert.Equal((320, 180, "_BlitPassColorCopy", FilterMode.Point), (copy.Width, copy.Height, copy.Name, copy.FilterMode));
    }

    [Fact]
    public void AModeOutsideTheTableDrawsTheIdentityAndDisposingReleasesTheCopy()
    {
        var feature = new ColorAccessabiltyRendererFeature { Mode = ColorBlindMode.Tritanopia };
        RenderPipeline.Current = new RenderPipeline(new[] { new CameraRenderer("Main", new RendererFeature[] { feature }) });
        Scene();
        Game.Step();
        Assert.Equal(new[] { 0.95f, 0.05f, 0f, 1f }, MixerDraw()!.Uniform("_R")!, new FloatNear(1e-5f));
        // Changed on the live feature without creating it again; the next frame must already use
        // the identity rows in place of Tritanopia's 0.95 and 0.05.
        feature.Mode = (ColorBlindMode)42;
        Game.Step();
        Assert.Equal(new[] { 1f, 0f, 0f, 1f }, MixerDraw()!.Uniform("_R")!, new FloatNear(1e-5f));
        Assert.Equal(new[] { 0f, 0f, 1f, 1f }, MixerDraw()!.Uniform("_B")!, new FloatNear(1e-5f));

        // Held in a local because the check after Dispose is on the texture itself, which converts
        // to false once it is destroyed.
        var copy = feature.RenderPass!.TempColorTarget!;
        feature.Dispose();
        Assert.False(copy);
    }

    [Fact]
    public void TheCapturerReadsItsTextureBackAFrameLaterAndCountsTheFramesOfItsRequest()
    {
        var capturer = new GameObject("capturer").AddComponent<AsyncCapturer>();
        capturer.RenderTexture = new RenderTexture(4, 4) { Name = "captured" };
        capturer.RenderTexture.Create();
        // Frames stepped before any request must not be counted.
        Game.Step(2);
        Assert.Equal(0, capturer.Frame);
        capturer.Capture();
        Assert.False(capturer.LastRequest!.Done);
        Game.Step();
        Assert.True(capturer.LastRequest.Done);
        Assert.False(capturer.LastRequest.HasError);
        // A 4 by 4 target gives 16 pixels.
        Assert.Equal(16, capturer.LastRequest.GetData<Color32>().Length);
        Game.Step(2);
        Assert.True(capturer.Requesting);
        // One step before the readback was checked and two after it make 3. The count goes on
        // after the request is done, and Requesting stays true.
        Assert.Equal(3, capturer.Frame);
    }

    /// <summary>
    /// Compares array elements within an inclusive tolerance. The constant hash keeps the contract
    /// that equal values have equal hashes, which no hash of the raw value could do here.
    /// </summary>
    sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;
        public int GetHashCode(float obj) => 0;
    }
}
