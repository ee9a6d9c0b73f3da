/*
 * Reaches the selected object only; with nothing selected, submit picks the default selection
 * instead.
 */
namespace Engine.UI.Events;

public interface ISubmitHandler : IEventHandler { void OnSubmit(UIEvent e); }
