namespace Engine.InputSystem.Devices;

/// <summary>The system mouse cursor; the window host shows, hides and locks it as these say.</summary>
public static class Cursor
{
    public static bool Visible { get; set; } = true;
    public static CursorLockMode LockState { get; set; } = CursorLockMode.None;

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void Reset()
    {
        Visible = true;
        LockState = CursorLockMode.None;
    }
}
