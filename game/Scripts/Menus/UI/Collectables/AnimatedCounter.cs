using Engine;
using Tarnwick;

namespace Vell;

/// <summary>
/// A number label that counts to a new value at <see cref="ValueChangePerSecond"/> on game time, showing each
/// value in between rounded to the nearest whole number; the callback runs on the frame after the value is reached.
/// </summary>
public class AnimatedCounter : Behaviour
{
    public TextLabel? LabelCounter;
    public float ValueChangePerSecond = 10f;

    float currentValue;
    int value;
    float animationDuration, elapsedDuration, delta;
    Action? onComplete;
    bool counting;

    public int Value => value;
    public bool IsCounting => counting;

    public void SetValue(int v)
    {
        counting = false;
        value = v;
        currentValue = v;
        Write(v);
    }

    public void SetValueAnimated(int v, Action? onComplete)
    {
        this.onComplete = onComplete;
        elapsedDuration = 0f;
        value = v;
        delta = v - currentValue;
        animationDuration = MathF.Abs(delta / ValueChangePerSecond);
        counting = true;
    }

    protected override void Update()
    {
        if (!counting) return;
        if (currentValue == value)
        {
            counting = false;
            var callback = onComplete;
            onComplete = null;
            callback?.Invoke();
            return;
        }
        elapsedDuration += Time.DeltaTime;
        float progress = animationDuration > 0f ? GameMath.Clamp01(elapsedDuration / animationDuration) : 1f;
        currentValue = value - delta * (1f - progress);
        Write((int)MathF.Round(currentValue, MidpointRounding.ToEven));
    }

    void Write(int shown)
    {
        if (LabelCounter != null) LabelCounter.Text = CountText.Of(shown);
    }
}
