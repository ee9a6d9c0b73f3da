namespace Tarnwick.Navigation;

/// <summary>A screen (or screen template) for a set of platforms.</summary>
[Serializable]
public class PlatformSpecificNavigationScreen : IPlatformSpecificEntry
{
    public Platform Platform;
    public NavigationScreen? NavigationScreen;

    Platform IPlatformSpecificEntry.Platform => Platform;
}
