using Engine.Audio.Mixing;

namespace Engine.Audio;

/// <summary>
/// Frame phase 13. In order: snapshot transitions move on by unscaled time; every sounding voice gets its gains
/// and pitch (volume, pan, listener); the frame's commands go to the mixer in one batch; the null backend mixes
/// the frame's samples; then the DSP clock, ended voices and mixer faults are read back. Sources and mixers post
/// through here, on the main thread only, and nothing here allocates once the command buffer has grown.
/// </summary>
public sealed class AudioSystem : IEngineSubsystem, ISelectiveSubsystem
{
    FrameCalls ISelectiveSubsystem.Calls => FrameCalls.Audio;

    const int MaxVoices = SoftwareMixer.MaxVoices;

    readonly SoftwareMixer mixer;
    readonly IAudioBackend backend;
    MixCommand[] pending = new MixCommand[256];
    int pendingCount;

    // Voice slots, main-thread side. A slot is busy from its start until the mixer reports that generation ended.
    readonly int[] free = new int[MaxVoices];
    int freeCount;
    readonly bool[] busy = new bool[MaxVoices];
    readonly int[] generation = new int[MaxVoices];
    readonly AudioSource?[] owner = new AudioSource?[MaxVoices];
    readonly float[] scale = new float[MaxVoices];
    readonly long[] startOrder = new long[MaxVoices];
    long starts;
    readonly float[] sentLeft = new float[MaxVoices], sentRight = new float[MaxVoices], sentPitch = new float[MaxVoices];
    readonly int[] endedGeneration = new int[MaxVoices];
    readonly double[] positions = new double[MaxVoices];
    readonly double[] mixedPositions = new double[MaxVoices];
    readonly int[] mixedGenerations = new int[MaxVoices];
    readonly float[] busPeaks = new float[256];
    readonly List<AudioMixer> mixers = new();
    readonly List<MixBus> newBuses = new();
    int busCount;
    bool warnedFull;

    AudioSystem(SoftwareMixer mixer, IAudioBackend backend)
    {
        this.mixer = mixer;
        this.backend = backend;
        for (int i = 0; i < MaxVoices; i++) free[i] = MaxVoices - 1 - i;
        freeCount = MaxVoices;
    }

    /// <summary>The installed system, or null before the host starts.</summary>
    public static AudioSystem? Current { get; private set; }

    public AudioLog Log { get; } = new();

    /// <summary>The device-free backend (tests, headless, no device); null when a device plays.</summary>
    public NullAudioBackend? NullBackend => backend as NullAudioBackend;

    public bool HasDevice => backend is not NullAudioBackend;

    /// <summary>Mixers loaded so far.</summary>
    public IReadOnlyList<AudioMixer> Mixers => mixers;

    /// <summary>Voices playing or scheduled now.</summary>
    public int ActiveVoices => MaxVoices - freeCount;

    internal SoftwareMixer Mixer => mixer;

    /// <summary>
    /// Adds the audio system to the loop. Without <paramref name="openDevice"/> no device is touched (tests, CI,
    /// headless); with it the device opens, or, when there is none, the null backend takes over with one info line.
    /// </summary>
    public static AudioSystem Install(bool openDevice)
    {
        var system = Create(openDevice);
        Current = system;
        EngineLoop.AddSubsystem(system);
        return system;
    }

    static AudioSystem Create(bool openDevice)
    {
        var mixer = new SoftwareMixer();
        if (openDevice)
        {
            if (RaylibAudioBackend.TryOpen(mixer) is { } device) return new AudioSystem(mixer, device);
            EngineLog.Info("No audio device is available: the game runs without sound.");
        }
        return new AudioSystem(mixer, new NullAudioBackend(mixer));
    }

    // ---- voices ---------------------------------------------------------------------------------

    internal void StartVoice(AudioSource source, AudioClip clip, long startDsp, double position, bool loop, float volumeScale, bool main)
    {
        var samples = clip.Acquire();
        if (samples is null) return;
        int slot;
        if (freeCount > 0) slot = free[--freeCount];
        else if ((slot = Victim(source.Priority)) >= 0) Disown(slot);
        else
        {
            if (!warnedFull) EngineLog.Warning($"All {MaxVoices} voices are in use by sounds of equal or higher priority; '{clip.Name}' was not played.", source);
            warnedFull = true;
            return;
        }
        busy[slot] = true;
        startOrder[slot] = ++starts;
        int gen = ++generation[slot];
        owner[slot] = source;
        scale[slot] = volumeScale;
        positions[slot] = position;
        source.Output(AudioListener.Current, volumeScale, out float left, out float right, out float pitch);
        sentLeft[slot] = left;
        sentRight[slot] = right;
        sentPitch[slot] = pitch;
        var group = source.MixerGroup;
        int bus = group != null ? group.Bus : -1;
        ref var c = ref Next();
        c.Kind = MixCommandKind.Start;
        c.Slot = slot;
        c.Generation = gen;
        c.Clip = samples;
        c.Dsp = startDsp;
        c.Position = position;
        c.Loop = loop;
        c.GainLeft = left;
        c.GainRight = right;
        c.Pitch = pitch;
        c.Bus = bus;
        source.VoiceCount++;
        if (main) source.MainSlot = slot;
        Log.Add(new AudioLogEntry(main ? AudioLogKind.Start : AudioLogKind.OneShot, Time.UnscaledTimeAsDouble, clip.Name,
            source.Volume * volumeScale, pitch, group != null ? group.Path : ""));
    }

    /// <summary>Ends a voice (faded over one block) and forgets its owner.</summary>
    internal void StopVoice(int slot)
    {
        if (!busy[slot] || owner[slot] is null) return;
        Disown(slot);
        Command(MixCommandKind.Stop, slot);
    }

    void Disown(int slot)
    {
        if (owner[slot] is not { } source) return;
        owner[slot] = null;
        source.VoiceCount--;
        if (source.MainSlot == slot) source.MainEnded();
    }

    /// <summary>With every voice taken: the least important sound (highest priority number, the oldest of those)
    /// that is no more important than the new one, to be replaced by it; -1 when there is none.</summary>
    int Victim(int priority)
    {
        int best = -1, bestPriority = -1;
        for (int s = 0; s < MaxVoices; s++)
        {
            if (owner[s] is not { } o || o.Priority < priority) continue;
            if (o.Priority > bestPriority || (o.Priority == bestPriority && startOrder[s] < startOrder[best]))
            {
                best = s;
                bestPriority = o.Priority;
            }
        }
        return best;
    }

    internal void StopAll(AudioSource source)
    {
        bool any = false;
        for (int s = 0; s < MaxVoices; s++)
        {
            if (!ReferenceEquals(owner[s], source)) continue;
            StopVoice(s);
            any = true;
        }
        source.MainSlot = -1;
        if (any)
        {
            var clip = source.Clip;
            var group = source.MixerGroup;
            Log.Add(new AudioLogEntry(AudioLogKind.Stop, Time.UnscaledTimeAsDouble, clip != null ? clip.Name : "", source.Volume, source.Pitch,
                group != null ? group.Path : ""));
        }
    }

    internal void PauseAll(AudioSource source, bool pause)
    {
        for (int s = 0; s < MaxVoices; s++)
            if (ReferenceEquals(owner[s], source)) Command(pause ? MixCommandKind.Pause : MixCommandKind.Resume, s);
    }

    internal double VoicePosition(int slot) => positions[slot];

    internal void Seek(int slot, double frames)
    {
        positions[slot] = frames;
        Command(MixCommandKind.Seek, slot).Position = frames;
    }

    internal void SetStart(int slot, long dsp) => Command(MixCommandKind.SetStart, slot).Dsp = dsp;

    internal void SetEnd(int slot, long dsp) => Command(MixCommandKind.SetEnd, slot).Dsp = dsp;

    internal void SetLoop(int slot, bool loop) => Command(MixCommandKind.SetLoop, slot).Loop = loop;

    internal void PostBusParameter(int bus, BusParameter p, float value)
    {
        ref var c = ref Next();
        c.Kind = MixCommandKind.BusParameter;
        c.Bus = bus;
        c.Parameter = p;
        c.Value = value;
    }

    ref MixCommand Command(MixCommandKind kind, int slot)
    {
        ref var c = ref Next();
        c.Kind = kind;
        c.Slot = slot;
        c.Generation = generation[slot];
        return ref c;
    }

    ref MixCommand Next()
    {
        if (pendingCount == pending.Length) Array.Resize(ref pending, pending.Length * 2);
        ref var c = ref pending[pendingCount++];
        c = default;
        return ref c;
    }

    // ---- mixers ---------------------------------------------------------------------------------

    /// <summary>Gives a loaded mixer's groups buses on the mixer thread (routed into its output group, if any).</summary>
    internal void AddMixer(AudioMixer m, float[] groupDefaults)
    {
        newBuses.Clear();
        var groups = m.Groups;
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            int parent = group.Parent is { } p ? p.Bus : m.OutputAudioMixerGroup is { } o ? o.Bus : -1;
            group.Bus = busCount++;
            newBuses.Add(new MixBus(parent, SoftwareMixer.BlockFrames, SoftwareMixer.SampleRate,
                groupDefaults[AudioMixer.ParameterIndex(g, BusParameter.Volume)],
                groupDefaults[AudioMixer.ParameterIndex(g, BusParameter.Lowpass)],
                groupDefaults[AudioMixer.ParameterIndex(g, BusParameter.ReverbWet)]));
        }
        mixers.Add(m);
        ref var c = ref Next();
        c.Kind = MixCommandKind.AddBuses;
        c.Buses = newBuses.ToArray();
        c.Order = BusOrder();
    }

    /// <summary>Deepest groups first, across routed mixers, so every bus is summed before its parent is processed.</summary>
    int[] BusOrder()
    {
        var all = new List<(int Bus, int Depth)>();
        foreach (var m in mixers)
            foreach (var g in m.Groups) all.Add((g.Bus, Depth(g)));
        return all.OrderByDescending(x => x.Depth).ThenBy(x => x.Bus).Select(x => x.Bus).ToArray();
    }

    static int Depth(AudioMixerGroup g)
    {
        int d = 0;
        for (var x = g; x is not null; x = x.Parent ?? x.AudioMixer.OutputAudioMixerGroup) d++;
        return d;
    }

    /// <summary>The group's peak level (0..1 and above, after its gain) in the last mixed block.</summary>
    public float GroupPeak(AudioMixerGroup group) => group.Bus >= 0 && group.Bus < busPeaks.Length ? busPeaks[group.Bus] : 0f;

    // ---- frame ----------------------------------------------------------------------------------

    public void OnFixedStep() { }

    public void OnRender() { }

    public void OnFrame(FramePhase phase)
    {
        if (phase != FramePhase.Audio) return;
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < mixers.Count; i++) mixers[i].Advance(dt, this);
        UpdateVoiceGains();
        Flush();
        backend.Advance(Time.UnscaledTimeAsDouble);
        ReadBack();
    }

    void UpdateVoiceGains()
    {
        if (freeCount == MaxVoices) return;
        var listener = AudioListener.Current;
        for (int s = 0; s < MaxVoices; s++)
        {
            var source = owner[s];
            if (source is null) continue;
            source.Output(listener, scale[s], out float left, out float right, out float pitch);
            if (left == sentLeft[s] && right == sentRight[s] && pitch == sentPitch[s]) continue;
            sentLeft[s] = left;
            sentRight[s] = right;
            sentPitch[s] = pitch;
            ref var c = ref Command(MixCommandKind.SetGains, s);
            c.GainLeft = left;
            c.GainRight = right;
            c.Pitch = pitch;
        }
    }

    /// <summary>Hands the pending commands to the mixer (the null backend's mixing, and tests rendering, call it first).</summary>
    internal void Flush()
    {
        mixer.Post(pending.AsSpan(0, pendingCount));
        Array.Clear(pending, 0, pendingCount);
        pendingCount = 0;
    }

    /// <summary>DSP clock, positions, ended voices and faults from the mixer.</summary>
    internal void ReadBack()
    {
        AudioClock.DspSamples = mixer.ReadStatus(endedGeneration, mixedPositions, mixedGenerations, busPeaks);
        for (int s = 0; s < MaxVoices && freeCount < MaxVoices; s++)
        {
            if (!busy[s]) continue;
            // A position from before the mixer saw this voice's start belongs to the slot's previous sound.
            if (mixedGenerations[s] == generation[s]) positions[s] = mixedPositions[s];
            if (endedGeneration[s] != generation[s]) continue;
            busy[s] = false;
            free[freeCount++] = s;
            if (owner[s] is { } source)
            {
                owner[s] = null;
                source.VoiceCount--;
                if (source.MainSlot == s) source.MainEnded();
            }
        }
        if (freeCount > 0) warnedFull = false;
        while (mixer.TryTakeFault(out var message)) EngineLog.Error(message);
    }

    public void OnReset()
    {
        backend.Dispose();
        if (Current == this) Current = null;
    }
}
