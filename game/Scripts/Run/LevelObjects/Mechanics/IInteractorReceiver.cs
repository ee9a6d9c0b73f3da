namespace Vell;

/// <summary>Something a switch or panel drives with a value, such as a door's open value.</summary>
public interface IInteractorReceiver<in T>
{
    void Interact(T value);
}
