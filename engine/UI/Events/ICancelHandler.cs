/*
 * Receives cancel, bubbling from the selected object to the nearest live handler.
 */
namespace Engine.UI.Events;

public interface ICancelHandler : IEventHandler { void OnCancel(UIEvent e); }
