using Engine;

namespace Tarnwick;

/// <summary>Editor marker; nothing in the game reads it.</summary>
public sealed class HideInEditor : Behaviour;
