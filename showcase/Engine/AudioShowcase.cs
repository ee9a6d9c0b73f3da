using Engine;
using Engine.Audio;
using Engine.InputSystem;
using Engine.Rendering;

namespace Showcase;

/// <summary>
/// Drives the audio demo scene: Space plays the next effect as a one-shot, M switches the music group off and back
/// on at its level through the exposed "VolumeMusic", P blends to the "Pause" snapshot and back on unscaled time. The status text
/// changes only when what it shows does.
/// </summary>
public sealed class AudioShowcase : Behaviour
{
    [Serialize("Effects")] AudioSource? effects;
    [Serialize("Music")] AudioSource? music;
    [Serialize("Status")] WorldText? status;
    [Serialize("Sounds")] AudioClip[] sounds = Array.Empty<AudioClip>();
    [Serialize("Bpm")] float bpm = 120f;
    [Serialize("Bars")] int bars = 1;

    public AudioSource? Effects { get => effects; set => effects = value; }
    public AudioSource? Music { get => music; set => music = value; }
    public WorldText? Status { get => status; set => status = value; }
    public AudioClip[] Sounds { get => sounds; set => sounds = value ?? Array.Empty<AudioClip>(); }

    const string MusicParameter = "VolumeMusic";

    int next;
    bool musicOff, paused;
    float musicLevel = float.NaN;
    int shownVoices = -1, shownBar = -1, shownSeconds = -1;
    bool shownMusicOff, shownPaused;

    /// <summary>The name of the effect played last, or "".</summary>
    public string LastSound { get; private set; } = "";

    public void PlayNextSound()
    {
        if (effects == null || sounds.Length == 0) return;
        var clip = sounds[next++ % sounds.Length];
        effects.PlayOneShot(clip);
        LastSound = clip.Name;
    }

    /// <summary>Switches the music group off, and on again at the level it had (a volume someone set, or the snapshot's).</summary>
    public void ToggleMusic()
    {
        var mixer = Mixer();
        musicOff = !musicOff;
        if (mixer is null) return;
        if (musicOff)
        {
            musicLevel = mixer.IsSet(MusicParameter) && mixer.GetFloat(MusicParameter, out float set) ? set : float.NaN;
            mixer.SetFloat(MusicParameter, AudioMath.MinDecibels);
        }
        else if (float.IsNaN(musicLevel)) mixer.ClearFloat(MusicParameter);
        else mixer.SetFloat(MusicParameter, musicLevel);
    }

    public void TogglePause()
    {
        paused = !paused;
        Mixer()?.FindSnapshot(paused ? "Pause" : "Default")?.TransitionTo(0.5f);
    }

    AudioMixer? Mixer() => music != null && music.MixerGroup is { } g ? g.AudioMixer : null;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space)) PlayNextSound();
        if (Input.GetKeyDown(Key.M)) ToggleMusic();
        if (Input.GetKeyDown(Key.P)) TogglePause();
        ShowState();
    }

    void ShowState()
    {
        if (status == null) return;
        var system = AudioSystem.Current;
        int voices = system?.ActiveVoices ?? 0;
        double barSeconds = 240.0 / Math.Max(1f, bpm);
        int bar = music != null && music.IsPlaying ? (int)(music.Time / barSeconds) % Math.Max(1, bars) + 1 : 0;
        int seconds = (int)AudioClock.DspTime;
        if (voices == shownVoices && bar == shownBar && seconds == shownSeconds && musicOff == shownMusicOff && paused == shownPaused) return;
        shownVoices = voices;
        shownBar = bar;
        shownSeconds = seconds;
        shownMusicOff = musicOff;
        shownPaused = paused;
        string device = system is { HasDevice: true } ? "sound device" : "no sound device (silent)";
        status.Text =
            $"Space: play a sound   M: music {(musicOff ? "off" : "on")}   P: {(paused ? "pause snapshot" : "default snapshot")}\n" +
            $"DSP clock {seconds} s   voices {voices}   music bar {bar} of {bars}\n" +
            $"last sound: {(LastSound.Length > 0 ? LastSound : "none")}   {device}";
    }
}
