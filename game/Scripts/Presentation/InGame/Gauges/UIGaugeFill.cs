
namespace Vell;

/// <summary>A filled image: fill amount from <see cref="minFill"/> (value 0) to <see cref="maxFill"/> (value 1).</summary>
public class UIGaugeFill : Gauge
{
    public Image? fillImage;
    public float minFill;
    public float maxFill = 1f;

    protected override void updateGauge()
    {
        if (fillImage != null) fillImage.FillAmount = minFill + (maxFill - minFill) * currentValue;
    }
}
