/*
 * Tells the old selection it lost out; CurrentSelected already holds the new object.
 */
namespace Engine.UI.Events;

public interface IDeselectHandler : IEventHandler { void OnDeselect(UIEvent e); }
