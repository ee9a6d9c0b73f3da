using System.Numerics;
using Engine;
using Engine.Audio;

/// <summary>
/// Plays a random clip of a set as a one-shot, never the one played last: the last clip is held out of the list
/// until the next one is picked. With one clip that clip is played each time; with none nothing plays.
/// </summary>
public class RandomSFX : Behaviour
{
    public AudioSource? AudioSource;
    public List<AudioClip?> AudioClips = new();
    protected AudioClip? runningClip;
    public Vector2 PitchRange = new(0.83333f, 1.2f);

    protected override void Start()
    {
        if (AudioClips.Count == 0) return;
        runningClip = AudioClips[0];
        AudioClips.RemoveAt(0);
    }

    protected override void Update() { }

    public virtual void PlayRandomSound(bool stopCurrent)
    {
        if (AudioSource == null) return;
        if (stopCurrent) AudioSource.Stop();
        if (AudioSource.IsPlaying) return;
        if (AudioClips.Count > 0)
        {
            int index = Rng.Range(0, AudioClips.Count);
            var picked = AudioClips[index];
            AudioClips.RemoveAt(index);
            AudioClips.Add(runningClip);
            runningClip = picked;
        }
        // A set of one is held out entirely: it plays again. An empty set plays nothing.
        if (runningClip == null) return;
        AudioSource.Pitch = Rng.Range(PitchRange.X, PitchRange.Y);
        AudioSource.PlayOneShot(runningClip);
    }
}
