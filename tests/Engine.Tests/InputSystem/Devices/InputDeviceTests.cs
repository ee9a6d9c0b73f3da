/*
 * Covers the state that devices and the static Input facade show to a game: touches, keys, text,
 * mouse and gamepads. Events are queued on game.Input and take effect when a frame is stepped, so
 * the tests queue first, step, and then read. Other tests cover the window side: key mapping,
 * turning counted presses into events, and finding functions in the native library's symbol table.
 * The last test plays one script with idle devices resting and once more without, and compares the
 * state text of the two runs frame by frame.
 */
using System.Numerics;
using Engine.InputSystem;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class InputDeviceTests
{
    /// <summary>
    /// Keeps the order of Input.Touches, which the tests rely on, and gives an empty string when
    /// there are no touches. One finger that has just landed reads "3:Began".
    /// </summary>
    static string Touches() => string.Join(" ", Input.Touches.Select(t => $"{t.FingerId}:{t.Phase}"));

    [Fact]
    public void TouchesAreListedInTheOrderTheyLandedWithTheirPhases()
    {
        using var game = TestGame.Create();
        var frames = new List<string>();
        // The order matters: the events are queued, one frame takes them in, and then that frame's
        // phases are noted.
        void Frame(Action queue)
        {
            queue();
            game.Step();
            frames.Add(Touches());
        }
        // Finger 3 lands before finger 1, so a list sorted by finger id would differ from one in
        // landing order.
        var three = game.Input.Touch(3);
        var one = game.Input.Touch(1);
        Frame(() => three.Begin(100, 100));
        Frame(() => one.Begin(500, 200));
        Frame(() => three.Move(120, 110));
        // An ended or cancelled touch is still listed in the frame it ends and is gone in the
        // next. The empty frame at the end shows this for the cancelled one.
        Frame(() => one.End(500, 200));
        Frame(() => three.Cancel());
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
        // From (10, 20) to (15, 30) is a delta of (5, 10), while the start position keeps the
        // place where the finger landed.
        Assert.Equal(new Vector2(5, 10), t.Delta);
        Assert.Equal(new Vector2(10, 20), t.StartPosition);
        Assert.Equal(new Vector2(15, 30), Input.Touchscreen!.PrimaryTouch!.Value.Position);
        game.Input.Touch(0).End(15, 30);
        // The first frame shows the touch as ended and the second drops it. The next touch lands
        // one unit away on each axis and soon after, so it counts as the second tap.
        game.Step(2);
        game.Input.Touch(0).Begin(16, 31);
        game.Step();
        Assert.Equal(2, Input.GetTouch(0).TapCount);
        // One touch is down, so index 0 is the last valid one.
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(1));
    }

    [Fact]
    public void WithMultiTouchOffOnlyTheFirstFingerIsReported()
    {
        using var game = TestGame.Create();
        // Set before the fingers land. Both are queued for the same frame, and the one queued
        // first is kept.
        Input.MultiTouchEnabled = false;
        game.Input.Touch(4).Begin(1, 1);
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
            // index past the end.
            frames.Add(Touches() + (Input.TouchCount > 0 ? "@" + InputFixture.Vec(Input.GetTouch(0).Position) : ""));
        }
        // Moving without a button gives no touch. The touch begins with the press, at the place
        // the mouse has reached by then.
        Frame("mm 30 40");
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

        // All of this is queued for a single frame, so the reads below see it together.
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
        // The delta equals the position because the mouse started at (0, 0).
        Assert.Equal(new Vector2(300, 200), Input.Mouse.Delta);
        Assert.Equal(new Vector2(0, -2), Input.MouseScrollDelta);
        Assert.True(Input.GetMouseButton(1) && Input.GetMouseButtonDown(1) && !Input.GetMouseButton(0));
        // The list holds the connected pads, so the pad with index 2 is its first entry; a place
        // in the list is not a pad index.
        Assert.Equal(2, Assert.Single(Input.Gamepads).Index);
        Assert.Equal(new[] { "Gamepad2 Added" }, changes);

        game.Input.Key(Key.LeftShift).Release();
        game.Input.Gamepad(2).Disconnect();
        game.Step();
        Assert.True(Input.GetKeyUp(Key.LeftShift) && !Input.GetKey(Key.LeftShift) && !Input.AnyKey);
        // Text and scroll belong to one frame and are empty again in the next, unlike the mouse
        // position, which stays.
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
        // Connecting index 7 adds no pad, which is why the list is still empty after this frame.
        game.Input.Gamepad(7).Connect();
        game.Step();
        Assert.Empty(Input.Gamepads);
        game.Input.Gamepad(1).Connect();
        game.Step();
        // The press sent before the connection was dropped, not kept until the pad arrived.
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
        // The press lands in frame 2 and the release in frame 5. Frames 3 and 4, with the key
        // merely held, do not count as use.
        Assert.Equal(new[] { 2, 5 }, used);
        Assert.Equal(Time.UnscaledTimeAsDouble, Input.Keyboard.LastUpdateTime);
    }

    [Fact]
    public void EveryKeyHasAWindowKeyAndABindingName()
    {
        // The window source maps every key when it is made; a key without a match would stop the window host at start.
        _ = new RaylibInputSource();
        // Key.None stands for no key and has no name to check. The parsed path is thrown away:
        // what is tested is that each name is accepted, and the parser's error becomes the failure
        // message.
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
            Assert.True(BindingPath.TryParse("Keyboard/" + Keyboard.ControlName(key), out _, out var error), error);
    }

    /// <summary>
    /// Each counted press needs a D, and a key that is already down needs a U before it. Down
    /// before, one press, up now gives "U D U": up to make room, down for the press, up to reach
    /// the final state. With no press counted, a difference between the two states still gives one
    /// event.
    /// </summary>
    [Theory]
    // Down before, presses the window counted in the frame, down now: the events, D for down and U for up.
    [InlineData(false, 0, false, "")]
    [InlineData(false, 0, true, "D")]
    [InlineData(true, 0, false, "U")]
    [InlineData(true, 0, true, "")]
    [InlineData(false, 1, false, "D U")]
    [InlineData(false, 1, true, "D")]
    [InlineData(true, 1, true, "U D")]
    [InlineData(true, 1, false, "U D U")]
    [InlineData(false, 2, true, "D U D")]
    [InlineData(false, 2, false, "D U D U")]
    public void TheWindowsCountedPressesBecomeThePressesAndReleasesBetweenTheStates(bool before, int presses, bool after, string expected)
    {
        var events = new List<InputEvent>();
        RaylibInputSource.Changes(before, presses, after, InputEvent.KeyDown(Key.A), InputEvent.KeyUp(Key.A), events);
        Assert.Equal(expected, string.Join(" ", events.Select(e => e.Kind == InputEventKind.KeyDown ? "D" : "U")));
    }

    [Fact]
    public void TheWindowLibrarysSymbolTableNamesItsButtonCallbackAndGarbageNamesNothing()
    {
        string[] names = ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"];
        // The library read here is the Linux build, so its symbols are looked up on that system
        // alone. The malformed inputs at the end are checked on all systems.
        if (OperatingSystem.IsLinux())
        {
            var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
            var found = WindowMouseButtons.FunctionSymbols(library, names);
            Assert.NotNull(found);
            Assert.All(found!, v => Assert.NotEqual(0UL, v));
            // A single name that is not found makes the whole result null; there is no partial
            // answer.
            Assert.Null(WindowMouseButtons.FunctionSymbols(library, ["glfwNoSuchFunction"]));
            var bytes = File.ReadAllBytes(library);
            // Cut short, the section table lies past the end.
            Assert.Null(WindowMouseButtons.FunctionSymbols(bytes.AsSpan(0, bytes.Length / 2), names));
        }
        Assert.Null(WindowMouseButtons.FunctionSymbols(new byte[100], names));
        // Just the four bytes that open an ELF file, with no header behind them: the answer is
        // null and not a read past the end.
        Assert.Null(WindowMouseButtons.FunctionSymbols("\u007fELF"u8, names));
    }

    /// <summary>Per frame, every device's state as a game can read it.</summary>
    static string DeviceState()
    {
        var parts = new List<string>();
        foreach (var d in InputSubsystem.Current!.Devices)
        {
            // Controls at zero both now and in the previous frame are left out to keep the text
            // short. The previous value counts too, so the frame of a release still shows the
            // control.
            var controls = d.Controls.Where(c => c.ReadVector2() != Vector2.Zero || c.ReadPreviousVector2() != Vector2.Zero)
                .Select(c => $"{c.Name}={InputFixture.Vec(c.ReadVector2())}/{InputFixture.Vec(c.ReadPreviousVector2())}");
            parts.Add($"{d}{(d.ChangedThisFrame ? "*" : "")}@{d.LastUpdateTime:0.###}[{string.Join(" ", controls)}]");
        }
        parts.Add($"text '{Input.Keyboard.Text}'");
        parts.Add(Touches());
        return string.Join(" ", parts);
    }

    /// <summary>Each row: frames separated by ';' (empty: a frame without events), in the fixture's script words.</summary>
    [Theory]
    [InlineData("kd space;;;;ku space;;;kd a+kd d;;;ku a;;;")]
    [InlineData("mm 10 10;;;mm 12 15+ms 0 1;;;md;;mu;;;ms 1 0;mm 13 15;;;")]
    [InlineData("type ab;;;type c;;;kd w+type w;;ku w;;;")]
    [InlineData("gc;;;gd south;;;stick 0.5 0;;;stick 0 0;;gx;;;gc;;;gu south;;;")]
    [InlineData("gc;;gd south;;;gx;;;gc;;;")]
    [InlineData("tb 0 10 10;;tm 0 12 12;;;te 0 12 12;;;;tb 0 12 12;;te 0 12 12;;;;tb 1 50 50;;;")]
    [InlineData("standin;mm 5 5;;md;;;mm 8 9;;mu;;;;md;mu;;;")]
    public void DevicesResumingAfterQuietFramesReadAsIfTheyHadRunEveryFrame(string script)
    {
        // Both runs get the same script and differ only in RestIdleDevices. The empty steps in the
        // rows are what give devices time to rest.
        var resting = Play(script, restIdle: true, out bool rested);
        var full = Play(script, restIdle: false, out _);
        Assert.True(rested, "no device rested, so the row compares nothing");
        Assert.Equal(full, resting);
    }

    static List<string> Play(string script, bool restIdle, out bool rested)
    {
        using var game = TestGame.Create();
        var input = InputSubsystem.Current!;
        input.RestIdleDevices = restIdle;
        var frames = new List<string>();
        rested = false;
        // Empty entries are kept here, unlike in InputFixture.Run, because each stands for a quiet
        // frame. "kd space;;;;ku space" is five frames, three of them quiet.
        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries))
        {
            if (step == "standin") input.SimulateTouchWithMouse = true;
            else if (step.Length > 0) InputFixture.Run(game, step);
            else game.Step();
            frames.Add(DeviceState());
            // Gathered over all frames, since a device that rested may be awake again by the end
            // of the script.
            rested |= input.Devices.Any(d => d.IsResting);
        }
        return frames;
    }
}
