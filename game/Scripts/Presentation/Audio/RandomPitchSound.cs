using Engine;
using Engine.Audio;

namespace Vell;

/// <summary>
/// A sound at a random pitch. Not looping, it plays its source; looping, it chains one-shots of a clip (from the
/// library's kind, or its own list, which wins), each started after the played share of the last.
/// </summary>
public class RandomPitchSound : Sound
{
    public float MinPitch = 0.7f;
    public float MaxAddedPitch = 0.3f;
    public bool RandomStart;
    public bool loop;
    public float nextSoundAfterPercentage = 1f;
    public bool useLibrary;
    public AudioClip? clip;
    public SoundsLibrary.Type soundType = SoundsLibrary.Type.None;
    public AudioClip[] clips = [];
    public bool shouldStop = true;
    [Serialize] float nextSoundTime;

    float NextPitch() => MinPitch + Rng.Range(0f, MaxAddedPitch);

    public override void Play()
    {
        if (loop)
        {
            shouldStop = false;
            return;
        }
        if (source == null) return;
        source.Pitch = NextPitch();
        if (RandomStart && source.Clip != null) source.Time = Rng.Range(0f, source.Clip.Length);
        source.Play();
    }

    public override void Stop()
    {
        if (loop)
        {
            shouldStop = true;
            return;
        }
        if (source != null) source.Stop();
    }

    protected override void Update()
    {
        if (!loop || shouldStop || Time.GameTime < nextSoundTime) return;
        var next = clip;
        if (useLibrary) next = SoundsLibrary.RandomSound(soundType) ?? next;
        if (clips.Length > 0) next = clips[Rng.Range(0, clips.Length)];
        if (next == null) return;
        float pitch = NextPitch();
        nextSoundTime = Time.GameTime + next.Length * nextSoundAfterPercentage / pitch;
        PlayOneShot(next, pitch);
    }
}
