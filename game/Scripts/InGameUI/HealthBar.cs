using Engine;

namespace Vell;

/// <summary>A bar showing a fraction from 0 to 1, visible exactly while the fraction is above 0; the visibility hook
/// runs on the first write and on every change.</summary>
public class HealthBar : Behaviour
{
    bool? visible;
    float percentage;

    public bool? IsVisible => visible;

    public virtual float Percentage
    {
        get => percentage;
        set
        {
            percentage = value;
            bool shown = value > 0f;
            if (visible != shown) OnChangeVisibile(shown);
        }
    }

    protected virtual void OnChangeVisibile(bool visible) => this.visible = visible;
}
