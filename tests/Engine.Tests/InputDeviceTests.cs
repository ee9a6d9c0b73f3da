/*
 * Queues touch, mouse, keyboard and gamepad events on a TestGame and checks what the static Input
 * class reports after the frame has run. Queued events show up only once game.Step has run, so the
 * tests keep to the order queue, step, read; InputFixture.Run does the queueing and stepping
 * together from a script. Several tests collect a line of text per frame and compare the whole
 * list, which catches a state that lasts one frame too long as well as one that is missing. The
 * last test runs no game and checks that the Key values are covered by the lookups built on them.
 */
using System.Numerics;
using Engine.InputSystem;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class InputDeviceTests
{
    /// <summary>
    /// Keeps the list's own order and gives an empty string when there are no touches, which is how
    /// the tests see that an ended touch has left the list.
    /// </summary>
    static string Touches() => string.Join(" ", Input.Touches.Select(t => $"{t.FingerId}:{t.Phase}"));

    [Fact]
    public void TouchesAreListedInTheOrderTheyLandedWithTheirPhases()
    {
        using var game = TestGame.Create();
        var frames = new List<string>();
        // Snapshots after exactly one step, so entry n of frames is the state right after the nth
        // queued action.
        void Frame(Action queue)
        {
            queue();
            game.Step();
            frames.Add(Touches());
        }
        // Finger 3 lands before finger 1, so a list sorted by id instead of by landing order would
        // fail.
        var three = game.Input.Touch(3);
        var one = game.Input.Touch(1);
        Frame(() => three.Begin(100, 100));
        Frame(() => one.Begin(500, 200));
        Frame(() => three.Move(120, 110));
        Frame(() => one.End(500, 200));
        Frame(() => three.Cancel());
        // A frame without events shows that the canceled touch is listed in the frame of its
        // cancel and gone in the next.
        Frame(() => { });
        Assert.Equal(new[]
        {
            "3:Began",
            "3:Stationary 1:Began",
            "3:Moved 1:Stationary",
            "3:Stationary 1:Ended",
            "3:Canceled",
            "",
        }, frames);
    }

    [Fact]
    public void ATouchCarriesItsDeltaStartAndTapCount()
    {
        using var game = TestGame.Create();
        game.Input.Touch(0).Begin(10, 20);
        game.Step();
        game.Input.Touch(0).Move(15, 30);
        game.Step();
        var t = Input.GetTouch(0);
        // Delta is the movement since the frame before: (15 - 10, 30 - 20) = (5, 10).
        // StartPosition stays where the finger landed.
        Assert.Equal(new Vector2(5, 10), t.Delta);
        Assert.Equal(new Vector2(10, 20), t.StartPosition);
        Assert.Equal(new Vector2(15, 30), Input.Touchscreen!.PrimaryTouch!.Value.Position);
        game.Input.Touch(0).End(15, 30);
        // The first step reports the end and the second lets the touch leave the list. The new
        // landing, one unit away in x and y, then counts as the second tap of a pair.
        game.Step(2);
        game.Input.Touch(0).Begin(16, 31);
        game.Step();
        Assert.Equal(2, Input.GetTouch(0).TapCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(1));
    }

    [Fact]
    public void WithMultiTouchOffOnlyTheFirstFingerIsReported()
    {
        using var game = TestGame.Create();
        Input.MultiTouchEnabled = false;
        game.Input.Touch(4).Begin(1, 1);
        // Both fingers land in the same frame, so the order of queueing decides which one counts
        // as first. The one kept has its own id, 4.
        game.Input.Touch(5).Begin(2, 2);
        game.Step();
        Assert.Equal("4:Began", Touches());
    }

    [Fact]
    public void TheMouseCanStandInForOneFinger()
    {
        using var game = TestGame.Create();
        Input.SimulateTouchWithMouse = true;
        var frames = new List<string>();
        void Frame(string script)
        {
            InputFixture.Run(game, script);
            // The position is read only when there is a touch, because GetTouch throws for an
            // index outside the list.
            frames.Add(Touches() + (Input.TouchCount > 0 ? "@" + InputFixture.Vec(Input.GetTouch(0).Position) : ""));
        }
        Frame("mm 30 40");
        // The press carries no position of its own; the simulated finger lands where the pointer
        // was left, at 30,40.
        Frame("md");
        Frame("mm 50 40");
        Frame("wait 1");
        Frame("mu");
        Frame("wait 1");
        Assert.Equal(new[] { "", "0:Began@30,40", "0:Moved@50,40", "0:Stationary@50,40", "0:Ended@50,40", "" }, frames);
        Assert.True(Input.TouchSupported);
    }

    [Fact]
    public void ThePollingFacadeReadsThisFramesState()
    {
        using var game = TestGame.Create();
        var changes = new List<string>();
        Input.DeviceChange += (d, c) => changes.Add($"{d} {c}");

        game.Input.Key(Key.LeftShift).Press();
        game.Input.Type("hé");
        game.Input.Mouse.Move(300, 200);
        game.Input.Mouse.Down(MouseButton.Right);
        game.Input.Mouse.Scroll(0, -2);
        game.Input.Gamepad(2).Connect();
        game.Step();
        Assert.True(Input.GetKey(Key.LeftShift) && Input.GetKeyDown(Key.LeftShift) && Input.AnyKey && Input.AnyKeyDown);
        Assert.Equal("hé", Input.InputString);
        Assert.Equal(new Vector2(300, 200), Input.MousePosition);
        // The pointer starts at the origin, so the first move gives a delta equal to the new
        // position.
        Assert.Equal(new Vector2(300, 200), Input.Mouse.Delta);
        Assert.Equal(new Vector2(0, -2), Input.MouseScrollDelta);
        // Buttons are given by number here: 1 is the right button pressed above, and 0 was not
        // touched.
        Assert.True(Input.GetMouseButton(1) && Input.GetMouseButtonDown(1) && !Input.GetMouseButton(0));
        // The list holds the connected pad alone, yet its Index stays 2: the slot number is not
        // the position in the list.
        Assert.Equal(2, Assert.Single(Input.Gamepads).Index);
        Assert.Equal(new[] { "Gamepad2 Added" }, changes);

        game.Input.Key(Key.LeftShift).Release();
        game.Input.Gamepad(2).Disconnect();
        // Text and scroll belong to a single frame, so they clear in this step although no event
        // resets them.
        game.Step();
        Assert.True(Input.GetKeyUp(Key.LeftShift) && !Input.GetKey(Key.LeftShift) && !Input.AnyKey);
        Assert.Equal("", Input.InputString);
        Assert.Equal(Vector2.Zero, Input.MouseScrollDelta);
        Assert.Empty(Input.Gamepads);
        Assert.Equal(new[] { "Gamepad2 Added", "Gamepad2 Removed" }, changes);
    }

    [Fact]
    public void EventsForAGamepadThatIsNotConnectedAreDropped()
    {
        using var game = TestGame.Create();
        game.Input.Gamepad(1).Press(GamepadButton.South);
        // Index 7 yields no pad even when connected, so the list stays empty after this step.
        game.Input.Gamepad(7).Connect();
        game.Step();
        Assert.Empty(Input.Gamepads);
        game.Input.Gamepad(1).Connect();
        game.Step();
        // The press came before the connection and must not be kept for later: pad 1 starts with
        // its buttons up.
        Assert.False(Input.Gamepads[0].IsPressed(GamepadButton.South));
    }

    [Fact]
    public void ADeviceIsUsedOnTheFramesItsStateChanged()
    {
        using var game = TestGame.Create();
        var used = new List<int>();
        Input.Keyboard.Used += _ => used.Add(Time.FrameCount);
        game.Step();
        game.Input.Key(Key.A).Press();
        game.Step(3);
        game.Input.Key(Key.A).Release();
        game.Step();
        // The first step has no input, so the press lands on frame 2. Frames 3 and 4 only hold the
        // key, which is not a use, and the release lands on frame 5.
        Assert.Equal(new[] { 2, 5 }, used);
        Assert.Equal(Time.UnscaledTimeAsDouble, Input.Keyboard.LastUpdateTime);
    }

    [Fact]
    public void EveryKeyHasAWindowKeyAndABindingName()
    {
        // The window source maps every key when it is made; a key without a match would stop the window host at start.
        _ = new RaylibInputSource();
        // Key.None stands for no key and has no control name to parse. The parser's error text is
        // the assertion message, so a failure tells which name was refused.
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
            Assert.True(BindingPath.TryParse("Keyboard/" + Keyboard.ControlName(key), out _, out var error), error);
    }
}
