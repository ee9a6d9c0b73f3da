/*
 * Checks how pointer, navigation, submit and cancel input reaches UI objects, and what that does
 * to selection, buttons, toggles and tints. Setup must run first in each test, since it creates
 * the canvas, its raycaster and the event system that the other helpers and the test bodies use.
 * Tests then script input through Input, or through Game.Ui.Click for a whole click, and run
 * Game.Step so that the event system handles it. Recorder components write down the events they
 * receive, so the order of events can be compared as a list.
 */
using System.Numerics;
using Engine.UI;
using Engine.UI.Events;
using Xunit;

namespace Engine.Tests.UI;

public class EventSystemTests : UiFixture
{
    /// <summary>
    /// Each handler appends a short word to one list, so comparing the whole list checks order and
    /// missing or extra events together.
    /// </summary>
    class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IPointerEnterHandler, IPointerExitHandler, IMoveHandler, ISelectHandler, IDeselectHandler
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Stamped with unscaled time, so repeats can still be told apart while the time scale is
        /// 0.
        /// </summary>
        public readonly List<float> MoveTimes = new();
        public void OnPointerDown(PointerEvent e) => Log.Add("down");
        public void OnPointerUp(PointerEvent e) => Log.Add("up");
        public void OnPointerClick(PointerEvent e) => Log.Add("click");
        public void OnPointerEnter(PointerEvent e) => Log.Add("enter");
        public void OnPointerExit(PointerEvent e) => Log.Add("exit");
        public void OnSelect(UIEvent e) => Log.Add("select");
        public void OnDeselect(UIEvent e) => Log.Add("deselect");
        public void OnMove(MoveEvent e) { Log.Add("move " + e.MoveDir); MoveTimes.Add(Time.UnscaledTime); }
    }

    /// <summary>
    /// Writes to the inherited log, so drag events appear in order among the pointer events of the
    /// same object.
    /// </summary>
    sealed class DragRecorder : Recorder, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
    {
        public void OnBeginDrag(PointerEvent e) => Log.Add("begin");
        public void OnDrag(PointerEvent e) => Log.Add("drag");
        public void OnEndDrag(PointerEvent e) => Log.Add("end");
        public void OnDrop(PointerEvent e) => Log.Add("drop");
    }

    /// <summary>
    /// Null until Setup has run. xUnit creates a new instance of the class for each test, so
    /// neither field carries over from one test to the next.
    /// </summary>
    protected Canvas Canvas = null!;
    /// <summary>
    /// Inside this class the plain name System means this field and not the namespace; write
    /// global::System where the namespace is needed.
    /// </summary>
    protected EventSystem System = null!;
    ScriptedUIInput Input => Game.Ui.Input;

    /// <summary>
    /// The raycaster lets pointer positions find objects on this canvas. A further canvas needs its
    /// own, as the dialog test shows.
    /// </summary>
    void Setup()
    {
        Canvas = NewCanvas();
        Canvas.GameObject.AddComponent<CanvasRaycaster>();
        System = new GameObject("EventSystem", typeof(EventSystem), typeof(UIInputModule)).GetComponent<EventSystem>()!;
        Game.Step();
    }

    Recorder Target(Transform parent, string name, Vector2 pos, Vector2 size) => Target<Recorder>(parent, name, pos, size);

    /// <summary>
    /// The image gives the pointer something to hit; the recorder itself has no area.
    /// </summary>
    T Target<T>(Transform parent, string name, Vector2 pos, Vector2 size) where T : Recorder
    {
        var rt = Box(parent, name, pos, size);
        With<Image>(rt);
        return With<T>(rt);
    }

    /// <summary>
    /// The tint test reads TargetGraphic without setting it, so it relies on the button picking up
    /// a graphic by itself.
    /// </summary>
    Button NewButton(Transform parent, string name, Vector2 pos, Vector2? size = null)
    {
        var rt = Box(parent, name, pos, size ?? new(80, 40));
        With<Image>(rt);
        return With<Button>(rt);
    }

    static Vector2 Screen(Component c) => Engine.Testing.UiDriver.CenterOnScreen(c.GameObject);

    [Fact]
    public void AClickNeedsTheSameObjectPressedAndReleased()
    {
        Setup();
        var a = Target(Canvas.Transform, "A", new(-100, 0), new(80, 40));
        var b = Target(Canvas.Transform, "B", new(100, 0), new(80, 40));
        // Each change of input gets its own step, so the events come one at a time and their order
        // is certain.
        Input.MovePointer(Screen(a));
        Game.Step();
        Input.PressPointer();
        Game.Step();
        Input.MovePointer(Screen(b));
        Game.Step();
        Input.ReleasePointer();
        Game.Step();
        // The release goes to the object that was pressed even though the pointer has left it,
        // hence "up" after "exit". There is no "click", because the pointer is over B by then, and
        // B sees only "enter".
        Assert.Equal(new[] { "enter", "down", "exit", "up" }, a.Log);
        Assert.Equal(new[] { "enter" }, b.Log);

        Assert.True(System.IsPointerOverUI());
        Input.MovePointer(new Vector2(5, 5));
        Game.Step();
        Assert.False(System.IsPointerOverUI());
        // No pointer with id 7 has been used. Asking about an unknown id answers false and does
        // not throw.
        Assert.False(System.IsPointerOverUI(7));

        b.Log.Clear();
        Game.Ui.Click("B");
        // A pointer that arrives and presses in one frame is pressed first, then enters (as a touch does).
        Assert.Equal(new[] { "down", "enter", "up", "click" }, b.Log);

        var button = NewButton(Canvas.Transform, "Button", new(0, 200));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Game.Ui.Click("Button");
        Assert.Equal(1, clicks);
        // Clicking a button also selects it.
        Assert.Same(button.GameObject, Game.Ui.Selected);
    }

    [Fact]
    public void CanvasGroupsLetRaysThroughOrStopInteraction()
    {
        Setup();
        var button = NewButton(Canvas.Transform, "Button", Vector2.Zero);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Added after the button and so drawn on top of it; a click at the button's centre lands
        // on the cover.
        var cover = Box(Canvas.Transform, "Cover", Vector2.Zero, new(300, 300));
        With<Image>(cover);
        var coverGroup = With<CanvasGroup>(cover);
        Game.Ui.Click("Button");
        Assert.Equal(0, clicks);

        // The cover stays visible but no longer stops the pointer, so the click reaches the button
        // underneath.
        coverGroup.BlocksRaycasts = false;
        Game.Ui.Click("Button");
        Assert.Equal(1, clicks);

        var group = button.GameObject.AddComponent<CanvasGroup>();
        // Unlike the raycast flag, this leaves the button where the pointer can hit it but puts it
        // in the disabled state, so the count stays at 1.
        group.Interactable = false;
        Game.Step();
        Assert.False(button.IsInteractable());
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Game.Ui.Click("Button");
        Assert.Equal(1, clicks);

        // A group lower down that ignores its parents lets rays through again even under a blocking parent.
        group.Interactable = true;
        coverGroup.BlocksRaycasts = true;
        // Passing false keeps the local placement. Both objects are centred on their parent, so
        // the button stays in the middle, now in front of the cover as its child.
        button.Transform.SetParent(cover, false);
        Game.Ui.Click("Button");
        Assert.Equal(2, clicks);
        // With both groups letting rays through, neither the button nor the cover can be hit, and
        // the count stays at 2.
        coverGroup.BlocksRaycasts = false;
        group.BlocksRaycasts = false;
        Game.Ui.Click("Button");
        Assert.Equal(2, clicks);
        // Cuts the button's group off from the cover's setting, so its own BlocksRaycasts makes it
        // clickable although the parent group lets rays through.
        group.IgnoreParentGroups = true;
        group.BlocksRaycasts = true;
        coverGroup.BlocksRaycasts = false;
        Game.Ui.Click("Button");
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void DragsStartPastTheThresholdAndGoToTheHandlingParent()
    {
        Setup();
        var list = Target<DragRecorder>(Canvas.Transform, "List", Vector2.Zero, new(300, 300));
        var item = NewButton(list.Transform, "Item", Vector2.Zero);
        // The recorder sits beside the button and handles no drag events, so a drag that starts on
        // the item has to go up to the list.
        var itemLog = With<Recorder>((RectTransform)item.Transform);
        int clicks = 0;
        item.OnClick.AddListener(() => clicks++);
        var start = Screen(item);
        Input.MovePointer(start);
        Input.PressPointer();
        Game.Step();
        // 9 pixels from the press is still within the threshold, and 12 is past it. The distance
        // is taken from the press and not from the last frame, since the next move adds only 3
        // pixels.
        Input.MovePointer(start + new Vector2(0, 9));
        Game.Step();
        Assert.DoesNotContain("begin", list.Log);
        Input.MovePointer(start + new Vector2(0, 12));
        Game.Step();
        Assert.Contains("begin", list.Log);
        Assert.Contains("drag", list.Log);
        // Starting the drag takes the press back from the item, which gets its "up" while the
        // button is still held. That is why the later release makes no click.
        Assert.Equal("up", itemLog.Log[^1]);
        Input.MovePointer(start + new Vector2(0, 40));
        Game.Step();
        Input.ReleasePointer();
        Game.Step();
        Assert.Equal(0, clicks);
        // Anything else the release sends to the list has to come before "end".
        Assert.Equal("end", list.Log[^1]);
        // One drag for the frame at 12 pixels, where it began, and one for the frame at 40.
        Assert.Equal(2, list.Log.Count(l => l == "drag"));
        Assert.DoesNotContain("click", itemLog.Log);
    }

    [Theory]
    // from the grid cell (column,row), direction: expected cell
    [InlineData(1, 1, MoveDirection.Right, "2,1")]
    [InlineData(1, 1, MoveDirection.Left, "0,1")]
    [InlineData(1, 1, MoveDirection.Up, "1,0")]
    [InlineData(1, 1, MoveDirection.Down, "1,2")]
    [InlineData(0, 0, MoveDirection.Left, "0,0")]
    [InlineData(2, 2, MoveDirection.Down, "2,2")]
    [InlineData(0, 2, MoveDirection.Right, "1,2")]
    public void AutomaticNavigationPicksTheNeighbourInAGrid(int column, int row, MoveDirection direction, string expected)
    {
        Setup();
        // Indexed by column, then row. Row 0 is the top row, since 1 - r turns the order round:
        // cell (0, 0) sits at (-120, 60) and cell (2, 2) at (120, -60). Moving up therefore lowers
        // the row number, and a move off the edge leaves the selection where it was.
        var buttons = new Button[3, 3];
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                buttons[c, r] = NewButton(Canvas.Transform, $"{c},{r}", new((c - 1) * 120, (1 - r) * 60));
        // A button off the grid's rows and columns, far away, must not win over a neighbour.
        NewButton(Canvas.Transform, "far", new(390, 280), new(10, 10));
        // A move needs a starting point; with nothing selected the first move would only pick an
        // object.
        System.SetSelected(buttons[column, row].GameObject);
        Input.Navigate = direction switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };
        Game.Step();
        Input.Navigate = Vector2.Zero;
        Assert.Equal(expected, System.CurrentSelected!.Name);
    }

    [Fact]
    public void ExplicitAndWrappingNavigation()
    {
        Setup();
        var a = NewButton(Canvas.Transform, "A", new(0, 100));
        var b = NewButton(Canvas.Transform, "B", new(0, 0));
        var c = NewButton(Canvas.Transform, "C", new(0, -100));
        // Explicit mode uses only the links given, so Down goes to C past the nearer B, and Up,
        // which has no link, gives null.
        a.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnDown = c };
        Assert.Same(c, a.FindSelectableOnDown());
        Assert.Null(a.FindSelectableOnUp());
        // C is the lowest, so Down wraps round to the top one, A. Vertical mode gives nothing for
        // Left.
        c.Navigation = new Navigation { Mode = NavigationMode.Vertical, WrapAround = true };
        Assert.Same(a, c.FindSelectableOnDown());
        Assert.Null(c.FindSelectableOnLeft());
        // A button that cannot be used is passed over, so Up from C skips B and finds A.
        b.Interactable = false;
        Assert.Same(a, c.FindSelectableOnUp());
    }

    [Fact]
    public void MovesRepeatAfterTheDelayOnUnscaledTimeAtTimeScaleZero()
    {
        Setup();
        // A recorder is not a selectable, so moves are delivered to it without shifting the
        // selection, and all repeats land in one log.
        var target = Target(Canvas.Transform, "Target", Vector2.Zero, new(10, 10));
        System.SetSelected(target.GameObject);
        Time.TimeScale = 0;
        float start = Time.UnscaledTime;
        // Held for the whole second, as a player keeping the stick down would do.
        Input.Navigate = new Vector2(0, -1);
        Game.StepSeconds(1.0f);
        Input.Navigate = Vector2.Zero;
        // A frame without direction ends the hold, so the press further down counts as a new one.
        Game.Step();
        var times = target.MoveTimes.Select(t => MathF.Round(t - target.MoveTimes[0], 2)).ToArray();
        // At once, after the 0.5 s delay, then every 0.1 s: 0, 0.5, 0.6, 0.7, 0.8, 0.9 within a second.
        Assert.Equal(6, times.Length);
        Assert.Equal(0.5f, times[1], 0.02f);
        for (int i = 2; i < times.Length; i++) Assert.Equal(0.1f, times[i] - times[i - 1], 0.02f);
        // The "select" entry comes from SetSelected above; everything else must be a move down.
        Assert.All(target.Log, l => Assert.True(l.StartsWith("move Down") || l == "select", l));
        Assert.True(target.MoveTimes[0] - start < 0.05f);

        // Letting go and pressing again moves at once.
        Input.Navigate = new Vector2(0, -1);
        Game.Step();
        Assert.Equal(7, target.MoveTimes.Count);
    }

    [Fact]
    public void SelectionSendsDeselectThenSelectAndTheLatestEventSystemIsCurrent()
    {
        Setup();
        var a = Target(Canvas.Transform, "A", Vector2.Zero, new(10, 10));
        var b = Target(Canvas.Transform, "B", new(50, 0), new(10, 10));
        System.SetSelected(a.GameObject);
        System.SetSelected(b.GameObject);
        // A's log shows the whole round: selected first, then deselected when B took over.
        Assert.Equal(new[] { "select", "deselect" }, a.Log);
        Assert.Equal(new[] { "select" }, b.Log);

        var second = new GameObject("Second", typeof(EventSystem), typeof(UIInputModule)).GetComponent<EventSystem>()!;
        Assert.Same(second, EventSystem.Current);
        // Disabling the newest system hands the role back to the earlier one, and enabling it
        // takes the role again. Deactivating its whole object must have the same effect as
        // disabling the component.
        second.Enabled = false;
        Assert.Same(System, EventSystem.Current);
        second.Enabled = true;
        Assert.Same(second, EventSystem.Current);
        second.GameObject.SetActive(false);
        Assert.Same(System, EventSystem.Current);
    }

    [Fact]
    public void TintsFadeOnUnscaledTime()
    {
        Setup();
        var image = With<Image>(Box(Canvas.Transform, "I", Vector2.Zero, new(10, 10)));
        Time.TimeScale = 0;
        // Half way through the 0.5 s fade from white the red channel should be near 0.5. The range
        // of 0.05 either way allows for whole frames.
        image.CrossFadeColor(Color.Black, 0.5f, ignoreTimeScale: true, useAlpha: false);
        Game.StepSeconds(0.25f);
        Assert.InRange(image.CanvasTint.R, 0.45f, 0.55f);
        Game.StepSeconds(0.3f);
        // After 0.25 + 0.3 = 0.55 s the fade is over and the tint must be exactly the target, with
        // no rounding left over.
        Assert.Equal(Color.Black, image.CanvasTint);
        // On scaled time a fade waits while time stands still.
        image.CrossFadeColor(Color.White, 0.5f, ignoreTimeScale: false, useAlpha: true);
        Game.StepSeconds(0.5f);
        Assert.Equal(Color.Black, image.CanvasTint);
        Time.TimeScale = 1;
        Game.StepSeconds(0.6f);
        Assert.Equal(Color.White, image.CanvasTint);

        var button = NewButton(Canvas.Transform, "B", new(100, 0));
        var colors = button.Colors;
        // Green falls from 1 to 0 on the way to red, so it shows the progress: near 0.5 after 0.1
        // s of the 0.2 s fade, and 0 once 0.3 s have passed.
        colors.Highlighted = new Color(1, 0, 0);
        colors.FadeDuration = 0.2f;
        button.Colors = colors;
        Input.MovePointer(Screen(button));
        Game.StepSeconds(0.1f);
        var mid = button.TargetGraphic!.CanvasTint;
        Assert.InRange(mid.G, 0.3f, 0.7f);
        Game.StepSeconds(0.2f);
        Assert.Equal(new Color(1, 0, 0), button.TargetGraphic!.CanvasTint);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
    }

    [Fact]
    public void TogglesInAGroupKeepOneOn()
    {
        Setup();
        var group = Canvas.GameObject.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var rt = Box(Canvas.Transform, "T" + i, new(i * 100, 0), new(40, 40));
            With<Image>(rt);
            var t = With<Toggle>(rt);
            t.Group = group;
            return t;
        }).ToArray();
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // The lambda captures the variable and not its value. The loop's i is shared by all
            // passes and ends at 3, so each listener needs its own copy.
            int k = i;
            toggles[i].OnValueChanged.AddListener(on => changes.Add($"{k}:{on}"));
        }
        Game.Ui.Click("T0");
        Game.Ui.Click("T2");
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // Turning T2 on first turns T0 off, so a listener hears "0:False" before "2:True".
        Assert.Equal(new[] { "0:True", "0:False", "2:True" }, changes);
        // While the group does not allow switching off, clicking the toggle that is on changes
        // nothing and reports nothing.
        Game.Ui.Click("T2");
        Assert.True(toggles[2].IsOn);
        // Silent means no listener is called, but the group's rule still holds: T2 goes off,
        // silently too, and the count of changes stays at 3.
        toggles[1].SetIsOnSilently(true);
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.IsOn));
        Assert.Equal(3, changes.Count);
        // T1 is on at this point, so with switching off allowed the click leaves the group with
        // none on.
        group.AllowSwitchOff = true;
        Game.Ui.Click("T1");
        Assert.False(group.AnyTogglesOn());
        Game.Ui.Input.Submit();
        System.SetSelected(toggles[0].GameObject);
        Game.Ui.Input.Submit();
        Game.Step();
        // T0 was off, so one submit turns it on; a submit applied to it twice would have left it
        // off.
        Assert.True(toggles[0].IsOn);
    }

    sealed class CancelRecorder : Behaviour, ICancelHandler
    {
        public int Cancels;
        public void OnCancel(UIEvent e) => Cancels++;
    }

    /// <summary>
    /// Picks the input that Press sends, so the same steps run once with a move and once with a
    /// submit.
    /// </summary>
    public enum FirstInput { Move, Submit }

    [Theory]
    [InlineData(FirstInput.Move)]
    [InlineData(FirstInput.Submit)]
    public void WithNothingSelectedTheFirstMoveOrSubmitOnlySelectsWhatThePlayerReachesFirst(FirstInput first)
    {
        Setup();
        var clicks = new List<string>();
        // Further left than the others but in a lower row. The pick goes by height first and then
        // from the left, so Left wins over both Right and Low.
        var low = NewButton(Canvas.Transform, "Low", new(-200, -100));
        var right = NewButton(Canvas.Transform, "Right", new(100, 100));
        var left = NewButton(Canvas.Transform, "Left", new(-100, 100));
        // Above the screen and off to the left: not where the player can look.
        NewButton(Canvas.Transform, "Off screen", new(-300, 400));
        // Higher and further left than the other buttons on screen, so it would be picked first if
        // its navigation mode did not rule it out.
        var quiet = NewButton(Canvas.Transform, "Not navigable", new(-300, 200));
        quiet.Navigation = new Navigation { Mode = NavigationMode.None };
        foreach (var b in new[] { low, right, left }) b.OnClick.AddListener(() => clicks.Add(b.Name));
        Game.Step();
        Assert.Null(System.CurrentSelected);

        void Press()
        {
            // Navigate is a state that lasts until it is cleared, whereas Submit is called once
            // for each press. Clearing Navigate after one frame keeps the move from repeating and
            // makes the next Press a new one.
            if (first == FirstInput.Move) Input.Navigate = Vector2.UnitX;
            else Input.Submit();
            Game.Step();
            Input.Navigate = Vector2.Zero;
            Game.StepSeconds(0.3f);
        }

        Press();
        Assert.Same(left.GameObject, System.CurrentSelected);
        // The submit that picked the button must not click it as well.
        Assert.Empty(clicks);
        // Once something is selected the same input acts on it.
        Press();
        if (first == FirstInput.Move) Assert.Same(right.GameObject, System.CurrentSelected);
        else Assert.Equal(["Left"], clicks);

        // The event system's first selected object comes before any pick.
        System.SetSelected(null);
        // Low would lose the normal pick to Left, so getting it shows that this setting was used.
        System.FirstSelected = low.GameObject;
        Press();
        Assert.Same(low.GameObject, System.CurrentSelected);
    }

    [Fact]
    public void UnderADialogsMaskNothingIsPickedOrReachedByMoves()
    {
        Setup();
        var play = NewButton(Canvas.Transform, "Play", new(0, -200));
        // The higher sorting order puts the dialog above the canvas that holds Play.
        var dialogCanvas = NewCanvas("Dialog canvas", sortingOrder: 10);
        dialogCanvas.GameObject.AddComponent<CanvasRaycaster>();
        // Anchors from corner to corner with no size delta make the mask fill its whole canvas,
        // and so the screen.
        var mask = Rect(dialogCanvas.Transform, "Mask", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        With<Image>(mask);
        var keep = NewButton(dialogCanvas.Transform, "Keep", new(-120, -80));
        var change = NewButton(dialogCanvas.Transform, "Change", new(120, -80));
        Game.Step();

        // The top-left button of the dialog, not Play beneath the mask (which sits further left than Change).
        Input.Navigate = -Vector2.UnitY;
        Game.Step();
        Input.Navigate = Vector2.Zero;
        Game.Step();
        Assert.Same(keep.GameObject, System.CurrentSelected);
        // Play lies below Keep and would be the answer, but a covered object is no candidate. Keep
        // itself comes after the mask in the same canvas and so is not covered by it.
        Assert.Null(keep.FindSelectableOnDown());
        Assert.Same(change, keep.FindSelectableOnRight());
        Assert.True(play.IsCovered());
        Assert.False(keep.IsCovered());

        // Without the mask the same move reaches Play: the mask is what keeps it out.
        mask.GameObject.SetActive(false);
        // No step runs in between, so both the search and IsCovered must work from the present
        // state and not from one stored in the last frame.
        Assert.Same(play, keep.FindSelectableOnDown());
        Assert.False(play.IsCovered());
    }

    [Fact]
    public void CancelGoesUpFromTheSelectionToTheFirstObjectThatHandlesIt()
    {
        Setup();
        var outer = Box(Canvas.Transform, "Outer", Vector2.Zero, new(400, 300));
        var outerHandler = With<CancelRecorder>(outer);
        var dialog = Box(outer, "Dialog", Vector2.Zero, new(300, 200));
        var dialogHandler = With<CancelRecorder>(dialog);
        var button = NewButton(dialog, "Button", Vector2.Zero);
        // The button handles no cancel, so the search climbs from it to Dialog and stops there.
        // Outer would handle it too but must not be called.
        System.SetSelected(button.GameObject);
        Input.Cancel();
        Game.Step();
        Assert.Equal((1, 0), (dialogHandler.Cancels, outerHandler.Cancels));
        // With nothing selected there is nothing to go back from.
        System.SetSelected(null);
        Input.Cancel();
        Game.Step();
        // The counts are unchanged from before, so the second cancel reached neither handler.
        Assert.Equal((1, 0), (dialogHandler.Cancels, outerHandler.Cancels));
    }
}
