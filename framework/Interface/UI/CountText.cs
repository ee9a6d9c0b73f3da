using System.Globalization;

namespace Tarnwick;

/// <summary>
/// The text of a whole number for counters that change every frame: numbers from 0 to <see cref="Cached"/> - 1 are
/// kept once written, so counting through them again allocates nothing.
/// </summary>
public static class CountText
{
    public const int Cached = 10000;
    static readonly string?[] texts = new string?[Cached];

    /// <summary>Writes the texts of 0 to <paramref name="last"/> now (at a load, say), so counting up to it later allocates nothing.</summary>
    public static void Prepare(int last)
    {
        for (int i = Math.Min(last, Cached - 1); i >= 0; i--) Of(i);
    }

    public static string Of(int value)
    {
        if ((uint)value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
