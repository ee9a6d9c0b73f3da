using System.Collections;
using Engine;
using Engine.Rendering;

namespace Tarnwick;

/// <summary>Alpha fades of sprite renderers, hosted as routines and run on unscaled time (they run while paused).</summary>
public static class SpriteExtensions
{
    /// <summary>Fades from the renderer's alpha to <paramref name="defaultAlpha"/> (blend in) or to 0 (blend out), then calls <paramref name="callback"/>.</summary>
    public static Routine? AnimateBlend(this SpriteRenderer instance, Behaviour coroutineHolder, bool blendIn, float defaultAlpha, float duration, Action? callback) =>
        coroutineHolder.StartRoutine(Fade(instance, blendIn ? defaultAlpha : 0f, duration, callback));

    /// <summary>Fades every renderer from <paramref name="fromAlpha"/> to <paramref name="toAlpha"/>, keeping each one's colour.</summary>
    public static Routine? AnimateBlend(this Behaviour instance, SpriteRenderer[] sprites, float fromAlpha, float toAlpha, float duration) =>
        instance.StartRoutine(FadeGroup(sprites, fromAlpha, toAlpha, duration));

    static IEnumerator Fade(SpriteRenderer renderer, float target, float duration, Action? callback)
    {
        var start = renderer.Color;
        float t = 0f;
        while (true)
        {
            t = Advance(t, duration);
            renderer.Color = new Color(start.R, start.G, start.B, start.A + (target - start.A) * t);
            if (t >= 1f) break;
            yield return null;
        }
        callback?.Invoke();
    }

    static IEnumerator FadeGroup(SpriteRenderer[] sprites, float fromAlpha, float toAlpha, float duration)
    {
        float t = 0f;
        while (true)
        {
            t = Advance(t, duration);
            float alpha = fromAlpha + (toAlpha - fromAlpha) * t;
            foreach (var sprite in sprites)
            {
                var c = sprite.Color;
                sprite.Color = new Color(c.R, c.G, c.B, alpha);
            }
            if (t >= 1f) yield break;
            yield return null;
        }
    }

    // The first step already includes one frame's time.
    static float Advance(float t, float duration) => duration <= 0f ? 1f : MathF.Min(1f, t + Time.UnscaledDeltaTime / duration);
}
