/*
 * Feeds steering values to the display's parts and checks where each needle, hand and gauge ends
 * up. The first tests build a single part from bare game objects, set a value and read the
 * transform back. The next joins a gauge and a needle under one SimpleSteeringUI, and another
 * loads the panel of each jetpack to see that both kinds of part are present. The last drives a
 * running stage with the mouse posing as a finger, following a value from the touch area through
 * to the panel.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Engine.UI;
using Tarnwick;
using Tarnwick.Controls;
using Xunit;

namespace Vell.Tests;

/// <summary>The steering display: needles between their anchors or across their parent, the hands, power gauges and
/// needles fed a steering value, hidden while dual sticks show the steering; in the stage, fed by the touch area.</summary>
public sealed class SteeringDisplayTests : IDisposable
{
    readonly TempFolder folder = TempFolder.Reserve("vell-steering");

    public void Dispose()
    {
        folder.Dispose();
    }

    /// <summary>
    /// Each side is scaled by its own anchor: -0.5 gives half of -20 and 0.5 gives half of 30. Zero
    /// therefore lands on 0 and not on 5, the midpoint between the anchors.
    /// </summary>
    [Theory]
    [InlineData(-1f, -20f)]
    [InlineData(-0.5f, -10f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 15f)]
    [InlineData(1f, 30f)]
    public void ANeedleMovesBetweenItsAnchors(float value, float x)
    {
        using var host = new VellHost();
        var root = new GameObject("Dial").Transform;
        Transform Child(string name, Vector3 at)
        {
            var t = new GameObject(name).Transform;
            t.SetParent(root, false);
            t.LocalPosition = at;
            return t;
        }
        // The starting position differs from both anchors on every axis, which shows that only X
        // is replaced while the needle's own Y of 4 and Z of 2 survive.
        var needle = Child("Needle", new Vector3(7f, 4f, 2f)).GameObject.AddComponent<DirectionNeedle>();
        needle.AnchorLeft = Child("Left", new Vector3(-20f, 3f, 0f));
        needle.AnchorRight = Child("Right", new Vector3(30f, -3f, 0f));
        host.Step();
        needle.SetValue(value);
        Assert.Equal(new Vector3(x, 4f, 2f), needle.Transform.LocalPosition);
    }

    /// <summary>
    /// The value is multiplied by half the parent's width: the track is 200 wide, so 0.25 gives
    /// 0.25 × 100 = 25 from the centre.
    /// </summary>
    [Theory]
    [InlineData(-1f, -100f)]
    [InlineData(0.25f, 25f)]
    [InlineData(1f, 100f)]
    public void ADisplayNeedleCrossesItsParentsWidth(float value, float x)
    {
        using var host = new VellHost();
        var parent = new GameObject("Track", typeof(RectTransform));
        ((RectTransform)parent.Transform).SizeDelta = new Vector2(200, 6);
        var go = new GameObject("Needle", typeof(RectTransform));
        go.Transform.SetParent(parent.Transform, false);
        var needle = go.AddComponent<DirectionNeedleCanvas>();
        host.Step();
        needle.SetValue(value);
        Assert.Equal(new Vector2(x, 0f), ((RectTransform)go.Transform).AnchoredPosition);
    }

    /// <summary>
    /// The angle is -45° times the direction, so 0.5 gives -22.5 and -1 gives 45. The thumbs move
    /// down by 7 units at full power, so 0.5 gives -3.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, -22.5f, -7f)]
    [InlineData(-1f, 0f, 45f, 0f)]
    [InlineData(0f, 0.5f, 0f, -3.5f)]
    public void TheHandsTiltWithTheDirectionAndTheThumbsPressWithThePower(float x, float y, float angle, float thumbs)
    {
        using var host = new VellHost();
        var hands = new GameObject("Hands").AddComponent<SteeringIndicator>();
        hands.HandsTransform = hands.Transform;
        hands.LeftThumb = new GameObject("L").Transform;
        hands.RightThumb = new GameObject("R").Transform;
        // An offset start shows that the thumb's whole local position is overwritten, X and Z
        // going to zero as well.
        hands.LeftThumb.LocalPosition = new Vector3(5f, 5f, 5f);
        hands.SetDirection(new Vector2(x, y));
        // Euler angles can come back in the range 0 to 360, so 337.5 is turned into -22.5 before
        // it is compared.
        Assert.Equal(angle, hands.Transform.LocalEulerAngles.Z is > 180f and var z ? z - 360f : hands.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(0f, thumbs, 0f), hands.LeftThumb.LocalPosition);
        Assert.Equal(new Vector3(0f, thumbs, 0f), hands.RightThumb.LocalPosition);
    }

    /// <param name="sticks">null: no dual-stick controls in the scene; otherwise whether they are enabled.</param>
    /// <param name="needleShown">Whether the needle shows and moves.</param>
    [Theory]
    [InlineData(null, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void PowerGaugesTakeTheThrustAndNeedlesHideWhileDualSticksAreOn(bool? sticks, bool needleShown)
    {
        using var host = new VellHost();
        if (sticks != null) new GameObject("Sticks").AddComponent<DualStickControls>().Enabled = sticks.Value;
        var display = new GameObject("Steering").AddComponent<SimpleSteeringUI>();
        var gauge = new GameObject("Power").AddComponent<UIGaugeFill>();
        // Without animation the gauge's current value equals its target at once, which lets it be
        // read straight after SetSteering with no frame between.
        gauge.AnimationTime = 0f;
        var parent = new GameObject("Track", typeof(RectTransform));
        ((RectTransform)parent.Transform).SizeDelta = new Vector2(100, 6);
        var go = new GameObject("Needle", typeof(RectTransform));
        go.Transform.SetParent(parent.Transform, false);
        var needle = go.AddComponent<DirectionNeedleCanvas>();
        display.PowerIndicator.Add(gauge);
        display.DirectionNeedles.Add(needle);
        host.Step();
        display.SetSteering(new Vector2(-0.4f, 0.7f));
        Assert.Equal(0.7f, gauge.CurrentValue);
        Assert.Equal(needleShown, go.ActiveSelf);
        // Half the track is 50, so -0.4 moves the needle to -20. A hidden needle is not moved and
        // keeps its 0.
        Assert.Equal(needleShown ? -20f : 0f, ((RectTransform)go.Transform).AnchoredPosition.X, 3);
        // Shown again once the sticks are off.
        var controls = EngineObject.FindObjectOfType<DualStickControls>();
        // The lookup gives null in the row that has no controls; there the second value simply
        // moves a needle that was already shown, to 50 × 0.6 = 30.
        if (controls != null) controls.Enabled = false;
        display.SetSteering(new Vector2(0.6f, 0.2f));
        Assert.True(go.ActiveSelf);
        Assert.Equal(30f, ((RectTransform)go.Transform).AnchoredPosition.X, 3);
    }

    [Fact]
    public void EveryJetpackPanelHasASteeringDisplayWithPowerAndDirection()
    {
        using var host = new VellHost();
        foreach (var jetpack in EquipmentManager.Instance.Jetpacks)
        {
            var root = Engine.ContentSystem.Content.LoadTemplate(InGameUI.PanelAddressPrefix + jetpack.Id);
            // The cast yields null both for a missing display and for one of another type, and the
            // assertion then names the jetpack concerned.
            var steering = root.GetComponent<JetpackUI>()!.SteeringUI as SimpleSteeringUI;
            Assert.True(steering != null, jetpack.Id);
            Assert.NotEmpty(steering!.PowerIndicator);
            Assert.NotEmpty(steering.DirectionNeedles);
        }
    }

    [Fact]
    public void InTheStageTheTouchAreaFeedsThePanelsSteeringDisplay()
    {
        using var game = StageFlightTests.StartStage(Path.Combine(folder, "data"), mouseAsTouch: true);
        Assert.True(game.StepUntil(() => GameControllerBase.GameShown && JetpackUI.Current != null && JetpackUI.Current.IsShown, 20f));
        // An upright display: the touch area steers instead of the dual sticks.
        game.Find<InputHandler>()!.SetInterfaceOrientation(InterfaceOrientation.Vertical);
        var area = game.Find<TouchAreaControls>()!;
        Assert.True(area.Enabled);
        var steering = (SimpleSteeringUI)JetpackUI.Current!.SteeringUI!;
        var needle = (RectTransform)steering.DirectionNeedles[0].Transform;
        // The needle travels half its parent's width to either side. The width is read from the
        // loaded panel, so the check does not depend on its layout.
        float half = ((RectTransform)needle.Parent!).Rect.Width / 2f;

        var (w, h) = game.Options.Screen;
        // The touch area is the lower half; its centre is the stick's rest.
        var centre = new Vector2(w * 0.5f, h * 0.25f);
        // The pointer is moved before the button goes down, so that the press begins exactly at
        // the area's centre.
        game.Input.Mouse.Move(centre);
        game.Step();
        game.Input.Mouse.Down();
        game.Step();
        // The area is w wide and h / 2 high, so its half extents are w / 2 and h / 4. Moving by w
        // / 4 and h / 8 is half of each, hence the value (0.5, 0.5).
        game.Input.Mouse.Move(centre + new Vector2(w * 0.25f, h * 0.125f));
        game.Step();
        Assert.Equal(new Vector2(0.5f, 0.5f), area.Value);
        // The target is compared and not the current value, because a panel's gauge may still be
        // animating towards it.
        Assert.Equal(0.5f, steering.PowerIndicator[0].TargetValue, 3);
        Assert.True(needle.GameObject.ActiveSelf);
        Assert.Equal(half * 0.5f, needle.AnchoredPosition.X, 2);
        game.Input.Mouse.Up();
        game.Step(2);
        Assert.Equal(0f, steering.PowerIndicator[0].TargetValue);
        Assert.Equal(0f, needle.AnchoredPosition.X, 3);
    }
}
