/*
 * Carries volumes, mutes, the system state and game pauses to the audio mixers, and plays one
 * ambient loop. Start writes zero volumes, subscribes to the pause and system events and starts
 * loadSettings, which sends the real levels once the settings are ready. Setters and event
 * handlers go through applyMute or the three apply methods to SetBoth, which converts a linear
 * volume to dB. The paused flag separates two writers of the music level: while it is set,
 * applyMusicVolume does nothing and only the fade in fadeMusicTo moves it.
 */
using Engine;
using Engine.Audio;
using Tarnwick.Platforms;

namespace Tarnwick;

/// <summary>
/// The audio singleton: the user's volumes and mutes reach the mixers' "VolumeMaster", "VolumeMusic" and "VolumeFX"
/// in dB; the system putting the game in the background silences the master; a game pause fades the music out and
/// blends the master mixer to the pause snapshot over <see cref="transitionDuration"/> of real time. The mixers stay
/// silent until the stored settings are read. Also one looping ambient sound with short fades.
/// Snapshots are named by the master mixer's snapshot names.
/// </summary>
public class Audio : SingletonBehaviour<Audio>
{
    public const string MasterParameter = "VolumeMaster";
    public const string MusicParameter = "VolumeMusic";
    public const string FXParameter = "VolumeFX";
    public const string ReverbParameter = "ReverbWet";

    public AudioMixer? audioMixerMaster;
    public AudioMixer? audioMixerSounds;
    public AudioMixer? audioMixerIntro;
    public Music? Music;
    public string snaptshotSoundsDefault = "Default";
    public string snaptshotSoundsPause = "Pause";
    /// <summary>
    /// Seconds for the music fade, the snapshot blend and a single ambient fade; replacing a
    /// playing ambient clip takes two of those, 0.6 s at the default.
    /// </summary>
    public float transitionDuration = 0.3f;
    public AudioSource? audioSourceAmbient;
    bool paused;
    bool masterMute;
    bool subscribed;
    /// <summary>
    /// The last fade started, kept so that fadeMusicTo can stop it before another one writes the
    /// same parameter.
    /// </summary>
    Routine? musicFade;
    /// <summary>
    /// Kept from Start so that OnDestroy unsubscribes from the same object; null when there were no
    /// platform services.
    /// </summary>
    ICoreService? core;

    static SettingsController? settings => SettingsController.Instance;

    /// <summary>Whether the game's pause state is applied.</summary>
    public bool Paused => paused;

    public float MasterVolume
    {
        get => ReadSetting(s => s.MasterVolume, 1f);
        set
        {
            // While the stored mute is on, a new volume is only saved, because sending it would
            // make the muted mixer audible. applyMute reads the saved value when the mute is
            // lifted. The music and sounds setters keep the same rule.
            if (!ReadSetting(s => s.MasterMute, false)) applyMasterVolume(value);
            settings.OrNull()?.MasterVolume = value;
        }
    }

    public bool MasterMute
    {
        get => masterMute;
        set
        {
            applyMute(value, MasterParameter);
            masterMute = value;
        }
    }

    public float MusicVolume
    {
        get => ReadSetting(s => s.MusicVolume, 0.8f);
        set
        {
            if (!ReadSetting(s => s.MusicMute, false)) applyMusicVolume(value);
            settings.OrNull()?.MusicVolume = value;
        }
    }

    public bool MusicMute
    {
        get => ReadSetting(s => s.MusicMute, false);
        set
        {
            // The new state is passed as an argument, so the call does not depend on the setting
            // that is written after it.
            applyMute(value, MusicParameter);
            settings.OrNull()?.MusicMute = value;
        }
    }

    public float SoundsVolume
    {
        get => ReadSetting(s => s.SoundVolume, 0.8f);
        set
        {
            if (!ReadSetting(s => s.FXMute, false)) applySoundVolume(value);
            settings.OrNull()?.SoundVolume = value;
        }
    }

    public bool SoundsMute
    {
        get => ReadSetting(s => s.FXMute, false);
        set
        {
            applyMute(value, FXParameter);
            settings.OrNull()?.FXMute = value;
        }
    }

    // A store that is not ready or a preference of another type must not stop the audio: read the default then.
    static T ReadSetting<T>(Func<SettingsController, T> read, T fallback)
    {
        var s = settings;
        if (s == null) return fallback;
        try
        {
            // Only the two exception types named below turn into the fallback; any other reaches
            // the caller.
            return read(s);
        }
        catch (Exception ex) when (ex is InvalidOperationException or InvalidCastException)
        {
            return fallback;
        }
    }

    protected override void Start()
    {
        applyMasterVolume(0f);
        applyMusicVolume(0f);
        applySoundVolume(0f);
        GameControllerBase.GamePauseStateChanged += onGamePauseStateChanged;
        GameControllerBase.GameWillUnpause += onGameWillUnpause;
        if (PlatformServices.Instance != null)
        {
            core = PlatformServices.Core;
            core.OnSystemStateChanged += onSystemStateChanged;
        }
        // Tells OnDestroy that there are handlers to remove; an object destroyed before its Start
        // has none.
        subscribed = true;
        loadSettings().Forget();
    }

    async Task loadSettings()
    {
        var s = settings;
        if (s == null) return;
        await s.EnsureReady();
        // The object can be destroyed while the await is pending, and must not go on to set mixer
        // levels then.
        if (!this) return;
        // With a mute off, applyMute sends the volume, so these three calls restore volumes as
        // well as mutes. If the game is already paused, the music call has no effect and the level
        // comes with the fade of SetPauseState(false).
        applyMute(ReadSetting(x => x.MasterMute, false), MasterParameter);
        applyMute(ReadSetting(x => x.MusicMute, false), MusicParameter);
        applyMute(ReadSetting(x => x.FXMute, false), FXParameter);
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        // These events belong to a type, not to an object, so a handler left on them would keep
        // this instance referenced and called after its destruction.
        GameControllerBase.GamePauseStateChanged -= onGamePauseStateChanged;
        GameControllerBase.GameWillUnpause -= onGameWillUnpause;
        if (core is not null) core.OnSystemStateChanged -= onSystemStateChanged;
        core = null;
        subscribed = false;
    }

    /// <summary>
    /// Takes dB as given, unlike the volume properties, and reaches only the sounds mixer, which
    /// SetBoth does not write to.
    /// </summary>
    public void SetFXReverb(float levelDB) => audioMixerSounds.OrNull()?.SetFloat(ReverbParameter, levelDB);

    // ---- volumes ----------------------------------------------------------------------------------

    void applyMasterVolume(float v) => SetBoth(MasterParameter, v);

    void applyMusicVolume(float v)
    {
        // A volume or mute changed during a pause would otherwise bring the music back at once. A
        // stored change is not lost: SetPauseState(false) reads the settings for its target.
        if (!paused) SetBoth(MusicParameter, v);
    }

    void applySoundVolume(float v) => SetBoth(FXParameter, v);

    void SetBoth(string parameter, float volume)
    {
        float db = AudioMath.LinearToDecibels(volume);
        audioMixerMaster.OrNull()?.SetFloat(parameter, db);
        audioMixerIntro.OrNull()?.SetFloat(parameter, db);
    }

    /// <summary>
    /// Turns a mute into a volume: 0 when muted, otherwise the stored volume or its default. With a
    /// music volume of 0.8, muting sends 0 and unmuting sends 0.8; the stored volume stays as it
    /// is.
    /// </summary>
    void applyMute(bool mute, string parameter)
    {
        switch (parameter)
        {
            case MasterParameter: applyMasterVolume(mute ? 0f : MasterVolume); break;
            case MusicParameter: applyMusicVolume(mute ? 0f : MusicVolume); break;
            // Any other name lands here, so a new parameter needs its own case or it would move
            // the effects volume.
            default: applySoundVolume(mute ? 0f : SoundsVolume); break;
        }
    }

    // ---- system state and pause -------------------------------------------------------------------

    void onSystemStateChanged(SystemState previousState, SystemState systemState)
    {
        if (systemState != SystemState.Active)
        {
            applyMasterVolume(0f);
            masterMute = true;
        }
        else
        {
            // A master mute kept in the settings outlasts the trip to the background.
            applyMute(ReadSetting(s => s.MasterMute, false), MasterParameter);
            masterMute = false;
        }
    }

    void onGamePauseStateChanged(bool isPaused, PauseEventType type)
    {
        // Only the start of a pause is handled here; the way back comes through onGameWillUnpause.
        if (isPaused) SetPauseState(true);
    }

    void onGameWillUnpause() => SetPauseState(false);

    /// <summary>Fades the music out (or back to its volume) and blends to the pause (or default) snapshot.</summary>
    public void SetPauseState(bool p)
    {
        // Set before the fade starts, so that volume changes made during a pause are held back
        // from it. The fade writes to the mixer directly and is not stopped by the flag.
        paused = p;
        // A stored mute wins on resume: with a music volume of 0.8 the target is 0.8, but 0 if the
        // music is muted.
        float target = p ? 0f : ReadSetting(s => s.MusicMute, false) ? 0f : MusicVolume;
        fadeMusicTo(target);
        var mixer = audioMixerMaster.OrNull();
        mixer?.FindSnapshot(p ? snaptshotSoundsPause : snaptshotSoundsDefault).OrNull()?.TransitionTo(transitionDuration);
    }

    void fadeMusicTo(float target)
    {
        var mixer = audioMixerMaster.OrNull();
        if (mixer == null) return;
        if (!mixer.GetFloat(MusicParameter, out float db)) return;
        // Starts from the level the mixer has now, so a reversed fade does not jump: one from 0.8
        // to 0 stopped at t = 0.5 stands at 0.4, and the next climbs from 0.4 to 0.8.
        float start = AudioMath.DecibelsToLinear(db);
        StopRoutine(musicFade);
        // The fade needs an active object to run on, so an inactive one gets the target level at
        // once.
        if (!GameObject.ActiveInHierarchy)
        {
            mixer.SetFloat(MusicParameter, AudioMath.LinearToDecibels(target));
            return;
        }
        musicFade = CoroutineTween.CoroutineLinear(this, transitionDuration,
            t => mixer.SetFloat(MusicParameter, AudioMath.LinearToDecibels(start + (target - start) * t)));
    }

    // ---- ambient ----------------------------------------------------------------------------------

    public void PlayAmbient(AudioClip ambientLoop)
    {
        if (audioSourceAmbient == null || !GameObject.ActiveInHierarchy) return;
        StartRoutine(playAmbient(ambientLoop));
    }

    System.Collections.IEnumerator playAmbient(AudioClip clip)
    {
        var source = audioSourceAmbient!;
        // Asking for the clip already set leaves it as it is. StopAmbient clears the clip, so the
        // same one can be started again afterwards.
        if (ReferenceEquals(source.Clip, clip)) yield break;
        // The old clip is brought to silence before it is swapped; with nothing playing, only the
        // fade in remains.
        if (source.IsPlaying) yield return CoroutineTween.Linear(transitionDuration, t => source.Volume = 1f - t);
        source.Clip = clip;
        source.Loop = true;
        source.Play();
        yield return CoroutineTween.Linear(transitionDuration, t => source.Volume = t);
    }

    public void StopAmbient()
    {
        if (audioSourceAmbient == null) return;
        audioSourceAmbient.Stop();
        audioSourceAmbient.Clip = null;
    }
}
