namespace Tarnwick;

/// <summary>
/// The social-links section of the framework settings. Links are empty by default, so nothing opens until the
/// settings asset or the installation's local settings give an address.
/// </summary>
[Serializable]
public class SocialNetworkControllerServiceSettings
{
    public SocialNetworkParameter Facebook = Empty();
    public SocialNetworkParameter Instagram = Empty();
    public SocialNetworkParameter Threads = Empty();
    public SocialNetworkParameter TikTok = Empty();
    public SocialNetworkParameter Twitter = Empty();
    public SocialNetworkParameter Bluesky = Empty();
    public SocialNetworkParameter Discord = Empty();
    public SocialNetworkParameter Homepage = Empty();

    static SocialNetworkParameter Empty() => new() { Link = "" };
}
