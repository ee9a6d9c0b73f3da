/*
 * Goes to the pressed object wherever the release happens, or early when another object starts
 * dragging.
 */
namespace Engine.UI.Events;

public interface IPointerUpHandler : IEventHandler { void OnPointerUp(PointerEvent e); }
