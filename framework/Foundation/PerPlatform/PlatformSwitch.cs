using Engine;

namespace Tarnwick;

/// <summary>
/// The build's platform and a component that switches its object on or off by platform on its first frame.
/// The platform follows the engine's configured platform (project settings or host), Android by default.
/// </summary>
public sealed class PlatformSpecific : Behaviour
{
    public Platform Platforms;
    public bool activeForPlatforms = true;
    public bool triggerOnStart = true;

    public static Platform CurrentPlatform => Application.Platform switch
    {
        PlatformKind.Android => Platform.Android,
        PlatformKind.IOS => Platform.IOS,
        PlatformKind.Windows => Platform.Windows,
        PlatformKind.MacOS => Platform.OSX,
        PlatformKind.Linux => Platform.Linux,
        _ => Platform.Unknown,
    };

    public static PlatformType CurrentPlatformType => CurrentPlatform.GetPlatformType();

    /// <summary>Whether this is a build for the desktop store of that name; false unless configured.</summary>
    public static bool IsSteam { get; set; }

    public bool IsActiveForPlatform() => Platforms.ContainsPlatform(CurrentPlatform) == activeForPlatforms;

    protected override void Start()
    {
        if (triggerOnStart) GameObject.SetActive(IsActiveForPlatform());
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => IsSteam = false;
}
