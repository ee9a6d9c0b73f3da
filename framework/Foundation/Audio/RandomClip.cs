using System.Numerics;
using Engine;
using Engine.Audio;

namespace Tarnwick;

/// <summary>A sound set: one of its clips, chosen at random, at a pitch drawn from the range, through the one-shot pool.</summary>
[Serializable]
public class RandomClip
{
    public AudioClip[] sounds = Array.Empty<AudioClip>();
    public float Volume = 1f;
    public float RandomPitchFrom = 1f;
    public float RandomPitchTo = 1f;

    public AudioSource? Play(Vector2 at)
    {
        if (sounds == null || sounds.Length == 0) return null;
        return AudioSourceCache.OneShotSound(new Vector3(at, 0f), sounds.RandomItem()!, Pitch(), Volume);
    }

    public AudioSource? Play(Transform at)
    {
        if (sounds == null || sounds.Length == 0) return null;
        return AudioSourceCache.OneShotSound(at, sounds.RandomItem()!, Pitch(), Volume);
    }

    float Pitch() => RandomPitchFrom == RandomPitchTo ? RandomPitchFrom : Rng.Range(RandomPitchFrom, RandomPitchTo);
}
