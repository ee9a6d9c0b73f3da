using Engine;

namespace Tarnwick;

public delegate void ApplicationPausedDelegate(bool paused);

public delegate void ApplicationQuitDelegate();

/// <summary>
/// Turns the application's platform events into the core service's reports. On the desktop a minimised window
/// and a window without focus both count as paused; restored and focused again count as resumed.
/// </summary>
public class ApplicationNotificationsHandler : Behaviour
{
    public ApplicationPausedDelegate? ApplicationPaused;
    public ApplicationQuitDelegate? ApplicationQuit;

    protected override void OnApplicationPause(bool paused) => ApplicationPaused?.Invoke(paused);

    protected override void OnApplicationFocus(bool focused) => ApplicationPaused?.Invoke(!focused);

    protected override void OnApplicationQuit() => ApplicationQuit?.Invoke();
}
