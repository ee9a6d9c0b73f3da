
namespace Tarnwick;

/// <summary>Receives the trigger contacts a <see cref="TriggerForwarder"/> passes on.</summary>
public interface ITriggerObserver
{
    void OnTriggerEnter2D(Collider2D collider);
    void OnTriggerExit2D(Collider2D collider);
    void OnTriggerStay2D(Collider2D collider);
}
