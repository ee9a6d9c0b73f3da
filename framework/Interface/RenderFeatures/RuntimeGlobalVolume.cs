using Engine;
using Engine.Rendering.Post;

namespace Tarnwick;

/// <summary>
/// Drives the scene's global post volume at run time: the player's colour-vision mode through the profile's
/// channel mixer (applied from the stored setting on the first frame and again on every settings change), and
/// the psychedelic distortion, faded in and out on real time.
/// </summary>
public class RuntimeGlobalVolume : Behaviour
{
    static RuntimeGlobalVolume? instance;
    static ColorBlindMode colorblindMode = ColorBlindMode.Normal;

    public Volume? volume;
    public float psychadelicFadeDuration = 1f;
    public float psychadelicMorphIntensity = 1f;
    public float psychadelicColorIntensity = 1f;

    [NonSerialized] PsychadelicEffect? psychadelicEffect;
    [NonSerialized] ChannelMixer? channelMixer;
    [NonSerialized] Routine? fade;
    [NonSerialized] SettingsController? subscribed;

    public static RuntimeGlobalVolume? Instance => instance.OrNull();

    public PsychadelicEffect? Psychadelic => psychadelicEffect;
    public ChannelMixer? Mixer => channelMixer;

    /// <summary>The mode on the mixer; setting a different one applies it.</summary>
    public ColorBlindMode ColorblindMode
    {
        get => colorblindMode;
        set
        {
            if (value == colorblindMode) return;
            Apply(value);
        }
    }

    protected override void Start()
    {
        if (!volume) volume = GetComponent<Volume>();
        var profile = volume ? volume!.Profile : null;
        if (profile)
        {
            psychadelicEffect = profile!.Get<PsychadelicEffect>();
            // A profile file read by the engine alone cannot name the framework's component, so it is added here, off.
            if (psychadelicEffect is null)
            {
                psychadelicEffect = new PsychadelicEffect { Active = false };
                profile.Add(psychadelicEffect);
            }
            channelMixer = profile.Get<ChannelMixer>();
        }
        instance = this;
        var settings = SettingsController.Instance;
        if (settings)
        {
            subscribed = settings;
            settings!.ColorBlindModeChanged.AddListener(OnColorBlindModeChanged);
            Apply(settings.ColorBlindMode);
        }
        else Apply(ColorBlindMode.Normal);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (subscribed) subscribed!.ColorBlindModeChanged.RemoveListener(OnColorBlindModeChanged);
        subscribed = null;
    }

    /// <summary>The settings event always re-applies, even the mode already shown.</summary>
    public void OnColorBlindModeChanged(GeneralSettings setting, ColorBlindMode mode) => Apply(mode);

    void Apply(ColorBlindMode mode)
    {
        colorblindMode = mode;
        if (channelMixer is null) return;
        if (mode == ColorBlindMode.Normal)
        {
            // The last rows stay in place; the mixer is simply off.
            channelMixer.Active = false;
            return;
        }
        channelMixer.Active = true;
        channelMixer.SetAllOverridesTo(true);
        var (r, g, b) = ColorBlindModeExtension.ChannelMix100(mode);
        channelMixer.RedOutRedIn.Value = r.R;
        channelMixer.RedOutGreenIn.Value = r.G;
        channelMixer.RedOutBlueIn.Value = r.B;
        channelMixer.GreenOutRedIn.Value = g.R;
        channelMixer.GreenOutGreenIn.Value = g.G;
        channelMixer.GreenOutBlueIn.Value = g.B;
        channelMixer.BlueOutRedIn.Value = b.R;
        channelMixer.BlueOutGreenIn.Value = b.G;
        channelMixer.BlueOutBlueIn.Value = b.B;
    }

    /// <summary>
    /// Fades the distortion in or out over <see cref="psychadelicFadeDuration"/> real seconds; asking for the state the
    /// effect is already in (on from the start of a fade-in to the end of a fade-out) does nothing.
    /// </summary>
    public void SetPsychadelic(bool enabled)
    {
        var effect = psychadelicEffect;
        if (effect is null || enabled == effect.Active) return;
        effect.morphIntensity.OverrideState = true;
        effect.colorIntensity.OverrideState = true;
        effect.Active = true;
        // A fade still running would keep writing the intensities beside the new one.
        if (fade is not null) StopRoutine(fade);
        float morphFrom = enabled ? 0f : effect.morphIntensity.Value, colorFrom = enabled ? 0f : effect.colorIntensity.Value;
        float morphTo = enabled ? psychadelicMorphIntensity : 0f, colorTo = enabled ? psychadelicColorIntensity : 0f;
        fade = CoroutineTween.CoroutineLinear(this, psychadelicFadeDuration, t =>
        {
            effect.morphIntensity.Value = morphFrom + (morphTo - morphFrom) * t;
            effect.colorIntensity.Value = colorFrom + (colorTo - colorFrom) * t;
        }, () =>
        {
            fade = null;
            if (!enabled) effect.Active = false;
        });
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics()
    {
        instance = null;
        colorblindMode = ColorBlindMode.Normal;
    }
}
