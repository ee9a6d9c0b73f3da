using Engine;

namespace Tarnwick;

/// <summary>
/// The one way framework code hands a web address to the operating system's opener. Only an absolute http or
/// https address with a host goes on; anything else (empty, relative, file:, custom schemes) is logged and
/// ignored, because the addresses come from settings and scene data a player can edit.
/// </summary>
public static class WebLink
{
    static Action<string>? opener;

    /// <summary>What opens a checked address; the engine's opener unless replaced (tests record instead).</summary>
    public static Action<string> Opener
    {
        get => opener ?? Application.OpenURL;
        set => opener = value;
    }

    public static bool IsWebAddress(string? address) =>
        !string.IsNullOrWhiteSpace(address)
        && Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0;

    /// <summary>Opens <paramref name="address"/> when it is a web address; <paramref name="source"/> names the asker in the log.</summary>
    /// <returns>Whether the address was handed on.</returns>
    public static bool Open(string? address, string source)
    {
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!IsWebAddress(address))
        {
            Log.Warn($"{source}: \"{address}\" is not an absolute http or https address; nothing is opened.");
            return false;
        }
        Opener(address);
        return true;
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => opener = null;
}
