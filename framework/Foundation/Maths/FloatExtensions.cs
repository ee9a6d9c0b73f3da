namespace Tarnwick;

public static class FloatExtensions
{
    /// <summary>The part after the integer part truncated toward zero, with the value's sign (−1.25 → −0.25).</summary>
    public static float Frac(this float instance) => instance - MathF.Truncate(instance);

    public static void Frac(this float instance, out float integer, out float fractional)
    {
        integer = MathF.Truncate(instance);
        fractional = instance - integer;
    }
}
