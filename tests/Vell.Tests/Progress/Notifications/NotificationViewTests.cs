/*
 * Builds notification views by hand on bare game objects, gives them only the widgets a test
 * needs, and reads those widgets back. The settings and debug views are wired first and then need
 * one host step before their widgets show the current state. The tutorial view has no such step:
 * assigning its Notification fills the container at once, so the container and the template image
 * must be set before it. xUnit creates the class anew for each test case, so every case gets its
 * own host, disposed afterwards.
 */
using Engine;
using Engine.UI;
using Tarnwick.Notifications;
using Xunit;

namespace Vell.Tests;

/// <summary>The settings notice's graphics and difficulty rules, the debug switches and the tutorial notice that shows an item's parts.</summary>
public sealed class NotificationViewTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// In these cases the entry is the level minus one, held between 0 and 2: level 2 gives 1,
    /// while 5 would give 4 and is cut to 2, and -1 is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(5, 2)]
    public void AQualityLevelPicksItsDropdownEntry(int level, int entry) =>
        Assert.Equal(entry, SettingsNotification.DropdownEntryForQualityLevel(level));

    /// <summary>
    /// The reverse mapping adds one, so entries 0 to 2 store levels 1 to 3. Level 0 does not
    /// survive a round trip: it shows as entry 0, which stores 1. Entry 4 asks for 5 and ends as 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(4, 3)]
    public void ADropdownEntrySetsItsQualityLevelAndStoresIt(int entry, int level)
    {
        // Neither the label nor the dropdown is assigned here, so UpdateGraphicsQuality has to
        // work without them.
        var view = new GameObject("Settings", typeof(RectTransform)).AddComponent<SettingsNotification>();
        view.UpdateGraphicsQuality(entry);
        // The stored level; the engine clamps it to the levels the project names.
        Assert.Equal(level, host.Settings.GraphicsQualityLevel);
    }

    [Fact]
    public void TheDifficultyDescriptionFollowsTheHardModeSettingAndTheDropdownTheCurrentLevel()
    {
        host.Settings.SetBool(GameSetting.HardMode, true);
        // The level is 0 while the dropdown is put on 2 below, so reading 0 after the step proves
        // that the view wrote the dropdown.
        Engine.Quality.SetQualityLevel(0);
        var go = new GameObject("Settings", typeof(RectTransform));
        var view = go.AddComponent<SettingsNotification>();
        view.difficultyDetailsLabel = new GameObject("Details", typeof(RectTransform)).AddComponent<LocalizedLabel>();
        view.graphicsQualityDropdown = new GameObject("Quality", typeof(RectTransform)).AddComponent<Dropdown>();
        view.graphicsQualityDropdown.AddOptions(["Low", "Medium", "High"]);
        view.graphicsQualityDropdown.SetValueSilently(2);
        host.Step();
        Assert.Equal(view.challengingLocalizationKey, view.DifficultyTerm);
        Assert.Equal(0, view.graphicsQualityDropdown.Value);
        // No step follows this change, so the term has to be updated by the setting's change event
        // and not by a later frame.
        host.Settings.SetBool(GameSetting.HardMode, false);
        Assert.Equal(view.casualLocalizationKey, view.DifficultyTerm);
        // Other settings leave it alone.
        host.Settings.SetBool(GameSetting.InvertX, true);
        Assert.Equal(view.casualLocalizationKey, view.DifficultyTerm);
        // The label sits on an object of its own and outlives the view. After the step has carried
        // out the destruction, a term that stays casual while hard mode goes on shows that the
        // view no longer listens.
        EngineObject.Destroy(go);
        host.Step();
        host.Settings.SetBool(GameSetting.HardMode, true);
        Assert.Equal(view.casualLocalizationKey, view.difficultyDetailsLabel.Term);
    }

    [Fact]
    public void ATutorialNoticeShowsEachRequiredPartFullOnceUnlockedAndOutlinedOtherwise()
    {
        var falcon = EquipmentManager.Instance.GetItem("jetpack_falcon", ItemType.Jetpack)!;
        // The unlocked index 1 and the loop over three parts below both rest on this count.
        Assert.Equal(3, falcon.UnlockPartsRequired.Count);
        // Only the middle part is unlocked, so a view that treated all parts alike would fail at
        // one index or another.
        ShopHelper.UnlockUpgradePartQuality("jetpack_falcon", falcon.UnlockPartsRequired[1].Id, Quality.Common);
        var view = new GameObject("Tutorial", typeof(RectTransform)).AddComponent<TutorialNotification>();
        view.itemsContainer = (RectTransform)new GameObject("Items", typeof(RectTransform)).Transform;
        view.item = new GameObject("Part", typeof(RectTransform)).AddComponent<Image>();
        // The template is given a dark colour so that the two states differ: an unlocked part
        // turns white, a locked one keeps the template's colour.
        view.item.Color = new Color(0.2f, 0.2f, 0.2f, 1f);
        // The lock is the template's only child, so each copy carries it as child 0, and the loop
        // below checks that it is active just for locked parts.
        new GameObject("Lock", typeof(RectTransform)).Transform.SetParent(view.item.Transform, false);
        view.Notification = new Notification(new NotificationType { NotificationId = "TutorialItem" })
        {
            Payload = new NotificationPayload { MetaData = new TutorialNotificationItemMetaData { EquipmentId = "jetpack_falcon", ItemType = ItemType.Jetpack } },
        };
        // The template is not under the container, so the three images found here are all copies.
        var parts = view.itemsContainer.GetComponentsInChildren<Image>();
        Assert.Equal(3, parts.Length);
        for (int i = 0; i < 3; i++)
        {
            var required = falcon.UnlockPartsRequired[i];
            bool unlocked = i == 1;
            Assert.Same(unlocked ? required.UnlockPartSprite : required.UnlockPartOutlineSprite, parts[i].Sprite);
            Assert.Equal(unlocked ? Color.White : new Color(0.2f, 0.2f, 0.2f, 1f), parts[i].Color);
            Assert.Equal(!unlocked, parts[i].Transform.GetChild(0).GameObject.ActiveSelf);
        }
        // The template itself is hidden once the copies exist; with nothing to show it stays
        // active, as the last test checks.
        Assert.False(view.item.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheDebugTogglesShowTheSwitchesAndChangeThemOnlyInADevelopmentBuild(bool development)
    {
        // These switches are static and outlive a host, so both are set explicitly. They start at
        // opposite values, which shows that each toggle reads its own switch.
        Character.DebugUnlimitedFuel = true;
        DamageController.DebugUndestructible = false;
        var view = new GameObject("Debug", typeof(RectTransform)).AddComponent<DebugSettingsNotification>();
        view.DevelopmentBuild = development;
        view.unlimitedFuel = new GameObject("Fuel", typeof(RectTransform)).AddComponent<Toggle>();
        view.indestructible = new GameObject("Armour", typeof(RectTransform)).AddComponent<Toggle>();
        host.Step();
        Assert.True(view.unlimitedFuel.IsOn);
        Assert.False(view.indestructible.IsOn);
        // Both toggles are flipped. In a development build fuel goes from true to false and
        // indestructible from false to true; otherwise both switches keep their starting values,
        // hence the expected !development and development.
        view.unlimitedFuel.IsOn = false;
        view.indestructible.IsOn = true;
        Assert.Equal(!development, Character.DebugUnlimitedFuel);
        Assert.Equal(development, DamageController.DebugUndestructible);
        // The stored setting defaults to false, so without a development build this reads the
        // untouched default.
        Assert.Equal(development, host.Settings.GetBool(GameSetting.DebugIndestructible));
    }

    /// <summary>
    /// The payload exists but carries no MetaData, so the view has no item to look up and must
    /// leave both the container and the template as they were.
    /// </summary>
    [Fact]
    public void ATutorialNoticeWithoutAnItemAddsNothing()
    {
        var view = new GameObject("Tutorial", typeof(RectTransform)).AddComponent<TutorialNotification>();
        view.itemsContainer = (RectTransform)new GameObject("Items", typeof(RectTransform)).Transform;
        view.item = new GameObject("Part", typeof(RectTransform)).AddComponent<Image>();
        view.Notification = new Notification(new NotificationType { NotificationId = "TutorialItem" }) { Payload = new NotificationPayload() };
        Assert.Empty(view.itemsContainer.GetComponentsInChildren<Image>());
        Assert.True(view.item.GameObject.ActiveSelf);
    }
}
