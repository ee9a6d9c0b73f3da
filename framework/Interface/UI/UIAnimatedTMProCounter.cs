using System.Collections;
using Engine;

namespace Tarnwick;

/// <summary>
/// An integer label that counts to a new value in steps on real time (so it also counts while the game is paused).
/// A new value during a count starts again from the value on screen. The first value is shown at once unless
/// <see cref="animateOnInitialSet"/> is set.
/// </summary>
public class UIAnimatedTMProCounter : Behaviour
{
    public TextLabel? textMesh;
    public float animationDuration;
    public int stepsPerSecond = 10;
    Routine? animationCoroutine;
    protected int previousValue;
    protected int targetValue;
    public bool animateOnInitialSet;
    protected bool initialPass = true;
    Action? onComplete;

    /// <summary>The value shown.</summary>
    public int Value => previousValue;

    public int TargetValue => targetValue;

    public bool IsCounting => animationCoroutine is { IsRunning: true };

    public void SetValue(int value, bool animated = true, Action? onComplete = null)
    {
        this.onComplete = onComplete;
        float duration = animationDuration;
        if (!animated) animationDuration = 0f;
        try
        {
            apply(value);
        }
        finally
        {
            animationDuration = duration;
        }
    }

    protected void apply(int value)
    {
        targetValue = value;
        if (value == previousValue) return;
        if (animationCoroutine is { IsRunning: true } running) StopRoutine(running);
        animationCoroutine = null;
        if (animationDuration > 0f && (!initialPass || animateOnInitialSet) && GameObject.ActiveInHierarchy)
            animationCoroutine = StartRoutine(count(animationDuration));
        else
        {
            show(value);
            complete();
        }
        initialPass = false;
    }

    void show(int value)
    {
        previousValue = value;
        if (textMesh != null) textMesh.Text = CountText.Of(value);
    }

    void complete()
    {
        var callback = onComplete;
        onComplete = null;
        callback?.Invoke();
    }

    IEnumerator count(float duration)
    {
        int steps = (int)MathF.Ceiling(duration * stepsPerSecond);
        if (steps < 1) steps = 1;
        float stepSize = 1f / steps, stepDuration = duration / steps, progress = 0f;
        int origin = previousValue;
        var step = Wait.RealSeconds(stepDuration);
        for (int i = 0; i < steps; i++)
        {
            progress += stepSize;
            int shown = (int)MathF.Round(origin + (targetValue - origin) * Math.Clamp(progress, 0f, 1f), MidpointRounding.ToEven);
            show(shown);
            yield return step;
        }
        previousValue = targetValue;
        animationCoroutine = null;
        complete();
    }
}
