/*
 * Exercises what happens in the menus when the player changes input device: the scheme reported,
 * the selected button, the toggles shown and the cursor in use. Most tests build the helper with
 * NewHelper, add buttons, toggles or a cursor, and then cause a change through UseGamepad,
 * UseKeyboard or UseTouch, which step the game far enough for the result to be read. NewHelper
 * also fills the reports list, from which tests check the order of schemes. The last tests need no
 * helper and drive forwarding, start selection and action buttons on plain buttons.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tarnwick.Controls;
using Tarnwick.Platforms;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>
/// The input device helper over the booted game's player input (schemes "Keyboard&amp;Mouse", "Gamepad", "Touch"),
/// driven by scripted devices, with the selection helpers, the scheme toggles and the software cursor.
/// </summary>
public class InputDeviceHelperTests : MenuFixture
{
    /// <summary>
    /// Receives schemes through the handler that NewHelper attaches. xUnit builds a new instance of
    /// the class for each test case, so the list starts empty.
    /// </summary>
    readonly List<ControlScheme> reports = new();

    /// <summary>
    /// Keeps the object inactive while the component is added and configured, so that configure has
    /// run before the helper is enabled. The handler is attached before the step, which is why
    /// tests can find the first report in the list as soon as this returns.
    /// </summary>
    InputDeviceHelper NewHelper(Action<InputDeviceHelper>? configure = null)
    {
        var go = new GameObject("Helper");
        go.SetActive(false);
        var helper = go.AddComponent<InputDeviceHelper>();
        configure?.Invoke(helper);
        go.SetActive(true);
        helper.ControlSchemeChanged += reports.Add;
        Game.Step();
        return helper;
    }

    /// <summary>
    /// The added component makes the button a candidate for selection when the gamepad takes over.
    /// The order of calls matters, because the newest usable candidate wins.
    /// </summary>
    UIButton Registered(string name, Vector2 position)
    {
        var button = NewButton<UIButton>(name, position);
        button.GameObject.AddComponent<SelectOnInputDeviceSwitch>();
        return button;
    }

    /// <summary>
    /// The connection gets a frame of its own before the tap, so the button press comes from a
    /// device the game already knows. The three frames after it let the change reach the helper and
    /// its listeners.
    /// </summary>
    void UseGamepad()
    {
        Game.Input.Gamepad(0).Connect();
        Game.Step();
        Game.Input.Gamepad(0).Tap(GamepadButton.North);
        Game.Step(3);
    }

    void UseKeyboard()
    {
        Game.Input.Key(Key.Z).Tap();
        Game.Step(3);
    }

    /// <summary>
    /// The touch begins and ends on separate frames at the same point, so the game sees a finger
    /// held for one frame and no drag.
    /// </summary>
    void UseTouch()
    {
        Game.Input.Touch(0).Begin(100, 100);
        Game.Step();
        Game.Input.Touch(0).End(100, 100);
        Game.Step(2);
    }

    /// <summary>
    /// The match is case-sensitive and on the whole name: "Gamepad" is recognised, while "GamePad",
    /// spelled like the enum member, is not. Null, empty and unknown names come back as Touch
    /// instead of failing.
    /// </summary>
    [Theory]
    [InlineData("Keyboard&Mouse", ControlScheme.KeyboardMouse)]
    [InlineData("Gamepad", ControlScheme.GamePad)]
    [InlineData("GamePad", ControlScheme.Touch)]
    [InlineData("keyboard&mouse", ControlScheme.Touch)]
    [InlineData("Touch", ControlScheme.Touch)]
    [InlineData("", ControlScheme.Touch)]
    [InlineData(null, ControlScheme.Touch)]
    [InlineData("Joystick", ControlScheme.Touch)]
    public void AReportedSchemeNameIsRecognisedExactly(string? name, ControlScheme expected) =>
        Assert.Equal(expected, InputDeviceHelper.Recognise(name));

    [Fact]
    public void EveryDeviceChangeIsReportedWithItsSchemeAndTheCursorAndSelectionFollow()
    {
        var helper = NewHelper();
        Assert.Equal([ControlScheme.KeyboardMouse], reports);
        Assert.True(Cursor.Visible);
        // Registered while the keyboard is in use, so nothing is selected until the gamepad
        // reports.
        var button = Registered("Play", Vector2.Zero);
        Game.Step();

        UseGamepad();
        Assert.Equal(ControlScheme.GamePad, helper.CurrentScheme);
        Assert.False(Cursor.Visible);
        Assert.Same(button.GameObject, Game.Ui.Selected);

        // Going back to the keyboard clears the selection that the gamepad made and shows the
        // system cursor again.
        UseKeyboard();
        Assert.Equal(ControlScheme.KeyboardMouse, helper.CurrentScheme);
        Assert.True(Cursor.Visible);
        Assert.Null(Game.Ui.Selected);

        UseTouch();
        Assert.Equal(ControlScheme.Touch, helper.CurrentScheme);
        Assert.False(Cursor.Visible);
        // Comparing the whole list proves one report per change, the first coming from the
        // helper's own start; a report repeated during the extra frames would fail here.
        Assert.Equal([ControlScheme.KeyboardMouse, ControlScheme.GamePad, ControlScheme.KeyboardMouse, ControlScheme.Touch], reports);
    }

    [Fact]
    public void ARestrictedPlatformStartsOnItsSchemeAndKeepsItButStillReports()
    {
        // All bits of the platform value are set, so the setting applies to whichever platform
        // runs the tests. Only the gamepad is allowed, which leaves the helper no other scheme to
        // move to.
        var helper = NewHelper(h => h.DefaultSchemes.Add(new PlatformSpecificControlSettings
        {
            Platform = (Platform)~0,
            ControlScheme = ControlScheme.GamePad,
            AllowedSchemes = [ControlScheme.GamePad],
        }));
        // The first evaluation takes the platform's scheme whatever device the player input has.
        Assert.Equal([ControlScheme.GamePad], reports);
        Game.Step(2);
        // The expected text has the spelling of the enum member, not that of the scheme name which
        // Recognise accepts.
        Assert.Equal("GamePad", DefaultMainController.Input.CurrentPlayerInput!.DefaultControlScheme);
        // Drops the reports made so far, so the checks below see only what the touch causes.
        reports.Clear();
        UseTouch();
        Assert.Equal(ControlScheme.GamePad, helper.CurrentScheme);
        // The device change is still announced, but with the scheme that was kept. The number of
        // reports is left open, hence Contains and not an exact list.
        Assert.Contains(ControlScheme.GamePad, reports);
        Assert.DoesNotContain(ControlScheme.Touch, reports);
    }

    [Fact]
    public void TheGamepadSelectsTheNewestUsableRegistrationAndKeepsAnExistingSelection()
    {
        NewHelper();
        var first = Registered("First", new Vector2(0, 100));
        var second = Registered("Second", new Vector2(0, 0));
        var disabled = Registered("Disabled", new Vector2(0, -100));
        // The newest registration is made unusable before the gamepad arrives, so the choice must
        // skip it and fall on Second.
        disabled.Interactable = false;
        Game.Step();
        UseGamepad();
        Assert.Same(second.GameObject, Game.Ui.Selected);
        Assert.Same(second.GetComponent<SelectOnInputDeviceSwitch>(), InputDeviceHelper.CurrentSelectableOnSwitch);

        // Disabling the chosen one hands the selection to the next most recent that can take it.
        second.GameObject.SetActive(false);
        // The handover is checked after one frame and without any new device report.
        Game.Step();
        Assert.Same(first.GameObject, Game.Ui.Selected);

        // A selection already made stays when the gamepad reports again.
        System.SetSelected(disabled.GameObject);
        // The selected button is not interactable, which shows that an existing selection is kept
        // whether or not the helper would have chosen it.
        UseGamepad();
        Assert.Same(disabled.GameObject, Game.Ui.Selected);
    }

    /// <summary>
    /// A toggle shows when membership of the scheme in its set equals the activeFor flag. With the
    /// set Touch and GamePad and the flag false, KeyboardMouse is outside the set, so false equals
    /// false and it shows; GamePad is inside, so it hides.
    /// </summary>
    [Theory]
    [InlineData(ControlScheme.Touch | ControlScheme.GamePad, false, ControlScheme.Touch, false)]
    [InlineData(ControlScheme.Touch | ControlScheme.GamePad, false, ControlScheme.GamePad, false)]
    [InlineData(ControlScheme.Touch | ControlScheme.GamePad, false, ControlScheme.KeyboardMouse, true)]
    [InlineData(ControlScheme.GamePad, true, ControlScheme.GamePad, true)]
    [InlineData(ControlScheme.GamePad, true, ControlScheme.KeyboardMouse, false)]
    public void AToggleShowsExactlyForItsSchemesOrForAllOthers(ControlScheme set, bool activeFor, ControlScheme scheme, bool shown)
    {
        var toggle = new GameObject("Prompt").AddComponent<InputDeviceToggle>();
        toggle.Scheme = set;
        toggle.ActiveForScheme = activeFor;
        Assert.Equal(shown, toggle.ShowsFor(scheme));
    }

    [Fact]
    public void TogglesFollowTheReportsUnlessTheyIgnoreThem()
    {
        NewHelper();
        var pad = new GameObject("PadPrompt").AddComponent<InputDeviceToggle>();
        pad.Scheme = ControlScheme.GamePad;
        var frozen = new GameObject("Frozen").AddComponent<InputDeviceToggle>();
        frozen.Scheme = ControlScheme.GamePad;
        // Set before the first frame, yet the object is hidden there like the other one: the flag
        // holds back later changes, not the first evaluation.
        frozen.ignoreStateChanges = true;
        Game.Step();
        Assert.False(pad.GameObject.ActiveSelf);
        Assert.False(frozen.GameObject.ActiveSelf);
        UseGamepad();
        // The toggle's own object was inactive when the gamepad reported, so it has to receive
        // reports while inactive; otherwise it could never show itself again.
        Assert.True(pad.GameObject.ActiveSelf);
        Assert.False(frozen.GameObject.ActiveSelf);
        UseKeyboard();
        Assert.False(pad.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Reads the first binding of each action, in the order submit, cancel, skip, continue. The
    /// expected arrays in the tests below depend on that order.
    /// </summary>
    static string[] Paths(InputActionAsset actions) =>
        new[] { "UI/Submit", "UI/Cancel", "UI/Skip", "UI/Continue" }.Select(p => actions.FindAction(p)!.Bindings[0].EffectivePath).ToArray();

    [Fact]
    public void WithoutTheSwappedButtonsFlagNoBindingChanges()
    {
        var helper = NewHelper();
        // Skip and continue normally share the path of submit, which matters for the swapped case
        // below.
        Assert.Equal(["*/{Submit}", "*/{Cancel}", "*/{Submit}", "*/{Submit}"], Paths(helper.PlayerInput!.Actions!));
    }

    /// <summary>
    /// Changes a single answer of the core service, the one that says the confirm and cancel
    /// buttons are exchanged.
    /// </summary>
    sealed class SwappedCore(GameObject owner) : ApplicationCoreService(owner)
    {
        public override bool IsEnterSwitched => true;
    }

    [Fact]
    public void WithTheSwappedButtonsFlagSubmitAndCancelExchangeAndSkipAndContinueFollowCancel()
    {
        // The hook must be in place before the game starts again, because services are bound
        // during that start. Every service other than the core one passes through unchanged.
        PlatformServices.ServiceBinding = (locator, service) => service is ApplicationCoreService ? new SwappedCore(locator.GameObject) : service;
        try
        {
            StartAgain(new Engine.Testing.TestGameOptions { FrameDelta = 1f / 64, ContentRoot = Engine.Testing.TestPaths.InRepository("content") });
        }
        finally
        {
            // The hook is static and would otherwise replace the core service in later tests too,
            // even after a failed start.
            PlatformServices.ServiceBinding = null;
        }
        Game.Step(2);
        new GameObject("Helper").AddComponent<InputDeviceHelper>();
        Game.Step();
        var actions = InputDeviceHelper.Instance!.PlayerInput!.Actions!;
        // Submit and cancel trade paths, and skip and continue move from the submit path to the
        // cancel path.
        Assert.Equal(["*/{Cancel}", "*/{Submit}", "*/{Cancel}", "*/{Cancel}"], Paths(actions));
        // The interface now submits with the gamepad's east button.
        int submits = 0;
        actions.FindAction("UI/Submit")!.Performed += _ => submits++;
        Game.Input.Gamepad(0).Connect();
        Game.Step();
        Game.Input.Gamepad(0).Tap(GamepadButton.East);
        Game.Step(3);
        // One tap must submit exactly once, although the game runs for three frames.
        Assert.Equal(1, submits);
    }

    [Fact]
    public void ASecondHelperRemovesItsObject()
    {
        var helper = NewHelper();
        var second = new GameObject("Second").AddComponent<InputDeviceHelper>();
        Game.Step();
        // The variable still holds its reference, so the comparison asks the engine whether the
        // object was destroyed. Assert.Null would look at the bare reference and fail.
        Assert.True(second == null);
        Assert.Same(helper, InputDeviceHelper.Instance);
    }

    // ---- software cursor ---------------------------------------------------------------------------

    (CanvasMouseCursor cursor, RectTransform pointer, Image menu, Image play) NewCursor()
    {
        // Builds a canvas with one pointer transform that carries two images, one for menus and
        // one for play. Moving the pointer therefore moves both.
        var canvas = new GameObject("CursorCanvas", typeof(Canvas)).GetComponent<Canvas>()!;
        var pointer = (RectTransform)new GameObject("Pointer", typeof(RectTransform)).Transform;
        pointer.SetParent(canvas.Transform, false);
        var menu = new GameObject("Menu", typeof(RectTransform), typeof(Image)).GetComponent<Image>()!;
        menu.Transform.SetParent(pointer, false);
        var play = new GameObject("Play", typeof(RectTransform), typeof(Image)).GetComponent<Image>()!;
        play.Transform.SetParent(pointer, false);
        var cursor = canvas.GameObject.AddComponent<CanvasMouseCursor>();
        // The references are assigned before the step, so the cursor's first frame already has its
        // canvas, pointer and images.
        cursor.canvas = canvas;
        cursor.transformCursor = pointer;
        cursor.imageUI = menu;
        cursor.imageInGame = play;
        Game.Step();
        return (cursor, pointer, menu, play);
    }

    [Fact]
    public void TheSoftwareCursorShowsOnlyForKeyboardAndMouseAndTheSystemCursorStaysHidden()
    {
        NewHelper();
        var (cursor, _, _, _) = NewCursor();
        Assert.Same(cursor, CanvasMouseCursor.Current);
        Assert.True(cursor.GameObject.ActiveSelf);
        // Without a software cursor the keyboard scheme shows the system cursor; with one present
        // it stays hidden in this scheme as well.
        Assert.False(Cursor.Visible);
        UseTouch();
        Assert.False(cursor.GameObject.ActiveSelf);
        Assert.False(Cursor.Visible);
        UseKeyboard();
        // The cursor's object was switched off by the touch, so it must still react to the next
        // change while inactive.
        Assert.True(cursor.GameObject.ActiveSelf);
        Assert.False(Cursor.Visible);
    }

    [Fact]
    public void OutsideTheGameViewTheSystemCursorShowsAndTheSoftwareOneClampsToTheEdge()
    {
        NewHelper();
        var (_, pointer, _, _) = NewCursor();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        // The view covers the middle half of the screen, from 0.25 to 0.75 of the width, and the
        // full height. Only horizontal moves can leave it here.
        camera.Rect = new Rect(0.25f, 0f, 0.5f, 1f);
        camera.Tag = "MainCamera";
        var (w, h) = (Engine.Screen.Width, Engine.Screen.Height);
        var visibility = new List<bool>();

        // Records the system cursor's visibility after each move, so the list checked at the end
        // has one entry per call, in order.
        void MoveTo(float x, float y)
        {
            Game.Input.Mouse.Move(x, y);
            Game.Step(2);
            visibility.Add(Cursor.Visible);
        }

        MoveTo(w * 0.5f, h * 0.5f);
        Assert.Equal(new Vector3(w * 0.5f, h * 0.5f, 0), pointer.Position);
        MoveTo(w * 0.1f, h * 0.5f);
        // At 0.1 of the width the mouse is left of the view, so x clamps to 0.25 while y is kept.
        // The move to 0.9 clamps to 0.75 in the same way.
        Assert.Equal(new Vector3(w * 0.25f, h * 0.5f, 0), pointer.Position);
        MoveTo(w * 0.9f, h * 0.8f);
        Assert.Equal(new Vector3(w * 0.75f, h * 0.8f, 0), pointer.Position);
        MoveTo(w * 0.6f, h * 0.3f);
        Assert.Equal([false, true, true, false], visibility);
    }

    [Fact]
    public void AlternativeSpritesIgnoreBadIndicesAndTheDefaultComesBack()
    {
        NewHelper();
        var (cursor, _, menu, play) = NewCursor();
        Sprite Make(string name) => Sprite.Create(Texture2D.CreateSolid(4, 4, Color.White, name));
        var start = Make("start");
        // Assigned after the cursor's first frame, yet the reset below returns this sprite, so the
        // default is not fixed at setup.
        menu.Sprite = start;
        cursor.alternativeSprites = [Make("a"), Make("b")];
        // Index 2 is one past the end of two sprites, so the call leaves the image alone. With
        // three sprites the same index is the last valid one.
        cursor.SetAlternativeUISprite(2);
        Assert.Same(start, menu.Sprite);
        var third = Make("c");
        cursor.alternativeSprites = [Make("a"), Make("b"), third];
        cursor.SetAlternativeUISprite(2);
        Assert.Same(third, menu.Sprite);
        cursor.ResetDefaultUISprite();
        Assert.Same(start, menu.Sprite);

        // The in-game map shows only the play image; both images return to their defaults first.
        cursor.SetAlternativeUISprite(0);
        // No frame is stepped after the switch: the images change within the call itself.
        DefaultMainController.Input.SwitchToActionMap(ActionMap.InGame);
        Assert.False(menu.Enabled);
        Assert.True(play.Enabled);
        Assert.Same(start, menu.Sprite);
        DefaultMainController.Input.SwitchToActionMap(ActionMap.UI);
        Assert.True(menu.Enabled);
        Assert.False(play.Enabled);
    }

    [Fact]
    public void AForwarderHandsTheSelectionToItsFirstUsableTargetOneFrameLater()
    {
        var hidden = NewButton<UIButton>("Hidden", new Vector2(0, 100));
        hidden.GameObject.SetActive(false);
        var locked = NewButton<UIButton>("Locked", new Vector2(0, 0));
        locked.Interactable = false;
        var open = NewButton<UIButton>("Open", new Vector2(0, -100));
        var forwarderGo = new GameObject("Forwarder", typeof(RectTransform), typeof(Image));
        forwarderGo.Transform.SetParent(Canvas.Transform, false);
        var forwarder = forwarderGo.AddComponent<SelectableForwarder>();
        forwarder.forwardTo.AddRange([hidden, locked, open]);
        Game.Step();
        System.SetSelected(forwarder.GameObject);
        // The forwarder holds the selection at first and passes it on only when frames run. Hidden
        // is inactive and Locked is not interactable, so Open, the third target, receives it.
        Assert.Same(forwarder.GameObject, Game.Ui.Selected);
        Game.Step(2);
        Assert.Same(open.GameObject, Game.Ui.Selected);
    }

    [Fact]
    public void SelectOnStartTakesTheSelectionOnItsFirstFrameOrOnEveryEnable()
    {
        var first = NewButton<UIButton>("First", new Vector2(0, 100));
        first.GameObject.AddComponent<SelectOnStart>();
        // Without onEnable the component waits for its first frame before it selects.
        Game.Step();
        Assert.Same(first.GameObject, Game.Ui.Selected);
        var later = NewButton<UIButton>("Later", new Vector2(0, -100));
        // The object is inactive while the component is added, so that onEnable is set before the
        // object is enabled. The selection then moves during SetActive, with no frame in between,
        // and replaces the earlier one.
        later.GameObject.SetActive(false);
        later.GameObject.AddComponent<SelectOnStart>().onEnable = true;
        later.GameObject.SetActive(true);
        Assert.Same(later.GameObject, Game.Ui.Selected);
    }

    [Fact]
    public void AnInterfaceActionPressesTheNewestInteractableButtonButNotUnderANotification()
    {
        var clicks = new List<string>();
        // Both buttons listen to the same action, so they compete for each press. Clicks are
        // recorded by button name to show which one won.
        UIButton Bound(string name)
        {
            var button = NewButton<UIButton>(name, Vector2.Zero);
            button.OnClick.AddListener(b => clicks.Add(b.Name));
            button.GameObject.AddComponent<UIInputButton>().actionName = "Equip";
            return button;
        }
        Bound("Older");
        var newer = Bound("Newer");
        Game.Step();
        void Press()
        {
            Game.Input.Key(Key.X).Tap();
            Game.StepSeconds(0.3f);
        }
        Press();
        // With the newer button out of the way, the next press falls through to the older one.
        newer.Interactable = false;
        Press();
        Assert.Equal(["Newer", "Older"], clicks);

        Tarnwick.Notifications.NotificationController.Instance.ShowNotification("DualButton", null, null,
            Tarnwick.Notifications.NotificationPayload.Create("Q", "?", "No", "Yes"));
        // The notification needs some time to appear, so the test waits up to three seconds.
        // Pressing earlier could still click a button.
        Assert.True(Game.StepUntil(() => Tarnwick.Notifications.NotificationController.IsNotificationShown, 3f));
        Press();
        Assert.Equal(2, clicks.Count);
    }
}
