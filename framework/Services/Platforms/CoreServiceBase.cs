namespace Tarnwick.Platforms;

/// <summary>
/// The application state with its change event. A change is stored and announced only while the main controller
/// is set up; pause reports before that are dropped, not queued.
/// </summary>
public abstract class CoreServiceBase : ICoreService
{
    SystemState currentSystemState = SystemState.Active;
    OnSystemStateChangedDelegate? onSystemStateChanged;

    public virtual SystemState CurrentSystemState
    {
        get => currentSystemState;
        set
        {
            if (value == currentSystemState) return;
            var main = MainControllerBase.Instance;
            if (main == null || !main.IsSetup) return;
            var previous = currentSystemState;
            currentSystemState = value;
            onSystemStateChanged?.Invoke(previous, value);
        }
    }

    public virtual event OnSystemStateChangedDelegate OnSystemStateChanged
    {
        add => onSystemStateChanged += value;
        remove => onSystemStateChanged -= value;
    }

    public virtual bool IsEnterSwitched => false;

    public virtual void Dispose() => GC.SuppressFinalize(this);

    public virtual void Setup()
    {
    }

    public virtual void Update()
    {
    }
}
