using System.Numerics;
using Raylib_cs;

namespace Engine.UI.Events;

/// <summary>
/// Interface input from the window's mouse, keyboard and first gamepad, for hosts with a window and real devices:
/// arrows or WASD, the d-pad or left stick navigate; Enter, Space or the south button submit; Escape, Backspace or
/// the east button cancel. It fills the same parts the "UI" action map names.
/// </summary>
internal sealed class WindowUIInput : IUIInputSource
{
    const float StickDeadzone = 0.5f;

    public int PointerCount => 1;

    public UIPointerInput GetPointer(int index)
    {
        var p = Raylib.GetMousePosition();
        var wheel = Raylib.GetMouseWheelMoveV();
        return new UIPointerInput(-1, new Vector2(p.X, Screen.Height - p.Y), Raylib.IsMouseButtonDown(MouseButton.Left), new Vector2(wheel.X, wheel.Y));
    }

    public Vector2 Navigate
    {
        get
        {
            float x = 0, y = 0;
            if (Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A)) x -= 1;
            if (Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D)) x += 1;
            if (Raylib.IsKeyDown(KeyboardKey.Up) || Raylib.IsKeyDown(KeyboardKey.W)) y += 1;
            if (Raylib.IsKeyDown(KeyboardKey.Down) || Raylib.IsKeyDown(KeyboardKey.S)) y -= 1;
            if (Raylib.IsGamepadAvailable(0))
            {
                if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft)) x -= 1;
                if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight)) x += 1;
                if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp)) y += 1;
                if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown)) y -= 1;
                float sx = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), sy = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
                if (MathF.Abs(sx) > StickDeadzone) x += sx;
                if (MathF.Abs(sy) > StickDeadzone) y += sy;
            }
            return Vector2.Clamp(new Vector2(x, y), -Vector2.One, Vector2.One);
        }
    }

    public bool SubmitPressed =>
        Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsKeyPressed(KeyboardKey.Space)
        || (Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown));

    public bool CancelPressed =>
        Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Backspace)
        || (Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight));
}
