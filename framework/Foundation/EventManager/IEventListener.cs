namespace Tarnwick;

/// <summary>Receives posts of the event bus. One listener may sit under several keys and tells them apart by key.</summary>
public interface IEventListener
{
    void onEventReceived<T>(T sender, string key);
}
