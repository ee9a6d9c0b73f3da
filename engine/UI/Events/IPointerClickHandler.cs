/*
 * Runs after OnPointerUp when press and release resolve to the same object and no drag began.
 */
namespace Engine.UI.Events;

public interface IPointerClickHandler : IEventHandler { void OnPointerClick(PointerEvent e); }
