using Engine.ContentSystem;
using Engine;

namespace Tarnwick;

/// <summary>Loads the framework settings once per process; also the base of the lazily created services.</summary>
public class CoreSettingsService
{
    public const string SettingsAssetName = "TWK_CoreSettings";

    static CoreSettings? _settings;

    public static CoreSettings CoreSettings
    {
        get
        {
            if (_settings is not null) return _settings;
            var loaded = Content.Load<CoreSettings>(SettingsAssetName);
            _settings = loaded;
            loaded.Loaded();
            return loaded;
        }
    }

    protected CoreSettings settings => CoreSettings;

    /// <summary>Called once, right after the main controller created the service.</summary>
    public virtual void Init() { }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => _settings = null;
}
