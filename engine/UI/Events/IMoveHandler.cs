/*
 * Receives navigation steps on the selected object itself, without bubbling to parents.
 */
namespace Engine.UI.Events;

public interface IMoveHandler : IEventHandler { void OnMove(MoveEvent e); }
