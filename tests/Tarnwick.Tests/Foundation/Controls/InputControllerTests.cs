/*
 * Drives the input controller of a booted game through simulated devices and checks which
 * callbacks, events and tasks result. The constructor loads the start scene and takes the
 * controller found in InputController.Instance; tests then add listeners, press something and step
 * the game so the input is processed. Record writes its callbacks to fired, which the listener
 * tests compare. The game starts on the UI map, so in-game actions react only after a switch.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Engine.UI.Events;
using Tarnwick.Controls;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>
/// The input controller of the booted game (main-controller template, the game's action asset), driven through
/// scripted keyboard, mouse and gamepad.
/// </summary>
public class InputControllerTests : EngineFixture
{
    readonly InputController controller;
    readonly List<string> fired = new();

    public InputControllerTests() : base(new TestGameOptions
    {
        ContentRoot = TestPaths.InRepository("content"),
        StartScene = "Start",
    })
    {
        Game.Step();
        controller = InputController.Instance!;
    }

    /// <summary>
    /// Yields texts such as Player/Shoot:Performed: the action's path with its map first, then the
    /// phase.
    /// </summary>
    void Record(ActionContext c) => fired.Add($"{c.Action.Path}:{c.Phase}");

    [Fact]
    public void TheMainControllerOwnsTheControllerAndItsPlayerInput()
    {
        Assert.Same(controller, DefaultMainController.Input);
        var player = controller.CurrentPlayerInput!;
        Assert.Equal("PlayerInput", player.GameObject.Name);
        Assert.Same(controller.Transform, player.Transform.Parent);
        Assert.Equal(ActionMap.UI, controller.CurrentActionMap);
        Assert.Equal("UI", player.CurrentActionMap!.Name);
    }

    /// <summary>
    /// The third value names a device and a control. Shoot appears twice since its bindings depend
    /// on the map: here key F in InGame and the left mouse button in Intro.
    /// </summary>
    public static TheoryData<ActionMap, string, string> Presses => new()
    {
        { ActionMap.InGame, "Shoot", "key F" },
        { ActionMap.InGame, "MouseFire", "mouse left" },
        { ActionMap.InGame, "Boost", "gamepad south" },
        { ActionMap.InGame, "Pause", "gamepad start" },
        { ActionMap.UI, "Submit", "key Enter" },
        { ActionMap.UI, "Cancel", "gamepad east" },
        { ActionMap.Intro, "Shoot", "mouse left" },
        { ActionMap.Intro, "Skip", "key Escape" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void KeyboardMouseAndGamepadDriveTheActionsOfEachMap(ActionMap map, string action, string press)
    {
        Game.Input.Gamepad(0).Connect();
        Game.Step();
        controller.SwitchToActionMap(map);
        controller.AddListener(action, map, ActionState.Performed, Record);
        var parts = press.Split(' ');
        // Key names must match the enum's case, gamepad names need not, and the word after mouse
        // is not read, since a click is the only mouse press offered.
        switch (parts[0])
        {
            case "key": Game.Input.Key(Enum.Parse<Key>(parts[1])).Tap(); break;
            case "mouse": Game.Input.Mouse.Click(); break;
            default: Game.Input.Gamepad(0).Tap(Enum.Parse<GamepadButton>(parts[1], ignoreCase: true)); break;
        }
        Game.Step(3);
        Assert.Equal(new[] { $"{controller.MapName(map)}/{action}:Performed" }, fired);
    }

    [Fact]
    public void AnActionOfAnotherMapStaysQuiet()
    {
        // The listener is attached without switching, so the UI map stays current and the F
        // binding of the in-game map does not react.
        controller.AddListener("Shoot", ActionMap.InGame, ActionState.Performed, Record);
        Game.Input.Key(Key.F).Tap();
        Game.Step(3);
        Assert.Empty(fired);
    }

    [Fact]
    public void SwitchingRaisesTheEventOnlyOnARealChangeAndTogglesTheEventSystems()
    {
        var ui = new GameObject("UIEventSystem");
        ui.AddComponent<EventSystem>();
        var inGame = new GameObject("InGameEventSystem");
        inGame.AddComponent<EventSystem>();
        controller.uiEventSystem = ui;
        controller.inGameEventSystem = inGame;
        var changes = new List<ActionMap>();
        controller.ActionMapChanged += changes.Add;

        // UI is already the current map, which makes this call a no-op even though the event
        // systems were assigned only after the last switch; they are not brought in line until a
        // real change.
        controller.SwitchToActionMap(ActionMap.UI);
        Assert.Empty(changes);
        Assert.True(ui.ActiveSelf && inGame.ActiveSelf); // left as they were

        controller.SwitchToActionMap(ActionMap.InGame);
        Assert.Equal(new[] { ActionMap.InGame }, changes);
        Assert.True(inGame.ActiveSelf);
        Assert.False(ui.ActiveSelf);
        Assert.Equal("Player", controller.CurrentPlayerInput!.CurrentActionMap!.Name);

        controller.SwitchToActionMap(ActionMap.InGame);
        Assert.Single(changes);

        // Intro shares the UI event system; of the three maps only InGame uses the other one.
        controller.SwitchToActionMap(ActionMap.Intro);
        Assert.Equal(new[] { ActionMap.InGame, ActionMap.Intro }, changes);
        Assert.True(ui.ActiveSelf);
        Assert.False(inGame.ActiveSelf);
        Assert.Equal("Intro", controller.CurrentPlayerInput!.CurrentActionMap!.Name);
    }

    /// <summary>
    /// Builds another controller on an inactive object, so that the prefab, the start map and
    /// whatever configure sets are in place before activation runs the controller's start-up. It
    /// reuses the booted controller's prefab and therefore the same maps.
    /// </summary>
    InputController CreateController(ActionMap start, Action<InputController>? configure = null)
    {
        var go = new GameObject("Second");
        go.SetActive(false);
        var second = go.AddComponent<InputController>();
        second.playerInputPrefab = controller.playerInputPrefab;
        second.startActionMap = start;
        configure?.Invoke(second);
        go.SetActive(true);
        return second;
    }

    [Theory]
    [InlineData(ActionMap.UI, "UI")]
    [InlineData(ActionMap.InGame, "Player")]
    [InlineData(ActionMap.Intro, "Intro")]
    public void CreationSwitchesToTheStartMapAndALaterControllerIsNotRegistered(ActionMap start, string mapName)
    {
        var second = CreateController(start);
        Assert.Equal(start, second.CurrentActionMap);
        Assert.Equal(mapName, second.CurrentPlayerInput!.CurrentActionMap!.Name);
        Assert.Same(controller, InputController.Instance);
    }

    [Fact]
    public void TheFirstPlatformEntryThatSharesAFlagNamesTheMap()
    {
        // The iOS entry shares no flag with the test platform and is skipped. The next one
        // combines two flags, and one match is enough; it beats the Android entry after it because
        // it comes first.
        var second = CreateController(ActionMap.UI, c => c.platformSpecificInGameMapNames =
        [
            new PlatformSpecificString { Platform = Platform.IOS, String = "UI" },
            new PlatformSpecificString { Platform = Platform.Android | Platform.Linux, String = "Intro" },
            new PlatformSpecificString { Platform = Platform.Android, String = "UI" },
        ]);
        Assert.Equal("Intro", second.MapName(ActionMap.InGame));
        Assert.Equal("UI", second.MapName(ActionMap.UI));
        second.SwitchToActionMap(ActionMap.InGame);
        Assert.Equal("Intro", second.CurrentPlayerInput!.CurrentActionMap!.Name);
    }

    [Fact]
    public void ACallbackAddedTwiceFiresTwiceAndOneRemovalDropsTheRecordAndOneHook()
    {
        controller.SwitchToActionMap(ActionMap.InGame);
        controller.AddListener("Shoot", ActionMap.InGame, ActionState.Performed, Record);
        // The short name with a map and the full path lead to the same action. Both calls hook the
        // callback, yet it is recorded once, so one press fires twice while RecordedListeners
        // reports 1.
        controller.AddListener("Player/Shoot", ActionState.Performed, Record);
        Assert.Equal(1, controller.RecordedListeners("Player/Shoot", InputActionPhase.Performed));
        Game.Input.Key(Key.F).Tap();
        Game.Step(3);
        Assert.Equal(2, fired.Count);

        // Removal deletes the single record but only one of the two hooks, so the callback still
        // fires once per press with no record of it.
        controller.RemoveListener("Shoot", ActionMap.InGame, ActionState.Performed, Record);
        Assert.Equal(0, controller.RecordedListeners("Player/Shoot", InputActionPhase.Performed));
        fired.Clear();
        Game.Input.Key(Key.F).Tap();
        Game.Step(3);
        Assert.Single(fired);
    }

    [Fact]
    public void PerformedCanceledPassesBothToTheSameCallback()
    {
        controller.SwitchToActionMap(ActionMap.InGame);
        // One registration covers two phases, and Started is added separately. The result follows
        // the order of the phases, not of the calls: Started comes first although it was added
        // last.
        controller.AddListener("Shoot", ActionMap.InGame, ActionState.PerformedCanceled, Record);
        controller.AddListener("Shoot", ActionMap.InGame, ActionState.Started, Record);
        Game.Input.Key(Key.F).Press();
        Game.Step(2);
        Game.Input.Key(Key.F).Release();
        Game.Step(2);
        Assert.Equal(new[] { "Player/Shoot:Started", "Player/Shoot:Performed", "Player/Shoot:Canceled" }, fired);

        controller.RemoveListener("Shoot", ActionMap.InGame, ActionState.PerformedCanceled, Record);
        controller.RemoveListener("Shoot", ActionMap.InGame, ActionState.Started, Record);
        fired.Clear();
        Game.Input.Key(Key.F).Tap();
        Game.Step(3);
        Assert.Empty(fired);
    }

    [Fact]
    public void UnknownActionsAreIgnoredWithoutAMessage()
    {
        // These calls cover an action that does not exist, a callback that was never added and an
        // interface listener that was never registered; each must do nothing.
        controller.AddListener("Nothing", ActionMap.InGame, ActionState.Performed, Record);
        controller.RemoveListener("Player/Nothing", ActionState.Canceled, Record);
        controller.RemoveListener("Shoot", ActionMap.InGame, ActionState.Performed, Record);
        controller.AddUIListener("Nothing", new Listener("x", true, new List<string>()));
        controller.RemoveUIListener("Submit", new Listener("x", true, new List<string>()));
        Game.Step();
        Assert.DoesNotContain(Logs, l => l.level != LogLevel.Info);
    }

    /// <summary>
    /// A listener whose presses can be traced: those of one test write to a shared list, which
    /// shows who got Submit and in which order. Interactable can be changed between presses.
    /// </summary>
    sealed class Listener(string name, bool interactable, List<string> submits) : IInputPerformedListener
    {
        public bool Interactable = interactable;

        public void Submit() => submits.Add(name);

        public bool IsInteractable => Interactable;
    }

    [Fact]
    public void TheNewestInteractableInterfaceListenerReceivesSubmit()
    {
        var submits = new List<string>();
        var older = new Listener("older", true, submits);
        var newer = new Listener("newer", true, submits);
        controller.AddUIListener("Submit", older);
        controller.AddUIListener("Submit", newer);
        controller.AddUIListener("Submit", newer);
        Game.Input.Key(Key.Enter).Tap();
        Game.Step(3);
        Assert.Equal(new[] { "newer" }, submits);

        // The newest listener stays registered but is passed over, so Submit goes to the older
        // one.
        newer.Interactable = false;
        Game.Input.Key(Key.Enter).Tap();
        Game.Step(3);
        Assert.Equal(new[] { "newer", "older" }, submits);

        older.Interactable = false;
        Game.Input.Key(Key.Enter).Tap();
        Game.Step(3);
        Assert.Equal(2, submits.Count);

        controller.RemoveUIListener("Submit", older);
        controller.RemoveUIListener("Submit", newer);
        // Both are made interactable again so that the silence can only come from the removal. One
        // removal is enough for newer, although it was added twice.
        newer.Interactable = older.Interactable = true;
        Game.Input.Key(Key.Enter).Tap();
        Game.Step(3);
        Assert.Equal(2, submits.Count);
    }

    [Fact]
    public void AWaitCompletesOnTheFirstFiringAndRemovesItsCallback()
    {
        controller.SwitchToActionMap(ActionMap.InGame);
        var wait = controller.WaitForInputAction("Player/Shoot");
        Assert.Equal(1, controller.RecordedListeners("Player/Shoot", InputActionPhase.Performed));
        Game.Step(2);
        Assert.False(wait.IsCompleted);
        // Two bindings of the action fire in the same frame.
        Game.Input.Gamepad(0).Connect();
        Game.Step();
        // F and the west button both trigger Shoot, so the action can fire again around the moment
        // the wait ends; the task must still complete normally and leave no record.
        Game.Input.Key(Key.F).Press();
        Game.Input.Gamepad(0).Press(GamepadButton.West);
        Game.Step(3);
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.Equal(0, controller.RecordedListeners("Player/Shoot", InputActionPhase.Performed));
    }

    [Fact]
    public void UnpluggingThePairedGamepadRaisesDeviceLost()
    {
        int lost = 0;
        controller.OnDeviceLost += () => lost++;
        Game.Input.Gamepad(0).Connect();
        Game.Step();
        // The tap makes the player take up the gamepad, which the control scheme confirms, so the
        // disconnect below hits a device that is in use.
        Game.Input.Gamepad(0).Tap(GamepadButton.South);
        Game.Step(3);
        Assert.Equal("Gamepad", controller.CurrentPlayerInput!.CurrentControlScheme);
        Game.Input.Gamepad(0).Disconnect();
        Game.Step(2);
        Assert.Equal(1, lost);
    }

    [Theory]
    [InlineData(SelectorTrigger.OnStart)]
    [InlineData(SelectorTrigger.OnEnable)]
    public void AMapSelectorSwitchesWhenItsObjectStartsOrIsEnabled(SelectorTrigger trigger)
    {
        var go = new GameObject("selector");
        go.SetActive(false);
        var selector = go.AddComponent<InputActionMapSelector>();
        selector.trigger = trigger;
        selector.actionMap = ActionMap.InGame;
        go.SetActive(true);
        Game.Step();
        Assert.Equal(ActionMap.InGame, controller.CurrentActionMap);
        controller.SwitchToActionMap(ActionMap.UI);
        // Switching the object off and on runs the enable step again but not the start step, so
        // OnStart leaves the map at UI while OnEnable returns it to InGame.
        go.SetActive(false);
        go.SetActive(true);
        Game.Step();
        Assert.Equal(trigger == SelectorTrigger.OnEnable ? ActionMap.InGame : ActionMap.UI, controller.CurrentActionMap);
    }

    [Fact]
    public void AHeldDirectionRepeatsOnTheIntervalUntilReleased()
    {
        var go = new GameObject("repeat");
        go.SetActive(false);
        var repeat = go.AddComponent<InputRepeatVector2>();
        repeat.inputAction = "Navigate";
        repeat.actionMap = ActionMap.UI;
        var triggers = new List<Vector2>();
        repeat.OnTrigger.AddListener(triggers.Add);
        go.SetActive(true);
        Game.Input.Key(Key.LeftArrow).Press();
        Game.Step(2);
        Assert.Single(triggers);
        Assert.Equal(-1f, triggers[0].X, 3);
        // The press itself has triggered once already. The interval keeps its default, and two
        // repeats fall within 1.05 seconds, which makes three.
        Game.StepSeconds(1.05f);
        Assert.Equal(3, triggers.Count);
        Game.Input.Key(Key.LeftArrow).Release();
        Game.Step(2);
        // A full second is long enough for further repeats, so an unchanged count shows that the
        // release stopped them.
        Game.StepSeconds(1f);
        Assert.Equal(3, triggers.Count);
    }
}
