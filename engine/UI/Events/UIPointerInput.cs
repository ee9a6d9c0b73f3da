using System.Numerics;

namespace Engine.UI.Events;

/// <summary>One pointer's state in one frame.</summary>
public readonly record struct UIPointerInput(int Id, Vector2 Position, bool Down, Vector2 Scroll, PointerButton Button = PointerButton.Left);
