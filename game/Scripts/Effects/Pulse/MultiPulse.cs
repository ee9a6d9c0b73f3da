namespace Vell;

/// <summary>One pulse driving several: the listed pulses become manual, take this one's length and show its value.</summary>
public class MultiPulse : Pulse
{
    public Pulse[] pulses = [];

    public override void Setup()
    {
        foreach (var pulse in pulses)
        {
            if (pulse == null) continue;
            pulse.Manual = true;
            pulse.pulseDuration = pulseDuration;
        }
        base.Setup();
    }

    public override void UpdatePulse(float value)
    {
        foreach (var pulse in pulses)
            if (pulse != null) pulse.UpdatePulse(value);
    }
}
