/*
 * Both Play overloads ask Due for a clip and pitch, and a refused request is dropped, not queued.
 */
using System.Numerics;
using Engine;
using Engine.Audio;

namespace Vell;

/// <summary>A random one-shot of a list, at most once per <see cref="MinInterval"/> of game time.</summary>
public class RandomSound : Sound
{
    public List<AudioClip> AudioClips = new();
    public float RandomPitchFrom = 1f;
    public float RandomPitchTo = 1f;
    public float MinInterval;
    [Serialize] float nextPlayTime;

    public override void Play()
    {
        if (!Due(out var clip, out float pitch)) return;
        PlayOneShot(clip, pitch);
    }

    public override void Play(Vector3 position)
    {
        if (!Due(out var clip, out float pitch)) return;
        PlayOneShot(position, clip, pitch);
    }

    bool Due(out AudioClip clip, out float pitch)
    {
        clip = null!;
        pitch = 1f;
        // An empty list returns before the timer is set, so it uses up no interval.
        if (Time.GameTime <= nextPlayTime || AudioClips.Count == 0) return false;
        // With MinInterval 0.5, a play at time 10 refuses requests up to and including 10.5.
        nextPlayTime = Time.GameTime + MinInterval;
        clip = AudioClips[Rng.Range(0, AudioClips.Count)];
        pitch = Rng.Range(RandomPitchFrom, RandomPitchTo);
        return true;
    }
}
