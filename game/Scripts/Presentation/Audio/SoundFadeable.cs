using System.Collections;
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>A clip that fades in when played and out when stopped; a sound faded out and played again fades in from silence.</summary>
public class SoundFadeable : SoundClip
{
    public float fadeTime = 0.1f;
    Routine? fade;

    public override void Play()
    {
        StopFade();
        float remembered = source != null ? source.Volume : 0f;
        base.Play();
        if (source != null) source.Volume = remembered;
        FadeTo(Volume);
    }

    /// <summary>Plays, then stops (fading out) after the duration of real time.</summary>
    public void Play(float duration)
    {
        float remembered = source != null ? source.Volume : 0f;
        base.Play();
        if (source != null) source.Volume = remembered;
        FadeTo(Volume);
        CoroutineTween.CoroutineDelayedExecute(this, duration, Stop, unscaled: true);
    }

    public override void Stop()
    {
        StopFade();
        FadeTo(0f);
    }

    void StopFade()
    {
        if (fade != null) StopRoutine(fade);
        fade = null;
    }

    void FadeTo(float target)
    {
        if (source == null || !IsAlive) return;
        fade = StartRoutine(Fade(target));
    }

    IEnumerator Fade(float target)
    {
        var s = source!;
        float start = s.Volume;
        yield return CoroutineTween.Linear(fadeTime, t =>
        {
            if (s) s.Volume = start + (target - start) * t;
        }, () =>
        {
            if (target == 0f && s) s.Stop();
        });
    }
}
