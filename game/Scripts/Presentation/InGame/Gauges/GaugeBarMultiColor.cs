using Engine;

namespace Vell;

/// <summary>A filled bar; with <see cref="useFilledColor"/> it is <see cref="filledColor"/> when exactly full and otherwise
/// steps through <see cref="Colors"/> on every redraw, as <see cref="NextColor"/> does.</summary>
public class GaugeBarMultiColor : Gauge
{
    public Image? BarImage;
    public List<Color> Colors = new();
    public bool useFilledColor;
    public Color filledColor = Color.White;
    int currentColorIndex;

    public int ColorIndex => currentColorIndex;

    /// <summary>The next colour of the list, wrapping around; the bar takes it.</summary>
    public void NextColor()
    {
        if (Colors.Count == 0) return;
        currentColorIndex = (currentColorIndex + 1) % Colors.Count;
        SetColor(Colors[currentColorIndex]);
    }

    protected override void updateGauge()
    {
        if (BarImage == null) return;
        BarImage.FillAmount = currentValue;
        if (!useFilledColor) return;
        if (currentValue == 1f) SetColor(filledColor);
        else NextColor();
    }

    void SetColor(Color color)
    {
        if (BarImage == null) return;
        var c = BarImage.Color;
        float dr = c.R - color.R, dg = c.G - color.G, db = c.B - color.B, da = c.A - color.A;
        if (dr * dr + dg * dg + db * db + da * da >= 1e-10f) BarImage.Color = color;
    }
}
