using Engine;
using Engine.UI;

namespace Vell;

/// <summary>The results panel: the objectives won, then the calls to action.</summary>
public class FinishedUI : Behaviour
{
    /// <summary>The panel's title; optional. It names the results, or the pause when the panel stands for it.</summary>
    public TextLabel? Title;
    public string ResultsTitle = "STAGE COMPLETE";
    public string PauseTitle = "PAUSED";
    /// <summary>Shown only while the panel stands for the pause (resume); optional.</summary>
    public GameObject? PauseButtons;

    public bool ObjectivesShown { get; private set; }
    public bool CTAsShown { get; private set; }

    /// <summary>Shows the results and calls back at once; with no callback it stands for the pause panel.</summary>
    public void ShowFullfilledObjects(Action? callback)
    {
        ObjectivesShown = true;
        if (Title != null) Title.Text = callback == null ? PauseTitle : ResultsTitle;
        if (PauseButtons != null) PauseButtons.SetActive(callback == null);
        GameObject.SetActive(true);
        callback?.Invoke();
    }

    public void ShowCTAs() => CTAsShown = true;
}
