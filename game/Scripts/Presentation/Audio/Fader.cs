/*
 * Fade turns a target and a duration into a signed rate, which Update applies until the target;
 * FadeOut stores the current volume for FadeBack to return to, so it has to run first.
 */
using Engine;
using Engine.Audio;

namespace Vell;

/// <summary>Moves a source's volume towards a target at a fixed rate per physics step length.</summary>
public class Fader : Behaviour
{
    public AudioSource? source;
    public float targetVolume;
    public float changePerSecond;
    public float startVolume;

    public void Fade(float targetVolume, float time)
    {
        this.targetVolume = targetVolume;
        if (source == null) return;
        if (time <= 0f)
        {
            source.Volume = targetVolume;
            changePerSecond = 0f;
            return;
        }
        // The rate is signed: from 0.8 to 0.2 over 2 seconds gives -0.3 per second.
        changePerSecond = (targetVolume - source.Volume) / time;
    }

    public void FadeOut(float time)
    {
        Enabled = true;
        startVolume = source != null ? source.Volume : 0f;
        Fade(0f, time);
    }

    public void FadeBack(float time) => Fade(startVolume, time);

    protected override void Update()
    {
        if (source == null || changePerSecond == 0f) return;
        float v = source.Volume + changePerSecond * Time.FixedDeltaTime;
        // The sign picks the bound, so a step past the target lands on it.
        source.Volume = changePerSecond < 0f ? MathF.Max(v, targetVolume) : MathF.Min(v, targetVolume);
    }
}
