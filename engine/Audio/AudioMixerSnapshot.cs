namespace Engine.Audio;

/// <summary>A stored set of group parameter values; <see cref="TransitionTo"/> blends the mixer to it on unscaled time.</summary>
public sealed class AudioMixerSnapshot : EngineObject
{
    internal AudioMixerSnapshot(AudioMixer mixer, string name, float[] values)
    {
        AudioMixer = mixer;
        Name = name;
        Values = values;
    }

    public AudioMixer AudioMixer { get; }

    /// <summary>Every parameter of every group (unnamed ones keep the group's default).</summary>
    internal float[] Values { get; }

    /// <summary>Blends linearly from the values now to this snapshot's over the given seconds of unscaled time.</summary>
    public void TransitionTo(float timeToReach)
    {
        EngineLoop.AssertMainThread();
        AudioMixer.BeginTransition(this, timeToReach);
    }
}
