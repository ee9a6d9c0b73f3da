/*
 * Reaches the selected object each processed frame, before that frame's pointers and navigation.
 */
namespace Engine.UI.Events;

public interface ISelectedUpdateHandler : IEventHandler { void OnUpdateSelected(UIEvent e); }
