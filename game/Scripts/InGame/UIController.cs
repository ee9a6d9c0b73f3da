using Engine;

namespace Vell;

/// <summary>The stage's presentation: the in-game display, the results panel and the pause menu.</summary>
public class UIController : Behaviour
{
    public InGameUI? InGameUI;
    public FinishedUI? FinishedUI;
    public PauseMenu? PauseMenu;

    public bool FinishedShown { get; private set; }

    public void Hide(bool animated)
    {
        if (InGameUI != null) InGameUI.Hide(animated);
    }

    public void Show(bool animated)
    {
        if (InGameUI != null) InGameUI.Show(animated);
    }

    /// <summary>Shows the results of a finished run.</summary>
    public void ShowFinishedUI()
    {
        FinishedShown = true;
        if (FinishedUI != null) FinishedUI.ShowFullfilledObjects(FinishedUI.ShowCTAs);
    }
}
