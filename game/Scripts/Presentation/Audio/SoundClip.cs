using Engine.Audio;

namespace Vell;

/// <summary>A sound with its own clip; playing a source that already plays does not restart it.</summary>
public class SoundClip : Sound
{
    public AudioClip? clip;
    public bool loop;
    public bool ignoreStop;

    public override void Play()
    {
        if (useAudioSourceCache)
        {
            if (clip != null) PlayOneShot(clip, 1f);
            return;
        }
        if (source == null || source.IsPlaying) return;
        source.Clip = clip;
        source.Loop = loop;
        base.Play();
    }

    public override void Stop()
    {
        if (!ignoreStop) base.Stop();
    }

    public void Play(AudioClip audioClip) => PlayOneShot(audioClip, 1f);
}
