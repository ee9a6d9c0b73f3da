/*
 * Plays through the device interface demo inside a booted game and checks its widgets against the
 * wallet, the stored tab index, the safe area and the input device. The constructor builds the
 * demo object afresh for each test, and the tests then act through its public members or through
 * simulated input. Many widgets animate, so tests separate what must change at once from what may
 * take a few frames or about half a second.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Engine.UI;
using Tarnwick;
using Tarnwick.Controls;
using Tarnwick.Navigation;
using Tarnwick.Platforms;
using Tarnwick.Tests;
using Xunit;

namespace Showcase.Tests;

/// <summary>The device-driven interface's demo in the booted game, driven as a player would.</summary>
public class DeviceInterfaceDemoTests : EngineFixture
{
    readonly DeviceInterfaceDemo demo;

    /// <summary>
    /// A frame of 1/64 s is exact in binary, so summed frame times pick up no rounding error.
    /// </summary>
    public DeviceInterfaceDemoTests() : base(new TestGameOptions { FrameDelta = 1f / 64, Screen = (1280, 720), ContentRoot = TestPaths.InRepository("content") })
    {
        Game.Step(2);
        var go = new GameObject("Demo");
        // Kept inactive while the component is added, so its start-up code runs on activation,
        // when ShopCategory is already set.
        go.SetActive(false);
        demo = go.AddComponent<DeviceInterfaceDemo>();
        demo.ShopCategory = "upgrades";
        go.SetActive(true);
        Game.Step(3);
    }

    public override void Dispose()
    {
        // The time scale is static and one test sets it to 0; left that way it would freeze scaled
        // time in the tests that follow.
        Time.TimeScale = 1f;
        base.Dispose();
    }

    static Wallet Wallet => DefaultMainController.Progress.CurrentProgress!.Player!.Wallet;

    [Fact]
    public void PurchasesAndWalletChangesRefreshTheLabelTheCounterAndTheShop()
    {
        var label = demo.WalletDisplay!.Currency!;
        Assert.Equal("0", label.Text);
        demo.CurrencyPanel!.AdjustCurrency(500);
        Assert.Equal("500", label.Text);
        // The label changes at once, but the counter runs up to the new amount over time.
        Game.StepSeconds(0.6f);
        Assert.Equal("500", demo.Counter!.textMesh!.Text);

        var tank = demo.Shop!.itemsContainer!.ItemViews[0];
        Assert.Equal("100", tank.Button!.CurrencyUIs["coins"].amountLabel!.Text);
        // Buying at 100 takes the balance from 500 to 400, and the same item then asks 250 for its
        // next level.
        tank.Button.button!.Submit();
        Assert.Equal("400", label.Text);
        Assert.Equal("250", tank.Button!.CurrencyUIs["coins"].amountLabel!.Text);
        // With scaled time stopped the counter must still arrive at 400, so its animation has to
        // run on unscaled time.
        Time.TimeScale = 0f;
        Game.StepSeconds(0.6f);
        Assert.Equal("400", demo.Counter.textMesh.Text);

        // The argument is the new balance and not a difference: 0 takes 400 down to 0.
        demo.CurrencyPanel.AdjustCurrency(0);
        Assert.Equal("0", label.Text);
    }

    [Fact]
    public void TheKeysCycleTheTabsWhoseIndexIsStoredAndABadgeFollowsItsCount()
    {
        var host = demo.TabHost!;
        Assert.Single(host.InstantiatedStackControllers);
        Game.Input.Key(Key.Q).Tap();
        Game.Step(3);
        Assert.Equal(2, demo.Bar!.Selected);
        // The fallback of -1 keeps a missing key from passing as a stored index.
        Assert.Equal(2, PlatformServices.PersistentStorage.GetInt("TWK_NAVIGATION_TABBAR_INDEX_main", -1));
        Game.StepSeconds(0.6f);
        // A tab's stack is created when the tab is first opened: one at the start, two after this
        // switch.
        Assert.Equal(2, host.InstantiatedStackControllers.Count);
        Assert.Equal("List stack", demo.TabHost!.defaultNavigationBar!.titleLabel!.Text);

        var badge = demo.ShopBadge!;
        Assert.Equal(TabBarItemBadge.TabBarItemState.Shown, badge.CurrentState);
        DeviceInterfaceDemo.SetBadge(badge, 0);
        Assert.Equal(TabBarItemBadge.TabBarItemState.Hidden, badge.CurrentState);
        // The state flips immediately, while the image needs some frames to shrink to nothing.
        Game.Step(3);
        Assert.Equal(0f, badge.image!.Transform.LocalScale.X);
    }

    [Fact]
    public void TheBarsKeepClearOfTheTestSafeAreaAndComeBackWithoutIt()
    {
        // Three ways of giving way to the same inset of 66. The first bar moves by 66, the second
        // grows from 150 to 216, and the third shrinks from 150 to 84 and moves by half the inset,
        // 33, which keeps its far edge in place.
        var (move, pad, compress) = (Rt(demo.SafeBars[0]), Rt(demo.SafeBars[1]), Rt(demo.SafeBars[2]));
        Assert.Equal(66f, move.AnchoredPosition.X);
        Assert.Equal(new Vector2(216, 22), pad.SizeDelta);
        Assert.Equal((33f, 84f), (compress.AnchoredPosition.X, compress.SizeDelta.X));
        demo.SetSafeAreaTest(false);
        Assert.Equal(0f, move.AnchoredPosition.X);
        Assert.Equal(new Vector2(150, 22), pad.SizeDelta);
        Assert.Equal(150f, compress.SizeDelta.X);
    }

    static RectTransform Rt(Component c) => (RectTransform)c.Transform;

    [Fact]
    public void ThePromptsAndTheCursorFollowTheDeviceInUse()
    {
        // Single also fails if a scheme has no prompt or more than one.
        bool Shown(ControlScheme scheme) => demo.Prompts.Single(p => p.Scheme == scheme).GameObject.ActiveSelf;
        Assert.True(Shown(ControlScheme.KeyboardMouse));
        Assert.False(Shown(ControlScheme.GamePad));
        Assert.True(demo.SoftwareCursor!.GameObject.ActiveSelf);
        int reports = demo.SchemeReports;
        Game.Input.Gamepad(0).Connect();
        Game.Step();
        Game.Input.Gamepad(0).Tap(GamepadButton.North);
        Game.Step(3);
        Assert.True(Shown(ControlScheme.GamePad));
        Assert.False(Shown(ControlScheme.KeyboardMouse));
        Assert.False(demo.SoftwareCursor.GameObject.ActiveSelf);
        Assert.Equal(demo.Rows[0].GameObject, Game.Ui.Selected);
        // One switch of device must be reported once, however many frames follow it.
        Assert.Equal(reports + 1, demo.SchemeReports);
        Assert.True(demo.OrientationLabels[0].GameObject.ActiveSelf);
        Assert.False(demo.OrientationLabels[1].GameObject.ActiveSelf);
        // Taller than wide, so the orientation labels must swap.
        Engine.Screen.SetVirtual(720, 1280);
        Game.Step(2);
        Assert.False(demo.OrientationLabels[0].GameObject.ActiveSelf);
        Assert.True(demo.OrientationLabels[1].GameObject.ActiveSelf);
    }

    [Fact]
    public void TheListScrollsToItsRowsAndTheSwapRebindsSubmit()
    {
        var content = demo.Scroller!.ScrollRect!.Content!;
        demo.centerRow(9);
        Game.StepSeconds(0.6f);
        float centred = content.AnchoredPosition.Y;
        Assert.True(centred > 0);
        demo.focusRow(14);
        Game.StepSeconds(0.6f);
        Assert.True(content.AnchoredPosition.Y > centred);
        // Focusing the row already in focus must not move the list again.
        demo.focusRow(14);
        float settled = content.AnchoredPosition.Y;
        Game.StepSeconds(0.6f);
        Assert.Equal(settled, content.AnchoredPosition.Y);

        demo.SwapButton!.Submit();
        var submit = InputDeviceHelper.Instance!.PlayerInput!.Actions!.FindAction("UI/Submit")!;
        // The effective path includes overrides, so it shows the swapped binding.
        Assert.Equal("*/{Cancel}", submit.Bindings[0].EffectivePath);
    }

    [Fact]
    public void SteadyFramesOfTheWidgetsAllocateNothing()
    {
        Game.Input.Mouse.Move(640, 360);
        // Warm-up frames let one-time allocations and opening animations finish before the 600
        // measured frames.
        Game.Step(300);
        Assert.Equal(0, Game.AllocatedOver(600));
    }
}
