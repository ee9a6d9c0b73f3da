namespace Vell;

/// <summary>A bar gauge that cycles through colours.</summary>
public class GaugeBarMultiColor : Gauge
{
    public int ColorIndex { get; private set; }
    public int ColorCount = 1;

    public void NextColor() => ColorIndex = (ColorIndex + 1) % Math.Max(1, ColorCount);
}
