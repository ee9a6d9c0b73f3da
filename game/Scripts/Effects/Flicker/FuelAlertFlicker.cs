using Engine;

namespace Vell;

/// <summary>The low-fuel warning of the jetpack: blinks its object while enabled.</summary>
public class FuelAlertFlicker : Flicker
{
    public GameObject? Target;

    /// <summary>Starts or stops the warning; stopped, the target is hidden.</summary>
    public void Enable(bool enable)
    {
        Enabled = enable;
        if (!enable && Target != null) Target.SetActive(false);
    }

    protected override void SetVisible(bool visible)
    {
        if (Target != null && Enabled) Target.SetActive(visible);
    }
}
