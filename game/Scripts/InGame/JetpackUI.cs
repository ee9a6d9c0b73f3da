using Engine;

namespace Vell;

/// <summary>The jetpack panel: the boost gauge drops to 0 and refills over the cooldown.</summary>
public class JetpackUI : Behaviour
{
    public static JetpackUI? Current { get; private set; }

    public Gauge? BoostGauge;

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    public void ActivateBoost(float cooldown)
    {
        if (BoostGauge == null) return;
        BoostGauge.SetValue(0f, animated: false);
        BoostGauge.AnimationTime = cooldown;
        BoostGauge.SetValue(1f, animated: true);
    }
}
