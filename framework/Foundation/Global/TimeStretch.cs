using Engine;
using Engine.Audio;

/// <summary>
/// Changes playback speed while the perceived pitch stays: the mixer's "Pitch" follows <see cref="Value"/> and its
/// "PitchShift" the inverse. A value of zero would divide by zero; it leaves the
/// parameters as they are.
/// </summary>
public class TimeStretch : Behaviour
{
    public AudioMixer? audioMixer;
    public float Value = 1f;

    protected override void Update()
    {
        if (audioMixer == null || Value == 0f) return;
        audioMixer.SetFloat("Pitch", Value);
        audioMixer.SetFloat("PitchShift", 1f / Value);
    }
}
