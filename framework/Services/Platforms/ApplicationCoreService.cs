/*
 * Turns the pause reports of a handler component into system state changes. The constructor puts a
 * new handler on the host, Setup subscribes to it and Dispose unsubscribes, so reports reach the
 * state only between those two calls. The base setter then drops repeated values and reports that
 * come before the main controller is set up.
 */
using Engine;

namespace Tarnwick.Platforms;

/// <summary>The core service of both sets: an <see cref="ApplicationNotificationsHandler"/> on the locator's object reports pause and resume.</summary>
public class ApplicationCoreService : CoreServiceBase
{
    ApplicationNotificationsHandler? notificationsHandler;

    public ApplicationCoreService(GameObject host)
    {
        Host = host;
        var old = host.GetComponent<ApplicationNotificationsHandler>();
        // Removed at once, not deferred, so the old handler is gone before the new one is added.
        if (old != null) EngineObject.DestroyImmediate(old);
        notificationsHandler = host.AddComponent<ApplicationNotificationsHandler>();
    }

    protected GameObject Host { get; }

    /// <exception cref="InvalidOperationException">The handler's object is gone.</exception>
    public override void Setup()
    {
        if (notificationsHandler == null) throw new InvalidOperationException("Application Core Service requires a ComponentHost before setup!");
        notificationsHandler.ApplicationPaused += onApplicationPaused;
        notificationsHandler.ApplicationQuit += onApplicationQuit;
    }

    void onApplicationPaused(bool paused) => CurrentSystemState = paused ? SystemState.Background : SystemState.Active;

    void onApplicationQuit()
    {
    }

    public override void Dispose()
    {
        // The pattern tests the bare reference and bypasses any overloaded ==, so the events are
        // detached even from a handler whose object is gone.
        if (notificationsHandler is { } handler)
        {
            handler.ApplicationPaused -= onApplicationPaused;
            handler.ApplicationQuit -= onApplicationQuit;
        }
        base.Dispose();
    }
}
