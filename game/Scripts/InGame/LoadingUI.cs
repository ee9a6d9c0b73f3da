using Engine;

namespace Vell;

/// <summary>The loading screen; <see cref="Type"/> chooses how the next load is presented.</summary>
public class LoadingUI : Behaviour
{
    public enum LoadingType
    {
        Default = 0,
        Simple = 2,
    }

    public static LoadingType Type;

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => Type = LoadingType.Default;
}
