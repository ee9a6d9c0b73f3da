using Tarnwick.Navigation;

/// <summary>The screen of one of a tab bar's tabs; <see cref="tabBarController"/> is the bar whose items it decorates.</summary>
public class ScreenTabs : NavigationScreenTweened
{
    public TabBarController? tabBarController;
}
