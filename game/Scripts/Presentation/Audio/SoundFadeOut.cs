using Engine;
using Tarnwick;

namespace Vell;

/// <summary>A clip that plays at full volume and fades out when stopped; a second stop during the fade does nothing.</summary>
public class SoundFadeOut : SoundClip
{
    public float fadeTime = 0.1f;
    public float maxVolume = 1f;
    public bool stopping;
    Routine? fade;

    public override void Play()
    {
        if (fade != null) StopRoutine(fade);
        fade = null;
        stopping = false;
        if (source != null) source.Volume = maxVolume;
        base.Play();
    }

    public override void Stop()
    {
        if (stopping || source == null || !source.IsPlaying) return;
        stopping = true;
        var s = source;
        fade = StartRoutine(CoroutineTween.Linear(fadeTime, t =>
        {
            if (s) s.Volume = (1f - t) * maxVolume;
        }, () =>
        {
            stopping = false;
            if (s) s.Stop();
        }));
    }
}
