/*
 * Supplies the input tests with an action asset, a player that uses it, recorders for action
 * phases and a runner for short input scripts. A test usually calls Player, passes some of its
 * actions to Trace, and then calls Run, which queues the events of a step and advances the game.
 * The callbacks fill the trace while those frames run. Numbers are read and written in the
 * invariant culture, so scripts and expected strings do not depend on the machine's settings.
 */
using System.Globalization;
using System.Numerics;
using Engine.Testing;

namespace Engine.Tests;

/// <summary>
/// A small action asset and a script runner for input tests. A script is "step; step; ..." where each step
/// queues events and then runs one frame: "kd space" / "ku space" (key), "gc" / "gx" (pad 0 connects,
/// disconnects), "gd south" / "gu south" (pad button), "stick x y", "rstick x y", "trig v", "md" / "mu"
/// (left mouse), "mm x y" (mouse move), "ms x y" (scroll), "tb f x y" / "tm f x y" / "te f x y" (finger f
/// begins, moves, ends), "type text", "wait n" (n frames without events). A step may hold several commands
/// joined by "+".
/// </summary>
internal static class InputFixture
{
    /// <summary>
    /// Tests depend on the details here. Jump has a binding in two schemes, so it can cause a
    /// switch; Fire and Tap belong to one each; Grid, Steer, Charge, Dash, Release and the UI
    /// actions name no group. Space also reaches UI/Submit. A new binding can make a control count
    /// as used where a test expects that it does not.
    /// </summary>
    public const string Json = """
        { "format": "input-actions/1", "name": "Test",
          "controlSchemes": [
            { "name": "Keyboard&Mouse", "devices": ["Keyboard", "Mouse"] },
            { "name": "Gamepad", "devices": ["Gamepad"] },
            { "name": "Touch", "devices": ["Touch"] } ],
          "maps": [
            { "name": "Test", "actions": [
              { "name": "Jump", "type": "Button", "bindings": [
                { "path": "Keyboard/space", "groups": "Keyboard&Mouse" }, { "path": "Gamepad/south", "groups": "Gamepad" } ] },
              { "name": "Move", "type": "Value", "expectedControlType": "Vector2", "bindings": [
                { "composite": "2DVector", "groups": "Keyboard&Mouse",
                  "parts": { "up": "Keyboard/w", "down": "Keyboard/s", "left": "Keyboard/a", "right": "Keyboard/d" } },
                { "path": "Gamepad/leftStick", "groups": "Gamepad", "processors": "deadzone(min=0.2,max=0.9)" } ] },
              { "name": "Grid", "type": "Value", "expectedControlType": "Vector2", "bindings": [
                { "composite": "2DVector", "mode": "Digital",
                  "parts": { "up": "Keyboard/w", "down": "Keyboard/s", "left": "Keyboard/a", "right": "Keyboard/d" } } ] },
              { "name": "Steer", "type": "Value", "bindings": [
                { "composite": "1DAxis", "parts": { "negative": "Keyboard/a", "positive": "Keyboard/d" }, "processors": "invert" } ] },
              { "name": "Look", "type": "PassThrough", "expectedControlType": "Vector2", "bindings": [
                { "path": "Gamepad/rightStick", "groups": "Gamepad", "processors": "scale(factor=2)" } ] },
              { "name": "Throttle", "type": "Value", "expectedControlType": "Axis", "bindings": [
                { "path": "Gamepad/rightTrigger", "groups": "Gamepad", "processors": "deadzone(min=0.1,max=0.9)" } ] },
              { "name": "Charge", "type": "Button", "interactions": "hold(duration=0.5)", "bindings": [ { "path": "Keyboard/c" } ] },
              { "name": "Dash", "type": "Button", "bindings": [ { "path": "Keyboard/t", "interactions": "tap(duration=0.2)" } ] },
              { "name": "Release", "type": "Button", "bindings": [ { "path": "Keyboard/r", "interactions": "press(behavior=1)" } ] },
              { "name": "Fire", "type": "Button", "bindings": [ { "path": "Mouse/left", "groups": "Keyboard&Mouse" } ] },
              { "name": "Tap", "type": "Button", "bindings": [ { "path": "Touch/primary/press", "groups": "Touch" } ] } ] },
            { "name": "UI", "actions": [
              { "name": "Submit", "type": "Button", "bindings": [ { "path": "*/{Submit}" } ] },
              { "name": "Cancel", "type": "Button", "bindings": [ { "path": "*/{Cancel}" } ] } ] } ] }
        """;

    /// <summary>
    /// Parses the text anew on each call, so tests do not share enabled maps or subscriptions
    /// through one asset.
    /// </summary>
    public static InputActionAsset Asset() => InputActionAsset.FromJson(Json, "input/Test.inputactions.json");

    /// <summary>A player input on its own object, with a copy of the fixture asset.</summary>
    public static PlayerInput Player(string? defaultScheme = null, string defaultMap = "Test")
    {
        var go = new GameObject("Player input");
        // The object stays inactive until the fields are set, so that the component becomes active
        // with its map, scheme and actions in place. Activating it earlier would start it on
        // unfinished settings.
        go.SetActive(false);
        var p = go.AddComponent<PlayerInput>();
        p.DefaultActionMap = defaultMap;
        // Without a scheme the component's own default is left alone; null is not written over it.
        if (defaultScheme is not null) p.DefaultControlScheme = defaultScheme;
        p.Actions = Asset();
        go.SetActive(true);
        return p;
    }

    /// <summary>Subscribes to the three phases and writes "Phase(value)" entries.</summary>
    public static List<string> Trace(InputAction action)
    {
        // The caller gets this same list, and it keeps growing as frames run. A test can therefore
        // check it, run more input and check it again.
        var trace = new List<string>();
        void Add(ActionContext c) => trace.Add($"{c.Phase}({Format(c)})");
        action.Started += Add;
        action.Performed += Add;
        action.Canceled += Add;
        return trace;
    }

    /// <summary>One trace for several actions, each entry "Action:Phase(value)".</summary>
    public static List<string> Trace(params InputAction[] actions)
    {
        // A call with exactly one action binds to the overload above, whose entries carry no
        // action name. This one serves two or more.
        var trace = new List<string>();
        foreach (var action in actions)
        {
            void Add(ActionContext c) => trace.Add($"{c.Name}:{c.Phase}({Format(c)})");
            action.Started += Add;
            action.Performed += Add;
            action.Canceled += Add;
        }
        return trace;
    }

    /// <summary>
    /// A Vector2 becomes "x,y" and any other value is read as a float. At most two decimals are
    /// kept: 1 gives "1" and 0.456 gives "0.46", so smaller differences do not show in a trace.
    /// </summary>
    public static string Format(ActionContext c) => c.ValueType == typeof(Vector2)
        ? Vec(c.ReadValue<Vector2>())
        : c.ReadValue<float>().ToString("0.##", CultureInfo.InvariantCulture);

    public static string Vec(Vector2 v) =>
        string.Create(CultureInfo.InvariantCulture, $"{v.X:0.##},{v.Y:0.##}");

    public static void Run(TestGame game, string script)
    {
        // Empty steps are dropped and run no frame, so a trailing ";" does no harm. A quiet frame
        // has to be written as "wait 1".
        foreach (var rawStep in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // Starts again at 1 for each step; "wait" is the one command that changes it.
            int frames = 1;
            foreach (var cmd in rawStep.Split('+', StringSplitOptions.TrimEntries))
            {
                var t = cmd.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // Reads the argument at that place, where 0 is the command itself. A missing or
                // malformed number throws and fails the test.
                float F(int i) => float.Parse(t[i], CultureInfo.InvariantCulture);
                switch (t[0])
                {
                    // Names are matched without regard to case, so "space" finds Key.Space; a name
                    // the enum lacks throws.
                    case "kd": game.Input.Key(Enum.Parse<Key>(t[1], true)).Press(); break;
                    case "ku": game.Input.Key(Enum.Parse<Key>(t[1], true)).Release(); break;
                    // The pad number is optional and 0 if left out: "gc 2" connects pad 2. For
                    // buttons it follows the name, as in "gd south 2".
                    case "gc": game.Input.Gamepad(t.Length > 1 ? int.Parse(t[1]) : 0).Connect(); break;
                    case "gx": game.Input.Gamepad(t.Length > 1 ? int.Parse(t[1]) : 0).Disconnect(); break;
                    case "gd": game.Input.Gamepad(t.Length > 2 ? int.Parse(t[2]) : 0).Press(Enum.Parse<GamepadButton>(t[1], true)); break;
                    case "gu": game.Input.Gamepad(t.Length > 2 ? int.Parse(t[2]) : 0).Release(Enum.Parse<GamepadButton>(t[1], true)); break;
                    // Sticks and the trigger take no pad number and act on pad 0; "trig" moves the
                    // right trigger.
                    case "stick": game.Input.Gamepad(0).Stick(new Vector2(F(1), F(2))); break;
                    case "rstick": game.Input.Gamepad(0).Stick(new Vector2(F(1), F(2)), right: true); break;
                    case "trig": game.Input.Gamepad(0).Trigger(F(1), right: true); break;
                    case "md": game.Input.Mouse.Down(); break;
                    case "mu": game.Input.Mouse.Up(); break;
                    case "mm": game.Input.Mouse.Move(F(1), F(2)); break;
                    case "ms": game.Input.Mouse.Scroll(F(1), F(2)); break;
                    case "tb": game.Input.Touch(int.Parse(t[1])).Begin(F(2), F(3)); break;
                    case "tm": game.Input.Touch(int.Parse(t[1])).Move(F(2), F(3)); break;
                    case "te": game.Input.Touch(int.Parse(t[1])).End(F(2), F(3)); break;
                    // The command was split at spaces, so it types a single word.
                    case "type": game.Input.Type(t[1]); break;
                    case "wait": frames = int.Parse(t[1]); break;
                    // A misspelt command must fail here; passed over, it would leave a test that
                    // checks nothing.
                    default: throw new ArgumentException($"unknown script command '{cmd}'");
                }
            }
            // Runs after all commands of the step are queued, so those joined by "+" land in the
            // same frame. With "kd a + wait 3" the key goes down in the first of the three frames.
            game.Step(frames);
        }
    }
}
