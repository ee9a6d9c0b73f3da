using Engine;
using Tarnwick;

namespace Vell;

/// <summary>The results panel: the objectives won, then the calls to action. Opened without a callback it is the
/// pause panel, whose buttons resume or leave for the main menu; after a run they retry or leave.</summary>
public class FinishedUI : Behaviour
{
    /// <summary>The panel's title; optional. It names the results, or the pause when the panel stands for it.</summary>
    public TextLabel? Title;
    public string ResultsTitle = "STAGE COMPLETE";
    public string PauseTitle = "PAUSED";
    /// <summary>The row of action buttons, hidden until the opener shows it; resume only in pause, retry only after a run.</summary>
    public GameObject? buttonsContainer;
    public UIButton? buttonResume;
    public UIButton? buttonRetry;
    public UIButton? buttonMenu;

    bool buttonsEnabled;

    public bool ObjectivesShown { get; private set; }
    public bool CTAsShown { get; private set; }
    /// <summary>Opened without a callback: the panel stands for the pause.</summary>
    public bool IsPauseMenu { get; private set; }

    /// <summary>Shows the results and calls back at once; with no callback it stands for the pause panel.</summary>
    public void ShowFullfilledObjects(Action? callback)
    {
        ObjectivesShown = true;
        IsPauseMenu = callback == null;
        if (Title != null) Title.Text = callback == null ? PauseTitle : ResultsTitle;
        if (buttonsContainer != null) buttonsContainer.SetActive(false);
        GameObject.SetActive(true);
        callback?.Invoke();
    }

    public void ShowCTAs()
    {
        CTAsShown = true;
        buttonsEnabled = true;
        if (buttonResume != null) buttonResume.GameObject.SetActive(IsPauseMenu);
        if (buttonRetry != null) buttonRetry.GameObject.SetActive(!IsPauseMenu);
        if (buttonsContainer != null) buttonsContainer.SetActive(true);
    }

    /// <summary>Resume: the panel closes and the run goes on where it stood.</summary>
    public void Dismiss(UIButton button)
    {
        if (!takeButtons()) return;
        var ui = MainController.Game.OrNull()?.UIController.OrNull();
        if (ui != null) ui.HidePauseMenu();
        else GameObject.SetActive(false);
        buttonsEnabled = true;
    }

    public void RestartLevel()
    {
        if (takeButtons()) MainController.Game.OrNull()?.Retry();
    }

    /// <summary>Leaves for the main menu's campaign by the run's quit rules, unpausing first in pause.</summary>
    public void MainMenu()
    {
        if (!takeButtons()) return;
        var game = MainController.Game.OrNull();
        if (game == null) return;
        if (IsPauseMenu)
        {
            game.WillUnpause();
            game.Unpause();
        }
        game.Quit(MainTabsSection.Campaign);
    }

    // Every button does nothing until the row is shown, and once one was pressed.
    bool takeButtons()
    {
        if (!buttonsEnabled) return false;
        buttonsEnabled = false;
        return true;
    }
}
