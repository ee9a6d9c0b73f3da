/*
 * Both link lookups pass their own Android, iOS and general links to one shared chooser, which
 * searches the serialized list and tests the running platform.
 */
using Engine;

namespace Tarnwick;

/// <summary>Maps a promotion id to the link to open on the current platform.</summary>
public class PromotionController : Behaviour
{
    [Serialize]
    List<Promotion> promotions = new();

    public string? GetPromotionUrl(string id) => Choose(id, p => (p.GooglePlayUrl, p.iOSUrl, p.FallbackUrl));

    public string? GetFallbackUrl(string id) => Choose(id, p => (p.GooglePlayFallbackUrl, p.iOSFallbackUrl, p.FallbackUrl));

    public (string? PromotionUrl, string? FallbackUrl) GetUrls(string id) => (GetPromotionUrl(id), GetFallbackUrl(id));

    string? Choose(string id, Func<Promotion, (string Android, string IOS, string Fallback)> links)
    {
        // With duplicate ids the first entry wins; an unknown id gives null.
        int index = promotions.FindIndex(p => p.id == id);
        if (index < 0) return null;
        var (android, ios, fallback) = links(promotions[index]);
        if (Application.Platform == PlatformKind.Android && !string.IsNullOrWhiteSpace(android)) return android;
        if (Application.Platform == PlatformKind.IOS && !string.IsNullOrWhiteSpace(ios)) return ios;
        // Reached on other platforms or when the store link is blank: on Android, a blank
        // GooglePlayUrl yields FallbackUrl, returned as it stands.
        return fallback;
    }
}
