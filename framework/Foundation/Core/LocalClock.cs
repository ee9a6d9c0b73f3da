using Engine;

namespace Tarnwick;

/// <summary>
/// The device's local calendar time as the framework reads it: the calendar time at host start plus the engine's
/// real time since start. With the harness's fixed clock it advances exactly with the frames a test steps, so
/// calendar rules (one prompt per day, scheduled items) are tested without the wall clock.
/// </summary>
public static class LocalClock
{
    static DateTime? origin;

    /// <summary>The local time now.</summary>
    public static DateTime Now => Origin.AddSeconds(Time.RealtimeSinceStartup);

    /// <summary>The local time when the host started; read from the device once, unless set first.</summary>
    public static DateTime Origin
    {
#pragma warning disable RS0030 // The one read of the device's calendar; everything after follows engine time.
        get => origin ??= DateTime.Now.AddSeconds(-Time.RealtimeSinceStartup);
#pragma warning restore RS0030
        set => origin = value;
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => origin = null;
}
