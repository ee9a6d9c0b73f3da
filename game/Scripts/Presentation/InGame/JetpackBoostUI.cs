using Engine;
using Tarnwick;

namespace Vell;

/// <summary>The boost cooldown: its gauge empties when a boost fires and refills linearly over the cooldown (unscaled).</summary>
public class JetpackBoostUI : Behaviour
{
    public Gauge? gauge;
    Routine? cooldownCoroutine;
    readonly Action<float> step;
    readonly Action finished;

    public JetpackBoostUI()
    {
        step = t =>
        {
            if (gauge != null) gauge.SetValue(t, gauge.AnimationTime > 0f);
        };
        finished = () => cooldownCoroutine = null;
    }

    /// <summary>Whether a refill is running.</summary>
    public bool Refilling => cooldownCoroutine != null;

    public void Activate(float cooldown)
    {
        if (gauge == null) return;
        gauge.SetValue(0f, false);
        if (cooldownCoroutine != null) StopRoutine(cooldownCoroutine);
        cooldownCoroutine = null;
        cooldownCoroutine = CoroutineTween.CoroutineLinear(this, cooldown, step, finished);
    }
}
