using Tarnwick.Navigation;

namespace Tarnwick.Menus;

/// <summary>Development screen of the player panels, with a save action.</summary>
public class PlayerScreen : NavigationScreen
{
    public void Save()
    {
        var progress = PlayerPanels.ProgressController;
        if (progress != null) progress.Save();
    }
}
