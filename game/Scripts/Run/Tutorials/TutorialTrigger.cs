namespace Vell;

/// <summary>Decides when a tutorial is due.</summary>
public static class TutorialTrigger
{
    /// <summary>The hard-mode death counts that suggest casual mode once each.</summary>
    public const int FirstSuggestion = 3, SecondSuggestion = 10;

    public static event Action<TutorialId>? TutorialDue;

    /// <summary>After 3 and after 10 consecutive deaths in hard mode the casual-mode suggestion is due, once each.</summary>
    public static void ConsecutiveDeathCountIncremented(VellGameProgress progress, bool hardMode)
    {
        if (!hardMode) return;
        if (progress.ConsecutiveDeaths >= FirstSuggestion && !progress.modeSwitchShownFirst)
        {
            progress.modeSwitchShownFirst = true;
            TutorialDue?.Invoke(TutorialId.CasualMode);
        }
        else if (progress.ConsecutiveDeaths >= SecondSuggestion && !progress.modeSwitchShownSecond)
        {
            progress.modeSwitchShownSecond = true;
            TutorialDue?.Invoke(TutorialId.CasualMode);
        }
    }

    [Engine.EngineStartup(Engine.StartupPhase.ResetStatics)]
    internal static void ResetStatics() => TutorialDue = null;
}
