namespace Vell;

/// <summary>The input controller's action map, switched by the game's flow.</summary>
public static class InputMaps
{
    /// <summary>Raised when the flow asks for the interface map; the input controller follows it.</summary>
    public static event Action? SwitchedToUI;

    public static void SwitchToUI() => SwitchedToUI?.Invoke();

    [Engine.EngineStartup(Engine.StartupPhase.ResetStatics)]
    internal static void ResetStatics() => SwitchedToUI = null;
}
