using Tarnwick;
using Tarnwick.Navigation;

namespace Vell;

/// <summary>The end of an endless try: the distance flown, retry the same seed (against the ghost) or start over with a new one.</summary>
public class EndlessGameOverUI : NavigationScreen
{
    public UIButton? ButtonRetry;
    public UIButton? ButtonStartOver;
    public TextLabel? DistanceLabel;

    public void ShowDistance(float distance)
    {
        if (DistanceLabel != null) DistanceLabel.Text = $"{(int)distance} m";
    }
}
