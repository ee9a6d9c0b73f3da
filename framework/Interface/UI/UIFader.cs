/*
 * Fades a group of images, texts and sprites by writing one shared alpha to them all. Start and
 * both FadeStartCoroutine overloads run a Fade enumerator as a routine, while other code can run
 * Fade itself; each step ends in setAlpha.
 */
using System.Collections;
using Engine;
using Engine.Rendering;

namespace Tarnwick;

/// <summary>Fades images, texts and sprites together on real time, always from fully out (in) to fully in (out).</summary>
public class UIFader : Behaviour
{
    public Image?[]? images;
    public TextLabel?[]? texts;
    public SpriteRenderer?[]? sprites;
    public float fadeDuration;
    public bool fadeIn;
    public bool fadeOnStart;

    protected override void Start()
    {
        if (fadeOnStart) StartRoutine(Fade());
    }

    public void FadeStartCoroutine() => StartRoutine(Fade());

    public void FadeStartCoroutine(bool fadeIn) => StartRoutine(Fade(fadeIn, fadeDuration));

    public IEnumerator Fade() => Fade(fadeIn, fadeDuration);

    /// <summary>
    /// The parameters hide the fields of the same name, so a call can differ from the configured
    /// fade. At t = 0.25, fading in gives alpha 0.25 and fading out 0.75.
    /// </summary>
    public IEnumerator Fade(bool fadeIn, float fadeDuration) => CoroutineTween.Linear(fadeDuration, t => setAlpha(fadeIn ? t : 1f - t));

    /// <summary>
    /// Replaces only alpha and keeps each colour's other channels; null arrays and null entries are
    /// skipped.
    /// </summary>
    void setAlpha(float a)
    {
        if (images != null)
            foreach (var image in images)
                if (image != null) image.Color = image.Color with { A = a };
        if (texts != null)
            foreach (var text in texts)
                if (text != null) text.Color = text.Color with { A = a };
        if (sprites != null)
            foreach (var sprite in sprites)
                if (sprite != null) sprite.Color = sprite.Color with { A = a };
    }
}
