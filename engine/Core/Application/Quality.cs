namespace Engine;

/// <summary>The graphics quality level, one of the project's named levels.</summary>
public static class Quality
{
    static int level;

    public static IReadOnlyList<string> Names => ProjectSettings.Current.Quality;

    /// <summary>Raised with the new level after it changed.</summary>
    public static event Action<int>? QualityChanged;

    public static int GetQualityLevel() => level;

    /// <summary>Sets the level, clamped to the project's levels.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        int clamped = Math.Clamp(index, 0, Names.Count - 1);
        if (clamped == level) return;
        level = clamped;
        QualityChanged?.Invoke(level);
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void Reset()
    {
        // The best level the project names, as a fresh install starts.
        level = Math.Max(0, Names.Count - 1);
        QualityChanged = null;
    }

    static Quality() => Reset();
}
