/*
 * Runs scripted input against the action asset from InputFixture and checks the phases, values and
 * flags its actions report. The usual path is to create a game, build and enable the asset, attach
 * listeners that append to a trace, run a script and compare the trace as text. The order matters:
 * an action that is not enabled reports nothing, and a listener attached late misses what came
 * before. Lookup, overrides and loading errors are tested on the asset alone, without a game. A
 * second class applies similar checks to the game's own action file, so that its names, value
 * types and control schemes stay in step with the code that uses them.
 */
using System.Numerics;
using Engine.InputSystem;
using Engine.Serialization;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class InputActionTests
{
    /// <summary>Each row: the action, a script (see <see cref="InputFixture"/>), and the phases it reports, in order.</summary>
    public static TheoryData<string, string, string> PhaseSequences => new()
    {
        // Button: started and performed together on press, nothing while held, canceled on release.
        { "Jump", "kd space; wait 10; ku space; wait 2", "Started(1) Performed(1) Canceled(0)" },
        // A second device pressed while held changes nothing; the release of the last one cancels.
        { "Jump", "gc; kd space; gd south; ku space; wait 3; gu south", "Started(1) Performed(1) Canceled(0)" },
        { "Jump", "kd space; ku space; kd space; ku space", "Started(1) Performed(1) Canceled(0) Started(1) Performed(1) Canceled(0)" },
        // Value: started and performed on first actuation, performed on each change, canceled at rest (dead zone applied).
        { "Move", "gc; stick 0.55 0; stick 0.9 0; stick 0.9 0; stick 0.1 0", "Started(0.5,0) Performed(0.5,0) Performed(1,0) Canceled(0,0)" },
        { "Move", "kd w; kd d; ku w; ku d", "Started(0,1) Performed(0,1) Performed(0.71,0.71) Performed(1,0) Canceled(0,0)" },
        { "Throttle", "gc; trig 0.5; trig 1; trig 0", "Started(0.5) Performed(0.5) Performed(1) Canceled(0)" },
        // Pass-through: performed on every change, the return to rest included; never started or canceled.
        { "Look", "gc; rstick 0.25 0; rstick 0.25 0.5; wait 3; rstick 0 0", "Performed(0.5,0) Performed(0.5,1) Performed(0,0)" },
        // Hold: started on press, performed once held long enough, canceled on release; an early release cancels.
        { "Charge", "kd c; wait 40; ku c", "Started(1) Performed(1) Canceled(0)" },
        { "Charge", "kd c; wait 10; ku c", "Started(1) Canceled(0)" },
        // Tap: performed on a quick release; held too long it cancels and the release reports nothing.
        { "Dash", "kd t; wait 3; ku t", "Started(1) Performed(0)" },
        { "Dash", "kd t; wait 30; ku t", "Started(1) Canceled(0)" },
        // Press on release.
        { "Release", "kd r; wait 3; ku r", "Started(1) Performed(0)" },
    };

    /// <summary>
    /// The stick rows follow from a dead zone of 0.2 to 0.9: 0.55 gives (0.55 - 0.2) / 0.7 = 0.5,
    /// 0.9 gives 1, and 0.1 lies below the minimum and gives 0. Sending 0.9 twice reports once,
    /// because a value action performs when its value changes and not when an event arrives.
    /// </summary>
    [Theory]
    [MemberData(nameof(PhaseSequences))]
    public void ActionsReportThePhasesOfTheirType(string actionName, string script, string expected)
    {
        using var game = TestGame.Create();
        var asset = InputFixture.Asset();
        asset.Enable();
        var trace = InputFixture.Trace(asset.FindAction(actionName)!);
        InputFixture.Run(game, script);
        // The whole trace is compared, so an extra callback fails the row just as a missing one
        // does.
        Assert.Equal(expected, string.Join(" ", trace));
    }

    /// <summary>
    /// Each row: the action, a script whose step presses and releases within one frame (see <see cref="InputFixture"/>),
    /// and the phases reported with the frame of each (the script's first frame is 1).
    /// </summary>
    public static TheoryData<string, string, string> TapsWithinOneFrame => new()
    {
        // The press shows in its frame and the release in the next: performed and canceled once each.
        { "Jump", "kd space + ku space; wait 3", "Started(1)@1 Performed(1)@1 Canceled(0)@2" },
        { "Jump", "gc; gd south + gu south; wait 3", "Started(1)@2 Performed(1)@2 Canceled(0)@3" },
        { "Fire", "md + mu; wait 3", "Started(1)@1 Performed(1)@1 Canceled(0)@2" },
        { "Submit", "kd enter + ku enter; wait 3", "Started(1)@1 Performed(1)@1 Canceled(0)@2" },
        { "Move", "kd w + ku w; wait 3", "Started(0,1)@1 Performed(0,1)@1 Canceled(0,0)@2" },
        { "Dash", "kd t + ku t; wait 3", "Started(1)@1 Performed(0)@2" },
        { "Release", "kd r + ku r; wait 3", "Started(1)@1 Performed(0)@2" },
        // Two taps in one frame are two presses, one frame after the other.
        { "Jump", "kd space + ku space + kd space + ku space; wait 5",
            "Started(1)@1 Performed(1)@1 Canceled(0)@2 Started(1)@3 Performed(1)@3 Canceled(0)@4" },
        // A release and a new press in one frame: released for a frame, then pressed again.
        { "Jump", "kd space; ku space + kd space; wait 3", "Started(1)@1 Performed(1)@1 Canceled(0)@2 Started(1)@3 Performed(1)@3" },
        // Another key's tap in the same frame is not held back by the first.
        { "Move", "kd space + ku space + kd d + ku d; wait 3", "Started(1,0)@1 Performed(1,0)@1 Canceled(0,0)@2" },
    };

    /// <summary>
    /// Changes to the same control that undo each other are spread over frames in the order they
    /// came: press, release, press, release queued in one frame show on frames 1, 2, 3 and 4.
    /// Different controls do not wait for one another. The gamepad row starts at frame 2 because
    /// connecting the pad takes a script step of its own.
    /// </summary>
    [Theory]
    [MemberData(nameof(TapsWithinOneFrame))]
    public void APressAndReleaseWithinOneFrameArePerformedAndCanceledOnceEach(string actionName, string script, string expected)
    {
        using var game = TestGame.Create();
        var asset = InputFixture.Asset();
        asset.Enable();
        var action = asset.FindAction(actionName)!;
        var trace = new List<string>();
        // Read before the script runs, so the difference is 1 in the script's first frame whatever
        // the game's counter stood at.
        int start = Time.FrameCount;
        void Add(ActionContext c) => trace.Add($"{c.Phase}({InputFixture.Format(c)})@{Time.FrameCount - start}");
        action.Started += Add;
        action.Performed += Add;
        action.Canceled += Add;
        // The waits at the end of the scripts give the put-off releases frames to arrive in before
        // the trace is compared.
        InputFixture.Run(game, script);
        Assert.Equal(expected, string.Join(" ", trace));
    }

    [Fact]
    public void ATapWithinOneFrameReadsAsPressedForOneFrameOnTheDevices()
    {
        using var game = TestGame.Create();
        var seen = new List<string>();
        // Each entry reads held/pressed/released, first for the space key and then for the right
        // mouse button.
        void Read() => seen.Add($"{Input.Keyboard.IsPressed(Key.Space)}/{Input.Keyboard.WasPressedThisFrame(Key.Space)}/{Input.Keyboard.WasReleasedThisFrame(Key.Space)} "
            + $"{Input.Mouse.IsPressed(MouseButton.Right)}/{Input.Mouse.WasPressedThisFrame(MouseButton.Right)}/{Input.Mouse.WasReleasedThisFrame(MouseButton.Right)}");
        // The four changes are queued before any step, so they all fall into the first frame.
        game.Input.Key(Key.Space).Press();
        game.Input.Key(Key.Space).Release();
        game.Input.Mouse.Down(MouseButton.Right);
        game.Input.Mouse.Up(MouseButton.Right);
        for (int i = 0; i < 3; i++)
        {
            game.Step();
            Read();
        }
        // The press and the release flag are not set in the same frame: the first frame shows the
        // press, the second the release, the third neither. Code that polls once a frame can
        // therefore not miss the tap.
        Assert.Equal(["True/True/False True/True/False", "False/False/True False/False/True", "False/False/False False/False/False"], seen);
    }

    /// <summary>
    /// The dead zone works on the length of the stick vector and keeps its direction. (0.3, 0.4)
    /// has length 0.5, which becomes (0.5 - 0.2) / 0.7 = 0.43, and along (0.6, 0.8) that gives
    /// 0.26,0.34. Lengths above 0.9 give 1. For keys, Move scales a diagonal to length 1, so its
    /// parts are 0.71, while Grid leaves them at 1; opposite keys add up to zero.
    /// </summary>
    [Theory]
    [InlineData("kd w + kd d", "Move", "0.71,0.71")]
    [InlineData("kd w + kd d", "Grid", "1,1")]
    [InlineData("kd a + kd d", "Move", "0,0")]
    [InlineData("kd s + kd a", "Grid", "-1,-1")]
    [InlineData("gc; stick 0.1 0.1", "Move", "0,0")]
    [InlineData("gc; stick 0.55 0", "Move", "0.5,0")]
    [InlineData("gc; stick 0.6 0.8", "Move", "0.6,0.8")]
    [InlineData("gc; stick 0.3 0.4", "Move", "0.26,0.34")]
    [InlineData("gc; stick 0.95 0", "Move", "1,0")]
    public void CompositesAndTheDeadZoneGiveTheExpectedVectors(string script, string action, string expected)
    {
        using var game = TestGame.Create();
        var asset = InputFixture.Asset();
        asset.Enable();
        InputFixture.Run(game, script);
        // Comparing the text rounded to two decimals keeps float noise out of the expected values.
        Assert.Equal(expected, InputFixture.Vec(asset.FindAction(action)!.ReadValue<Vector2>()));
    }

    [Fact]
    public void AOneDimensionalCompositeReadsAsAFloatThroughItsProcessors()
    {
        using var game = TestGame.Create();
        var asset = InputFixture.Asset();
        asset.Enable();
        var steer = asset.FindAction("Test/Steer")!;
        InputFixture.Run(game, "kd d");
        Assert.Equal(-1f, steer.ReadValue<float>());
        // The type asked for must fit the action's value; a float action read as a vector throws
        // instead of converting.
        Assert.Throws<InvalidOperationException>(() => steer.ReadValue<Vector2>());
    }

    [Fact]
    public void ADelegateAddedTwiceFiresTwiceAndOneRemovalRemovesOne()
    {
        using var game = TestGame.Create();
        var asset = InputFixture.Asset();
        asset.Enable();
        var jump = asset.FindAction("Jump")!;
        int calls = 0;
        // Kept in a variable so that the removal below names the same delegate that was added.
        Action<ActionContext> onJump = _ => calls++;
        jump.Performed += onJump;
        jump.Performed += onJump;
        InputFixture.Run(game, "kd space; ku space");
        Assert.Equal(2, calls);

        jump.Performed -= onJump;
        InputFixture.Run(game, "kd space; ku space");
        // The counter is not reset: two calls from the first press plus one from the second make
        // 3.
        Assert.Equal(3, calls);
    }

    [Fact]
    public void OverridingSubmitWithCancelSwapsWhatEnterAndSouthDo()
    {
        using var game = TestGame.Create();
        var asset = InputFixture.Asset();
        asset.Enable();
        var submit = asset.FindAction("UI/Submit")!;
        var cancel = asset.FindAction("UI/Cancel")!;
        // Finds bindings by their path instead of by index and returns how many it changed.
        Assert.Equal(1, submit.ApplyBindingOverride(new InputBinding("*/{Submit}"), "*/{Cancel}"));
        Assert.Equal(1, cancel.ApplyBindingOverride(new InputBinding("*/{Cancel}"), "*/{Submit}"));
        var submits = InputFixture.Trace(submit);
        var cancels = InputFixture.Trace(cancel);

        InputFixture.Run(game, "gc; kd enter; ku enter; gd south; gu south");
        Assert.Empty(submits);
        // Two presses, enter and south, with three phases each: started, performed and canceled.
        Assert.Equal(6, cancels.Count);

        // Both traces keep collecting while their listeners are attached, so they are emptied
        // before the next script.
        cancels.Clear();
        InputFixture.Run(game, "kd escape; ku escape; gd east; gu east");
        Assert.Empty(cancels);
        Assert.Equal(6, submits.Count);

        submits.Clear();
        // Submit alone gives up its override. Cancel still has its own and answers to enter as
        // well, which is why cancels is not looked at again.
        submit.RemoveAllBindingOverrides();
        InputFixture.Run(game, "kd enter; ku enter");
        Assert.Equal("Started(1) Performed(1) Canceled(0)", string.Join(" ", submits));
        Assert.Equal("Submit", submit.BindingDisplayText(0));
    }

    [Fact]
    public void AButtonHeldWhenItsActionComesOnWaitsForTheNextPress()
    {
        using var game = TestGame.Create();
        var asset = InputFixture.Asset();
        // The key goes down while the asset is still disabled and is held when it is enabled.
        InputFixture.Run(game, "kd space");
        asset.Enable();
        var trace = InputFixture.Trace(asset.FindAction("Jump")!);
        InputFixture.Run(game, "wait 3; ku space; kd space");
        // Neither the held key nor its release reports anything. The action stays quiet until the
        // key has been up once, so a key held across a change of screens does not set off the new
        // one.
        Assert.Equal("Started(1) Performed(1)", string.Join(" ", trace));
    }

    [Fact]
    public void DisablingAnActionInProgressCancelsIt()
    {
        using var game = TestGame.Create();
        var asset = InputFixture.Asset();
        asset.Enable();
        var jump = asset.FindAction("Jump")!;
        var trace = InputFixture.Trace(jump);
        InputFixture.Run(game, "kd space");
        // The cancel is raised from within Disable: the trace has it before another frame is
        // stepped. A handler of Canceled must be ready to run at that point.
        asset.FindActionMap("Test")!.Disable();
        Assert.Equal("Started(1) Performed(1) Canceled(0)", string.Join(" ", trace));
        Assert.Equal(InputActionPhase.Disabled, jump.Phase);
        InputFixture.Run(game, "ku space; kd space");
        // Still three entries, so the release and the new press after disabling reached no
        // listener.
        Assert.Equal(3, trace.Count);
    }

    [Fact]
    public void ButtonStateReadsAndFlagsLastOneFrame()
    {
        using var game = TestGame.Create();
        var asset = InputFixture.Asset();
        asset.Enable();
        var jump = asset.FindAction("Jump")!;
        InputFixture.Run(game, "kd space");
        // These reads come straight after the script because Run leaves the game on the frame of
        // the press. One more step would clear all of them but IsPressed.
        Assert.True(jump.IsPressed() && jump.WasPressedThisFrame() && jump.WasPerformedThisFrame() && jump.Triggered);
        game.Step();
        Assert.True(jump.IsPressed());
        Assert.False(jump.WasPressedThisFrame() || jump.Triggered);
        InputFixture.Run(game, "ku space");
        Assert.True(jump.WasReleasedThisFrame() && !jump.IsPressed());
    }

    [Fact]
    public void LookupByPathOrNameDoesNotThrowUnlessAsked()
    {
        // The asset is neither enabled nor tied to a game; finding actions needs only the loaded
        // data.
        var asset = InputFixture.Asset();
        // A bare name is looked for across the maps, so it gives the same object as the full path.
        Assert.Same(asset.FindAction("UI/Submit"), asset.FindAction("Submit"));
        // Upper and lower case do not matter in the search, but Path gives the names as the asset
        // spells them.
        Assert.Equal("Test/Jump", asset.FindAction("test/jump")!.Path);
        Assert.Null(asset.FindAction("Test/Nope"));
        // An unknown map is treated like an unknown action: the result is null.
        Assert.Null(asset.FindAction("Nope/Jump"));
        Assert.Null(asset.FindAction("Nope"));
        Assert.Throws<ArgumentException>(() => asset.FindAction("Test/Nope", throwIfNotFound: true));
        Assert.Equal("Gamepad", asset.FindControlScheme("GamePad")!.Name);
    }

    [Fact]
    public void AClonedAssetKeepsOverridesButNotListenersOrState()
    {
        using var game = TestGame.Create();
        var asset = InputFixture.Asset();
        // Applied before cloning, so the copy must carry it over.
        asset.FindAction("Jump")!.ApplyBindingOverride(0, "Keyboard/j");
        int original = 0;
        asset.FindAction("Jump")!.Performed += _ => original++;
        var copy = asset.Clone();
        // The original stays disabled, so its listener could run only if the clone had taken it
        // along.
        copy.Enable();
        var trace = InputFixture.Trace(copy.FindAction("Jump")!);
        InputFixture.Run(game, "kd j; ku j; kd space; ku space");
        // Three entries and not six: the copy follows the J key, and the space key it was bound to
        // before does nothing.
        Assert.Equal("Started(1) Performed(1) Canceled(0)", string.Join(" ", trace));
        Assert.Equal(0, original);
        Assert.Equal("Keyboard/j", copy.FindAction("Jump")!.Bindings[0].EffectivePath);
        Assert.Equal("J", copy.FindAction("Jump")!.BindingDisplayText(0));
        // A composite binding is shown as its parts joined by slashes.
        Assert.Equal("W/S/A/D", copy.FindAction("Move")!.BindingDisplayText(0));
    }

    [Fact]
    public void ABadOverridePathIsRefusedAndChangesNothing()
    {
        var asset = InputFixture.Asset();
        var jump = asset.FindAction("Jump")!;
        // Assert.Throws wants the exact exception type, so an unknown control and an index out of
        // range are told apart although the second type derives from the first.
        Assert.Throws<ArgumentException>(() => jump.ApplyBindingOverride(0, "Keyboard/nokey"));
        Assert.Throws<ArgumentOutOfRangeException>(() => jump.ApplyBindingOverride(9, "Keyboard/j"));
        // OverridePath is null when a binding has no override, so the bad path was refused before
        // anything was stored.
        Assert.Null(jump.Bindings[0].OverridePath);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheOthersStillRun()
    {
        using var game = TestGame.Create();
        var asset = InputFixture.Asset();
        asset.Enable();
        var jump = asset.FindAction("Jump")!;
        var move = InputFixture.Trace(asset.FindAction("Move")!);
        jump.Performed += _ => throw new InvalidOperationException("listener broke");
        // Both keys go down in the same frame, so the failing Jump listener and the Move listeners
        // run in the same update.
        InputFixture.Run(game, "kd space + kd w");
        game.ExpectLog(LogLevel.Error, "listener broke");
        Assert.Equal("Started(0,1) Performed(0,1)", string.Join(" ", move));
        // The exception does not disturb the action's own state: it stands at Performed, as if the
        // listener had returned normally.
        Assert.Equal(InputActionPhase.Performed, jump.Phase);
    }

    /// <summary>Each row: a broken asset (as a change to the fixture) and the JSON path the error must name.</summary>
    [Theory]
    [InlineData("\"format\": \"input-actions/1\"", "\"format\": \"input-actions/9\"", "$.format")]
    [InlineData("\"name\": \"Jump\", \"type\": \"Button\"", "\"name\": \"Jump\", \"type\": \"Buton\"", "$.maps[0].actions[0].type")]
    [InlineData("\"Keyboard/space\"", "\"Keyboard/spcae\"", "$.maps[0].actions[0].bindings[0].path")]
    [InlineData("\"Gamepad/south\", \"groups\": \"Gamepad\"", "\"Gamepad/south\", \"groups\": \"Gampad\"", "$.maps[0].actions[0].bindings[1].groups")]
    [InlineData("deadzone(min=0.2,max=0.9)", "deadzone(min=0.2,max=lots)", "$.maps[0].actions[1].bindings[1].processors")]
    [InlineData("deadzone(min=0.2,max=0.9)", "deadzon(min=0.2)", "$.maps[0].actions[1].bindings[1].processors")]
    [InlineData("hold(duration=0.5)", "hold(time=0.5)", "$.maps[0].actions[6].interactions")]
    [InlineData("\"right\": \"Keyboard/d\" } },", "\"rite\": \"Keyboard/d\" } },", "$.maps[0].actions[1].bindings[0].parts.rite")]
    [InlineData("{ \"path\": \"Gamepad/rightTrigger\"", "{ \"path\": \"Gamepad/leftStick\"", "$.maps[0].actions[5].bindings[0].path")]
    [InlineData("\"name\": \"Cancel\"", "\"name\": \"Submit\"", "$.maps[1].actions[1].name")]
    [InlineData("\"name\": \"Jump\", \"type\"", "\"name\": \"Jump\", \"typo\": 1, \"type\"", "$.maps[0].actions[0].typo")]
    [InlineData("\"maps\": [", "\"maps\": [ }", "line ")]
    public void AMalformedAssetNamesTheFileAndTheJsonPath(string find, string replace, string path)
    {
        // Replace returns the text unchanged when it finds nothing, and the row would then fail
        // for want of an exception, with no hint of the cause. This check points at the stale
        // search text instead.
        Assert.Contains(find, InputFixture.Json);
        // Replace changes every match, so a row's search text should be long enough to hit the
        // place its JSON path names.
        var json = InputFixture.Json.Replace(find, replace);
        // The file name is passed in just to appear in the message; the JSON comes from memory.
        var ex = Assert.Throws<ContentException>(() => InputActionAsset.FromJson(json, "input/Broken.inputactions.json"));
        // The text after the path is free to change. The last row is not valid JSON, so its error
        // gives a line instead of a path.
        Assert.StartsWith("input/Broken.inputactions.json: " + path, ex.Message);
    }
}

/// <summary>
/// Guards the game's own action file, not the fixture: renaming an action, changing its type or
/// reordering the schemes there fails here instead of showing up in play.
/// </summary>
public class GameInputActionsTests
{
    /// <summary>
    /// Walks up from the folder of the running tests to the one with the solution file, so the
    /// depth of the build output does not matter, but the tests must run from somewhere below that
    /// folder. Each call loads a new asset, so enabling or overriding in one test cannot reach
    /// another.
    /// </summary>
    static InputActionAsset GameAsset()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vell.sln"))) dir = dir.Parent;
        var file = Path.Combine(dir!.FullName, "content", "input", "Vell.inputactions.json");
        return InputActionAsset.FromJson(File.ReadAllText(file), "input/Vell.inputactions.json");
    }

    /// <summary>The actions the framework and the game name, with the value each must give.</summary>
    [Theory]
    [InlineData("UI/Navigate", "Vector2"), InlineData("UI/Submit", "Single"), InlineData("UI/Cancel", "Single"), InlineData("UI/Point", "Vector2"),
     InlineData("UI/Click", "Single"), InlineData("UI/ScrollWheel", "Vector2"), InlineData("UI/ScrollVertical", "Single"), InlineData("UI/Skip", "Single"), InlineData("UI/Continue", "Single"),
     InlineData("UI/Credits", "Single"), InlineData("UI/NextTab", "Single"), InlineData("UI/PreviousTab", "Single"),
     InlineData("UI/NextSecondaryTab", "Single"), InlineData("UI/PreviousSecondaryTab", "Single"), InlineData("UI/Equip", "Single"),
     InlineData("Intro/Shoot", "Single"), InlineData("Intro/Skip", "Single"), InlineData("Intro/Continue", "Single"),
     InlineData("Player/Thrust", "Single"), InlineData("Player/Reverse", "Single"), InlineData("Player/Turn", "Vector2"),
     InlineData("Player/Aim", "Vector2"), InlineData("Player/Boost", "Single"), InlineData("Player/MouseFire", "Single"),
     InlineData("Player/MousePosition", "Vector2"), InlineData("Player/Shoot", "Single"), InlineData("Player/Rope", "Single"),
     InlineData("Player/SwitchWeapon", "Single"), InlineData("Player/Reload", "Single"), InlineData("Player/Equip", "Single"),
     InlineData("Player/Pause", "Single"), InlineData("Player/Restart", "Single")]
    public void TheGameAssetHasEveryActionItsCodeNames(string path, string valueType)
    {
        var action = GameAsset().FindAction(path);
        // FindAction returns null for an unknown path, so a renamed action fails here with a plain
        // message before its type is read.
        Assert.NotNull(action);
        // The name is that of the .NET type, so a float action shows as "Single".
        Assert.Equal(valueType, action.ValueType.Name);
    }

    [Theory]
    [InlineData("Player", "touch", "Touch")]
    [InlineData("Player", "pad", "Gamepad")]
    [InlineData("UI", "touch", "Touch")]
    [InlineData("UI", "pad", "Gamepad")]
    [InlineData("Intro", "pad", "Gamepad")]
    public void InEveryMapTheDeviceLastUsedSwitchesTheScheme(string map, string device, string scheme)
    {
        using var game = TestGame.Create();
        var go = new GameObject("Player input");
        // The object is inactive while the component is set up, so the map and the actions are in
        // place by the time PlayerInput becomes active.
        go.SetActive(false);
        var player = go.AddComponent<PlayerInput>();
        player.DefaultActionMap = map;
        player.Actions = GameAsset();
        go.SetActive(true);
        // Before any device is used, the scheme is the first one in the asset.
        Assert.Equal("Keyboard&Mouse", player.CurrentControlScheme);
        if (device == "touch") game.Input.Touch(0).Begin(100, 100);
        else
        {
            // The pad must be connected before its button is pressed, since events for a pad that
            // is not connected are dropped.
            game.Input.Gamepad(0).Connect();
            game.Input.Gamepad(0).Press(GamepadButton.South);
        }
        game.Step();
        Assert.Equal(scheme, player.CurrentControlScheme);
        // Moving the mouse brings the keyboard-and-mouse scheme back where the map reads the pointer.
        game.Input.Mouse.Move(300, 300);
        game.Step();
        // The Intro row keeps "Gamepad": no binding in that map reads the pointer's movement, so
        // the mouse does not count as used there.
        Assert.Equal(map == "Intro" ? scheme : "Keyboard&Mouse", player.CurrentControlScheme);
    }

    [Fact]
    public void TheGameAssetsSchemesAndStreamedActionsFitTheirReaders()
    {
        var asset = GameAsset();
        // The order is part of the check, because the first scheme is the one a player starts
        // with.
        Assert.Equal(new[] { "Keyboard&Mouse", "Gamepad", "Touch" }, asset.ControlSchemes.Select(s => s.Name));
        // The pilot's handler reads these only when performed, so their return to rest must be performed too.
        foreach (var name in new[] { "Thrust", "Reverse", "Turn", "Aim" })
            Assert.Equal(InputActionType.PassThrough, asset.FindAction("Player/" + name)!.Type);
        // A bare name finds the menu's action first, then the opening sequence's.
        Assert.Equal("UI/Skip", asset.FindAction("Skip")!.Path);
        // Player has a Shoot action too, so code that means that one must ask for "Player/Shoot";
        // moving the maps about in the file would change what the bare name finds.
        Assert.Equal("Intro/Shoot", asset.FindAction("Shoot")!.Path);
    }
}
