using Engine;

namespace Vell;

/// <summary>The results panel: the objectives won, then the calls to action.</summary>
public class FinishedUI : Behaviour
{
    public bool ObjectivesShown { get; private set; }
    public bool CTAsShown { get; private set; }

    /// <summary>Shows the results and calls back at once; with no callback it stands for the pause panel.</summary>
    public void ShowFullfilledObjects(Action? callback)
    {
        ObjectivesShown = true;
        GameObject.SetActive(true);
        callback?.Invoke();
    }

    public void ShowCTAs() => CTAsShown = true;
}
