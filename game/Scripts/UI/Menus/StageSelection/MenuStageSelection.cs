using Engine;

namespace Vell;

/// <summary>The stage selection's guard against a second stage start while one is loading; the loading screen clears it.</summary>
public class MenuStageSelection : Behaviour
{
    public static bool ProcessingStageSelection;

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => ProcessingStageSelection = false;
}
