/*
 * Fades an image by setting its alpha from a linear tween, started on Start, by call, or by a
 * caller that runs the routine itself.
 */
using System.Collections;
using Engine;

namespace Tarnwick;

/// <summary>Fades one image on real time from its current alpha to fully in or out.</summary>
public class ImageFader : Behaviour
{
    public Image? image;
    public float fadeDuration;
    public bool fadeIn;
    public bool fadeOnStart;

    protected override void Start()
    {
        if (fadeOnStart) StartRoutine(Fade());
    }

    public void FadeStartCoroutine() => StartRoutine(Fade());

    public IEnumerator Fade() => Fade(fadeIn, fadeDuration);

    public IEnumerator Fade(bool fadeIn, float fadeDuration)
    {
        if (image == null) yield break;
        var start = image.Color;
        // From alpha 0.2, fading in gives a change of 0.8, so t = 0.5 sets 0.6; fading out gives
        // -0.2 and ends at 0.
        float a0 = start.A, change = fadeIn ? 1f - a0 : -a0;
        yield return CoroutineTween.Linear(fadeDuration, t =>
        {
            // Checked at every step, because the image can be destroyed during the fade.
            if (image != null) image.Color = start with { A = a0 + change * t };
        });
    }
}
