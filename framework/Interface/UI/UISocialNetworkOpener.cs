using Engine;

namespace Tarnwick;

/// <summary>Opens the maker's page on one social network; scene data binds <see cref="Open"/> to a button.</summary>
public class UISocialNetworkOpener : Behaviour
{
    public SocialNetwork socialNetwork;
    public Image? iconImage;

    public void Open() => SocialNetworkControllerService.Instance.OpenLink(socialNetwork);

    /// <summary>Shows the network's icon from the settings; a content tool calls it, the game does not.</summary>
    public void editorUpdateContent()
    {
        var icon = SocialNetworkControllerService.Instance.GetParameters(socialNetwork).Icon;
        if (iconImage != null && icon != null) iconImage.Sprite = icon;
    }
}
