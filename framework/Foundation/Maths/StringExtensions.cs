using System.Globalization;

namespace Tarnwick;

public static class StringExtensions
{
    /// <summary>The first character upper-cased by the current culture, the rest unchanged.</summary>
    public static string CapitalizeFirst(this string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.Length == 0) throw new ArgumentException("input cannot be empty", nameof(input));
        return char.ToUpper(input[0], CultureInfo.CurrentCulture) + input[1..];
    }
}
