using System.Numerics;

namespace Engine.UI.Events;

/// <summary>
/// One pointer (the mouse, id -1, or a touch by its id) as the input module tracks it between frames: where it is
/// and was pressed, what it hovers, pressed and drags, and the click count.
/// </summary>
public sealed class PointerEvent : UIEvent
{
    public PointerEvent(EventSystem? system) : base(system) { }

    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    public PointerButton Button { get; internal set; }
    public int ClickCount { get; internal set; }
    public float ClickTime { get; internal set; }
    public bool Dragging { get; internal set; }

    /// <summary>The objects under the pointer that received enter, innermost first.</summary>
    public List<GameObject> Hovered { get; } = new();

    /// <summary>The object that received the press (its down or click handler).</summary>
    public GameObject? Pressed { get; internal set; }

    /// <summary>The object that handles the drag.</summary>
    public GameObject? Dragged { get; internal set; }

    /// <summary>The innermost object the pointer entered.</summary>
    public GameObject? Entered { get; internal set; }

    /// <summary>The object the press went to, handler or not.</summary>
    public GameObject? RawPressed { get; internal set; }

    public UIHit CurrentHit { get; internal set; }
    public UIHit PressHit { get; internal set; }

    /// <summary>Whether a drag begins only past the event system's threshold; a potential-drag handler may switch it off.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Whether the release may still count as a click (a drag ends that).</summary>
    public bool EligibleForClick { get; internal set; }

    internal bool WasDown;
    internal bool Seen;

    public bool IsPointerMoving => Delta.LengthSquared() > 0;
}
