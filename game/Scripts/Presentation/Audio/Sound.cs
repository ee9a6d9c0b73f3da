using System.Numerics;
using Engine;
using Engine.Audio;
using Tarnwick;

namespace Vell;

/// <summary>
/// A sound of a level object, the pilot or an enemy: wraps one source of the scene, or plays one-shots through the
/// pool of one-shot sources. Fades and timed stops of the family run on unscaled time.
/// </summary>
public class Sound : Behaviour
{
    public float Volume = 1f;
    public bool useAudioSourceCache;
    /// <summary>Pooled one-shots follow this object when set.</summary>
    public Transform? parentAudio;
    public AudioSource? source;
    public bool resetOnPlay;
    public bool startOnAwake;

    protected override void Start()
    {
        if (startOnAwake) Play();
    }

    public virtual void Play()
    {
        if (source == null) return;
        if (resetOnPlay) source.Time = 0f;
        source.Volume = Volume;
        source.Play();
    }

    /// <summary>The position is not used by the base.</summary>
    public virtual void Play(Vector3 position) => Play();

    public virtual void Stop()
    {
        if (source != null) source.Stop();
    }

    public virtual void PlayOneShot(AudioClip sound, float pitch)
    {
        if (useAudioSourceCache)
        {
            if (parentAudio != null) AudioSourceCache.OneShotSound(parentAudio, sound, pitch, Volume);
            else AudioSourceCache.OneShotSound(Transform.Position, sound, pitch, Volume);
        }
        else if (source != null) source.PlayOneShot(sound, Volume);
    }

    public virtual void PlayOneShot(Vector3 position, AudioClip sound, float pitch)
    {
        if (useAudioSourceCache) AudioSourceCache.OneShotSound(position, sound, pitch, 1f);
        else if (source != null) source.PlayOneShot(sound, Volume);
    }
}
