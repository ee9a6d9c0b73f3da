using Engine;
using Tarnwick;

namespace Vell;

/// <summary>
/// The briefing's sliding objectives panel: it slides in or out with its tween while its alpha eases along, 0.1 s
/// shorter. Both run on real time, since the game clock stands while the loading screen is up.
/// </summary>
public class LoadingUIObjectivesContent : Behaviour
{
    public CanvasGroup? canvasGroup;
    public TweenAnchoredPosition? tween;

    protected override void Awake()
    {
        if (tween != null) tween.ScaledTime = false;
    }

    /// <summary>Slides the panel in; completes with the slide.</summary>
    public Task Show()
    {
        if (tween == null) return Task.CompletedTask;
        var done = tween.Complete();
        tween.Begin();
        fade(0f, 1f, tween.Duration - 0.1f);
        return done;
    }

    /// <summary>Slides the panel out; completes with the slide back.</summary>
    public Task Hide()
    {
        if (tween == null) return Task.CompletedTask;
        var done = tween.RewindComplete();
        tween.Rewind();
        fade(1f, 0f, tween.RewindDuration - 0.1f);
        return done;
    }

    void fade(float from, float to, float duration)
    {
        if (canvasGroup == null) return;
        var group = canvasGroup;
        CoroutineTween.CoroutineQuadOut(this, duration, t => group.Alpha = from + (to - from) * t, null, unscaled: true);
    }
}
