/*
 * Resolves a social network to a web address and hands it to WebLink. OpenLink calls GetLink,
 * which takes the authored entry from GetParameters and lets a non-empty local setting replace its
 * link. The entries come from the framework settings, which the inherited property loads on first
 * use. One lazily created instance serves callers until the statics are reset.
 */
namespace Tarnwick;

/// <summary>
/// Opens the maker's page on a social network. The address is the installation's local setting
/// "SocialNetworks.NAME" when set, else the link of the framework settings; only web addresses are opened.
/// </summary>
public class SocialNetworkControllerService : CoreSettingsService
{
    static SocialNetworkControllerService? instance;

    public static SocialNetworkControllerService Instance
    {
        get
        {
            if (instance is not null) return instance;
            instance = new SocialNetworkControllerService();
            // The field is assigned before this call, so code reached from Init that reads
            // Instance gets this object rather than creating a second.
            instance.Init();
            return instance;
        }
    }

    /// <summary>
    /// Returns a struct, so changing the result leaves the settings untouched. A value outside the
    /// enum, such as 8, throws.
    /// </summary>
    public SocialNetworkParameter GetParameters(SocialNetwork socialNetwork)
    {
        var networks = settings.SocialNetworks;
        return socialNetwork switch
        {
            SocialNetwork.Facebook => networks.Facebook,
            SocialNetwork.Instagram => networks.Instagram,
            SocialNetwork.Threads => networks.Threads,
            SocialNetwork.Twitter => networks.Twitter,
            SocialNetwork.TikTok => networks.TikTok,
            SocialNetwork.Discord => networks.Discord,
            SocialNetwork.Homepage => networks.Homepage,
            SocialNetwork.Bluesky => networks.Bluesky,
            _ => throw new InvalidOperationException("Social Network not set up"),
        };
    }

    public string GetLink(SocialNetwork socialNetwork)
    {
        var parameters = GetParameters(socialNetwork);
        // The enum name completes the key: Discord reads "SocialNetworks.Discord". GetParameters
        // has already run, so an undefined network throws even if a local address exists.
        string local = LocalSettings.Get("SocialNetworks." + socialNetwork);
        return local.Length > 0 ? local : parameters.Link ?? "";
    }

    public void OpenLink(SocialNetwork socialNetwork) => WebLink.Open(GetLink(socialNetwork), nameof(SocialNetworkControllerService));

    [Engine.EngineStartup(Engine.StartupPhase.ResetStatics)]
    internal static void ResetInstance() => instance = null;
}
