/*
 * Checks how a PlayerInput chooses its control scheme, pairs devices, switches action maps and
 * keeps its own copy of the actions. The tests create a TestGame, set up players and subscribe to
 * events or action phases before input is queued, because the recorded strings hold what was
 * raised after subscribing. InputFixture.Run then turns a script into frames, and the recorded
 * text is compared afterwards. The second class goes through content instead: its constructor
 * writes an action asset and a template into a temporary folder, and its tests load them by name
 * in a game rooted there.
 */
using Engine.InputSystem;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class PlayerInputTests
{
    [Fact]
    public void TheSchemeSwitchesOnTheFirstUseOfAGamepadAndThatPressAlreadyActs()
    {
        using var game = TestGame.Create();
        var player = InputFixture.Player();
        var reports = new List<string>();
        player.ControlsChanged += p => reports.Add(p.CurrentControlScheme!);
        var jumps = InputFixture.Trace(player.Actions!.FindAction("Jump")!);
        Assert.Equal("Keyboard&Mouse", player.CurrentControlScheme);

        // Two steps, so two frames: the pad connects in the first and is pressed in the second.
        // The switch has to come from the press, since connecting a pad alone leaves the scheme as
        // it was.
        InputFixture.Run(game, "gc; gd south");
        Assert.Equal("Gamepad", player.CurrentControlScheme);
        Assert.Equal(new[] { "Gamepad" }, reports);
        // South is still held, so there is no Canceled entry. Both phases being present shows that
        // the press which caused the switch was not swallowed by it.
        Assert.Equal("Started(1) Performed(1)", string.Join(" ", jumps));
        Assert.Equal("Gamepad", Assert.Single(player.Devices).Layout);

        // The keyboard is unpaired now: its first bound key switches back.
        InputFixture.Run(game, "gu south; kd space");
        Assert.Equal(new[] { "Gamepad", "Keyboard&Mouse" }, reports);
    }

    /// <summary>
    /// The limits come from the fixture's bindings. A stick at (0.05, 0.05) has a length of about
    /// 0.07, below the 0.2 minimum of Move's dead zone, while 0.8 is above it; the trigger's 0.9 is
    /// above Throttle's minimum of 0.1. Binding the select button in the fixture, or changing those
    /// dead zones, changes what these rows mean.
    /// </summary>
    [Theory]
    [InlineData("gc; stick 0.05 0.05", "Keyboard&Mouse")]   // drift inside the dead zone is not use
    [InlineData("gc; gd select", "Keyboard&Mouse")]          // a button no binding uses
    [InlineData("gc; stick 0.8 0", "Gamepad")]
    [InlineData("gc; trig 0.9", "Gamepad")]
    public void OnlyUseOfABoundControlSwitchesTheScheme(string script, string scheme)
    {
        using var game = TestGame.Create();
        var player = InputFixture.Player();
        InputFixture.Run(game, script);
        Assert.Equal(scheme, player.CurrentControlScheme);
    }

    /// <summary>The mouse standing in for a finger from the start: the player sees a touch screen, not a mouse.</summary>
    [Theory]
    [InlineData(true, "wait 1", "", "Touch", "")]
    [InlineData(true, "mm 30 40; md; mm 50 40; mu; mm 90 90", "", "Touch", "Tap:Performed(1)")]
    [InlineData(true, "kd space; ku space", "Keyboard&Mouse", "Keyboard&Mouse", "")]
    [InlineData(true, "kd space; ku space; mm 30 40; md; mu", "Keyboard&Mouse Touch", "Touch", "Tap:Performed(1)")]
    [InlineData(false, "mm 30 40; md; mm 50 40; mu", "", "Keyboard&Mouse", "Fire:Performed(1)")]
    public void AMouseStandingInForAFingerReportsTheTouchScheme(bool mouseAsTouch, string script, string reports, string scheme, string heard)
    {
        using var game = TestGame.Create(new TestGameOptions { MouseAsTouch = mouseAsTouch });
        var added = new List<string>();
        // Subscribed before the first frame runs, because that is the frame in which the
        // touchscreen's arrival is reported.
        Input.DeviceChange += (d, c) => added.Add($"{d} {c}");
        var player = InputFixture.Player();
        var changes = new List<string>();
        // The starting scheme is already set when Player returns, so the list holds later switches
        // and not the first choice. In the fourth row space moves the player from Touch to
        // Keyboard&Mouse and the click moves it back, which gives two entries.
        player.ControlsChanged += p => changes.Add(p.CurrentControlScheme!);
        var actions = player.Actions!;
        var presses = new List<string>();
        // Fire is bound to the left mouse button and Tap to the primary touch. Listening to both
        // shows that a click reaches one of them and is not heard a second time as the other.
        foreach (var name in new[] { "Fire", "Tap" })
            actions.FindAction(name)!.Performed += c => presses.Add($"{c.Name}:{c.Phase}({InputFixture.Format(c)})");
        InputFixture.Run(game, script);
        Assert.Equal(reports, string.Join(" ", changes));
        Assert.Equal(scheme, player.CurrentControlScheme);
        Assert.Equal(heard, string.Join(" ", presses));
        // The touchscreen is there before the first touch, and its arrival is reported once, in the first frame.
        Assert.Equal(mouseAsTouch ? ["Touch Added"] : Array.Empty<string>(), added);
        Assert.Equal(mouseAsTouch, Input.Mouse.IsStandIn);
    }

    [Fact]
    public void WithoutAutoSwitchOtherSchemesBindingsAreNotHeard()
    {
        using var game = TestGame.Create();
        var player = InputFixture.Player();
        player.AutoSwitchSchemes = false;
        var jumps = InputFixture.Trace(player.Actions!.FindAction("Jump")!);
        // The pad's press and release would give Jump three entries if its Gamepad binding were
        // heard while the scheme stays on Keyboard&Mouse.
        InputFixture.Run(game, "gc; gd south; gu south");
        Assert.Empty(jumps);
        Assert.Equal("Keyboard&Mouse", player.CurrentControlScheme);
        InputFixture.Run(game, "kd space");
        // Started and Performed; space is still down. This also proves that Jump was enabled all
        // along, so the empty trace above was due to the scheme.
        Assert.Equal(2, jumps.Count);
    }

    [Fact]
    public void APairedGamepadThatDisconnectsIsLostAndComesBackRegained()
    {
        using var game = TestGame.Create();
        var player = InputFixture.Player();
        var events = new List<string>();
        player.DeviceLost += _ => events.Add("lost");
        player.DeviceRegained += _ => events.Add("regained");
        player.ControlsChanged += _ => events.Add("changed");
        var jumps = InputFixture.Trace(player.Actions!.FindAction("Jump")!);

        // The pad is pressed before it goes, since that use is what pairs it with the player.
        // Without the press its removal would be no loss, as the next test shows.
        InputFixture.Run(game, "gc; gd south; gx");
        Assert.Equal(new[] { "changed", "lost" }, events);
        // The button was never released by the script: losing the pad ends the held action with
        // the value 0.
        Assert.Equal("Started(1) Performed(1) Canceled(0)", string.Join(" ", jumps));
        Assert.Empty(player.Devices);

        InputFixture.Run(game, "gc; gd south");
        // The scheme stayed Gamepad while the pad was away, so its return raises no second
        // "changed".
        Assert.Equal(new[] { "changed", "lost", "regained" }, events);
        Assert.Equal("Gamepad", player.CurrentControlScheme);
        // Three entries from before the loss, then Started and Performed for the new press.
        Assert.Equal(5, jumps.Count);
    }

    [Fact]
    public void AnUnpairedGamepadDisconnectingIsNoLoss()
    {
        using var game = TestGame.Create();
        var player = InputFixture.Player();
        int lost = 0;
        player.DeviceLost += _ => lost++;
        InputFixture.Run(game, "gc; gx");
        Assert.Equal(0, lost);
    }

    [Fact]
    public void SchemeLookupIgnoresCaseAndPairingIsValidFromTheFirstUpdate()
    {
        using var game = TestGame.Create();
        var player = InputFixture.Player();
        Assert.False(player.HasValidPairing);
        game.Step();
        Assert.True(player.HasValidPairing);
        int changed = 0;
        player.ControlsChanged += _ => changed++;
        // No gamepad is connected here, yet the switch succeeds. The name reads back in the
        // asset's spelling, not in the caller's.
        Assert.True(player.SwitchControlScheme("GamePad"));
        Assert.Equal("Gamepad", player.CurrentControlScheme);
        // The fixture has no such scheme: the call returns false, and the count below stays at 1
        // because no change is reported.
        Assert.False(player.SwitchControlScheme("Joystick"));
        Assert.Equal(1, changed);
    }

    [Fact]
    public void SwitchingTheActionMapDisablesTheOthers()
    {
        using var game = TestGame.Create();
        var player = InputFixture.Player();
        var jumps = InputFixture.Trace(player.Actions!.FindAction("Test/Jump")!);
        var submits = InputFixture.Trace(player.Actions!.FindAction("UI/Submit")!);
        Assert.Equal("Test", player.CurrentActionMap!.Name);

        player.SwitchActionMap("UI");
        InputFixture.Run(game, "kd space; ku space");
        Assert.Empty(jumps);
        Assert.Equal(3, submits.Count);
        Assert.False(player.Actions.FindActionMap("Test")!.Enabled);
        Assert.Equal("UI", player.CurrentActionMap!.Name);

        // An unknown map name logs an error and leaves the current map in place; it does not
        // throw.
        player.SwitchActionMap("Nope");
        game.ExpectLog(LogLevel.Error, "no action map 'Nope'");
        Assert.Equal("UI", player.CurrentActionMap!.Name);
    }

    [Fact]
    public void EachPlayerWorksOnItsOwnCopyOfTheTemplate()
    {
        using var game = TestGame.Create();
        var template = InputFixture.Asset();
        var a = new GameObject("A").AddComponent<PlayerInput>();
        a.Actions = template;
        var b = new GameObject("B").AddComponent<PlayerInput>();
        b.Actions = template;
        // Assigning Actions stores a copy, so the property does not return the object that was
        // assigned. Code that needs the player's actions must read them back from the player.
        Assert.NotSame(template, a.Actions);
        Assert.NotSame(a.Actions, b.Actions);
        Assert.False(template.FindAction("Jump")!.Enabled);
        Assert.Equal(2, PlayerInput.All.Count);
        EngineObject.Destroy(a.GameObject);
        game.Step();
        Assert.Single(PlayerInput.All);
    }
}

public class PlayerInputTemplateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets a folder of
    /// its own, filled by the constructor and removed by Dispose.
    /// </summary>
    readonly TempFolder root = TempFolder.Create("vell-input-content");

    public PlayerInputTemplateTests()
    {
        Directory.CreateDirectory(Path.Combine(root.Path, "input"));
        Directory.CreateDirectory(Path.Combine(root.Path, "templates"));
        File.WriteAllText(Path.Combine(root.Path, "input", "Test.inputactions.json"), InputFixture.Json);
        // The defaults differ from the map and scheme a fixture player starts on (Test and
        // Keyboard&Mouse), so a template field that was not applied would show up in the test.
        File.WriteAllText(Path.Combine(root.Path, "templates", "PlayerInput.tpl.json"), """
            { "format": "template/1", "objects": [ { "id": "root", "name": "PlayerInput", "components": [
              { "type": "PlayerInput", "fields": { "Actions": { "asset": "Test" }, "DefaultActionMap": "UI", "DefaultControlScheme": "Gamepad" } } ] } ] }
            """);
    }

    public void Dispose()
    {
        root.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void APlayerMadeFromATemplateHasItsOwnActionsOnItsDefaultMapAndScheme()
    {
        using var game = TestGame.Create(new TestGameOptions { ContentRoot = root.Path });
        var template = ContentSystem.Content.LoadTemplate("PlayerInput");
        var player = EngineObject.Instantiate(template).GetComponent<PlayerInput>()!;
        var shared = InputActionAssets.Find("Test")!;
        Assert.NotSame(shared, player.Actions);
        Assert.Equal("UI", player.CurrentActionMap!.Name);
        Assert.Equal("Gamepad", player.CurrentControlScheme);
        // The player's copy has its UI map active while the shared asset's Submit stays disabled.
        Assert.False(shared.FindAction("UI/Submit")!.Enabled);

        // The test harness presses whatever the action's active binding reaches: here the gamepad's south button.
        var submits = InputFixture.Trace(player.Actions!.FindAction("UI/Submit")!);
        game.Input.Gamepad(0).Connect();
        game.Step();
        game.Input.PerformAction("UI/Submit");
        // Two frames, so that the release and its Canceled(0) are in the trace as well as the
        // press.
        game.Step(2);
        Assert.Equal("Started(1) Performed(1) Canceled(0)", string.Join(" ", submits));
        Assert.Equal("South", player.Actions.FindAction("UI/Submit")!.ActiveControl!.DisplayName);
        Assert.Throws<ArgumentException>(() => game.Input.PerformAction("UI/Nope"));
    }

    [Theory]
    [InlineData("Test")]
    [InlineData("input/Test")]
    public void InputActionsLoadByNameAndNothingOutsideTheFolder(string name)
    {
        using var game = TestGame.Create(new TestGameOptions { ContentRoot = root.Path });
        // The bare name and the name with its folder must give the same instance, not two loads of
        // one file.
        Assert.Same(InputActionAssets.Find("Test"), InputActionAssets.Find(name));
        // A path leading out of the input folder is answered with null, just like a name that does
        // not exist.
        Assert.Null(InputActionAssets.Find("../templates/PlayerInput"));
        Assert.Null(InputActionAssets.Find("Missing"));
        Assert.Equal(new[] { "Test" }, InputActionAssets.Names());
    }
}
