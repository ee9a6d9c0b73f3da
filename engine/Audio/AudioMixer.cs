using Engine.Audio.Mixing;

namespace Engine.Audio;

/// <summary>
/// A tree of groups, each with a volume in dB, a low-pass cut-off in Hz and a reverb wet level in dB. Snapshots
/// set the parameters and blend between each other on unscaled time; exposed parameters ("VolumeMusic") are read
/// and written by name. A written one takes the place of the group's own value until it is cleared, and snapshots
/// still move it: a level in dB by the snapshot's change from the group's value (a pause snapshot 10 dB down
/// lowers a user's music volume by 10 dB), a low-pass to the lower of the two cut-offs. The root group can route
/// into a group of another mixer. Loaded from <c>audio/mixers/NAME.mixer.json</c>.
/// </summary>
public sealed class AudioMixer : EngineObject
{
    internal const int ParametersPerGroup = 3;

    readonly List<AudioMixerGroup> groups = new();
    readonly List<AudioMixerSnapshot> snapshots = new();
    readonly Dictionary<string, int> exposed = new(StringComparer.Ordinal);
    float[] current = Array.Empty<float>();
    float[] overrides = Array.Empty<float>();
    float[] sent = Array.Empty<float>();
    float[] from = Array.Empty<float>();
    AudioMixerSnapshot? target;
    float transitionTime, transitionElapsed;

    internal AudioMixer(string name) => Name = name;

    public IReadOnlyList<AudioMixerGroup> Groups => groups;
    public IReadOnlyList<AudioMixerSnapshot> Snapshots => snapshots;
    public IEnumerable<string> ExposedParameters => exposed.Keys;

    /// <summary>The group of another mixer this one's root sends into, or null for the output.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get; internal set; }

    /// <summary>The snapshot last transitioned to (the first snapshot at load).</summary>
    public AudioMixerSnapshot? CurrentSnapshot { get; private set; }

    internal float[] Defaults { get; private set; } = Array.Empty<float>();

    internal AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent)
    {
        var g = new AudioMixerGroup(this, name, parent, groups.Count);
        groups.Add(g);
        return g;
    }

    internal void SetDefaults(float[] defaults)
    {
        Defaults = defaults;
        current = (float[])defaults.Clone();
        sent = new float[defaults.Length];
        Array.Fill(sent, float.NaN);
        overrides = new float[defaults.Length];
        Array.Fill(overrides, float.NaN);
        from = new float[defaults.Length];
    }

    internal void Expose(string name, int parameterIndex) => exposed[name] = parameterIndex;

    internal AudioMixerSnapshot AddSnapshot(string name, float[] values)
    {
        var s = new AudioMixerSnapshot(this, name, values);
        snapshots.Add(s);
        if (CurrentSnapshot is null)
        {
            CurrentSnapshot = s;
            Array.Copy(values, current, values.Length);
        }
        return s;
    }

    internal static int ParameterIndex(int group, BusParameter p) => group * ParametersPerGroup + (int)p;

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in groups)
            if (g.Name == name) return g;
        return null;
    }

    /// <summary>Groups whose path inside the mixer ("Master/Music") contains the text; all of them for "".</summary>
    public AudioMixerGroup[] FindGroups(string subPath)
    {
        var found = new List<AudioMixerGroup>();
        foreach (var g in groups)
            if (subPath.Length == 0 || PathInMixer(g).Contains(subPath, StringComparison.OrdinalIgnoreCase)) found.Add(g);
        return found.ToArray();
    }

    static string PathInMixer(AudioMixerGroup g) => g.Parent is null ? g.Name : PathInMixer(g.Parent) + "/" + g.Name;

    public AudioMixerSnapshot? FindSnapshot(string name)
    {
        foreach (var s in snapshots)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>Sets an exposed parameter until <see cref="ClearFloat"/> (snapshots move it from there). False if no such name is exposed.</summary>
    public bool SetFloat(string name, float value)
    {
        EngineLoop.AssertMainThread();
        if (!exposed.TryGetValue(name, out int i) || float.IsNaN(value)) return false;
        overrides[i] = value;
        return true;
    }

    /// <summary>The exposed parameter's value now: the value written, else the snapshot's (mid-transition included).</summary>
    public bool GetFloat(string name, out float value)
    {
        if (!exposed.TryGetValue(name, out int i))
        {
            value = 0f;
            return false;
        }
        value = Exposed(i);
        return true;
    }

    /// <summary>Drops an override: the parameter follows the snapshots again.</summary>
    public bool ClearFloat(string name)
    {
        EngineLoop.AssertMainThread();
        if (!exposed.TryGetValue(name, out int i)) return false;
        overrides[i] = float.NaN;
        return true;
    }

    /// <summary>Whether the exposed parameter holds a written value (rather than following the snapshots alone).</summary>
    public bool IsSet(string name) => exposed.TryGetValue(name, out int i) && !float.IsNaN(overrides[i]);

    /// <summary>The exposed value as written, or the snapshot's.</summary>
    float Exposed(int i) => float.IsNaN(overrides[i]) ? current[i] : overrides[i];

    /// <summary>What the group applies: a written value moved by the snapshot's change from the group's own value.</summary>
    float Effective(int i)
    {
        float written = overrides[i];
        if (float.IsNaN(written)) return current[i];
        if ((BusParameter)(i % ParametersPerGroup) == BusParameter.Lowpass) return Math.Min(written, current[i]);
        return Math.Max(AudioMath.MinDecibels, written + current[i] - Defaults[i]);
    }

    internal void BeginTransition(AudioMixerSnapshot snapshot, float seconds)
    {
        Array.Copy(current, from, current.Length);
        target = snapshot;
        CurrentSnapshot = snapshot;
        transitionTime = Math.Max(0f, seconds);
        transitionElapsed = 0f;
    }

    /// <summary>Audio phase: moves a transition on by unscaled time and hands changed values to the mixer.</summary>
    internal void Advance(float unscaledDelta, AudioSystem system)
    {
        if (target is not null)
        {
            transitionElapsed += unscaledDelta;
            float t = transitionTime <= 0f ? 1f : Math.Clamp(transitionElapsed / transitionTime, 0f, 1f);
            var to = target.Values;
            for (int i = 0; i < current.Length; i++) current[i] = from[i] + (to[i] - from[i]) * t;
            if (t >= 1f) target = null;
        }
        for (int g = 0; g < groups.Count; g++)
        {
            int bus = groups[g].Bus;
            if (bus < 0) continue;
            for (int p = 0; p < ParametersPerGroup; p++)
            {
                int i = g * ParametersPerGroup + p;
                float v = Effective(i);
                if (v == sent[i]) continue;
                sent[i] = v;
                system.PostBusParameter(bus, (BusParameter)p, v);
            }
        }
    }
}
