namespace Engine.UI.Events;

/// <summary>Marks a component that receives interface events.</summary>
public interface IEventHandler;
