namespace Tarnwick;

/// <summary>22-character identifiers: a random GUID's bytes in URL-safe Base64 without padding.</summary>
public static class ShortGUID
{
    public static string Generate() => Encode(Guid.NewGuid());

    internal static string Encode(Guid guid) =>
        Convert.ToBase64String(guid.ToByteArray()).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>The standard 24-character Base64 text of the 16 bytes (text, not a parsed GUID).</summary>
    public static string ToGuid(string shortGUID) => shortGUID.Replace('-', '+').Replace('_', '/') + "==";
}
