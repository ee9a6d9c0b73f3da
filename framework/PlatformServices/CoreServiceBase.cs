/*
 * Gives core services default behaviour: a constant Active state, empty lifecycle steps and a
 * subscriber list for state changes.
 */
namespace Tarnwick.Platforms;

/// <summary>The application state with its change event.</summary>
public abstract class CoreServiceBase : ICoreService
{
    OnSystemStateChangedDelegate? onSystemStateChanged;

    public virtual SystemState CurrentSystemState => SystemState.Active;

    /// <summary>
    /// Subscribers sit in a private delegate, so a subclass that raises the event must override it
    /// with its own storage.
    /// </summary>
    public virtual event OnSystemStateChangedDelegate OnSystemStateChanged
    {
        add => onSystemStateChanged += value;
        remove => onSystemStateChanged -= value;
    }

    public virtual bool IsEnterSwitched => false;

    public virtual void Dispose() => GC.SuppressFinalize(this);

    public virtual void Setup() { }

    public virtual void Update() { }
}
