/*
 * Starts a drag on the object whose IDragHandler was found at press, before its first OnDrag.
 */
namespace Engine.UI.Events;

public interface IBeginDragHandler : IEventHandler { void OnBeginDrag(PointerEvent e); }
