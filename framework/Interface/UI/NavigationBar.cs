using Engine;

namespace Tarnwick;

/// <summary>A title bar over navigation screens.</summary>
public class NavigationBar : Behaviour
{
    public TextLabel? titleLabel;

    public void setTitle(string title)
    {
        if (titleLabel != null) titleLabel.Text = title;
    }
}
