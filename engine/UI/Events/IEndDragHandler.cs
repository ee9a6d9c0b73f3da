/*
 * Closes a drag on the dragged object at release, only if OnBeginDrag was sent.
 */
namespace Engine.UI.Events;

public interface IEndDragHandler : IEventHandler { void OnEndDrag(PointerEvent e); }
