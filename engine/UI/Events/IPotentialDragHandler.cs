/*
 * Runs at press, before movement, so a handler can clear UseDragThreshold for that press.
 */
namespace Engine.UI.Events;

public interface IPotentialDragHandler : IEventHandler { void OnPotentialDrag(PointerEvent e); }
