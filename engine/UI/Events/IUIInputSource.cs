using System.Numerics;

namespace Engine.UI.Events;

/// <summary>
/// What the input module reads each frame, shaped like the "UI" action map: pointers (Point and Click, one per
/// mouse or touch), ScrollWheel, Navigate, Submit and Cancel.
/// </summary>
public interface IUIInputSource
{
    /// <summary>Pointers present this frame.</summary>
    int PointerCount { get; }

    /// <summary>A pointer: its id (the mouse is -1, touches their id), position in screen pixels (origin bottom-left), whether its button is down and its scroll.</summary>
    UIPointerInput GetPointer(int index);

    /// <summary>The navigation vector, each axis -1..1.</summary>
    Vector2 Navigate { get; }

    /// <summary>True in the frame submit was pressed.</summary>
    bool SubmitPressed { get; }

    /// <summary>True in the frame cancel was pressed.</summary>
    bool CancelPressed { get; }

    /// <summary>Whether the player can navigate the interface now; while not (the game plays on other controls) the
    /// event system keeps no selection.</summary>
    bool NavigationActive => true;
}
