/*
 * Pins down how game settings are stored, defaulted, reported and applied again after a restart.
 * The tests write through the settings controller and look at the result through the controller,
 * the raw preference keys or the engine's quality level. One class works on the host's default
 * store, one varies the platform setting that governs quality setup, and one runs on the file
 * store, where missing or mistyped values read differently. A value has to be saved before the
 * host restarts if it is to be read afterwards.
 */
using Engine;
using Engine.Storage;
using Tarnwick.Platforms;
using Xunit;

namespace Tarnwick.Tests;

public class SettingsTests : IDisposable
{
    readonly ControllerHost host = new();
    readonly SettingsController settings;

    public SettingsTests() => settings = host.Settings;

    public void Dispose() => host.Dispose();

    [Fact]
    public void NothingStoredReadsTheDefaults()
    {
        Assert.Equal(1f, settings.MasterVolume);
        Assert.Equal(0.8f, settings.MusicVolume);
        Assert.Equal(0.8f, settings.SoundVolume);
        Assert.True(settings.Vibration);
        Assert.False(settings.MasterMute);
        Assert.False(settings.MusicMute);
        Assert.False(settings.FXMute);
        Assert.Equal(0, settings.LeaderboardIndex);
        Assert.Equal("", settings.Language); // the key-value store's empty string
        Assert.Equal(ColorBlindMode.Normal, settings.ColorBlindMode);
        // The quality default is not a constant: with nothing stored, the engine's current level
        // is reported.
        Assert.Equal(Engine.Quality.GetQualityLevel(), settings.GraphicsQualityLevel);
    }

    /// <summary>
    /// Keys are compared letter for letter, since saved values are found by them. Changing a
    /// spelling in the controller would leave existing values unread.
    /// </summary>
    [Theory]
    [InlineData("MasterVolume", "twi_settings_masterVolume")]
    [InlineData("MusicVolume", "twi_settings_musicVolume")]
    [InlineData("SoundVolume", "twi_settings_fxVolume")]
    [InlineData("Vibration", "twi_settings_twi_settings_vibration")]
    [InlineData("MasterMute", "twi_settings_twi_settings_masterMute")]
    [InlineData("MusicMute", "twi_settings_twi_settings_musicMute")]
    [InlineData("FXMute", "twi_settings_twi_settings_fxMute")]
    [InlineData("LeaderboardIndex", "twi_settings_leaderboardIndex")]
    [InlineData("Language", "twi_settings_language")]
    [InlineData("GraphicsQualityLevel", "twi_settings_graphicsQuality")]
    [InlineData("ColorBlindMode", "twi_settings_colorBlindenessMode")]
    public void EachSettingHasItsExactKey(string property, string key)
    {
        var info = typeof(SettingsController).GetProperty(property)!;
        // Floats, flags and the colour mode get a value other than their default. Integers get 0,
        // a quality level that exists however many levels there are.
        object value = info.PropertyType == typeof(float) ? 0.25f
            : info.PropertyType == typeof(bool) ? !(bool)info.GetValue(settings)!
            : info.PropertyType == typeof(int) ? 0
            : info.PropertyType == typeof(string) ? "German"
            : ColorBlindMode.Tritanopia;

        info.SetValue(settings, value);

        // For LeaderboardIndex the written 0 equals the default, so only the key's presence proves
        // that a write took place.
        Assert.True(Prefs.HasKey(key));
        Assert.Equal(value, info.GetValue(settings));
    }

    [Fact]
    public void TheFlagsCarryThePrefixTwice()
    {
        settings.Vibration = false;
        // GetBool puts the prefix before the name it is given. "vibration" thus looks up
        // "twi_settings_vibration", finds nothing and returns the default true, while the already
        // prefixed name reaches the stored false.
        Assert.True(settings.GetBool("vibration", true));
        Assert.False(settings.GetBool("twi_settings_vibration", true));
        Assert.False(settings.IsSet("language"));
        settings.Language = "German";
        Assert.True(settings.IsSet("language"));
    }

    [Fact]
    public void SettingsLastAfterSaveAndRestart()
    {
        settings.MusicVolume = 0.3f;
        settings.FXMute = true;
        settings.Save();
        host.Restart();
        // The controller is fetched again because the field was filled before the restart.
        var again = host.Settings;

        Assert.Equal(0.3f, again.MusicVolume);
        Assert.True(again.FXMute);
    }

    [Fact]
    public void WritingTheQualityLevelAppliesItAndReportsIt()
    {
        var reported = new List<(GeneralSettings, int)>();
        settings.GraphicsLevelChanged.AddListener((kind, level) => reported.Add((kind, level)));

        settings.GraphicsQualityLevel = 0;
        // Changes the engine's level behind the controller's back. The setting still reads the
        // stored 0, and the listener has heard only of the controller's own write.
        Engine.Quality.SetQualityLevel(Engine.Quality.Names.Count - 1);

        Assert.Equal(0, settings.GraphicsQualityLevel);
        Assert.Equal(new[] { (GeneralSettings.QualityLevel, 0) }, reported);
    }
}

public class StoredQualityTests
{
    /// <summary>
    /// The first two cases differ only in the Android flag, and that decides whether level 1 is
    /// applied again. An empty platform set applies nothing.
    /// </summary>
    [Theory]
    [InlineData(Platform.Android | Platform.IOS, 1)]
    [InlineData(Platform.IOS, 0)]
    [InlineData((Platform)0, 0)]
    public void TheAfterLoginSetupAppliesTheStoredQualityWhereThePlatformSettingsAsk(Platform platforms, int levelAfterRestart)
    {
        using var host = new ControllerHost(configure: settings =>
        {
            settings.PlatformServiceSettings.setQualityOnSetup = new PlatformSpecificBool { Platform = platforms, Bool = false };
            // Adds levels so that level 1 exists to be chosen.
            ProjectSettings.Current.Quality.AddRange(["Medium", "High"]);
        });
        host.Settings.GraphicsQualityLevel = 1;
        host.Settings.Save();

        host.Restart();

        Assert.Equal(levelAfterRestart, Engine.Quality.GetQualityLevel());
        // The stored value survives in each case; the platform setting decides only whether the
        // engine takes it up.
        Assert.Equal(1, host.Settings.GraphicsQualityLevel);
    }
}

public class FileStoreSettingsTests : IDisposable
{
    readonly ControllerHost host = new(() => new FilePersistentStorageService());
    readonly SettingsController settings;

    public FileStoreSettingsTests() => settings = host.Settings;

    public void Dispose() => host.Dispose();

    [Fact]
    public void AValueOfTheWrongTypeReadsAsTheDefaultAndIsReplacedByTheNextWrite()
    {
        var store = PlatformServices.PersistentStorage;
        // Writes under the full keys, past the controller, with types it does not expect: text for
        // a float, a float for a flag and an integer for text.
        store.SetString("twi_settings_musicVolume", "loud");
        store.SetFloat("twi_settings_twi_settings_vibration", 2f);
        store.SetInt("twi_settings_language", 3);

        Assert.Equal(0.8f, settings.MusicVolume);
        Assert.True(settings.Vibration);
        // The file store's default for a missing or mistyped language is null, where the key-value
        // store gives an empty string.
        Assert.Null(settings.Language);

        settings.MusicVolume = 0.5f;
        Assert.Equal(0.5f, settings.MusicVolume);
    }

    [Fact]
    public void NothingStoredReadsNoLanguageInTheFileStore() => Assert.Null(settings.Language);
}
