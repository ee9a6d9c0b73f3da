/*
 * Gathers action callbacks, touch sticks, swipes and the mouse into one persistent
 * CharacterInputData and passes it to the character each frame. Start subscribes to settings,
 * game, input controller and a source of the control scheme, keeping each in a subscribed field so
 * that OnDestroy detaches from the same objects. The steering, aim and boost callbacks only store
 * state; EarlyUpdate then settles mouse aim and boost by control scheme and calls
 * Character.HandleInput. Pausing switches to the interface action map, so the pause panel is
 * closed through OnCancelPressed or ResumeOnPauseKey instead of the in-game pause callback.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Tarnwick;
using Tarnwick.Controls;

namespace Vell;

/// <summary>
/// Turns the player's devices into the pilot's input: the in-game actions of the input controller, the two touch
/// sticks and swipes, and the mouse pointer. Every frame it completes one record and hands a copy to the character
/// in its early update, after the input phase and before the physics steps, so a press acts in its own frame's steps.
/// Each performed callback of "Thrust", "Reverse", "Turn" and "Aim" carries the current value, the return to rest
/// included, so their cancellation is not listened to. While <see cref="ControlsDisabled"/> is set no record is
/// handed over and the pilot keeps the last one, thrust included: scenes that disable controls zero the input too.
/// The game controller enables this component for a run and disables it after.
/// </summary>
public class InputHandler : Behaviour
{
    public const string KeyboardMouseScheme = "Keyboard&Mouse";
    public const string TouchScheme = "Touch";

    public bool ControlsDisabled;
    public UIController? UIController;
    public DualStickControls? DualStickControls;
    public TouchAreaControls? TouchAreaControls;
    public Character? Character;
    public bool UseDualStick;
    public InterfaceOrientation interfaceOrientation = InterfaceOrientation.Horizontal;

    /// <summary>
    /// True makes the left stick steer and the right one aim; false swaps them. Change it through
    /// setSteerLeft, which also updates the sticks and the in-game interface.
    /// </summary>
    bool steerLeft = true;
    bool dualInPortrait;
    bool touchBoostLeft;
    bool isTouch;
    bool isMouse;
    /// <summary>
    /// The last vector read from "Turn", without the inversion applied to Steering, because it also
    /// serves as the gamepad's boost direction.
    /// </summary>
    Vector2 controllerSteerDirection;
    Vector2 mousePosition;
    bool mouseFirePerforming;
    /// <summary>
    /// A boost is requested. The action sets it on press and clears it on release; a swipe only
    /// sets it, and EarlyUpdate clears it after the hand-over on touch.
    /// </summary>
    bool boostPerforming;
    /// <summary>
    /// Kept from frame to frame, since callbacks arrive only when a value changes: a field no
    /// callback touches keeps its last value.
    /// </summary>
    CharacterInputData characterInputData;

    InputController? subscribedInput;
    PlayerInput? subscribedPlayer;
    InputDeviceHelper? subscribedHelper;
    SettingsController? subscribedSettings;
    GameController? subscribedGame;
    /// <summary>
    /// Whether the stick and swipe listeners are attached, so that SetTouchListeners neither adds
    /// them twice nor removes them twice.
    /// </summary>
    bool touchListening;
    bool registered;
    InputAction? pauseAction;
    /// <summary>
    /// Frame numbers of the last pause and the last interface cancel, compared in ResumeOnPauseKey.
    /// They start at -1 so that no real frame matches before either has happened.
    /// </summary>
    int pausedFrame = -1;
    int cancelFrame = -1;

    /// <summary>
    /// The delegates live in fields because removal needs the delegate that was added; a lambda
    /// written anew in OnDestroy would not equal the one registered in Start.
    /// </summary>
    readonly Action<ActionContext> onThrust, onReverse, onBoost, onAim, onTurn, onPause, onRestart, onRope, onMouseFire, onMousePosition, onCancel;
    readonly Action<Vector2, Vector2> onLeftStick, onRightStick, onLeftSwipe, onRightSwipe;
    readonly Action<GameSetting, bool> onSetting;
    readonly Action<ActionMap> onActionMap;
    readonly Action<PlayerInput> onControls;
    readonly Action<ControlScheme> onScheme;
    readonly Action<bool, PauseEventType> onPaused;
    readonly Action onStarted, onStopped;

    public InputHandler()
    {
        onThrust = c => characterInputData.Thrust = ReadAxis(c);
        // The record holds reverse as a positive amount, so an axis reading of -0.6 and one of 0.6
        // both become 0.6.
        onReverse = c => characterInputData.ThrustReverse = MathF.Abs(ReadAxis(c));
        onBoost = OnBoostAction;
        onAim = c => characterInputData.AimDirection = c.ReadValue<Vector2>();
        onTurn = OnTurnAction;
        onPause = _ => OnPausePressed();
        onRestart = _ => Restart();
        onRope = OnRopeAction;
        // Registered for both performed and canceled, so this becomes true on press and false on
        // release.
        onMouseFire = c => mouseFirePerforming = c.Performed;
        onMousePosition = c => mousePosition = c.ReadValue<Vector2>();
        onCancel = OnCancelPressed;
        onLeftStick = (value, _) => OnLeftStick(value);
        onRightStick = (value, _) => OnRightStick(value);
        onLeftSwipe = (value, _) => OnLeftSwipe(value);
        onRightSwipe = (value, _) => OnRightSwipe(value);
        onSetting = OnBoolSettingChanged;
        onActionMap = map => SetTouchListeners(map == ActionMap.InGame);
        onControls = _ => ReadControlScheme();
        onScheme = UseControlScheme;
        // Pausing turns both touch controls off; resuming lets UpdateLayout pick again, so an
        // orientation changed during the pause is respected.
        onPaused = (paused, _) =>
        {
            if (paused) DisableTouchControls();
            else UpdateLayout();
        };
        onStarted = UpdateLayout;
        onStopped = DisableTouchControls;
    }

    /// <summary>The record being built this frame.</summary>
    public CharacterInputData InputData => characterInputData;

    public bool SteerLeft => steerLeft;
    public bool DualInPortrait => dualInPortrait;
    public bool TouchBoostLeft => touchBoostLeft;
    public bool IsTouch => isTouch;
    public bool IsMouse => isMouse;
    public bool BoostPerforming => boostPerforming;

    /// <summary>
    /// "Thrust" and "Reverse" may be bound to a stick or to a single axis. A stick delivers a
    /// Vector2, of which only the vertical part counts; other bindings are read as a float.
    /// </summary>
    static float ReadAxis(ActionContext c) => c.ValueType == typeof(Vector2) ? c.ReadValue<Vector2>().Y : c.ReadValue<float>();

    protected override void Start()
    {
        var settings = MainController.Settings;
        subscribedSettings = settings;
        if (settings != null)
        {
            dualInPortrait = settings.UseDualStickControlsInPortraitMode;
            // Goes through the setter rather than the field, so that the sticks' normalize flags
            // and the steering side of the interface match from the beginning.
            setSteerLeft(settings.SteerLeft);
            settings.OnBoolSettingChanged.AddListener(onSetting);
            // Must be in place before steering arrives, because the Steering setter negates at the
            // moment of writing, not when the value is read.
            characterInputData.Inverted = settings.InvertXAxis;
            touchBoostLeft = settings.TouchBoostLeft;
        }
        var game = MainController.Game;
        subscribedGame = game;
        if (game != null)
        {
            game.OnPauseGame.AddListener(onPaused);
            game.OnStartGame.AddListener(onStarted);
            game.OnStopGame.AddListener(onStopped);
        }
        var input = InputController.Instance;
        subscribedInput = input;
        if (input != null)
        {
            input.AddListener(InputActionHelper.Thrust, ActionMap.InGame, ActionState.Performed, onThrust);
            input.AddListener(InputActionHelper.Reverse, ActionMap.InGame, ActionState.Performed, onReverse);
            input.AddListener(InputActionHelper.Boost, ActionMap.InGame, ActionState.PerformedCanceled, onBoost);
            input.AddListener(InputActionHelper.Aim, ActionMap.InGame, ActionState.Performed, onAim);
            input.AddListener(InputActionHelper.Turn, ActionMap.InGame, ActionState.Performed, onTurn);
            input.AddListener(InputActionHelper.Pause, ActionMap.InGame, ActionState.Performed, onPause);
            input.AddListener(InputActionHelper.Restart, ActionMap.InGame, ActionState.Performed, onRestart);
            input.AddListener(InputActionHelper.Rope, ActionMap.InGame, ActionState.PerformedCanceled, onRope);
            input.AddListener(InputActionHelper.MouseFire, ActionMap.InGame, ActionState.PerformedCanceled, onMouseFire);
            input.AddListener(InputActionHelper.MousePosition, ActionMap.InGame, ActionState.Performed, onMousePosition);
            // Once paused the interface map is active, so its cancel action closes the pause panel.
            input.AddListener("Cancel", ActionMap.UI, ActionState.Performed, onCancel);
            // Tells OnDestroy that the listeners above were really added, as it can also run when
            // Start found no input controller.
            registered = true;
            input.ActionMapChanged += onActionMap;
            // The device helper names the scheme where there is one (its platform rules included), else the player input.
            subscribedHelper = InputDeviceHelper.Instance;
            if (subscribedHelper != null) subscribedHelper.ControlSchemeChanged += onScheme;
            else
            {
                subscribedPlayer = input.CurrentPlayerInput;
                if (subscribedPlayer != null) subscribedPlayer.ControlsChanged += onControls;
            }
            // The events subscribed to above report later changes only, so the current scheme, and
            // below it the current action map, are read once by hand.
            ReadControlScheme();
            SetTouchListeners(input.CurrentActionMap == ActionMap.InGame);
        }
        UpdateLayout();
        if (UIController == null && game != null) UIController = game.UIController;
        // Without settings the pilot gets the hard mode input type.
        if (Character != null) Character.SetInputType(settings?.HardMode ?? true);
    }

    /// <summary>
    /// Mirrors Start. Each removal repeats the name, map, state and delegate of its AddListener
    /// call, so an action added there needs its counterpart here.
    /// </summary>
    protected override void OnDestroy()
    {
        var input = subscribedInput.OrNull();
        if (input != null && registered)
        {
            input.RemoveListener(InputActionHelper.Thrust, ActionMap.InGame, ActionState.Performed, onThrust);
            input.RemoveListener(InputActionHelper.Reverse, ActionMap.InGame, ActionState.Performed, onReverse);
            input.RemoveListener(InputActionHelper.Boost, ActionMap.InGame, ActionState.PerformedCanceled, onBoost);
            input.RemoveListener(InputActionHelper.Aim, ActionMap.InGame, ActionState.Performed, onAim);
            input.RemoveListener(InputActionHelper.Turn, ActionMap.InGame, ActionState.Performed, onTurn);
            input.RemoveListener(InputActionHelper.Pause, ActionMap.InGame, ActionState.Performed, onPause);
            input.RemoveListener(InputActionHelper.Restart, ActionMap.InGame, ActionState.Performed, onRestart);
            input.RemoveListener(InputActionHelper.Rope, ActionMap.InGame, ActionState.PerformedCanceled, onRope);
            input.RemoveListener(InputActionHelper.MouseFire, ActionMap.InGame, ActionState.PerformedCanceled, onMouseFire);
            input.RemoveListener(InputActionHelper.MousePosition, ActionMap.InGame, ActionState.Performed, onMousePosition);
            input.RemoveListener("Cancel", ActionMap.UI, ActionState.Performed, onCancel);
            input.ActionMapChanged -= onActionMap;
        }
        if (subscribedPlayer != null) subscribedPlayer.ControlsChanged -= onControls;
        if (subscribedHelper != null) subscribedHelper.ControlSchemeChanged -= onScheme;
        SetTouchListeners(false);
        if (subscribedSettings) subscribedSettings!.OnBoolSettingChanged.RemoveListener(onSetting);
        var game = subscribedGame.OrNull();
        if (game != null)
        {
            game.OnPauseGame.RemoveListener(onPaused);
            game.OnStartGame.RemoveListener(onStarted);
            game.OnStopGame.RemoveListener(onStopped);
        }
    }

    // ---- actions ----------------------------------------------------------------------------------

    void OnRopeAction(ActionContext c)
    {
        var rope = Character != null ? Character.RopeController : null;
        if (rope == null) return;
        // Press and release both arrive here: the press works the rope, the release cancels it.
        if (c.Performed) rope.Perform();
        else if (c.Canceled) rope.Cancel(false);
    }

    void OnBoostAction(ActionContext c)
    {
        // Only the request is stored. Direction and final decision depend on the control scheme
        // and are worked out in EarlyUpdate.
        boostPerforming = c.Performed;
    }

    void OnTurnAction(ActionContext c)
    {
        if (c.ValueType == typeof(Vector2))
        {
            controllerSteerDirection = c.ReadValue<Vector2>();
            // Written through the property, so inversion applies: with Inverted set, an X of 0.5
            // is stored as -0.5, while controllerSteerDirection keeps 0.5.
            characterInputData.Steering = controllerSteerDirection.X;
        }
        else characterInputData.Steering = c.ReadValue<float>();
    }

    /// <summary>Closes the pause panel while paused; otherwise clears the whole record and pauses.</summary>
    public void OnPausePressed()
    {
        if (GameControllerBase.Paused)
        {
            Panel.OrNull()?.HidePauseMenu();
            return;
        }
        // Clearing comes first so that thrust or boost held at the moment of pausing does not stay
        // in the record. Calling Pause directly skips this step.
        ClearInput();
        Pause();
    }

    /// <summary>No thrust, steering, aim or boost; the inversion setting stays.</summary>
    public void ClearInput()
    {
        // Inverted has to be carried over, because it is set only in Start and when the setting
        // changes; a plain new record would lose the player's choice.
        characterInputData = new CharacterInputData { Inverted = characterInputData.Inverted };
        controllerSteerDirection = Vector2.Zero;
        boostPerforming = false;
        mouseFirePerforming = false;
    }

    public void OnCancelPressed(ActionContext context)
    {
        if (!context.Performed || !GameControllerBase.Paused) return;
        // Noted so that ResumeOnPauseKey ignores the same key press if it runs later in this
        // frame.
        cancelFrame = Time.FrameCount;
        Panel.OrNull()?.HidePauseMenu();
    }

    /// <summary>While paused the interface map is active and the in-game "Pause" never fires, so the keys bound to it
    /// are heard here and close the pause screen they opened (not in the frame that paused, nor when the interface's
    /// cancel, which shares Escape, already did).</summary>
    void ResumeOnPauseKey()
    {
        int frame = Time.FrameCount;
        // If the key pauses in frame 100, EarlyUpdate may already find the game paused in frame
        // 100 with that key still counted as pressed. Without this test the panel would close as
        // soon as it opened.
        if (frame == pausedFrame || frame == cancelFrame) return;
        var panel = Panel;
        if (panel == null || !panel.PausePanelShown) return;
        var input = subscribedInput.OrNull();
        // Looked up on first need and then cached; while the player input or the action is
        // missing, the search is repeated on the next call.
        if (pauseAction == null && input != null)
            pauseAction = input.CurrentPlayerInput.OrNull()?.Actions?.FindAction(input.MapName(ActionMap.InGame) + "/" + InputActionHelper.Pause);
        if (pauseAction != null && pauseAction.WasBoundControlPressedThisFrame()) panel.HidePauseMenu();
    }

    /// <summary>The UI controller, taken from the game controller once there is one.</summary>
    UIController? Panel
    {
        get
        {
            // The result is stored in the public field, so a controller assigned in the scene
            // takes precedence and the game controller is asked only while there is none.
            if (UIController == null) UIController = MainController.Game.OrNull()?.UIController;
            return UIController.OrNull();
        }
    }

    public void Restart()
    {
        if (GameControllerBase.Paused) return;
        MainController.Game.OrNull()?.Retry();
    }

    public void Pause()
    {
        if (GameControllerBase.Paused) return;
        // Stamped before the map switch and the pause itself, so the frame is already known to
        // ResumeOnPauseKey once Paused reads true. The map change in turn makes onActionMap detach
        // the touch listeners.
        pausedFrame = Time.FrameCount;
        InputController.Instance.OrNull()?.SwitchToActionMap(ActionMap.UI);
        MainController.Game.OrNull()?.Pause(PauseEventType.Default);
    }

    // ---- touch ------------------------------------------------------------------------------------

    /// <summary>The steering stick's mapping: up thrusts, down reverses, sideways steers.</summary>
    public void OnSingleTouchInput(Vector2 value) => Steer(value);

    void Steer(Vector2 value)
    {
        // Splits one axis into two amounts, of which at most one is above zero: (0.3, -0.8) gives
        // thrust 0, reverse 0.8 and steering 0.3, or -0.3 when inverted.
        characterInputData.Thrust = MathF.Max(value.Y, 0f);
        characterInputData.Steering = value.X;
        characterInputData.ThrustReverse = MathF.Max(-value.Y, 0f);
    }

    public void OnLeftStick(Vector2 value)
    {
        // The aiming stick at rest sends its zero through the AimDirection setter, which also
        // clears Aiming.
        if (steerLeft) Steer(value);
        else characterInputData.AimDirection = value;
    }

    public void OnRightStick(Vector2 value)
    {
        if (steerLeft) characterInputData.AimDirection = value;
        else Steer(value);
    }

    public void OnLeftSwipe(Vector2 value)
    {
        // Only swipes on the side chosen by touchBoostLeft boost. That choice is independent of
        // steerLeft, so the boost side may be the steering or the aiming side.
        if (!touchBoostLeft) return;
        characterInputData.BoostDirection = value;
        boostPerforming = true;
    }

    public void OnRightSwipe(Vector2 value)
    {
        if (touchBoostLeft) return;
        characterInputData.BoostDirection = value;
        boostPerforming = true;
    }

    void SetTouchListeners(bool on)
    {
        var sticks = DualStickControls.OrNull();
        // Asking for the state already in force does nothing. Without sticks the flag falls back
        // to false, so that sticks assigned later can still be attached.
        if (on == touchListening || sticks == null)
        {
            if (sticks == null) touchListening = false;
            return;
        }
        touchListening = on;
        if (on)
        {
            sticks.OnLeftInput.AddListener(onLeftStick);
            sticks.OnRightInput.AddListener(onRightStick);
            sticks.OnLeftSwipe.AddListener(onLeftSwipe);
            sticks.OnRightSwipe.AddListener(onRightSwipe);
        }
        else
        {
            sticks.OnLeftInput.RemoveListener(onLeftStick);
            sticks.OnRightInput.RemoveListener(onRightStick);
            sticks.OnLeftSwipe.RemoveListener(onLeftSwipe);
            sticks.OnRightSwipe.RemoveListener(onRightSwipe);
        }
    }

    void DisableTouchControls()
    {
        // Only the components are switched off; the listeners stay attached until
        // SetTouchListeners(false).
        if (DualStickControls != null) DualStickControls.Enabled = false;
        if (TouchAreaControls != null) TouchAreaControls.Enabled = false;
    }

    public void SetInterfaceOrientation(InterfaceOrientation orientation)
    {
        interfaceOrientation = orientation;
        UpdateLayout();
    }

    void UpdateLayout()
    {
        // Exactly one of the two touch controls is enabled: dual sticks when horizontal, touch
        // areas in any other orientation.
        UseDualStick = interfaceOrientation == InterfaceOrientation.Horizontal;
        if (DualStickControls != null) DualStickControls.Enabled = UseDualStick;
        if (TouchAreaControls != null) TouchAreaControls.Enabled = !UseDualStick;
    }

    void setSteerLeft(bool value)
    {
        steerLeft = value;
        InGameUI.Current.OrNull()?.SetSteeringSide(value ? Side.Left : Side.Right);
        if (DualStickControls != null)
        {
            // The normalize flag goes to the aiming stick, where direction is what matters. The
            // steering stick goes without it, because Steer uses its deflection as the strength of
            // thrust and turn.
            DualStickControls.NormalizeLeftStick = !steerLeft;
            DualStickControls.NormalizeRightStick = steerLeft;
        }
        UpdateLayout();
    }

    void OnBoolSettingChanged(GameSetting setting, bool value)
    {
        switch (setting)
        {
            case GameSetting.SteerLeft:
                setSteerLeft(value);
                break;
            case GameSetting.InvertX:
                // Takes effect with the next steering value written; the one already stored keeps
                // its sign.
                characterInputData.Inverted = value;
                break;
            case GameSetting.TouchBoostLeft:
                touchBoostLeft = value;
                break;
            case GameSetting.DualStickPortrait:
                dualInPortrait = value;
                UpdateLayout();
                break;
        }
    }

    void ReadControlScheme()
    {
        var helper = subscribedHelper.OrNull();
        // A scheme of 0 from the helper counts as not known, and the player input's scheme name
        // decides instead. If that is missing too, both flags become false, which EarlyUpdate
        // treats as a gamepad.
        if (helper != null && helper.CurrentScheme != 0)
        {
            UseControlScheme(helper.CurrentScheme);
            return;
        }
        var scheme = InputController.Instance.OrNull()?.CurrentPlayerInput.OrNull()?.CurrentControlScheme;
        isMouse = string.Equals(scheme, KeyboardMouseScheme, StringComparison.OrdinalIgnoreCase);
        isTouch = string.Equals(scheme, TouchScheme, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The scheme the device helper reports; any but touch and keyboard-and-mouse counts as a gamepad.</summary>
    public void UseControlScheme(ControlScheme scheme)
    {
        isMouse = scheme == ControlScheme.KeyboardMouse;
        isTouch = scheme == ControlScheme.Touch;
    }

    /// <summary>Sets the scheme by hand (tests and scenes without a player input).</summary>
    public void UseControlScheme(bool mouse, bool touch)
    {
        isMouse = mouse;
        isTouch = touch;
    }

    // ---- every frame ------------------------------------------------------------------------------

    protected override void EarlyUpdate()
    {
        // Runs before the early returns below, so the pause key can close the panel even with
        // controls disabled or without a character.
        if (GameControllerBase.Paused) ResumeOnPauseKey();
        var character = Character;
        if (ControlsDisabled || character == null) return;
        // With armor used up the pilot receives no more input. A character without an armor object
        // is not held back by this test.
        if (character.CurrentArmor != null && character.CurrentArmor.Value <= 0f) return;
        if (isMouse)
        {
            // The mouse aims only while fire or boost is held. Otherwise the zero vector resets
            // Aiming, so a resting pointer does not count as an aim.
            if (mouseFirePerforming || boostPerforming) characterInputData.AimDirection = PointerAim(character);
            else characterInputData.AimDirection = Vector2.Zero;
        }
        // Must follow the mouse aim above, since a mouse boost takes over this frame's Aiming and
        // AimDirection. On touch the direction was already stored by the swipe.
        if (!boostPerforming) characterInputData.Boost = false;
        else if (isTouch) characterInputData.Boost = true;
        else if (isMouse)
        {
            characterInputData.Boost = characterInputData.Aiming;
            characterInputData.BoostDirection = characterInputData.AimDirection;
        }
        else
        {
            characterInputData.BoostDirection = controllerSteerDirection;
            // A gamepad boosts where the turn stick points, so with the stick at rest there is no
            // direction and no boost, even while the button is held.
            characterInputData.Boost = !CharacterInputData.IsZero(controllerSteerDirection);
        }
        character.HandleInput(characterInputData);
        // A swipe has no release to end it, so the request is dropped after one hand-over;
        // otherwise a single swipe would boost in every following frame.
        if (isTouch) boostPerforming = false;
    }

    /// <summary>The unit vector from the pilot to the pointer in the world, or zero when they meet.</summary>
    Vector2 PointerAim(Character character)
    {
        var camera = Camera.Main;
        if (camera == null) return Vector2.Zero;
        var pilot = character.Transform.Position;
        // The pilot's distance from the camera along Z, so that the pointer is projected onto the
        // pilot's plane: pilot at Z 0 and camera at Z -10 give a depth of 10.
        float depth = pilot.Z - camera.Transform.Position.Z;
        var world = camera.ScreenToWorldPoint(new Vector3(mousePosition, depth));
        var d = new Vector2(world.X - pilot.X, world.Y - pilot.Y);
        float length = d.Length();
        // Guards the division when pointer and pilot coincide; the zero result then also means no
        // aim. Otherwise an offset of (3, 4) has length 5 and yields (0.6, 0.8).
        return length < 1e-5f ? Vector2.Zero : d / length;
    }
}
