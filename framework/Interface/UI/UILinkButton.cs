using Engine;

namespace Tarnwick;

/// <summary>Opens its web address when its button is clicked, while it is enabled; only web addresses are opened.</summary>
public class UILinkButton : Behaviour
{
    public string link = "";
    public UIButton? button;

    protected override void OnEnable()
    {
        if (button != null) button.OnClick.AddListener(onClick);
    }

    protected override void OnDisable()
    {
        if (button != null) button.OnClick.RemoveListener(onClick);
    }

    void onClick(UIButton sender) => openLink();

    protected virtual void openLink() => WebLink.Open(link, GetType().Name);
}
