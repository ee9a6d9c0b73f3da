namespace Tarnwick.Platforms;

/// <summary>The application's state (foreground, background) with a change event.</summary>
public interface ICoreService : IPlatformService, IDisposable
{
    SystemState CurrentSystemState { get; }

    event OnSystemStateChangedDelegate OnSystemStateChanged;

    bool IsEnterSwitched { get; }
}
