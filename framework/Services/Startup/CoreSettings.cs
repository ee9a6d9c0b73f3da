using Engine;
using Engine.ContentSystem;

namespace Tarnwick;

/// <summary>The framework settings asset "TWK_CoreSettings", loaded on first use and kept for the process.</summary>
public class CoreSettings : DataAsset
{
    [Serialize] DebugSettings debug = default;
    [Serialize] DebugSettings debugProduction = default;

    public QuestsControllerServiceSettings Quests = new();
    public CurrencySettings Currency = new();
    public ScheduleControllerServiceSettings Schedule = new();
    public MainInitSettings MainInit = new();
    public PlatformServiceSettings PlatformServiceSettings = new();
    public SocialNetworkControllerServiceSettings SocialNetworks = new();
    public UISettings UISettings = new();

    /// <summary>
    /// Mixed into the check value of every saved progress slot. It detects damaged saves, not edited ones: the
    /// value ships with the game. Changing it makes every existing save read as empty.
    /// </summary>
    public string ProgressMd5Seed = "v3LL-tWk-pr0gr3s";

    /// <summary>
    /// The integrity key of score reports (34 characters), which the receiving side shares. Like the progress seed
    /// it ships with the game, so it proves a report unbroken, not honest. Never logged.
    /// </summary>
    public string ScoreReportKey = "";

    public static CoreSettings Instance => CoreSettingsService.CoreSettings;

    /// <summary>The toggles in force: always the production ones.</summary>
    public DebugSettings Debug { get; private set; }

    /// <summary>The development toggles as stored; nothing in the game applies them.</summary>
    internal DebugSettings DevelopmentDebug => debug;

    public void Loaded() => Debug = debugProduction;
}
