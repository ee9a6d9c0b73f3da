using System.Numerics;

namespace Engine.UI.Events;

/// <summary>A navigation step: the stick or key vector and its main direction.</summary>
public sealed class MoveEvent : UIEvent
{
    public MoveEvent(EventSystem? system) : base(system) { }

    public Vector2 MoveVector { get; internal set; }
    public MoveDirection MoveDir { get; internal set; }
}
