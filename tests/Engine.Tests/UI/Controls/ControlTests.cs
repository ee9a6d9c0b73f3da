/*
 * Drives dropdowns, scroll views and sliders with scripted pointer, wheel and navigation input and
 * checks their values, geometry and selection. Each test calls Setup first, since it creates the
 * canvas and event system that the fields hold. Input set on the scripted device is acted on
 * during Game.Step, so a press, a move and a release are each followed by a step, as Drag does for
 * whole gestures. Scroll view tests build their content with List, whose fixed row sizes give the
 * expected positions.
 */
using System.Numerics;
using Engine.Testing;
using Engine.UI.Events;
using Xunit;

namespace Engine.Tests.UI;

public class ControlTests : UiFixture
{
    /// <summary>
    /// Both fields are null until Setup has run, in spite of their types.
    /// </summary>
    Canvas canvas = null!;
    EventSystem system = null!;
    ScriptedUIInput Input => Game.Ui.Input;

    void Setup()
    {
        canvas = NewCanvas();
        // Pointer hits on the canvas are found through this raycaster, so clicks and drags need
        // it.
        canvas.GameObject.AddComponent<CanvasRaycaster>();
        system = UIControls.CreateEventSystem();
        Game.Step();
    }

    /// <summary>
    /// Presses at the start point and moves to the end in equal parts, one a frame, so a control
    /// sees movement over several frames and not a jump. The cast to float keeps i / steps from
    /// being whole-number division, which would give 0 until the last part. With release set to
    /// false the pointer stays down, and the caller has to let go.
    /// </summary>
    void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        Input.MovePointer(from);
        Input.PressPointer();
        Game.Step();
        for (int i = 1; i <= steps; i++)
        {
            Input.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            Game.Step();
        }
        if (!release) return;
        Input.ReleasePointer();
        Game.Step();
    }

    [Fact]
    public void ADropdownOpensChoosesAndCloses()
    {
        Setup();
        var dropdown = UIControls.CreateDropdown(canvas.Transform, "Quality", new[] { "Low", "Medium", "High" });
        // The argument true includes labels on inactive objects, so labels that are not showing
        // yet get the test font too.
        foreach (var l in dropdown.GetComponentsInChildren<TextLabel>(true)) l.Font = TestFont;
        var values = new List<int>();
        dropdown.OnValueChanged.AddListener(values.Add);
        Game.Step();
        Assert.Equal("Low", dropdown.CaptionText!.Text);

        Game.Ui.Click("Quality");
        Assert.True(dropdown.IsExpanded);
        var items = dropdown.List!.GetComponentsInChildren<Toggle>().Where(t => t.GameObject.ActiveInHierarchy).ToArray();
        Assert.Equal(new[] { "Item 0: Low", "Item 1: Medium", "Item 2: High" }, items.Select(t => t.Name));
        Assert.Equal("High", items[2].GetComponentInChildren<TextLabel>()!.Text);
        Assert.True(items[0].IsOn);
        Assert.Same(items[0].GameObject, Game.Ui.Selected);
        // Items stack downwards, one item height apart, and the list draws over the canvas.
        Assert.Equal(36, Corners(items[0].RectTransform).Min.Y - Corners(items[1].RectTransform).Min.Y, 2);
        Assert.True(dropdown.List!.GetComponent<Canvas>()!.OverrideSorting);

        foreach (var l in dropdown.List!.GetComponentsInChildren<TextLabel>(true)) l.Font = TestFont;
        Game.Ui.Click("Item 2: High");
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal(new[] { 2 }, values);
        Assert.Equal("High", dropdown.CaptionText.Text);
        Assert.Same(dropdown.GameObject, Game.Ui.Selected);
        // The dropdown counts as closed right after the click, but its list object is looked for
        // only after one more step.
        Game.Step();
        Assert.Null(GameObject.Find("Dropdown List"));

        // Clicking outside the list closes it without a choice; so does cancel.
        Game.Ui.Click("Quality");
        Input.MovePointer(new Vector2(5, 5));
        Input.PressPointer();
        Game.Step();
        Input.ReleasePointer();
        Game.Step();
        Assert.False(dropdown.IsExpanded);
        // Submit acts on the selected object, so the dropdown is selected before it is opened
        // without the pointer.
        system.SetSelected(dropdown.GameObject);
        Input.Submit();
        Game.Step();
        Assert.True(dropdown.IsExpanded);
        Input.Cancel();
        Game.Step();
        Assert.False(dropdown.IsExpanded);
        // Neither way of closing adds a value: the list still holds just the earlier choice of 2.
        Assert.Equal(new[] { 2 }, values);

        dropdown.SetValueSilently(0);
        Assert.Equal("Low", dropdown.CaptionText.Text);
        // There are three options, so 9 is brought down to the last index, 2.
        dropdown.Value = 9;
        Assert.Equal(2, dropdown.Value);
    }

    [Fact]
    public void ADropdownWithoutATemplateSaysSo()
    {
        Setup();
        var dropdown = UIControls.CreateDropdown(canvas.Transform, "Broken", new[] { "A" });
        foreach (var l in dropdown.GetComponentsInChildren<TextLabel>(true)) l.Font = TestFont;
        dropdown.Template = null;
        // The error is announced before the click that causes it. The click must end in that
        // message and a closed dropdown, not in an exception.
        Game.ExpectLog(LogLevel.Error, "Dropdown 'Broken': its template is missing");
        Game.Ui.Click("Broken");
        Assert.False(dropdown.IsExpanded);
    }

    ScrollView List(MovementType movement, bool inertia = false)
    {
        var view = UIControls.CreateScrollView(canvas.Transform, "List", null, Vector2.Zero, new Vector2(300, 312));
        view.MovementType = movement;
        view.Inertia = inertia;
        // The viewport is 300 high; twenty 44-high rows with 6 between make 994 of content.
        for (int i = 0; i < 20; i++)
        {
            var row = UIControls.CreateImage(view.Content!, "Row" + i, null, Color.White, Vector2.Zero, new Vector2(10, 44));
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 44;
        }
        // Row heights come from layout, so the frames are stepped before a caller measures or
        // drags anything.
        Game.Step(2);
        return view;
    }

    [Fact]
    public void ClampedListsStopAtTheirEnds()
    {
        Setup();
        var view = List(MovementType.Clamped);
        // Content of 994 in a viewport of 300 leaves 694 to scroll. The normalized position is 1
        // at the top and 0 at the bottom, so dragging up by 200 gives 1 - 200 / 694, about 0.712.
        Assert.Equal(994, view.Content!.Rect.Height, 2);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);
        var center = UiDriver.CenterOnScreen(view.GameObject);
        Drag(center, center + new Vector2(0, 200));
        Assert.Equal(200, view.Content.AnchoredPosition.Y, 1);
        Assert.Equal(1 - 200f / 694, view.VerticalNormalizedPosition, 3);
        // Asks for 900 more than the 200 already scrolled and stops at 694; the drag back by 2000
        // stops at 0.
        Drag(center, center + new Vector2(0, 900));
        Assert.Equal(694, view.Content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);
        Drag(center, center - new Vector2(0, 2000));
        Assert.Equal(0, view.Content.AnchoredPosition.Y, 1);

        // Half of 694 is 347. The scrollbar follows after a step, with its size showing the
        // visible share, 300 / 994 or about 0.3.
        view.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(347, view.Content.AnchoredPosition.Y, 1);
        Game.Step();
        Assert.Equal(0.5f, view.VerticalScrollbar!.Value, 2);
        Assert.Equal(300f / 994, view.VerticalScrollbar.Size, 2);
        // The wheel scrolls (down shows what is below), clamped at the ends too.
        Input.MovePointer(center);
        Input.ScrollPointer(new Vector2(0, -2));
        Game.Step();
        // Two notches down move the content by 40, so one notch is 20.
        Assert.Equal(347 + 40, view.Content.AnchoredPosition.Y, 1);
        // The link works the other way too: setting the scrollbar to 1 takes the content back to
        // the top.
        view.VerticalScrollbar.Value = 1;
        Game.Step();
        Assert.Equal(0, view.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void ElasticListsStretchAndSpringBack()
    {
        Setup();
        var view = List(MovementType.Elastic);
        var center = UiDriver.CenterOnScreen(view.GameObject);
        // The pointer is kept down so that the stretch can be read before the content springs
        // back.
        Drag(center, center - new Vector2(0, 150), release: false);
        float pulled = view.Content!.AnchoredPosition.Y;
        // Pulled down past the top by 150 the content gives way less, but does move.
        Assert.InRange(pulled, -150f, -10f);
        Input.ReleasePointer();
        Game.Step();
        Game.StepSeconds(1f);
        Assert.Equal(0, view.Content.AnchoredPosition.Y, 0);

        // With inertia, released content keeps going for a while and then stops.
        view.Inertia = true;
        Drag(center, center + new Vector2(0, 100), steps: 4);
        float atRelease = view.Content.AnchoredPosition.Y;
        Game.StepSeconds(0.2f);
        Assert.True(view.Content.AnchoredPosition.Y > atRelease + 5, $"{view.Content.AnchoredPosition.Y} after {atRelease}");
        // 0.135 of the speed is left after each second.
        Game.StepSeconds(5f);
        // Five seconds leave 0.135 to the fifth power, about 0.00004 of the speed. The comparison
        // is with exactly zero, so even a tiny remainder left running would fail here.
        Assert.Equal(Vector2.Zero, view.Velocity);
    }

    [Fact]
    public void AListThatOnlyScrollsOneWayHandsOtherDragsToItsParent()
    {
        Setup();
        var outer = List(MovementType.Clamped);
        var inner = UIControls.CreateScrollView(outer.Content!, "Strip", null, Vector2.Zero, new Vector2(280, 60));
        inner.Horizontal = true;
        inner.Vertical = false;
        inner.MovementType = MovementType.Clamped;
        inner.Inertia = false;
        // The layout group and the fitter are turned off so that they do not overwrite the size
        // set by hand. The content is then pinned to the left edge, as high as its viewport and
        // 900 wide, which leaves room to scroll sideways in a strip of 280.
        inner.Content!.GameObject.GetComponent<VerticalLayoutGroup>()!.Enabled = false;
        inner.Content.GameObject.GetComponent<ContentFitter>()!.Enabled = false;
        inner.Content.AnchorMin = new Vector2(0, 0);
        inner.Content.AnchorMax = new Vector2(0, 1);
        inner.Content.Pivot = new Vector2(0, 0.5f);
        inner.Content.SizeDelta = new Vector2(900, 0);
        inner.GameObject.AddComponent<LayoutElement>().PreferredHeight = 60;
        // As first row the strip lies at the top of the outer list, inside its viewport.
        inner.Transform.SetAsFirstSibling();
        Game.Step(2);
        var start = UiDriver.CenterOnScreen(inner.GameObject);
        Drag(start, start + new Vector2(0, 120));
        Assert.Equal(120, outer.Content!.AnchoredPosition.Y, 1);
        Assert.Equal(0, inner.Content.AnchoredPosition.X, 1);
        // The first drag moved the strip up by 120 with the outer content. Scrolling back to the
        // top puts it under the start point again for the sideways drag.
        outer.VerticalNormalizedPosition = 1;
        Game.Step();
        Drag(start, start - new Vector2(100, 0));
        Assert.Equal(-100, inner.Content.AnchoredPosition.X, 1);
        Assert.Equal(0, outer.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void SlidersFollowThePointerAndStepWithNavigation()
    {
        Setup();
        var slider = UIControls.CreateSlider(canvas.Transform, "Volume", null, null, Vector2.Zero, new Vector2(220, 24));
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        // The track is 200 wide (10 on each side for the handle): press at three quarters.
        var center = UiDriver.CenterOnScreen(slider.GameObject);
        Input.MovePointer(center + new Vector2(50, 0));
        Input.PressPointer();
        Game.Step();
        // The press is 50 right of the centre of the track: (100 + 50) / 200 = 0.75. The value
        // changes on the press itself, before any drag.
        Assert.Equal(0.75f, slider.Value, 3);
        Input.MovePointer(center + new Vector2(-100, 0));
        Game.Step();
        Assert.Equal(0f, slider.Value, 3);
        Input.ReleasePointer();
        Game.Step();
        Assert.Equal(0f, slider.FillRect!.AnchorMax.X);

        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        // With whole numbers on, 4.4 becomes 4, and the handle sits at 4 / 10 of the track.
        slider.SetValueSilently(4.4f);
        Assert.Equal(4, slider.Value);
        Assert.Equal(0.4f, slider.HandleRect!.AnchorMin.X, 3);
        system.SetSelected(slider.GameObject);
        Input.Navigate = Vector2.UnitX;
        Game.Step();
        // Navigation is held for one step and then let go, so the slider moves once, from 4 to 5.
        Input.Navigate = Vector2.Zero;
        Game.Step();
        Assert.Equal(5, slider.Value);
        // Changing the maximum, turning on whole numbers and the silent set leave no entry here.
        // Rounding hides float noise from the pointer position.
        Assert.Equal(new[] { 0.75f, 0f, 5f }, changes.Select(v => MathF.Round(v, 3)));
        // NaN must not be stored; the slider goes to 0, the low end of its range.
        slider.Value = float.NaN;
        Assert.Equal(0, slider.Value);
    }
}
