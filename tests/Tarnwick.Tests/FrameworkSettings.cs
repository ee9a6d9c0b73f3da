using Engine.ContentSystem;

namespace Tarnwick.Tests;

/// <summary>Serves a framework settings object built in the test as the "TWK_CoreSettings" asset of the running engine.</summary>
public static class FrameworkSettings
{
    public static CoreSettings Use(CoreSettings? settings = null)
    {
        settings ??= new CoreSettings();
        settings.Loaded();
        Content.RegisterLoader<CoreSettings>(name => name == CoreSettingsService.SettingsAssetName ? settings : null);
        return settings;
    }
}
