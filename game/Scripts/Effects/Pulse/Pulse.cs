using Engine;

namespace Vell;

/// <summary>
/// One flash of a value from 0 up to 1 and back over <see cref="duration"/> seconds of real time, handed to
/// <see cref="Apply"/>; <see cref="StartPulse"/> starts it again from 0.
/// </summary>
public abstract class Pulse : Behaviour
{
    public float duration = 0.3f;

    float elapsed = -1f;

    public bool Pulsing => elapsed >= 0f;

    public void StartPulse()
    {
        elapsed = 0f;
        Apply(0f);
    }

    /// <summary>Stops the running flash at rest (value 0).</summary>
    protected void StopPulse()
    {
        if (elapsed < 0f) return;
        elapsed = -1f;
        Apply(0f);
    }

    protected override void Update()
    {
        if (elapsed < 0f) return;
        elapsed += Time.UnscaledDeltaTime;
        float t = duration <= 0f ? 1f : elapsed / duration;
        if (t >= 1f)
        {
            StopPulse();
            return;
        }
        Apply(1f - MathF.Abs(2f * t - 1f));
    }

    /// <summary>Shows the pulse at <paramref name="value"/> (0 at rest, 1 at its peak).</summary>
    protected abstract void Apply(float value);
}
