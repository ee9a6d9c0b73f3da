/*
 * Runs innermost first, before any enter, and skips ancestors shared with the newly entered
 * object.
 */
namespace Engine.UI.Events;

public interface IPointerExitHandler : IEventHandler { void OnPointerExit(PointerEvent e); }
