using Engine;

namespace Tarnwick;

/// <summary>Scene marker for platform options; it does nothing in the game.</summary>
public sealed class PlatformSettings : Behaviour;
