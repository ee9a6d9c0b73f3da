/*
 * Checks the component that ties the colour-vision setting to a volume's channel mixer and fades a
 * psychedelic effect in and out. MakeVolume builds a profile, a volume and the component, and
 * steps the host once so that the component starts; the tests then change the setting or call
 * SetPsychadelic and read the effect values back. Mixer and Effect read through the runtime field,
 * so after a restart or a destroyed volume MakeVolume has to run again before they are used.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Rendering.Post;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>The global volume's colour-vision mixer (from the stored setting) and its psychedelic fades.</summary>
public sealed class GlobalVolumeTests : IDisposable
{
    readonly ControllerHost host = new();
    /// <summary>
    /// Filled by the constructor through MakeVolume. xUnit creates the class anew for each test, so
    /// no test sees another's volume.
    /// </summary>
    RuntimeGlobalVolume runtime = null!;

    public GlobalVolumeTests() => MakeVolume();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The fields are set before the step, so they are in place when the component first runs. The
    /// peaks 0.8 and 0.6 are the end values that the fade tests expect.
    /// </summary>
    void MakeVolume(float fadeDuration = 1f)
    {
        var profile = new VolumeProfile { Name = "Global" };
        profile.Add<ChannelMixer>();
        profile.Add<PsychadelicEffect>().Active = false;
        var go = new GameObject("Global Volume");
        var volume = go.AddComponent<Volume>();
        volume.Profile = profile;
        runtime = go.AddComponent<RuntimeGlobalVolume>();
        runtime.volume = volume;
        runtime.psychadelicFadeDuration = fadeDuration;
        runtime.psychadelicMorphIntensity = 0.8f;
        runtime.psychadelicColorIntensity = 0.6f;
        host.Step();
    }

    ChannelMixer Mixer => runtime.Mixer!;
    PsychadelicEffect Effect => runtime.Psychadelic!;

    /// <summary>
    /// Row by row for each output channel, the order in which the expected percentages are written.
    /// </summary>
    static float[] Rows(ChannelMixer m) =>
    [
        m.RedOutRedIn, m.RedOutGreenIn, m.RedOutBlueIn, m.GreenOutRedIn, m.GreenOutGreenIn, m.GreenOutBlueIn,
        m.BlueOutRedIn, m.BlueOutGreenIn, m.BlueOutBlueIn,
    ];

    [Fact]
    public void TheChosenModeSetsTheMixerIsStoredAndComesBackAtTheNextStart()
    {
        Assert.Same(runtime, RuntimeGlobalVolume.Instance);
        Assert.False(Mixer.Active);

        host.Settings.ColorBlindMode = ColorBlindMode.Protanopia;
        Assert.True(Mixer.Active);
        Assert.True(Mixer.Parameters.All(p => p.OverrideState));
        // The mixer works in percent, so these are the Protanopia fractions times a hundred,
        // 0.56667 becoming 56.667.
        Assert.Equal(new[] { 56.667f, 43.333f, 0f, 55.833f, 44.167f, 0f, 0f, 24.167f, 75.833f }, Rows(Mixer), new Near(1e-3f));
        Assert.Equal(ColorBlindMode.Protanopia, runtime.ColorblindMode);

        // The restart drops the volume but keeps the stored preference, so the new volume must
        // pick up the mode without the setting being assigned again.
        host.Restart();
        Assert.Null(RuntimeGlobalVolume.Instance);
        MakeVolume();
        Assert.Equal(1, Engine.Storage.Prefs.GetInt("twi_settings_colorBlindenessMode"));
        Assert.True(Mixer.Active);
        Assert.Equal(56.667f, Mixer.RedOutRedIn.Value, 3);
    }

    /// <summary>
    /// Normal only turns the mixer off and writes no identity rows. The 62.5 is left over from
    /// Deuteranopia, so the rows mean nothing while the mixer is inactive.
    /// </summary>
    [Fact]
    public void NormalSwitchesTheMixerOffAndLeavesItsLastRows()
    {
        host.Settings.ColorBlindMode = ColorBlindMode.Deuteranopia;
        host.Settings.ColorBlindMode = ColorBlindMode.Normal;
        Assert.False(Mixer.Active);
        Assert.Equal(62.5f, Mixer.RedOutRedIn.Value, 3);
        Assert.Equal(ColorBlindMode.Normal, runtime.ColorblindMode);
    }

    [Fact]
    public void TheSameModeThroughThePropertyDoesNothingButTheSettingsEventReapplies()
    {
        host.Settings.ColorBlindMode = ColorBlindMode.Achromatopsia;
        // A marker that no mode would write: it shows whether the rows were written again.
        Mixer.RedOutRedIn.Value = 5f;
        runtime.ColorblindMode = ColorBlindMode.Achromatopsia;
        Assert.Equal(5f, Mixer.RedOutRedIn.Value);
        // Assigning the setting raises its event even for an unchanged value, and that path skips
        // the comparison the property makes. The marker gives way to 29.9.
        host.Settings.ColorBlindMode = ColorBlindMode.Achromatopsia;
        Assert.Equal(29.9f, Mixer.RedOutRedIn.Value, 3);
    }

    [Fact]
    public void TheDestroyedVolumeLetsGoOfTheSettings()
    {
        int listeners = host.Settings.ColorBlindModeChanged.ListenerCount;
        EngineObject.Destroy(runtime.GameObject);
        // The destruction is completed by the step, so Instance and the listener count are read
        // only after it.
        host.Step();
        Assert.Null(RuntimeGlobalVolume.Instance);
        Assert.Equal(listeners - 1, host.Settings.ColorBlindModeChanged.ListenerCount);
        // Nothing is asserted after this; the test passes if the change does not throw now that
        // the volume is gone.
        host.Settings.ColorBlindMode = ColorBlindMode.Tritanopia;
    }

    [Fact]
    public void ThePsychedelicEffectFadesInAndOutOnRealTimeAndSwitchesOffAtTheEnd()
    {
        // Stops game time, so the fade can only advance on real time.
        Time.TimeScale = 0f;
        runtime.SetPsychadelic(true);
        Assert.True(Effect.Active);
        host.StepSeconds(0.5f);
        // Half of the one-second fade gives half of 0.8, about 0.4. Both intensities run on the
        // same progress, hence the ratio 0.6 / 0.8 = 0.75 in the next check.
        Assert.InRange(Effect.morphIntensity.Value, 0.35f, 0.45f);
        Assert.Equal(Effect.morphIntensity.Value * 0.75f, Effect.colorIntensity.Value, 4);
        host.StepSeconds(0.6f);
        Assert.Equal((0.8f, 0.6f), (Effect.morphIntensity.Value, Effect.colorIntensity.Value));
        Assert.True(Effect.IsActive());

        // Asking again when the effect is fully on must not restart the fade from zero.
        runtime.SetPsychadelic(true);
        host.Step();
        Assert.Equal(0.8f, Effect.morphIntensity.Value);

        runtime.SetPsychadelic(false);
        host.StepSeconds(0.5f);
        Assert.True(Effect.Active);
        runtime.SetPsychadelic(true); // still fading out: ignored
        host.StepSeconds(0.6f);
        // 1.1 s after the fade-out began it is off, so the request made halfway was neither obeyed
        // nor kept for later.
        Assert.False(Effect.Active);
        Assert.Equal((0f, 0f), (Effect.morphIntensity.Value, Effect.colorIntensity.Value));
        Assert.False(Effect.IsActive());
        // The time scale is global and would otherwise stay at zero for tests that run later.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void AFadeOutDuringAFadeInStopsItAndFallsFromWhereItWas()
    {
        runtime.SetPsychadelic(true);
        host.StepSeconds(0.5f);
        float reached = Effect.morphIntensity.Value;
        runtime.SetPsychadelic(false);
        var seen = new List<float>();
        // At 1/60 s a frame, 80 frames are 1.33 s, enough for the whole one-second fade-out.
        for (int i = 0; i < 80; i++)
        {
            host.Step();
            seen.Add(Effect.morphIntensity.Value);
        }
        // The first value may not lie above the one reached, which rules out a jump to the full
        // 0.8 before falling.
        Assert.True(seen[0] <= reached, $"{seen[0]} after {reached}");
        // A fade-in still running beside the fade-out would push some value up again, so each
        // frame is compared with the one before.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] <= seen[i - 1], $"frame {i}: {seen[i - 1]} then {seen[i]}");
        Assert.Equal(0f, seen[^1]);
        Assert.False(Effect.Active);
    }

    [Fact]
    public void AFadeOfNoDurationJumpsToTheEndInOneStep()
    {
        // The volume from the constructor has a one-second fade, so it is removed before one with
        // no duration takes its place.
        EngineObject.Destroy(runtime.GameObject);
        host.Step();
        MakeVolume(fadeDuration: 0f);
        runtime.SetPsychadelic(true);
        // No step comes between the call and the check: with a duration of zero the end value is
        // set within SetPsychadelic itself.
        Assert.Equal(0.8f, Effect.morphIntensity.Value);
        runtime.SetPsychadelic(false);
        Assert.False(Effect.Active);
    }

    [Fact]
    public void AProfileWithoutTheDistortionGetsOneThatStaysOff()
    {
        var profile = new VolumeProfile { Name = "Mixer only" };
        profile.Add<ChannelMixer>();
        var go = new GameObject("Mixer only");
        go.AddComponent<Volume>().Profile = profile;
        var second = go.AddComponent<RuntimeGlobalVolume>();
        host.Step();
        // The same object in both places, so the missing effect is added to the profile and not
        // merely kept by the component.
        Assert.Same(profile.Get<PsychadelicEffect>(), second.Psychadelic);
        Assert.False(second.Psychadelic!.Active);
    }

    [Fact]
    public void TheEffectFeedsThePostMaterialAndSwitchesItsKeywordOnWhileActive()
    {
        var effect = new PsychadelicEffect();
        var material = new Material(Shader.Find("Post/Uber")!);
        effect.morphSpeed.Value = new Vector2(2f, 3f);
        effect.Setup(material, false);
        Assert.False(material.IsKeywordEnabled(PsychadelicEffect.Distortion));
        Assert.False(effect.IsActive());

        // Colour intensity alone is enough to make the effect active; the morph speed set earlier
        // was not.
        effect.colorIntensity.Value = 0.5f;
        // The effect is active by now, so the keyword stays off only because this is the scene
        // view.
        effect.Setup(material, isSceneView: true);
        Assert.False(material.IsKeywordEnabled(PsychadelicEffect.Distortion));
        effect.Setup(material, false);
        Assert.True(material.IsKeywordEnabled(PsychadelicEffect.Distortion));
        // One vector carries several settings: the morph speed in x and y, and the colour
        // intensity in w.
        Assert.Equal(new Vector4(2f, 3f, 0f, 0.5f), material.GetVector("_Psychadelic_Params"));
        Assert.True(effect.IsTileCompatible());
    }

    sealed class Near(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;
        public int GetHashCode(float obj) => 0;
    }
}
