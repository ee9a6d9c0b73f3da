using Engine;
using Engine.Audio;
using Tarnwick;

namespace Vell;

/// <summary>
/// Plays random slices of one recording back to back on a source: the chattering voice of a speaking character.
/// <see cref="Stop"/> lets the slice under way finish; the source stops when its length has passed. A clip
/// without slices, or with no routine host in the scenes, stops the source at once.
/// </summary>
[Serializable]
public class SlicedAudioClip
{
    public AudioClip? AudioClip;
    public AudioSlice[] Slices = [];
    [NonSerialized] AudioSource? audioSource;
    [NonSerialized] bool randomPitch;
    [NonSerialized] bool shouldStop;

    public void Preload()
    {
        if (AudioClip != null) AudioClip.LoadAudioData();
    }

    public void PlayRandom(AudioSource audioSource, bool randomPitch)
    {
        this.audioSource = audioSource;
        this.randomPitch = randomPitch;
        shouldStop = false;
        audioSource.Pitch = 1f;
        audioSource.Stop();
        audioSource.Clip = AudioClip;
        audioSource.Time = 0f;
        chatter();
    }

    public void Stop() => shouldStop = true;

    void chatter()
    {
        var source = audioSource;
        if (source == null) return;
        // Without a routine host the next slice could never be scheduled: stop rather than hang on one slice.
        if (shouldStop || Slices.Length == 0 || !CoroutineProxy.Exists)
        {
            source.Stop();
            return;
        }
        var slice = Slices.RandomItem();
        source.Play();
        source.Time = slice.Start;
        if (randomPitch) source.Pitch = Rng.Range(0.9f, 1.1f);
        CoroutineTween.CoroutineDelayedExecute(CoroutineProxy.Instance, slice.Length, chatter, unscaled: true);
    }
}
