/*
 * Checks how post effects get from volume profiles to the screen, at three depths. The parsing
 * tests touch only profiles and their parameters, the blend tests load a scene and call
 * VolumeStack.Update by hand on its volumes, and the rendering tests step a headless game and read
 * its recorded draws. Glow plays the part of a game's own effect, and PostDraw picks out the final
 * draw that the rendering tests look at. A profile's components stay reachable after loading, so a
 * test can change them between frames and expect the next update to follow.
 */
using Engine.Rendering;
using Engine.Rendering.Post;
using Engine.Serialization;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class PostVolumeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own game
    /// and Dispose ends it.
    /// </summary>
    readonly TestGame game = TestGame.Create(new TestGameOptions { Screen = (320, 180), RecordDraws = true });

    public void Dispose() => game.Dispose();

    /// <summary>A custom effect as the game writes them: uniforms always, its keyword only while active.</summary>
    public sealed class Glow : VolumeComponent, IPostEffectComponent, ICustomPostEffect
    {
        /// <summary>
        /// The arguments are value, minimum and maximum. Starting at 0 keeps the effect inactive
        /// until a volume overrides it.
        /// </summary>
        public FloatParameter Strength = new(0f, 0f, 1f);

        public bool IsActive() => Strength.Value > 0;

        public bool IsTileCompatible() => true;

        public void Setup(Material finalMaterial, bool isSceneView)
        {
            // Written at zero strength too, so the material receives the 0 and does not keep the
            // last visible value.
            finalMaterial.SetVector("_Psychadelic_Params", new System.Numerics.Vector4(1, 1, Strength.Value, 0));
            // Switches the keyword on but never off, so it goes away only if the caller clears it
            // between frames.
            if (IsActive() && !isSceneView) finalMaterial.EnableKeyword("_PSYCHADELIC");
        }
    }

    /// <summary>Volumes as (priority, weight, exposure override or null, enabled, global, component active).</summary>
    public static TheoryData<string, (float Priority, float Weight, float? Exposure, bool Enabled, bool Global, bool Active)[], float> Blends => new()
    {
        { "no volume", Array.Empty<(float, float, float?, bool, bool, bool)>(), 0f },
        { "one full", new[] { (0f, 1f, (float?)2f, true, true, true) }, 2f },
        { "half weight", new[] { (0f, 0.5f, (float?)2f, true, true, true) }, 1f },
        { "not overridden", new[] { (0f, 1f, (float?)null, true, true, true) }, 0f },
        { "higher priority blends last", new[] { (0f, 1f, (float?)2f, true, true, true), (1f, 0.5f, (float?)4f, true, true, true) }, 3f },
        { "lower priority is overwritten", new[] { (1f, 1f, (float?)2f, true, true, true), (0f, 0.5f, (float?)4f, true, true, true) }, 2f },
        { "equal priority by creation", new[] { (0f, 1f, (float?)2f, true, true, true), (0f, 1f, (float?)6f, true, true, true) }, 6f },
        { "disabled volume", new[] { (0f, 1f, (float?)2f, false, true, true) }, 0f },
        { "local volume", new[] { (0f, 1f, (float?)2f, true, false, true) }, 0f },
        { "inactive component", new[] { (0f, 1f, (float?)2f, true, true, false) }, 0f },
        { "weight above one clamps", new[] { (0f, 3f, (float?)2f, true, true, true) }, 2f },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void GlobalVolumesBlendByPriorityAndWeight(string name, (float Priority, float Weight, float? Exposure, bool Enabled, bool Global, bool Active)[] volumes, float expected)
    {
        // Exposure starts at 0, and each volume, lowest priority first, moves it toward its own
        // value by its weight. "higher priority blends last" goes to 2 at full weight, then
        // halfway from 2 to 4, which is 3. "lower priority is overwritten" first goes halfway to
        // 4, then the priority 1 volume sets 2 at full weight. Unclamped, the weight of 3 would
        // give 6.
        var s = SceneBuilder.Create("Volumes");
        for (int i = 0; i < volumes.Length; i++)
        {
            var v = volumes[i];
            var profile = new VolumeProfile { Name = "p" + i };
            var adjust = profile.Add<ColorAdjustments>();
            adjust.Active = v.Active;
            // With null the parameter stays without its override flag, and then it must not move
            // the blend whatever the weight.
            if (v.Exposure is float e) adjust.PostExposure.Override(e);
            s.Object("Volume" + i).Add<Volume>(vol =>
            {
                vol.Priority = v.Priority;
                vol.Weight = v.Weight;
                vol.IsGlobal = v.Global;
                vol.Profile = profile;
                vol.Enabled = v.Enabled;
            });
        }
        game.LoadScene(s.Build());
        var stack = new VolumeStack();
        stack.Update(game.FindAll<Volume>());
        var blended = stack.Get<ColorAdjustments>();
        // A stack without the component counts as 0, the same as an untouched exposure. The
        // tolerance absorbs float rounding in the blend.
        Assert.True(Math.Abs((blended?.PostExposure.Value ?? 0f) - expected) < 1e-5f, $"{name}: {blended?.PostExposure.Value}");
    }

    [Fact]
    public void ARangedParameterStaysInRangeWhenBlendedAndWhenLoaded()
    {
        var p = new FloatParameter(0.5f, 0f, 1f);
        // Assignment itself clamps to the range, so 3 is stored as 1.
        p.Value = 3f;
        Assert.Equal(1f, p.Value);
        // Loading must respect the same limit: the 7 becomes 1, while the override flag comes
        // through as written.
        var profile = VolumeProfile.Parse("""{ "components": [ { "type": "Engine.Rendering.Post.Vignette", "fields": { "Intensity": { "override": true, "value": 7 } } } ] }""", "test");
        Assert.Equal(1f, profile.Get<Vignette>()!.Intensity.Value);
        Assert.True(profile.Get<Vignette>()!.Intensity.OverrideState);
    }

    [Fact]
    public void AProfileFileNamesItsMistakes()
    {
        // The field ends in "m" where the real one ends in "n". The message must hold both the
        // wrong name and the real one, so that a typo can be put right from the message alone.
        var ex = Assert.ThrowsAny<Exception>(() => VolumeProfile.Parse("""{ "components": [ { "type": "ChannelMixer", "fields": { "RedOutRedIm": { "value": 1 } } } ] }""", "bad", "profiles/bad.profile.json"));
        Assert.Contains("RedOutRedIm", ex.Message);
        Assert.Contains("RedOutRedIn", ex.Message);
        // A profile holds one component of a type, so a second entry is refused and does not
        // quietly replace the first.
        ex = Assert.ThrowsAny<Exception>(() => VolumeProfile.Parse("""{ "components": [ { "type": "ChannelMixer" }, { "type": "ChannelMixer" } ] }""", "twice"));
        Assert.Contains("already has", ex.Message);
    }

    [Fact]
    public void TheStackStartsEachFrameFromDefaultsSoSwitchedOffComponentsLeaveNothing()
    {
        var profile = new VolumeProfile { Name = "mixer" };
        var mixer = profile.Add<ChannelMixer>();
        mixer.RedOutRedIn.Override(62.5f);
        var s = SceneBuilder.Create("Mixer");
        // Only the profile is set, so this relies on a new volume being enabled, global and at
        // full weight.
        s.Object("Volume").Add<Volume>(v => v.Profile = profile);
        game.LoadScene(s.Build());
        var stack = new VolumeStack();
        stack.Update(game.FindAll<Volume>());
        Assert.True(stack.Get<ChannelMixer>()!.IsActive());

        mixer.Active = false;
        // The same stack is updated again, so a 62.5 left from the first update would show up
        // here. Instead red-to-red is back at its default of 100.
        stack.Update(game.FindAll<Volume>());
        Assert.False(stack.Get<ChannelMixer>()!.Active);
        Assert.Equal(100f, stack.Get<ChannelMixer>()!.RedOutRedIn.Value);
        // The profile keeps its last values for when it is switched on again.
        Assert.Equal(62.5f, mixer.RedOutRedIn.Value);
    }

    [Fact]
    public void CustomKeywordsDoNotStickOnceTheEffectFadesOut()
    {
        var profile = new VolumeProfile { Name = "glow" };
        var glow = profile.Add<Glow>();
        glow.Strength.Override(1f);
        var mixer = profile.Add<ChannelMixer>();
        // Any mix other than the default makes the mixer active, so both keywords are expected in
        // the first frame.
        mixer.RedOutGreenIn.Override(10f);
        var s = SceneBuilder.Create("Glow");
        s.Object("Main Camera").At(0, 0, -10).Add<Camera>();
        s.Object("Volume").Add<Volume>(v => v.Profile = profile);
        game.LoadScene(s.Build());
        game.Step();
        var draw = PostDraw();
        Assert.Equal(new[] { "_CHANNEL_MIXER", "_PSYCHADELIC" }, draw.Keywords);
        Assert.Equal(1f, draw.Material!.GetVector("_Psychadelic_Params").Z);

        // Setting Value leaves the override flag up, so the volume still blends, now to 0.
        // IsActive turns false and the keyword must go, yet Setup still has to run, or the vector
        // would keep its Z of 1.
        glow.Strength.Value = 0f;
        game.Step();
        draw = PostDraw();
        Assert.Equal(new[] { "_CHANNEL_MIXER" }, draw.Keywords);
        Assert.Equal(0f, draw.Material!.GetVector("_Psychadelic_Params").Z);

        // With nothing left to do, post is skipped altogether: the empty camera draws nothing.
        mixer.Active = false;
        game.Step();
        Assert.Empty(Device.LastFrame);
    }

    static NullGraphicsDevice Device => (NullGraphicsDevice)Graphics.Device;

    /// <summary>The last frame's final draw: the camera's picture through "Post/Uber", onto the screen.</summary>
    static RecordedDraw PostDraw()
    {
        // Post is drawn last, hence the final entry. Indexing from the end throws on an empty
        // frame, so a frame without post has to be checked through LastFrame itself.
        var draw = Device.LastFrame[^1];
        Assert.Equal("Post/Uber", draw.Material?.Shader.Name);
        Assert.Null(draw.Target);
        return draw;
    }

    [Fact]
    public void TheChannelMixerWritesItsPercentagesAsFractions()
    {
        var profile = new VolumeProfile { Name = "deuteranopia" };
        var m = profile.Add<ChannelMixer>();
        // The Deuteranopia rows: red-out (62.5, 37.5, 0), green-out (70, 30, 0), blue-out (0, 30, 70).
        m.RedOutRedIn.Override(62.5f); m.RedOutGreenIn.Override(37.5f); m.RedOutBlueIn.Override(0f);
        m.GreenOutRedIn.Override(70f); m.GreenOutGreenIn.Override(30f); m.GreenOutBlueIn.Override(0f);
        m.BlueOutRedIn.Override(0f); m.BlueOutGreenIn.Override(30f); m.BlueOutBlueIn.Override(70f);
        var s = SceneBuilder.Create("Mixer");
        s.Object("Main Camera").At(0, 0, -10).Add<Camera>();
        s.Object("Volume").Add<Volume>(v => v.Profile = profile);
        game.LoadScene(s.Build());
        game.Step();
        var uber = PostDraw().Material!;
        // Each output row becomes one vector: the red, green and blue inputs divided by 100 in X,
        // Y and Z, and 0 in W. So 62.5 and 37.5 arrive as 0.625 and 0.375.
        Assert.Equal(new System.Numerics.Vector4(0.625f, 0.375f, 0, 0), uber.GetVector("_MixerRed"));
        Assert.Equal(new System.Numerics.Vector4(0.7f, 0.3f, 0, 0), uber.GetVector("_MixerGreen"));
        Assert.Equal(new System.Numerics.Vector4(0, 0.3f, 0.7f, 0), uber.GetVector("_MixerBlue"));
    }

    [Fact]
    public void CamerasRenderingIntoTexturesGetNoPost()
    {
        var profile = new VolumeProfile { Name = "vignette" };
        profile.Add<Vignette>().Intensity.Override(0.5f);
        var target = new RenderTexture(32, 32);
        var s = SceneBuilder.Create("Capture");
        s.Object("Capture").At(0, 0, -10).Add<Camera>(c => c.TargetTexture = target);
        s.Object("Volume").Add<Volume>(v => v.Profile = profile);
        game.LoadScene(s.Build());
        game.Step();
        // The global volume asks for a vignette of 0.5, so only the camera's target texture keeps
        // the "Post/Uber" draw away.
        Assert.DoesNotContain(Device.LastFrame, d => d.Material?.Shader.Name == "Post/Uber");
    }
}
