namespace Tarnwick.Controls;

/// <summary>For a set of platforms: the scheme to start with and the schemes that may be switched to (empty: any).</summary>
[Serializable]
public class PlatformSpecificControlSettings : IPlatformSpecificEntry
{
    public Platform Platform;
    public ControlScheme ControlScheme;
    public List<ControlScheme> AllowedSchemes = new();

    Platform IPlatformSpecificEntry.Platform => Platform;
}
