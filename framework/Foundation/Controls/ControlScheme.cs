namespace Tarnwick.Controls;

/// <summary>The kinds of input device the framework tells apart; a set of them where a field says so.</summary>
[Flags]
public enum ControlScheme
{
    Other = 1,
    Touch = 2,
    KeyboardMouse = 4,
    GamePad = 8,
}
