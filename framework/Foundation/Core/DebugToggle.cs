using Engine;

namespace Tarnwick;

/// <summary>Marks an object for hiding in trailer or UI-free captures; it does nothing in the game.</summary>
public sealed class DebugToggle : Behaviour
{
    public enum DebugToggleMethod { Destroy = 0, Disable = 1 }

    [Flags]
    public enum DebugToggleType { None = 1, HideForTrailer = 2, HideIngameUI = 4, HideAll = 6 }

    public DebugToggleMethod method;
    public DebugToggleType type;
}
