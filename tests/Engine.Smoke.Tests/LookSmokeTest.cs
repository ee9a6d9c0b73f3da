/*
 * Checks that colour-vision modes change the drawn picture, in two ways. The first test runs a
 * small scene whose probe routine switches modes, reads the centre pixel after each switch into a
 * static list and quits; the test then compares that list with expected colours. The second test
 * runs the look demo plain and with its tour, and compares the same points in both screenshots.
 * Both return early when no display is set.
 */
using System.Collections;
using Engine.Rendering;
using Engine.Rendering.Pipeline;
using Engine.Rendering.Post;
using Engine.Serialization;
using Raylib_cs;
using Tarnwick;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Smoke.Tests;

/// <summary>
/// Colour-vision modes in a real (hidden) window: through the global volume's channel mixer, and through the
/// pipeline feature with the mode of its pipeline file, read back from the presented frame.
/// </summary>
public class LookSmokeTest(ITestOutputHelper output)
{

    /// <summary>
    /// Carries readings from the probe, which the scene creates, to the test, which has no
    /// reference to it. One entry per step, in the order taken.
    /// </summary>
    static readonly List<(string Step, Color32 Centre)> seen = new();

    /// <summary>
    /// The test starts the scene by this name, so the two strings must stay equal.
    /// </summary>
    [SceneSource("LookSmoke")]
    sealed class SmokeScene : ISceneDefinition
    {
        public void Build(SceneBuilder s)
        {
            s.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>(c =>
            {
                c.OrthographicSize = 5;
                c.BackgroundColor = new Color(0.05f, 0.06f, 0.1f);
            });
            s.Object("Red").Scale(4, 4, 1).Add<SpriteRenderer>(r => r.Sprite = Sprite.Create(Engine.Rendering.Texture2D.CreateSolid(24, 24, Color.Red, "red")));
            var profile = new VolumeProfile { Name = "LookSmoke" };
            // Both effects start inactive, so the profile alone asks for no mixing; the probe then
            // changes the mode through the RuntimeGlobalVolume on the same object.
            profile.Add<ChannelMixer>().Active = false;
            profile.Add<PsychadelicEffect>().Active = false;
            s.Object("Volume").Add<Volume>(v => v.Profile = profile).Add<RuntimeGlobalVolume>();
            s.Object("Probe").Add<Probe>();
        }
    }

    sealed class Probe : Behaviour
    {
        protected override void Start() => StartRoutine(Run());

        /// <summary>
        /// Lets n frames pass so a new mode reaches the picture, then resumes at the end of a
        /// frame, when there is a drawn picture to read.
        /// </summary>
        static IEnumerator Frames(int n)
        {
            for (int i = 0; i < n; i++) yield return null;
            yield return Wait.EndOfFrame;
        }

        static void Read(string step)
        {
            var device = Graphics.Device;
            var pixels = new Color32[device.Width * device.Height];
            device.ReadPixels(pixels);
            // Index of the centre pixel in a row-by-row buffer: at 640 × 360 it is 180 × 640 + 320
            // = 115520, which lies on the red square.
            seen.Add((step, pixels[device.Height / 2 * device.Width + device.Width / 2]));
        }

        IEnumerator Run()
        {
            var runtime = FindObjectOfType<RuntimeGlobalVolume>()!;
            while (Time.FrameCount < 20) yield return null;
            // Normal comes twice: first as the baseline, last to show that mixing is undone.
            // Ending on it also leaves the volume neutral, so the pipeline readings below show the
            // feature's effect alone.
            foreach (var mode in new[] { ColorBlindMode.Normal, ColorBlindMode.Deuteranopia, ColorBlindMode.Achromatopsia, ColorBlindMode.Normal })
            {
                runtime.OnColorBlindModeChanged(GeneralSettings.ColorBlindness, mode);
                yield return Frames(2);
                Read("volume " + mode);
            }
            RenderPipeline.Current = RenderPipeline.Parse(
                """{ "renderers": [ { "name": "Main", "features": [ { "type": "Tarnwick.ColorAccessabiltyRendererFeature", "fields": { "Mode": "Deuteranopia" } } ] } ] }""",
                "look-smoke.pipeline.json");
            yield return Frames(2);
            Read("pipeline Deuteranopia");
            // A file names modes, so a value outside the table can only come from code.
            Camera.Main!.GetRenderFeature<ColorAccessabiltyRendererFeature>()!.Mode = (ColorBlindMode)42;
            yield return Frames(2);
            Read("pipeline 42");
            Application.Quit();
        }
    }

    bool NoDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        output.WriteLine("Skipped: no DISPLAY. Run under xvfb-run to exercise the window.");
        return true;
    }

    [Fact]
    public void ColourVisionModesChangeTheFinalPictureByVolumeAndByPipeline()
    {
        if (NoDisplay()) return;
        // The list is static and outlives a test instance, so old readings would break the
        // comparison of steps.
        seen.Clear();
        var result = SmokeArtifacts.Run(SmokeArtifacts.Window("LookSmoke", 120));
        foreach (var (step, centre) in seen) output.WriteLine($"{step}: {centre}");
        Assert.Equal(0, result.Errors);
        // Same order as the probe's steps. Mode 42 is expected to leave red unmixed, like Normal.
        var expected = new (string, Color32)[]
        {
            ("volume Normal", new Color32(255, 0, 0, 255)),
            ("volume Deuteranopia", new Color32(159, 178, 0, 255)),
            ("volume Achromatopsia", new Color32(76, 76, 76, 255)),
            ("volume Normal", new Color32(255, 0, 0, 255)),
            ("pipeline Deuteranopia", new Color32(159, 178, 0, 255)),
            ("pipeline 42", new Color32(255, 0, 0, 255)),
        };
        // Comparing the names first also proves the counts equal, so the loop below cannot index
        // past the readings, and a missing step is reported by name.
        Assert.Equal(expected.Select(e => e.Item1), seen.Select(s => s.Step));
        for (int i = 0; i < expected.Length; i++) SmokeArtifacts.AssertColor(expected[i].Item2, seen[i].Centre);
    }

    static Color32 At(Image image, int x, int y)
    {
        var c = Raylib.GetImageColor(image, x, y);
        return new Color32(c.R, c.G, c.B, c.A);
    }

    [Fact]
    public void TheLookDemoShowsItsSwatchesAndDropdownsAndItsTourMixesThePicture()
    {
        if (NoDisplay()) return;
        var plain = SmokeArtifacts.RunScene("LookDemo", 60, "look-demo.png");
        var tour = SmokeArtifacts.RunScene("LookDemoTour", 90, "look-demo-tour.png");
        try
        {
            // The red swatch (upper left) and the first dropdown's face (upper right), in the 640 x 360 window.
            var red = At(plain, 50, 90);
            SmokeArtifacts.AssertColor(new Color32(255, 0, 0, 255), red, 2);
            SmokeArtifacts.AssertColor(new Color32(0x38, 0x45, 0x6B, 255), At(plain, 600, 30), 6);
            var mixed = At(tour, 50, 90);
            output.WriteLine($"tour red swatch {mixed}");
            // Loose bounds that still tell the cases apart: plain red (255, 0, 0) fails both,
            // while the full Deuteranopia result (159, 178, 0) passes both.
            Assert.True(mixed.G > 60 && mixed.R < 230, $"the tour's Deuteranopia mixes the red swatch: {mixed}");
            // The dropdown's face must match the plain run's colour even while the swatch is
            // mixed.
            SmokeArtifacts.AssertColor(new Color32(0x38, 0x45, 0x6B, 255), At(tour, 600, 30), 6);
        }
        finally
        {
            Raylib.UnloadImage(plain);
            Raylib.UnloadImage(tour);
        }
    }
}
