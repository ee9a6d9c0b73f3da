using System.Numerics;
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
        actions.FindActionMap("UI")!.Enable();
        float sum = 0;
        int performed = 0;
        foreach (var map in actions.ActionMaps)
            foreach (var a in map.Actions)
            {
                a.Started += c => sum += c.Phase == InputActionPhase.Started ? 1 : 0;
                a.Performed += c =>
                {
                    performed++;
                    sum += c.ValueType == typeof(Vector2) ? c.ReadValue<Vector2>().X : c.ReadValue<float>();
                };
                a.Canceled += _ => sum -= 1;
            }
        InputFixture.Run(game, "gc; gd south; stick 0.5 0.5; kd w");
        // Every measured frame moves a stick, so events, callbacks and value changes are in the measurement; the
        // queue of scripted events keeps its room from the warm-up.
        int frame = 0;
        void Frames(int count)
        {
            for (int end = frame + count; frame < end; frame++)
            {
                game.Input.Gamepad(0).Stick(new Vector2(MathF.Sin(frame * 0.1f), 0.5f), right: frame % 2 == 0);
                if (frame % 30 == 0) game.Input.Gamepad(0).Tap(GamepadButton.East);
                if (frame % 10 == 5)
                {
                    // Pressed and released within the frame: the release waits for the next one.
                    game.Input.Gamepad(0).Press(GamepadButton.West);
                    game.Input.Gamepad(0).Release(GamepadButton.West);
                }
                game.Step();
            }
        }
        Frames(100);
        int warm = performed;

        long allocated = FrameAllocations.Measure(() => Frames(600));

        Assert.Equal(0, allocated);
        Assert.NotEqual(0, sum);
        Assert.True(performed - warm >= 600, $"{performed - warm} actions performed in the measured frames");
        Assert.Equal("Gamepad", player.CurrentControlScheme);
    }
}
