using System.Numerics;
using Engine;

namespace Vell;

/// <summary>
/// A bar showing a fraction from 0 to 1, visible exactly while the fraction is above 0; the visibility hook runs on
/// the first write and on every change. An optional <see cref="fill"/> transform is scaled along x from its left end.
/// </summary>
public class HealthBar : Behaviour
{
    public Transform? fill;
    float percentage = 1f;
    float fullWidth = -1f;
    bool? visible;

    public bool? IsVisible => visible;

    public virtual float Percentage
    {
        get => percentage;
        set
        {
            percentage = Math.Clamp(value, 0f, 1f);
            redraw();
            bool shown = percentage > 0f;
            if (visible != shown) OnChangeVisibile(shown);
        }
    }

    protected virtual void OnChangeVisibile(bool visible) => this.visible = visible;

    void redraw()
    {
        if (fill == null) return;
        if (fullWidth < 0f) fullWidth = fill.LocalScale.X;
        var s = fill.LocalScale;
        fill.LocalScale = new Vector3(fullWidth * percentage, s.Y, s.Z);
        var p = fill.LocalPosition;
        fill.LocalPosition = new Vector3(-0.5f * fullWidth * (1f - percentage), p.Y, p.Z);
    }
}
