/*
 * Receives pointer movement while held; the nearest handler above the press is chosen at press
 * time.
 */
namespace Engine.UI.Events;

public interface IDragHandler : IEventHandler { void OnDrag(PointerEvent e); }
