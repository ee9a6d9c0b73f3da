using Engine;

namespace Tarnwick;

/// <summary>Safe-area source for the safe-area handling; the editor switches are always off in the game.</summary>
public static class DebugHelper
{
    public const string SafeAreaMenuName = "Tarnwick/Debug/AddSafeArea";
    public const string HideUIInEditorMenuName = "Tarnwick/Debug/HideUIInEditor";

    /// <summary>A test safe area in pixels.</summary>
    public static readonly Rect iPhoneXSafeAreaLandscape = new(132, 63, 2172, 1062);

    public static bool AddSafeArea => false;

    public static bool HideUIInEditor => false;

    public static Rect SafeArea => Screen.SafeArea;
}
