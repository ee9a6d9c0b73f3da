using Engine;
using Engine.Audio;

namespace Vell;

/// <summary>Eases a source's volume towards the target its owner sets each step; pauses the source once silent.</summary>
public class SoundDamper : Behaviour
{
    public AudioSource? source;
    public float TargetVolume;
    public float currentVolume;
    public float DampTime = 0.2f;
    [Serialize] float dampVelocity;

    protected override void Update()
    {
        if (source == null || currentVolume == TargetVolume) return;
        if (!source.IsPlaying) source.UnPause();
        if (!source.IsPlaying) source.Play();
        currentVolume = GameMath.SmoothDamp(currentVolume, TargetVolume, ref dampVelocity, DampTime, float.PositiveInfinity, Time.DeltaTime);
        if (TargetVolume == 0f && currentVolume < 1e-3f) currentVolume = 0f;
        source.Volume = currentVolume;
        if (currentVolume == 0f && TargetVolume == 0f && source.IsPlaying) source.Pause();
    }
}
