/*
 * Steps the equipment scene inside a VellHost and reads the rows back from the live screen. Each
 * fact gets the screen from Screen(), which waits for the five rows, and then picks a row by its
 * index: 0 is armour, 1 jetpacks, 3 skins. Animations advance only while the host is stepped, so a
 * check of a height or a rarity state comes after enough steps to finish the change, or
 * deliberately few to catch it midway.
 */
using Engine;
using Xunit;

namespace Vell.Tests;

/// <summary>The older equipment screen on its own scene: its five rows, the position display, the details' height animation, "Cancel", the rarity toggle and equipping.</summary>
public sealed class ScreenEquipmentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share a host.
    /// </summary>
    readonly VellHost host = new(startScene: "ScreenEquipment");

    public void Dispose()
    {
        // The manager is reached statically and not through the host, so it is cleaned up
        // explicitly, while the host still exists.
        EquipmentManager.Instance.Cleanup();
        host.Dispose();
    }

    ScreenEquipment Screen()
    {
        // A missing screen and one with fewer than five rows both fail the pattern, so stepping
        // goes on until the rows are built or 5 seconds have passed.
        Assert.True(host.Game.StepUntil(() => EngineObject.FindObjectOfType<ScreenEquipment>() is { EquipmentViews.Count: 5 }, 5f));
        host.Step(10);
        return EngineObject.FindObjectOfType<ScreenEquipment>()!;
    }

    static float Height(DeprecatedEquipmentView row) => ((Engine.UI.RectTransform)row.Transform).SizeDelta.Y;

    [Theory]
    [InlineData(2, 7, "3/7")]
    [InlineData(0, 1, "1/1")]
    public void ThePositionDisplayCountsFromOne(int index, int count, string text) => Assert.Equal(text, DeprecatedEquipmentView.CountLabel(index, count));

    [Fact]
    public void TheRowsHoldTheFiveKindsOpenWithTheirStatsAndPartsShown()
    {
        var screen = Screen();
        // The order counts as well as the content, because the other tests pick their rows by
        // index.
        Assert.Equal([ItemType.Armor, ItemType.Jetpack, ItemType.Companion, ItemType.Skin, ItemType.Exhaust], screen.EquipmentViews.Select(r => r.Type));
        var armour = screen.EquipmentViews[0];
        Assert.Equal(EquipmentManager.Instance.Armor.Count, armour.ButtonTransforms.Count);
        Assert.Equal(3, armour.StatsElements.Count);
        Assert.Empty(screen.EquipmentViews[3].StatsElements);
        Assert.True(armour.IsOpen);
        // The basic armour needs no parts: the notice shows instead of the parts.
        Assert.True(armour.NoUpgradePartsNotice!.ActiveSelf);
        Assert.False(armour.UpgradePartsContainer!.Parent!.GameObject.ActiveSelf);
        Assert.Equal("1/" + EquipmentManager.Instance.Armor.Count, armour.CountText!.Text);
    }

    [Fact]
    public void CancelClosesTheFocusedOpenRowAndAToggleMidwayTurnsTheAnimationAround()
    {
        var screen = Screen();
        var row = screen.EquipmentViews[1];
        float open = Height(row);
        // Nothing focused: "Cancel" closes nothing.
        host.Game.Input.Key(Key.Escape).Press();
        host.Step(3);
        host.Game.Input.Key(Key.Escape).Release();
        // Fifty frames give a wrongly started closing animation time to show; the height is then
        // compared exactly.
        host.Step(50);
        Assert.Equal(open, Height(row));

        var firstButton = row.ButtonTransforms[0].GetComponent<EquipmentSelectButton>()!;
        // The screen derives its focused view from the selected control: selecting a button inside
        // the row is enough to focus the row.
        Engine.UI.Events.EventSystem.Current!.SetSelected(firstButton.GameObject);
        host.Step(2);
        Assert.Same(row, screen.FocusedView);
        host.Game.Input.Key(Key.Escape).Press();
        host.Step(3);
        host.Game.Input.Key(Key.Escape).Release();
        host.StepSeconds(1f);
        Assert.False(row.IsOpen);
        Assert.Equal(row.ClosedHeight, Height(row), 1);

        row.ToggleDetails();
        // Short enough that the opening is still running, so the second toggle has to reverse it
        // rather than start from a finished state.
        host.StepSeconds(0.2f);
        Assert.True(row.IsOpening);
        float midway = Height(row);
        row.ToggleDetails();
        Assert.False(row.IsOpening);
        host.Step(2);
        // Two frames after the reversal the height may not have grown past the midway value.
        Assert.True(Height(row) <= midway);
        host.StepSeconds(1f);
        Assert.Equal(row.ClosedHeight, Height(row), 1);
    }

    [Fact]
    public void TheRarityToggleCyclesThroughItsStates()
    {
        var row = Screen().EquipmentViews[0];
        Assert.Equal(DeprecatedEquipmentView.RarityToggleState.Hidden, row.RarityState);
        row.ToggleRarityDetails();
        Assert.Equal(DeprecatedEquipmentView.RarityToggleState.Showing, row.RarityState);
        // The stats take no input from the first toggle until the details are hidden again.
        Assert.All(row.StatsElements, s => Assert.False(s.userInteractionsEnabled));
        host.StepSeconds(1.5f);
        Assert.Equal(DeprecatedEquipmentView.RarityToggleState.Shown, row.RarityState);
        row.ToggleRarityDetails();
        Assert.Equal(DeprecatedEquipmentView.RarityToggleState.Hiding, row.RarityState);
        host.StepSeconds(1.5f);
        Assert.Equal(DeprecatedEquipmentView.RarityToggleState.Hidden, row.RarityState);
        Assert.All(row.StatsElements, s => Assert.True(s.userInteractionsEnabled));
    }

    [Fact]
    public void EquippingMarksOneButtonAndStoresTheItem()
    {
        host.Step(2);
        ShopHelper.UnlockItem("jetpack_falcon", ItemType.Jetpack);
        var row = Screen().EquipmentViews[1];
        var buttons = row.ButtonTransforms.Select(t => t.GetComponent<EquipmentSelectButton>()!).ToList();
        buttons[1].OnEquip();
        Assert.Equal("jetpack_falcon", host.Record.EquippedJetpackId);
        // Comparing the whole sequence also fixes the count: two jetpack buttons, with the first
        // one unmarked.
        Assert.Equal([false, true], buttons.Select(b => b.Equipped));
    }
}
