/*
 * Reaches the entered object, then its ancestors, stopping below one the pointer was already
 * inside.
 */
namespace Engine.UI.Events;

public interface IPointerEnterHandler : IEventHandler { void OnPointerEnter(PointerEvent e); }
