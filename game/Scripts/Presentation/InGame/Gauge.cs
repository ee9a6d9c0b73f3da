using Engine;

namespace Vell;

/// <summary>
/// Maps a value from 0 to 1 onto a drawing (subclasses draw <see cref="CurrentValue"/> in <see cref="updateGauge"/>).
/// A change is eased over <see cref="AnimationTime"/> seconds of game time on a square-root curve (fast at first);
/// a new target while easing keeps the old end time. Changes below <see cref="AnimationThreshold"/> with no easing
/// running are drawn at once. The optional warning flicker runs while the value is at or below <see cref="WarnPercentage"/>.
/// </summary>
public class Gauge : Behaviour
{
    /// <summary>Length of an eased change in seconds; 0 or less: <see cref="SetValue(float)"/> never eases.</summary>
    public float AnimationTime = 1f;
    /// <summary>The value shown from the first frame.</summary>
    public float startValue;
    public float AnimationThreshold = 0.1f;
    public Flicker? WarnFlicker;
    public float WarnPercentage;
    public bool updateOnStart = true;

    protected float targetValue, currentValue;
    float delta, animationStartValue, animationDuration, currentAnimationTime;
    bool animating;

    /// <summary>The value drawn now.</summary>
    public float CurrentValue => currentValue;

    /// <summary>The value asked for.</summary>
    public float TargetValue => targetValue;

    public bool Animating => animating;

    protected override void Start()
    {
        if (!updateOnStart) return;
        targetValue = currentValue = startValue;
        updateGauge();
    }

    /// <summary>Eases exactly when <see cref="AnimationTime"/> is above 0.</summary>
    public void SetValue(float zeroToOne) => SetValue(zeroToOne, AnimationTime > 0f);

    public void SetValue(float zeroToOne, bool animated)
    {
        if (zeroToOne == targetValue) return;
        if (WarnFlicker != null) WarnFlicker.Enable(zeroToOne <= WarnPercentage);
        if (!animated)
        {
            animating = false;
            targetValue = currentValue = zeroToOne;
            updateGauge();
            return;
        }
        if (!animating && MathF.Abs(zeroToOne - currentValue) < AnimationThreshold)
        {
            targetValue = currentValue = zeroToOne;
            updateGauge();
            return;
        }
        animationStartValue = currentValue;
        targetValue = zeroToOne;
        delta = zeroToOne - animationStartValue;
        currentAnimationTime = animating ? currentAnimationTime - animationDuration : AnimationTime;
        animating = true;
        animationDuration = 0f;
    }

    protected override void Update()
    {
        if (!animating) return;
        animationDuration += Time.DeltaTime;
        if (animationDuration > currentAnimationTime || currentAnimationTime <= 0f)
        {
            currentValue = targetValue;
            animating = false;
        }
        else
        {
            currentValue = animationStartValue + MathF.Sqrt(animationDuration / currentAnimationTime) * delta;
        }
        updateGauge();
    }

    /// <summary>Draws <see cref="currentValue"/>; empty in the base.</summary>
    protected virtual void updateGauge()
    {
    }
}
