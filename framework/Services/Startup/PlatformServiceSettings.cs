/*
 * Stores the platform options in public fields and offers them again through read-only properties.
 * Most properties pass their field through, but SteamAppId chooses between two fields and the
 * gesture property ignores its own. CoreSettings holds one instance as a section of the framework
 * settings.
 */
namespace Tarnwick;

/// <summary>Platform-service options inside the framework settings.</summary>
[Serializable]
public class PlatformServiceSettings
{
    public uint steamMainAppId;
    public uint steamDemoAppId;
    public string mainProductName = "";
    public string demoProductName = "";
    public string steamStorePageURL = "";
    public bool isDemo;
    public bool deferBottomEdgeSystemGesturesDuringGameplay;
    public PlatformServiceSettingsNintendoSwitch nintendoSwitch = new();
    public PlatformSpecificBool setQualityOnSetup = new();
    public bool overrideEditorQuality;
    public Platforms.OnlineServiceRequestOptions onlineServiceRequestOptions;

    /// <summary>
    /// Follows isDemo on every read; code that needs the main id even in a demo must use
    /// SteamMainAppId, which ignores the flag.
    /// </summary>
    public uint SteamAppId => isDemo ? steamDemoAppId : steamMainAppId;
    public uint SteamMainAppId => steamMainAppId;
    public string SteamStorePageURL => steamStorePageURL;

    /// <summary>Never deferred on this platform, whatever is stored.</summary>
    public bool DeferBottomEdgeSystemGesturesDuringGameplay => false;

    /// <summary>
    /// Hands out the stored object itself, so a change made through it changes these settings.
    /// </summary>
    public PlatformServiceSettingsNintendoSwitch NintendoSwitch => nintendoSwitch;
    public PlatformSpecificBool SetQualityOnSetup => setQualityOnSetup;
    public bool OverrideEditorQuality => overrideEditorQuality;
    public Platforms.OnlineServiceRequestOptions OnlineServiceRequestOptions => onlineServiceRequestOptions;
}
