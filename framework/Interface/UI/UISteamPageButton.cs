namespace Tarnwick;

/// <summary>
/// Opens the desktop store page: the platform settings' store address, else the installation's local setting
/// "StorePage"; nothing while both are empty.
/// </summary>
public class UISteamPageButton : UILinkButton
{
    protected override void openLink()
    {
        string address = CoreSettings.Instance.PlatformServiceSettings.SteamStorePageURL;
        if (string.IsNullOrWhiteSpace(address)) address = LocalSettings.Get("StorePage");
        WebLink.Open(address, nameof(UISteamPageButton));
    }
}
