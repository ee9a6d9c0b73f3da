/*
 * Bubbles from the object under the pointer in frames whose scroll is non-zero.
 */
namespace Engine.UI.Events;

public interface IScrollHandler : IEventHandler { void OnScroll(PointerEvent e); }
