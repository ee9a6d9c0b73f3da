/*
 * Measures what enabled input actions add to a frame, first without events and then with a steady
 * stream of them. Run builds an action asset from generated JSON, gives it to a player input and
 * hooks counting handlers onto its actions. For each kind of frame it warms up and times with the
 * actions enabled, then does the same with them disabled, and prints the difference of the means.
 * Frame queues the scripted events and steps the host, so both timings carry the same queueing
 * cost.
 */
using System.Text;
using Engine;
using Engine.Hosting;
using Engine.InputSystem;

namespace Bench;

/// <summary>
/// Cost of the input phase with one player input over 3 maps and 40 actions (buttons, values, pass-throughs,
/// composites, dead zones, a hold), all enabled, a gamepad connected, every phase listened to: the frame time
/// with the actions on, less the same frames with them off. "idle" frames bring no events; "busy" frames move
/// both sticks and a trigger and toggle two buttons each frame.
/// </summary>
static class InputBenchmark
{
    const int Maps = 3, Actions = 40, WarmUp = 300, Frames = 3000;

    public static void Run()
    {
        // The folder stays empty: the one asset used here is parsed from a string, not loaded from
        // content.
        var root = Path.Combine(Path.GetTempPath(), "vell-bench-input-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        EngineHost.Start(new HostOptions { StartScene = "", ContentRoot = root });
        try
        {
            var go = new GameObject("Player input");
            // Kept inactive until the component has its actions, so that it does not become active
            // without them.
            go.SetActive(false);
            var player = go.AddComponent<PlayerInput>();
            player.Actions = InputActionAsset.FromJson(AssetJson(), "input/Bench.inputactions.json");
            go.SetActive(true);
            // Read back from the component, so the handlers and the Enable and Disable calls below
            // act on the asset it holds.
            var actions = player.Actions!;
            actions.Enable();
            // Shared by the handlers below and reset after each warm-up, so it covers only the
            // measured frames.
            long calls = 0;
            int count = 0;
            foreach (var map in actions.ActionMaps)
                foreach (var a in map.Actions)
                {
                    a.Started += _ => calls++;
                    a.Performed += _ => calls++;
                    a.Canceled += _ => calls++;
                    count++;
                }
            var script = Input.Scripted!;
            // Only queued here; the Step below runs before any warm-up, so connecting the gamepad
            // is not timed.
            script.Queue(InputEvent.GamepadConnect(0));
            EngineHost.Step();

            // Idle goes first, while no stick or button event has been queued yet.
            foreach (bool busy in new[] { false, true })
            {
                // Needed for the second pass, since the first one ends with the actions disabled.
                actions.Enable();
                for (int i = 0; i < WarmUp; i++) Frame(script, busy, i);
                calls = 0;
                var on = Measure(script, busy, out double bytes);
                // Copied before Disable, so callbacks raised by disabling or later cannot enter
                // the figure.
                long callsPerRun = calls;
                actions.Disable();
                for (int i = 0; i < WarmUp; i++) Frame(script, busy, i);
                var off = Measure(script, busy, out _);
                // The cast keeps the fraction: 4,500 calls over 3,000 frames print as 1.5, where
                // integer division would give 1.
                Console.WriteLine($"input {(busy ? "busy" : "idle")}: {Math.Max(0, on.Mean - off.Mean),6:F2} us/frame for {Maps} maps, {count} actions " +
                    $"(frame mean {on.Mean:F1} us with, {off.Mean:F1} us without; p99 {on.P99:F1} us with), {callsPerRun / (double)Frames:F1} callbacks/frame, {bytes:F0} B/frame");
            }
        }
        finally
        {
            EngineHost.Shutdown();
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Queues one frame's events, if busy, and steps the host to consume them. The index i alone
    /// decides the values, so the runs with and without actions see identical input.
    /// </summary>
    static void Frame(ScriptedInput script, bool busy, int i)
    {
        if (busy)
        {
            // At 0.05 radians a frame, the left stick goes round its full circle in about 126
            // frames.
            float t = i * 0.05f;
            script.Queue(InputEvent.GamepadAxisValue(0, GamepadAxis.LeftStickX, MathF.Sin(t)));
            script.Queue(InputEvent.GamepadAxisValue(0, GamepadAxis.LeftStickY, MathF.Cos(t)));
            script.Queue(InputEvent.GamepadAxisValue(0, GamepadAxis.RightStickX, MathF.Cos(t)));
            // Shifts the sine from -1..1 to the trigger's 0..1; frame 0 gives 0.5.
            script.Queue(InputEvent.GamepadAxisValue(0, GamepadAxis.RightTrigger, (MathF.Sin(t) + 1) / 2));
            // South and West alternate in opposition, so each frame brings one press and one
            // release. Warm-up and measured counts are both even, so the alternation carries on
            // when i restarts at 0.
            script.Queue(i % 2 == 0 ? InputEvent.GamepadButtonDown(0, GamepadButton.South) : InputEvent.GamepadButtonUp(0, GamepadButton.South));
            script.Queue(i % 2 == 0 ? InputEvent.GamepadButtonUp(0, GamepadButton.West) : InputEvent.GamepadButtonDown(0, GamepadButton.West));
        }
        EngineHost.Step();
    }

    static FrameStats Measure(ScriptedInput script, bool busy, out double bytesPerFrame)
    {
        var stats = FrameStats.Time("frame", Frames, i => Frame(script, busy, i));
        bytesPerFrame = stats.BytesPerFrame;
        return stats;
    }

    /// <summary>Three maps of mixed actions, 40 in all, bound for keyboard and mouse and for the gamepad.</summary>
    static string AssetJson()
    {
        string[] keys = { "a", "b", "c", "d", "e", "f", "g", "h", "i", "j", "k", "l", "m", "n", "o", "p", "q", "r", "s", "t" };
        string[] buttons = { "south", "east", "west", "north", "leftShoulder", "rightShoulder", "start", "select" };
        var sb = new StringBuilder();
        sb.Append("""{ "format": "input-actions/1", "name": "Bench", "controlSchemes": [ { "name": "Keyboard&Mouse", "devices": ["Keyboard", "Mouse"] }, { "name": "Gamepad", "devices": ["Gamepad"] } ], "maps": [""");
        // Runs on across the maps, which keeps the action names unique and the mix of kinds even.
        int made = 0;
        for (int m = 0; m < Maps; m++)
        {
            if (m > 0) sb.Append(',');
            sb.Append($$"""{ "name": "Map{{m}}", "actions": [""");
            // The last map takes the remainder: 40 / 3 = 13 for the first two, then 40 - 26 = 14.
            int inMap = m < Maps - 1 ? Actions / Maps : Actions - made;
            for (int a = 0; a < inMap; a++, made++)
            {
                if (a > 0) sb.Append(',');
                // Both lists wrap, so actions share controls: number 23 gets key d (23 % 20 = 3)
                // and button select (23 % 8 = 7).
                string key = keys[made % keys.Length], button = buttons[made % buttons.Length];
                // Five kinds in turn, so 40 actions make eight of each.
                switch (made % 5)
                {
                    case 0:
                        sb.Append($$"""{ "name": "Move{{made}}", "type": "Value", "expectedControlType": "Vector2", "bindings": [ { "path": "Gamepad/leftStick", "groups": "Gamepad", "processors": "deadzone(min=0.2,max=0.9)" }, { "composite": "2DVector", "groups": "Keyboard&Mouse", "parts": { "up": "Keyboard/w", "down": "Keyboard/s", "left": "Keyboard/{{key}}", "right": "Keyboard/d" } } ] }""");
                        break;
                    case 1:
                        sb.Append($$"""{ "name": "Look{{made}}", "type": "PassThrough", "expectedControlType": "Vector2", "bindings": [ { "path": "Gamepad/rightStick", "groups": "Gamepad", "processors": "deadzone;scale(factor=2)" }, { "path": "Mouse/delta", "groups": "Keyboard&Mouse" } ] }""");
                        break;
                    case 2:
                        sb.Append($$"""{ "name": "Throttle{{made}}", "type": "Value", "expectedControlType": "Axis", "bindings": [ { "path": "Gamepad/rightTrigger", "groups": "Gamepad" }, { "path": "Keyboard/{{key}}", "groups": "Keyboard&Mouse" } ] }""");
                        break;
                    case 3:
                        sb.Append($$"""{ "name": "Hold{{made}}", "type": "Button", "interactions": "hold(duration=0.3)", "bindings": [ { "path": "Gamepad/{{button}}", "groups": "Gamepad" }, { "path": "Keyboard/{{key}}", "groups": "Keyboard&Mouse" } ] }""");
                        break;
                    default:
                        // With the $$ prefix only double braces interpolate, so {Submit} reaches
                        // the JSON literally, as do the object braces.
                        sb.Append($$"""{ "name": "Press{{made}}", "type": "Button", "bindings": [ { "path": "Gamepad/{{button}}", "groups": "Gamepad" }, { "path": "*/{Submit}" }, { "path": "Keyboard/{{key}}", "groups": "Keyboard&Mouse" } ] }""");
                        break;
                }
            }
            sb.Append("] }");
        }
        sb.Append("] }");
        return sb.ToString();
    }
}
