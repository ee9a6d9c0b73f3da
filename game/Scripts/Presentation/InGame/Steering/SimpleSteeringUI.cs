using System.Numerics;
using Engine;
using Tarnwick.Controls;

namespace Vell;

/// <summary>
/// Thrust on power gauges and the direction on needles. The needles hide while dual-stick controls are enabled (the
/// sticks show the steering themselves).
/// </summary>
public class SimpleSteeringUI : SteeringUI
{
    public List<Gauge> PowerIndicator = new();
    public List<DirectionNeedleBase> DirectionNeedles = new();

    DualStickControls? dualStickControls;

    protected override void Start() => dualStickControls = EngineObject.FindObjectOfType<DualStickControls>(includeInactive: true);

    public override void SetSteering(Vector2 steering)
    {
        for (int i = 0; i < PowerIndicator.Count; i++)
            if (PowerIndicator[i] != null) PowerIndicator[i].SetValue(steering.Y);
        bool sticks = dualStickControls != null && dualStickControls.Enabled;
        for (int i = 0; i < DirectionNeedles.Count; i++)
        {
            var needle = DirectionNeedles[i];
            if (needle == null) continue;
            if (sticks)
            {
                if (needle.GameObject.ActiveSelf) needle.GameObject.SetActive(false);
                continue;
            }
            if (!needle.GameObject.ActiveSelf) needle.GameObject.SetActive(true);
            needle.SetValue(steering.X);
        }
    }
}
