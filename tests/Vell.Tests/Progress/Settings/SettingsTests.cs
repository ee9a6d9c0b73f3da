/*
 * Exercises the settings both through the enum-keyed GetBool and SetBool and through the named
 * properties, which do not always share a stored entry or raise the change event. The constructor
 * subscribes a recorder to the event, so the list holds, in order, what a test's own writes
 * raised. Stored values are checked directly in the persistent storage under a prefixed key. Each
 * case runs on its own host, and the expected defaults rely on that fresh state.
 */
using Tarnwick.Platforms;
using Xunit;

namespace Vell.Tests;

/// <summary>The game's settings: keys, defaults, the two touch-boost entries and the change event.</summary>
public sealed class SettingsTests : IDisposable
{
    readonly VellHost host = new();
    /// <summary>
    /// Filled by the listener added in the constructor; duplicates and order are kept, and the
    /// tests compare the whole list.
    /// </summary>
    readonly List<(GameSetting, bool)> changes = new();

    public SettingsTests() => host.Settings.OnBoolSettingChanged.AddListener((setting, value) => changes.Add((setting, value)));

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(GameSetting.HardMode, "hardmode", true)]
    [InlineData(GameSetting.SteerLeft, "steerLeft", true)]
    [InlineData(GameSetting.DebugUnlimitedFuel, "unlimitedFuel", false)]
    [InlineData(GameSetting.DebugIndestructible, "indestructible", false)]
    [InlineData(GameSetting.InvertX, "invertX", false)]
    [InlineData(GameSetting.TouchBoostLeft, "touchboostLeft", false)]
    public void EachSettingHasItsStoredKeyAndDefault(GameSetting setting, string suffix, bool fresh)
    {
        // The lookup returns the bare suffix; the prefix twi_settings_ appears only in the storage
        // key.
        Assert.Equal(suffix, SettingsController.GetKeyForSetting(setting));
        Assert.Equal(fresh, host.Settings.GetBool(setting));

        // Writing the opposite of the default matters: the storage read below falls back to the
        // default, so a missing entry would give the wrong value and fail.
        host.Settings.SetBool(setting, !fresh);
        Assert.Equal(!fresh, PlatformServices.PersistentStorage.GetBool("twi_settings_" + suffix, fresh));
        Assert.Equal([(setting, !fresh)], changes);
    }

    [Fact]
    public void PropertiesOfAFreshInstallReadTheirDefaults()
    {
        var s = host.Settings;
        Assert.Equal((true, true, false), (s.HardMode, s.SteerLeft, s.InvertXAxis));
        Assert.Equal((true, false, false, true), (s.ShowTutorial, s.TouchBoostLeft, s.UseDualStickControlsInPortraitMode, s.UseDualStickControlsInLandscapeMode));
    }

    [Fact]
    public void TheTouchBoostSideHasTwoSeparateStoredEntries()
    {
        // The property and the enum entry use keys that differ in spelling, touchBoosLeft and
        // touchboostLeft. Both strings are the stored names, so changing either would lose the
        // value players already saved.
        host.Settings.TouchBoostLeft = true;
        Assert.False(host.Settings.GetBool(GameSetting.TouchBoostLeft));
        Assert.True(PlatformServices.PersistentStorage.GetBool("twi_settings_touchBoosLeft", false));

        // The same check in the other direction, with the property put back to false first so that
        // a shared entry would show up as true.
        host.Settings.TouchBoostLeft = false;
        host.Settings.SetBool(GameSetting.TouchBoostLeft, true);
        Assert.False(host.Settings.TouchBoostLeft);
        Assert.True(PlatformServices.PersistentStorage.GetBool("twi_settings_touchboostLeft", false));
    }

    [Fact]
    public void EveryWriteRaisesTheEventExceptTheSettersThatStoreSilently()
    {
        host.Settings.SetBool(GameSetting.InvertX, true);
        // Writing an unchanged value raises the event again, so listeners must cope with repeats.
        host.Settings.SetBool(GameSetting.InvertX, true);
        host.Settings.HardMode = true;
        host.Settings.UseDualStickControlsInPortraitMode = true;
        host.Settings.TouchBoostLeft = false;
        // This setter and the one for ShowTutorial add nothing to the list: seven writes, five
        // events.
        host.Settings.UseDualStickControlsInLandscapeMode = false;
        host.Settings.ShowTutorial = false;

        Assert.Equal([(GameSetting.InvertX, true), (GameSetting.InvertX, true), (GameSetting.HardMode, true), (GameSetting.DualStickPortrait, true), (GameSetting.TouchBoostLeft, false)], changes);
        // Silent does not mean dropped: the default is true, and the new value reads back as
        // false.
        Assert.False(host.Settings.UseDualStickControlsInLandscapeMode);
    }

    /// <summary>
    /// DualStickPortrait is announced by its property's event, yet it has no key in the table, so
    /// access by enum throws just as it does for None and the undefined value 42.
    /// </summary>
    [Theory]
    [InlineData(GameSetting.None)]
    [InlineData(GameSetting.DualStickPortrait)]
    [InlineData((GameSetting)42)]
    public void SettingsOutsideTheTableAreNotFound(GameSetting setting)
    {
        Assert.Equal("Setting not found", Assert.Throws<InvalidOperationException>(() => SettingsController.GetKeyForSetting(setting)).Message);
        Assert.Equal("Setting not found", Assert.Throws<InvalidOperationException>(() => host.Settings.GetBool(setting)).Message);
        Assert.Equal("Setting not found", Assert.Throws<InvalidOperationException>(() => host.Settings.SetBool(setting, true)).Message);
        // The failed SetBool throws before it raises the event.
        Assert.Empty(changes);
    }

    /// <summary>
    /// Hard mode is true on a fresh host, so an object with active true stays shown and one with
    /// active false is switched off during the step.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ASettingSpecificObjectShowsWhenTheSettingHasItsValue(bool active, bool shown)
    {
        var target = new Engine.GameObject("OnlyInHardMode");
        var specific = target.AddComponent<SettingsSpecific>();
        specific.setting = GameSetting.HardMode;
        specific.active = active;
        host.Step();
        Assert.Equal(shown, target.ActiveSelf);
    }
}
