namespace Engine;

/// <summary>A monitor as the window system reports it: handle, size in pixels, refresh rate, work area and name.</summary>
public readonly record struct DisplayInfo(long Handle, int Width, int Height, uint RefreshRateNumerator, uint RefreshRateDenominator, RectInt WorkArea, string Name)
{
    public override string ToString() => $"{Name} ({Width} x {Height})";
}
