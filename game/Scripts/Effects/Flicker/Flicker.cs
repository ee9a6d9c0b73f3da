using Engine;

namespace Vell;

/// <summary>
/// Toggles something between visible and invisible on a timer while enabled, on game time. Each toggle calls
/// <see cref="OnFlicker"/> and raises <see cref="DidFlicker"/>; the next toggle is scheduled from the previous one's
/// time, so a late frame does not shift the rhythm. Switched off, the target shows its default state.
/// </summary>
public class Flicker : Behaviour
{
    public enum FlickerState
    {
        Visible = 0,
        Invisible = 1,
    }

    /// <summary>Raised after every toggle with the flicker and the new visibility.</summary>
    public event Action<Flicker, bool>? DidFlicker;

    public bool randomVisibleTime;
    /// <summary>Fixed visible period; also the first period after enabling.</summary>
    public float VisibleTime;
    public float visibleTimeFrom;
    public float visibleTimeTo = 1f;
    public bool randomInvisibleTime;
    public float InvisibleTime;
    public float invisibleTimeFrom;
    public float invisibleTimeTo = 1f;
    public FlickerState defaultState = FlickerState.Invisible;

    bool visible;
    float nextChangeTime;

    /// <summary>The present state.</summary>
    public bool IsVisible => visible;

    protected override void OnEnable()
    {
        visible = defaultState == FlickerState.Visible;
        nextChangeTime = Time.GameTime + VisibleTime;
    }

    /// <summary>Starts or stops the flicker; stopping leaves the target in the default state's visibility.</summary>
    public virtual void Enable(bool enable)
    {
        if (enable == Enabled) return;
        nextChangeTime = Time.GameTime + VisibleTime;
        Enabled = enable;
        if (!enable) OnFlicker(defaultState == FlickerState.Visible);
    }

    protected override void Update()
    {
        float now = Time.GameTime;
        if (!(nextChangeTime < now)) return;
        visible = !visible;
        OnFlicker(visible);
        DidFlicker?.Invoke(this, visible);
        nextChangeTime += NextPeriod(visible);
    }

    float NextPeriod(bool nowVisible)
    {
        if (nowVisible) return randomVisibleTime ? Rng.Range(visibleTimeFrom, visibleTimeTo) : VisibleTime;
        return randomInvisibleTime ? Rng.Range(invisibleTimeFrom, invisibleTimeTo) : InvisibleTime;
    }

    /// <summary>Applies a toggle; empty in the base.</summary>
    protected virtual void OnFlicker(bool visible)
    {
    }
}
