namespace Engine.UI.Events;

/// <summary>What an interface event carries; a handler that uses it stops later handlers that check.</summary>
public class UIEvent
{
    public UIEvent(EventSystem? system) => EventSystem = system;

    public EventSystem? EventSystem { get; }

    public bool Used { get; private set; }

    public void Use() => Used = true;

    /// <summary>The event system's selection when the event was sent.</summary>
    public GameObject? SelectedObject => EventSystem != null ? EventSystem.CurrentSelected : null;

    /// <summary>Makes the event fresh for its next use (the module reuses its events).</summary>
    internal void Reset() => Used = false;
}
