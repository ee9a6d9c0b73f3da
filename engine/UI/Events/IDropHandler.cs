/*
 * Receives a finished drag on whatever lies under the release point, bubbling up, before
 * OnEndDrag.
 */
namespace Engine.UI.Events;

public interface IDropHandler : IEventHandler { void OnDrop(PointerEvent e); }
