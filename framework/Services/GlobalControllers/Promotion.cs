namespace Tarnwick;

/// <summary>The links of one promotion per store, with fallbacks.</summary>
[Serializable]
public struct Promotion
{
    public string id;
    public string iOSUrl;
    public string iOSFallbackUrl;
    public string GooglePlayUrl;
    public string GooglePlayFallbackUrl;
    public string FallbackUrl;
}
