using Engine;

namespace Vell;

/// <summary>A gauge that moves to a value over <see cref="AnimationTime"/> seconds of real time.</summary>
public class Gauge : Behaviour
{
    public float AnimationTime = 0.3f;
    float from, target, elapsed;

    /// <summary>The value shown now.</summary>
    public float Value { get; private set; }

    public void SetValue(float value) => SetValue(value, animated: true);

    public void SetValue(float value, bool animated)
    {
        target = value;
        if (!animated || AnimationTime <= 0f)
        {
            Value = from = value;
            elapsed = AnimationTime;
            return;
        }
        from = Value;
        elapsed = 0f;
    }

    protected override void Update()
    {
        if (elapsed >= AnimationTime) return;
        elapsed += Time.UnscaledDeltaTime;
        Value = elapsed >= AnimationTime ? target : from + (target - from) * (elapsed / AnimationTime);
    }
}
