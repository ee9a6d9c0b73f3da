using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// Plays clips into a mixer group (or straight to the output). Timing rules:
/// - <see cref="Play()"/> starts in this frame's audio phase; <see cref="PlayScheduled"/>, <see cref="PlayDelayed"/>
///   and <see cref="Play(ulong)"/> start on an exact sample of the DSP clock, and <see cref="SetScheduledEndTime"/>
///   ends on one, so two sources can hand over without a gap or an overlap.
/// - Setting <see cref="Time"/> or <see cref="SamplePosition"/> before playing chooses where the next play starts;
///   while playing (or scheduled) it seeks.
/// - <see cref="PlayOneShot"/> adds a voice that plays the clip once; volume, pitch and position apply to it too,
///   and <see cref="Stop"/>, <see cref="Pause"/> and deactivation affect every voice of the source.
/// - With a <see cref="SpatialBlend"/> above 0 the source is panned and attenuated from the <see cref="AudioListener"/>;
///   it follows its object, so a source on a moving object moves with it.
/// - It stops when its object goes inactive or is destroyed; <see cref="PlayOnAwake"/> plays on enable.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [Serialize("Clip")] AudioClip? clip;
    [Serialize("Volume")] float volume = 1f;
    [Serialize("Pitch")] float pitch = 1f;
    [Serialize("Loop")] bool loop;
    [Serialize("Mute")] bool mute;
    [Serialize("PlayOnAwake")] bool playOnAwake = true;
    [Serialize("MixerGroup")] AudioMixerGroup? mixerGroup;
    [Serialize("SpatialBlend")] float spatialBlend;
    [Serialize("PanStereo")] float panStereo;
    [Serialize("Priority")] int priority = 128;
    [Serialize("MinDistance")] float minDistance = 1f;
    [Serialize("MaxDistance")] float maxDistance = 500f;

    internal int MainSlot = -1;
    internal int VoiceCount;
    bool paused;
    double pendingPosition;

    public AudioClip? Clip { get => clip; set => clip = value; }
    public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }
    public float Pitch { get => pitch; set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f); }

    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value) return;
            loop = value;
            if (MainSlot >= 0) AudioSystem.Current?.SetLoop(MainSlot, value);
        }
    }

    public bool Mute { get => mute; set => mute = value; }
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }
    public AudioMixerGroup? MixerGroup { get => mixerGroup; set => mixerGroup = value; }
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = Math.Clamp(value, 0f, 1f); }
    public float PanStereo { get => panStereo; set => panStereo = Math.Clamp(value, -1f, 1f); }
    public int Priority { get => priority; set => priority = Math.Clamp(value, 0, 256); }
    public float MinDistance { get => minDistance; set => minDistance = Math.Max(0f, value); }
    public float MaxDistance { get => maxDistance; set => maxDistance = Math.Max(0.0001f, value); }

    /// <summary>True while any voice of the source plays or waits for its scheduled start (not while paused).</summary>
    public bool IsPlaying => VoiceCount > 0 && !paused;

    /// <summary>Position of the main voice in clip frames.</summary>
    public int SamplePosition
    {
        get => (int)Math.Floor(PositionFrames);
        set => Seek(Math.Max(0, value));
    }

    /// <summary>Position of the main voice in seconds.</summary>
    public float Time
    {
        get => clip == null ? 0f : (float)(PositionFrames / clip.Frequency);
        set
        {
            if (clip != null) Seek(Math.Max(0.0, value) * clip.Frequency);
        }
    }

    double PositionFrames
    {
        get
        {
            var system = AudioSystem.Current;
            return MainSlot >= 0 && system is not null ? system.VoicePosition(MainSlot) : pendingPosition;
        }
    }

    void Seek(double frames)
    {
        var system = AudioSystem.Current;
        if (MainSlot >= 0 && system is not null) system.Seek(MainSlot, frames);
        else pendingPosition = frames;
    }

    public void Play() => Start(-1);

    /// <summary>Starts after the given number of output samples (48 kHz) from the DSP time now.</summary>
    public void Play(ulong delaySamples) => Start(AudioClock.DspSamples + (long)Math.Min(delaySamples, (ulong)long.MaxValue / 2));

    public void PlayDelayed(float delay) => Start(AudioClock.DspSamples + AudioClock.ToSamples(Math.Max(0f, delay)));

    /// <summary>Starts exactly at a DSP time (seconds on <see cref="AudioClock"/>); a time already past starts at once.</summary>
    public void PlayScheduled(double dspTime) => Start(AudioClock.ToSamples(dspTime));

    /// <summary>Moves the start of a source that is scheduled but not yet audible.</summary>
    public void SetScheduledStartTime(double dspTime)
    {
        if (MainSlot >= 0) AudioSystem.Current?.SetStart(MainSlot, AudioClock.ToSamples(dspTime));
    }

    /// <summary>Ends the playing or scheduled sound exactly at a DSP time.</summary>
    public void SetScheduledEndTime(double dspTime)
    {
        if (MainSlot >= 0) AudioSystem.Current?.SetEnd(MainSlot, AudioClock.ToSamples(dspTime));
    }

    void Start(long startDsp)
    {
        EngineLoop.AssertMainThread();
        var system = AudioSystem.Current;
        if (system is null || !CanPlay(clip, "Play")) return;
        if (MainSlot >= 0) system.StopVoice(MainSlot);
        paused = false;
        double at = pendingPosition;
        pendingPosition = 0;
        system.StartVoice(this, clip!, startDsp, at, loop, 1f, main: true);
    }

    /// <summary>Plays the clip once on a voice of its own, at <paramref name="volumeScale"/> times the source's volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        EngineLoop.AssertMainThread();
        var system = AudioSystem.Current;
        if (system is null || !CanPlay(oneShot, "PlayOneShot")) return;
        system.StartVoice(this, oneShot!, -1, 0, false, Math.Max(0f, volumeScale), main: false);
    }

    bool CanPlay(AudioClip? c, string what)
    {
        if (c == null) return false;
        if (!IsActiveAndEnabled)
        {
            EngineLog.Warning($"{what} on the audio source of '{Name}' was ignored: the source is disabled or inactive.", this);
            return false;
        }
        return true;
    }

    public void Stop()
    {
        EngineLoop.AssertMainThread();
        paused = false;
        pendingPosition = 0;
        AudioSystem.Current?.StopAll(this);
    }

    public void Pause()
    {
        EngineLoop.AssertMainThread();
        if (paused) return;
        paused = true;
        AudioSystem.Current?.PauseAll(this, true);
    }

    public void UnPause()
    {
        EngineLoop.AssertMainThread();
        if (!paused) return;
        paused = false;
        AudioSystem.Current?.PauseAll(this, false);
    }

    /// <summary>The main voice ended by itself.</summary>
    internal void MainEnded()
    {
        MainSlot = -1;
        pendingPosition = 0;
        if (VoiceCount == 0) paused = false;
    }

    /// <summary>Left and right gains and pitch for a voice of this source, from volume, pan, listener and distance.</summary>
    internal void Output(AudioListener? listener, float scale, out float left, out float right, out float voicePitch)
    {
        voicePitch = pitch;
        float level = mute ? 0f : volume * scale;
        float pan = panStereo;
        if (spatialBlend > 0f && listener != null)
        {
            var p = Transform.Position;
            var l = listener.Transform.Position;
            float distance = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(l.X, l.Y));
            level *= 1f + (Rolloff(distance) - 1f) * spatialBlend;
            pan += Math.Clamp((p.X - l.X) / listener.PanRange, -1f, 1f) * spatialBlend;
        }
        pan = Math.Clamp(pan, -1f, 1f);
        left = level * Math.Min(1f, 1f - pan);
        right = level * Math.Min(1f, 1f + pan);
    }

    /// <summary>1 up to the minimum distance, falling linearly to 0 at the maximum.</summary>
    internal float Rolloff(float distance)
    {
        if (distance <= minDistance) return 1f;
        if (distance >= maxDistance || maxDistance <= minDistance) return 0f;
        return 1f - (distance - minDistance) / (maxDistance - minDistance);
    }

    internal override void EngineEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    internal override void EngineDisable() => Stop();

    internal override void EngineDestroy() => Stop();
}
