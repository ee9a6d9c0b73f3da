using Engine;

namespace Vell;

/// <summary>The last step of start-up: once the hub is set up, the main menu opens on the campaign.</summary>
public class MainMenuStart : Behaviour
{
    protected override void Start()
    {
        var main = MainController.Instance;
        if (main == null)
        {
            Tarnwick.Log.Error("The main menu needs the game's main controller; start-up made none.");
            return;
        }
        main.ShowMainMenu(MainTabsSection.Campaign);
    }
}
