using System.Diagnostics.CodeAnalysis;

namespace Tarnwick;

public static class PlatformExtension
{
    /// <summary>Android and IOS are Mobile; Windows, OSX and Linux are PC; anything else, combinations included, is Console.</summary>
    public static PlatformType GetPlatformType(this Platform platform) => platform switch
    {
        Platform.Android or Platform.IOS => PlatformType.Mobile,
        Platform.Windows or Platform.OSX or Platform.Linux => PlatformType.PC,
        _ => PlatformType.Console,
    };

    public static bool ContainsPlatform(this Platform set, Platform platform) => (set & platform) > 0;

    /// <summary>
    /// The rule every per-platform list follows: the first entry whose set contains the current platform.
    /// False when none does (or there is no list); the caller then takes its own default.
    /// </summary>
    public static bool TryGetForCurrentPlatform<T>(this IEnumerable<T>? entries, [MaybeNullWhen(false)] out T entry)
        where T : IPlatformSpecificEntry
    {
        if (entries is not null)
        {
            var current = PlatformSpecific.CurrentPlatform;
            foreach (var e in entries)
            {
                if (e is not null && e.Platform.ContainsPlatform(current))
                {
                    entry = e;
                    return true;
                }
            }
        }
        entry = default;
        return false;
    }
}
