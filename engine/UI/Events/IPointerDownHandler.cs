/*
 * Takes a press by bubbling; the object that handles it becomes Pressed and later gets
 * OnPointerUp.
 */
namespace Engine.UI.Events;

public interface IPointerDownHandler : IEventHandler { void OnPointerDown(PointerEvent e); }
