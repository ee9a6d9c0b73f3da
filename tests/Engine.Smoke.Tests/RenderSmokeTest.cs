using System.Collections;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Rendering.Lights;
using Engine.Rendering.Post;
using Engine.Serialization;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Smoke.Tests;

/// <summary>
/// The renderer's picture in a real (hidden) window: an unlit red sprite, a lit sprite beside a point light,
/// world text and a global volume whose channel mixer starts off and is switched to the Deuteranopia rows.
/// </summary>
public class RenderSmokeTest(ITestOutputHelper output)
{
    const int W = 640, H = 360;

    // 5 units up from the centre at 360 pixels: 36 pixels per unit.
    const float PixelsPerUnit = 36f;

    static readonly Color Background = new(0.05f, 0.06f, 0.1f);

    /// <summary>What the probe saw at the end of frame 30 (channel mixer off), two frames after switching it on, and after a resize.</summary>
    static Color32[]? before, after, resized;

    static (int W, int H) resizedSize;

    [SceneSource("RenderSmoke")]
    sealed class SmokeScene : ISceneDefinition
    {
        public void Build(SceneBuilder s)
        {
            s.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>(c =>
            {
                c.OrthographicSize = 5;
                c.BackgroundColor = Background;
            });
            var white = Texture2D.CreateSolid(8, 8, Color.White, "white");
            s.Object("Red").Add<SpriteRenderer>(r =>
            {
                r.Sprite = Sprite.Create(Texture2D.CreateSolid(24, 24, Color.Red, "red"));
            });
            // A white bar lit from its left end: 6 units wide at y = 3.
            s.Object("Lit").At(-3, 3, 0).Scale(6, 1).Add<SpriteRenderer>(r =>
            {
                r.Sprite = Sprite.Create(white, 8);
                r.SharedMaterial = DefaultMaterials.Get("Sprites/Lit");
            });
            s.Object("Lamp").At(-6, 3, 0).Add<Light2D>(l =>
            {
                l.PointLightOuterRadius = 5;
                l.PointLightInnerRadius = 0.5f;
                l.Intensity = 1.2f;
            });
            s.Object("Ambient").Add<Light2D>(l =>
            {
                l.LightType = LightType.Global;
                l.Intensity = 0.15f;
            });
            s.Object("Label").At(4, -3, 0).Add<WorldText>(t =>
            {
                t.Text = "Smoke";
                t.Color = Color.White;
                t.Anchor = TextAnchor.MiddleCenter;
                t.CharacterSize = 0.5f;
            });
            var profile = new VolumeProfile { Name = "Smoke" };
            profile.Add<ChannelMixer>().Active = false;
            s.Object("Volume").Add<Volume>(v => v.Profile = profile);
            s.Object("Probe").Add<Probe>();
        }
    }

    /// <summary>Reads the presented frame at the end of frame 30, switches the mixer, reads again two frames later and quits.</summary>
    sealed class Probe : Behaviour
    {
        protected override void Start() => StartRoutine(Run());

        IEnumerator Run()
        {
            while (Time.FrameCount < 30) yield return null;
            yield return Wait.EndOfFrame;
            before = Read();
            var mixer = FindObjectOfType<Volume>()!.Profile!.Get<ChannelMixer>()!;
            // Deuteranopia, in percentages.
            mixer.Active = true;
            mixer.RedOutRedIn.Override(62.5f); mixer.RedOutGreenIn.Override(37.5f); mixer.RedOutBlueIn.Override(0f);
            mixer.GreenOutRedIn.Override(70f); mixer.GreenOutGreenIn.Override(30f); mixer.GreenOutBlueIn.Override(0f);
            mixer.BlueOutRedIn.Override(0f); mixer.BlueOutGreenIn.Override(30f); mixer.BlueOutBlueIn.Override(70f);
            yield return null;
            yield return null;
            yield return Wait.EndOfFrame;
            after = Read();
            // The window grows; cameras, their colour targets and post follow.
            Screen.SetResolution(800, 450, FullScreenMode.Windowed);
            for (int i = 0; i < 3; i++) yield return null;
            yield return Wait.EndOfFrame;
            resizedSize = (Graphics.Device.Width, Graphics.Device.Height);
            resized = Read();
            Application.Quit();
        }

        static Color32[] Read()
        {
            var device = Graphics.Device;
            var pixels = new Color32[device.Width * device.Height];
            device.ReadPixels(pixels);
            return pixels;
        }
    }

    [Fact]
    public void LitSpriteTextAndChannelMixerShowInTheWindow()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("Skipped: no DISPLAY. Run under xvfb-run to exercise the window.");
            return;
        }
        before = after = resized = null;
        var result = SmokeArtifacts.Run(new HostOptions
        {
            Graphics = GraphicsMode.Raylib,
            Audio = AudioMode.Null,
            Clock = ClockMode.Fixed,
            Screen = (W, H),
            HiddenWindow = true,
            Frames = 60,
            StartScene = "RenderSmoke",
        });
        Assert.Equal(0, result.Errors);
        Assert.NotNull(before);
        Assert.NotNull(after);
        var folder = SmokeArtifacts.Folder();
        SmokeArtifacts.Save(before!, W, H, Path.Combine(folder, "smoke-render.png"));
        SmokeArtifacts.Save(after!, W, H, Path.Combine(folder, "smoke-render-deuteranopia.png"));

        // Rows run bottom first; (x, y) are pixels from the bottom left.
        Color32 At(Color32[] p, int x, int y) => p[y * W + x];
        var centre = (X: W / 2, Y: H / 2);
        SmokeArtifacts.AssertColor(Background, At(before!, 2, 2));
        SmokeArtifacts.AssertColor(Color.Red, At(before!, centre.X, centre.Y));

        // The lit bar (x from -6 to 0 units at y = 3) is bright by the lamp at its left end and dim far from it.
        int barY = centre.Y + (int)(3 * PixelsPerUnit);
        var near = At(before!, centre.X - (int)(5.5f * PixelsPerUnit), barY);
        var far = At(before!, centre.X - (int)(0.3f * PixelsPerUnit), barY);
        output.WriteLine($"lit bar near {near}, far {far}");
        Assert.True(near.R > 200 && far.R < 80 && far.R > 20, $"near {near}, far {far}");

        // The label's glyphs: some pixels inside its box are white, the rest background.
        int text = 0;
        int lx = centre.X + (int)(4 * PixelsPerUnit), ly = centre.Y - (int)(3 * PixelsPerUnit);
        for (int y = ly - 20; y < ly + 20; y++)
            for (int x = lx - 60; x < lx + 60; x++)
                if (At(before!, x, y).R > 200 && At(before!, x, y).B > 200) text++;
        output.WriteLine($"text pixels {text}");
        Assert.True(text > 30 && text < 120 * 40 / 2, $"{text} text pixels around the label");

        // Deuteranopia turns pure red into (159, 178, 0).
        var deuteranopiaRed = new Color32(159, 178, 0, 255);
        SmokeArtifacts.AssertColor(deuteranopiaRed, At(after!, centre.X, centre.Y));

        Assert.Equal((800, 450), resizedSize);
        SmokeArtifacts.Save(resized!, 800, 450, Path.Combine(folder, "smoke-render-resized.png"));
        SmokeArtifacts.AssertColor(deuteranopiaRed, resized![225 * 800 + 400]);
        SmokeArtifacts.AssertColor(resized[2 * 800 + 2], At(after!, 2, 2));
    }
}
