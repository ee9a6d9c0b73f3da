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

    public static string Of(int value)
    {
        if ((uint)value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
