using Engine;
using Engine.InputSystem;
using Tarnwick.Controls;
using Vell;

namespace Showcase;

/// <summary>
/// The touch display scene's driver: the mouse stands in for a finger, the in-game map is on, the aiming stick and
/// the rope button show whatever the progress has unlocked, the left stick steers and the right one aims, and the steering stick's value feeds the steering
/// display, the hands and a needle of their own.
/// </summary>
public class TouchDisplayDemo : Behaviour
{
    public DualStickControls? Sticks;
    public DualStickUI? SteerStick, AimStick;
    public HookButtonTouchUI? RopeButton;
    public SteeringUI? Steering;
    public SteeringIndicator? Hands;
    public DirectionNeedleBase? Needle;

    bool simulated;

    protected override void Start()
    {
        simulated = Input.SimulateTouchWithMouse;
        Input.SimulateTouchWithMouse = true;
        InputController.Instance.OrNull()?.SwitchToActionMap(ActionMap.InGame);
        if (SteerStick != null) SteerStick.SetSteeringStick(true);
        if (AimStick != null) AimStick.SetSteeringStick(false);
    }

    protected override void OnDestroy() => Input.SimulateTouchWithMouse = simulated;

    protected override void Update()
    {
        if (AimStick != null && !AimStick.GameObject.ActiveSelf) AimStick.GameObject.SetActive(true);
        if (RopeButton != null && !RopeButton.GameObject.ActiveSelf) RopeButton.GameObject.SetActive(true);
        if (Sticks == null) return;
        var steering = Sticks.ValueLeft;
        if (Steering != null) Steering.SetSteering(steering);
        if (Hands != null) Hands.SetDirection(steering);
        if (Needle != null) Needle.SetValue(steering.X);
    }
}
