using Engine;

namespace Tarnwick;

/// <summary>
/// Safe-area source for the safe-area handling. On the desktop the safe area is the whole window; the debug
/// switch <see cref="AddSafeArea"/> puts the test rectangle in its place, and <see cref="SafeAreaOverride"/> any other.
/// </summary>
public static class DebugHelper
{
    public const string SafeAreaMenuName = "Tarnwick/Debug/AddSafeArea";
    public const string HideUIInEditorMenuName = "Tarnwick/Debug/HideUIInEditor";

    /// <summary>A test safe area in pixels.</summary>
    public static readonly Rect iPhoneXSafeAreaLandscape = new(132, 63, 2172, 1062);

    /// <summary>Debug switch: the safe area reads as <see cref="iPhoneXSafeAreaLandscape"/>. Off unless switched on.</summary>
    public static bool AddSafeArea { get; set; }

    /// <summary>A rectangle that stands in for the screen's safe area when set (ahead of the debug switch).</summary>
    public static Rect? SafeAreaOverride { get; set; }

    public static bool HideUIInEditor => false;

    public static Rect SafeArea => SafeAreaOverride ?? (AddSafeArea ? iPhoneXSafeAreaLandscape : Screen.SafeArea);

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics()
    {
        AddSafeArea = false;
        SafeAreaOverride = null;
    }
}
