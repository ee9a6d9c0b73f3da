using Engine;
using Tarnwick;

namespace Vell;

/// <summary>
/// The run's coins not yet banked: a counter with its icon that can fade and be struck through (the stroke appears
/// after a delay of real time and fills over 0.3 s).
/// </summary>
public class VolatileCurrencyUI : UIAnimatedTMProCounter
{
    public Image? icon;
    public Image? crossOutImage;

    CrossOutStroke crossOut;

    public void SetAlpha(float alpha)
    {
        if (icon != null) icon.Color = WithAlpha(icon.Color, alpha);
        if (textMesh != null) textMesh.Color = WithAlpha(textMesh.Color, alpha);
    }

    static Color WithAlpha(Color c, float alpha) => new(c.R, c.G, c.B, alpha);

    /// <summary>Adds to the shown value at once.</summary>
    public void Add(int amount) => SetValue(previousValue + amount, false);

    /// <summary>Strikes the value through after <paramref name="delay"/> seconds of real time; nothing while inactive.</summary>
    public void CrossOut(float delay)
    {
        if (GameObject.ActiveInHierarchy) crossOut.Start(delay);
    }

    protected override void Update() => crossOut.Step(crossOutImage);
}
