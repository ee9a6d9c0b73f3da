/*
 * Drives an input handler through simulated devices and checks the record that reaches the pilot.
 * A test sets the state of a key, pad, mouse or touch callback, steps the harness so the handler
 * can read it, then looks at the pilot's last record through one shared property. The rig owns the
 * host, the pilot and the handler, and each test gets its own. Settings and the control scheme
 * have to be in place before the step that reads the input. One test goes further and follows a
 * key press into the physics step, with a probe component.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Vell.Tests;

/// <summary>The input handler between the devices and the pilot: keyboard, gamepad and mouse through the game's
/// actions, the touch sticks and swipes, the pause that clears the record, and the hand-over's conditions.</summary>
public sealed class InputMappingTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the rig already has its pilot when
    /// the constructor asks it for an input handler.
    /// </summary>
    readonly PilotRig rig = new(hard: true);
    readonly InputHandler handler;

    public InputMappingTests() => handler = rig.AddInputHandler();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The record the pilot last accepted, not the handler's current one. The two can differ: when
    /// nothing is handed over, this keeps its old value while the handler's state moves on.
    /// </summary>
    CharacterInputData Handed => rig.Pilot.LastInput;

    /// <summary>
    /// Leaves the keys held down, so the record still shows them after the two frames. A test that
    /// needs them up must release them and step again.
    /// </summary>
    void Press(params Key[] keys)
    {
        foreach (var k in keys) rig.Host.Game.Input.Key(k).Press();
        rig.Host.Step(2);
    }

    [Theory]
    [InlineData(new[] { Key.W }, false, 1f, 0f, 0f)]
    [InlineData(new[] { Key.UpArrow }, false, 1f, 0f, 0f)]
    [InlineData(new[] { Key.S }, false, 0f, 1f, 0f)]
    [InlineData(new[] { Key.D }, false, 0f, 0f, 1f)]
    [InlineData(new[] { Key.A }, false, 0f, 0f, -1f)]
    [InlineData(new[] { Key.W, Key.A }, false, 1f, 0f, -1f)]
    [InlineData(new[] { Key.D }, true, 0f, 0f, -1f)]
    public void KeysThrustReverseAndSteer(Key[] keys, bool inverted, float thrust, float reverse, float steering)
    {
        // Set before the press so that the first record built from the key is already inverted: D,
        // normally steering 1, then arrives as -1.
        if (inverted) rig.Host.Settings.SetBool(GameSetting.InvertX, true);
        Press(keys);
        Assert.Equal((thrust, reverse, steering), (Handed.Thrust, Handed.ThrustReverse, Handed.Steering));
        Assert.True(handler.IsMouse);
        foreach (var k in keys) rig.Host.Game.Input.Key(k).Release();
        rig.Host.Step(2);
        Assert.True(Handed.NoDirectionalInput);
    }

    /// <summary>After the pilot's own physics step: whether that step's handling demanded thrust.</summary>
    [ExecutionOrder(int.MaxValue)]
    sealed class ThrustProbe : Behaviour
    {
        /// <summary>
        /// Must be assigned before the first physics step, because the update below dereferences it
        /// without a check.
        /// </summary>
        public Character? Pilot;
        public readonly List<bool> Steps = new();

        /// <summary>
        /// Adds one entry per physics step. Running last in the execution order, it reads the fuel
        /// consumption after the pilot has handled the same step; an earlier slot would see the
        /// previous step's value.
        /// </summary>
        protected override void FixedUpdate() => Steps.Add(Pilot!.ActiveHandling!.FuelConsumption > 0f);
    }

    /// <summary>What is pressed in one frame, and per physics step from that frame on whether thrust acts (T) or not (.).</summary>
    [Theory]
    [InlineData("key W", "T T T T")]
    [InlineData("key S", "T T T T")]
    [InlineData("key W pressed and released within the frame", "T . . .")]
    [InlineData("right trigger", "T T T T")]
    public void ThrustPressedInAFrameActsInThatFramesFirstPhysicsStep(string press, string expected)
    {
        var input = rig.Host.Game.Input;
        var probe = new GameObject("Probe").AddComponent<ThrustProbe>();
        probe.Pilot = rig.Pilot;
        // Connected before the idle steps, so the connection itself falls outside the measured
        // frames and the trigger is the only thing that changes in the first of them.
        if (press == "right trigger") input.Gamepad(0).Connect();
        rig.Steps(3);
        // Idle steps must show no thrust, otherwise a T below would prove nothing. The list is
        // then cleared so that its first entry belongs to the frame of the press.
        Assert.DoesNotContain(true, probe.Steps);
        probe.Steps.Clear();
        switch (press)
        {
            case "key W": input.Key(Key.W).Press(); break;
            case "key S": input.Key(Key.S).Press(); break;
            case "right trigger": input.Gamepad(0).Trigger(1f, right: true); break;
            // Takes the press-and-release case. Both happen before any step, so the key is already
            // up when the frame runs, yet the expected "T . . ." demands one step of thrust.
            default:
                input.Key(Key.W).Press();
                input.Key(Key.W).Release();
                break;
        }
        // One physics step per frame: the press's frame runs the first.
        rig.Steps(4);
        // The string also fixes the number of steps: four frames give four marks, and an extra or
        // skipped physics step would change its length and fail the comparison.
        Assert.Equal(expected, string.Join(" ", probe.Steps.Select(t => t ? "T" : ".")));
    }

    [Fact]
    public void TheFirstHandledInputStartsTheRun()
    {
        // Idle frames come first to show that stepping alone opens no session; only then is a key
        // pressed.
        rig.Host.Step(3);
        Assert.Null(rig.Host.Record.CurrentSession);
        Press(Key.D);
        Assert.NotNull(rig.Host.Record.CurrentSession);
    }

    /// <summary>Steer-left setting, stick (true: left), value, then the expected thrust, reverse, steering and aim.</summary>
    public static TheoryData<bool, bool, Vector2, float, float, float, Vector2> Sticks => new()
    {
        { true, true, new Vector2(0.3f, 0.8f), 0.8f, 0f, 0.3f, Vector2.Zero },
        { true, true, new Vector2(0f, -0.5f), 0f, 0.5f, 0f, Vector2.Zero },
        { true, false, new Vector2(0.6f, -0.8f), 0f, 0f, 0f, new Vector2(0.6f, -0.8f) },
        { false, false, new Vector2(-1f, 0.2f), 0.2f, 0f, -1f, Vector2.Zero },
        { false, true, new Vector2(1f, 0f), 0f, 0f, 0f, new Vector2(1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void OneStickSteersAndTheOtherAims(bool steerLeft, bool left, Vector2 value, float thrust, float reverse, float steering, Vector2 aim)
    {
        // The setting decides which stick steers. With steer-left on, left (0.3, 0.8) becomes
        // thrust 0.8 and steering 0.3, while left (0, -0.5) becomes a positive reverse of 0.5. The
        // other stick's value passes unchanged into the aim.
        rig.Host.Settings.SetBool(GameSetting.SteerLeft, steerLeft);
        handler.UseControlScheme(mouse: false, touch: true);
        if (left) handler.OnLeftStick(value);
        else handler.OnRightStick(value);
        rig.Host.Step();
        Assert.Equal((thrust, reverse, steering, aim), (Handed.Thrust, Handed.ThrustReverse, Handed.Steering, Handed.AimDirection));
        Assert.Equal(aim != Vector2.Zero, Handed.Aiming);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void TheSwipeOfTheChosenSideBoostsForOneFrame(bool boostLeft, bool swipeLeft, bool boosts)
    {
        rig.Host.Settings.SetBool(GameSetting.TouchBoostLeft, boostLeft);
        handler.UseControlScheme(mouse: false, touch: true);
        // This vector has length 1, so the expected boost direction is the swipe itself.
        var direction = new Vector2(0.6f, 0.8f);
        if (swipeLeft) handler.OnLeftSwipe(direction);
        else handler.OnRightSwipe(direction);
        rig.Host.Step();
        Assert.Equal(boosts, Handed.Boost);
        if (boosts) Assert.Equal(direction, Handed.BoostDirection);
        // No new swipe arrives before this second frame, so a boost still set here would mean the
        // swipe had been kept beyond its frame.
        rig.Host.Step();
        Assert.False(Handed.Boost);
    }

    [Theory]
    [InlineData(0f, 0f, false, 0f, 0f)]
    [InlineData(200f, 0f, true, 1f, 0f)]
    [InlineData(0f, -300f, true, 0f, -1f)]
    public void TheMouseBoostsTowardsThePointer(float dx, float dy, bool boosts, float ax, float ay)
    {
        // The pilot stands at the origin and the camera looks straight at it, so the screen centre
        // is the pilot's place. An offset of (200, 0) gives direction (1, 0) and (0, -300) gives
        // (0, -1); with no offset there is no direction, so the held button neither boosts nor
        // aims.
        var centre = new Vector2(rig.Host.Game.Options.Screen.W / 2f, rig.Host.Game.Options.Screen.H / 2f);
        rig.Host.Game.Input.Mouse.Move(centre + new Vector2(dx, dy));
        rig.Host.Game.Input.Mouse.Down(MouseButton.Right);
        rig.Host.Step(2);
        Assert.True(handler.IsMouse);
        Assert.Equal(boosts, Handed.Boost);
        Assert.Equal(boosts, Handed.Aiming);
        Assert.Equal(ax, Handed.BoostDirection.X, 4);
        Assert.Equal(ay, Handed.BoostDirection.Y, 4);
        rig.Host.Game.Input.Mouse.Up(MouseButton.Right);
        rig.Host.Step(2);
        Assert.False(Handed.Boost);
        Assert.False(Handed.Aiming);
    }

    [Fact]
    public void AGamepadBoostsAlongTheTurnStickAndNotAtRest()
    {
        var pad = rig.Host.Game.Input.Gamepad(0);
        pad.Connect();
        rig.Host.Step();
        pad.Press(Engine.InputSystem.Devices.GamepadButton.South);
        rig.Host.Step(2);
        Assert.False(handler.IsMouse || handler.IsTouch);
        Assert.False(Handed.Boost);
        // The button is still held from before, so moving the stick is enough to start the boost.
        // The same stick also supplies the full thrust checked below.
        pad.Stick(new Vector2(0f, 1f));
        rig.Host.Step(2);
        Assert.True(Handed.Boost);
        Assert.Equal(1f, Handed.BoostDirection.Y, 3);
        Assert.Equal(1f, Handed.Thrust, 3);
    }

    [Fact]
    public void PauseClearsTheWholeRecordBeforePausing()
    {
        rig.Game!.SetGameReady();
        // Fills the aim as well as the key directions, so that the check after the pause covers
        // more than thrust and steering.
        handler.OnRightStick(new Vector2(1f, 0f));
        Press(Key.W, Key.D);
        Assert.False(Handed.NoDirectionalInput);
        rig.Host.Game.Input.Key(Key.Escape).Press();
        rig.Host.Step();
        Assert.True(Tarnwick.GameControllerBase.Paused);
        // Reads the handler's own record, since that is the one the pause has to clear.
        var cleared = handler.InputData;
        Assert.True(cleared.NoDirectionalInput);
        Assert.False(cleared.Aiming || cleared.Boost);
        Assert.Equal(Tarnwick.Controls.ActionMap.UI, Tarnwick.Controls.InputController.Instance!.CurrentActionMap);
    }

    [Fact]
    public void NoRecordIsHandedOverWithDisabledControlsOrWithoutArmour()
    {
        Press(Key.W);
        handler.ControlsDisabled = true;
        // The release happens while controls are disabled, so no record carries it to the pilot
        // and thrust stays at 1 until they are enabled again.
        rig.Host.Game.Input.Key(Key.W).Release();
        rig.Host.Step(2);
        // The pilot keeps its last record: scenes that disable controls zero the input themselves.
        Assert.Equal(1f, Handed.Thrust);
        handler.ControlsDisabled = false;
        rig.Host.Step();
        Assert.Equal(0f, Handed.Thrust);

        // The last record handed over has steering 0. With the armour at 0 the D key must not
        // replace it, so the steering stays there.
        rig.Armour.Value = 0f;
        Press(Key.D);
        Assert.Equal(0f, Handed.Steering);
    }
}
