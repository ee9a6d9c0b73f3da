namespace Engine.Audio;

/// <summary>A group of a mixer: sources send to it, it sums into its parent. Content names it "Mixer/Group".</summary>
public sealed class AudioMixerGroup : EngineObject
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, int index)
    {
        AudioMixer = mixer;
        Name = name;
        Parent = parent;
        Index = index;
        Path = mixer.Name + "/" + name;
    }

    public AudioMixer AudioMixer { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>"Mixer/Group".</summary>
    public string Path { get; }

    /// <summary>Position in the mixer's group list (parents before children).</summary>
    internal int Index { get; }

    /// <summary>The mixer thread's bus for this group; -1 until the mixer is installed.</summary>
    internal int Bus { get; set; } = -1;
}
