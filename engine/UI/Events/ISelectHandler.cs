/*
 * Runs after the old selection's OnDeselect; SetSelected calls made inside it are ignored.
 */
namespace Engine.UI.Events;

public interface ISelectHandler : IEventHandler { void OnSelect(UIEvent e); }
