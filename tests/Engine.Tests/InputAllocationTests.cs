/*
 * Guards input handling against garbage: with callbacks on each action and stick movement prepared
 * for the whole run, 600 frames after a warm-up must allocate nothing.
 */
using System.Numerics;
using Engine.InputSystem;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class InputAllocationTests
{
    [Fact]
    public void SteadyInputFramesAllocateNothing()
    {
        using var game = TestGame.Create();
        var player = InputFixture.Player();
        var actions = player.Actions!;
        // Enabled explicitly so that this map's actions take part in the measured frames as well.
        actions.FindActionMap("UI")!.Enable();
        float sum = 0;
        foreach (var map in actions.ActionMaps)
            foreach (var a in map.Actions)
            {
                a.Started += c => sum += c.Phase == InputActionPhase.Started ? 1 : 0;
                // The read must match the action's value type, so vectors are told apart from the
                // rest, which are read as floats.
                a.Performed += c => sum += c.ValueType == typeof(Vector2) ? c.ReadValue<Vector2>().X : c.ReadValue<float>();
                a.Canceled += _ => sum -= 1;
            }
        InputFixture.Run(game, "gc; gd south; stick 0.5 0.5; kd w");
        // Every measured frame moves the sticks, so events, callbacks and value changes are in the measurement.
        for (int i = 0; i < 700; i++)
        {
            // The 700 movements match 100 warm-up plus 600 measured frames, and making them
            // beforehand keeps their own allocations out of the count.
            float x = MathF.Sin(i * 0.1f);
            game.Input.Gamepad(0).Stick(new Vector2(x, 0.5f), right: i % 2 == 0);
            if (i % 30 == 0) game.Input.Gamepad(0).Tap(GamepadButton.East);
        }
        game.Step(100);

        long allocated = game.AllocatedOver(600);

        Assert.Equal(0, allocated);
        // A sum still at zero would suggest that no callback ran, making the allocation result
        // meaningless.
        Assert.NotEqual(0, sum);
        Assert.Equal("Gamepad", player.CurrentControlScheme);
    }
}
