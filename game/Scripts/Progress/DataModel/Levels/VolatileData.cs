namespace Vell;

/// <summary>Flags that carry the player's intent from one scene to the next; kept for the process only.</summary>
public class VolatileData
{
    /// <summary>The stage about to load is a retry and starts without its intro.</summary>
    public bool InstantStartLevel;
    public bool EndlessMode;
    public StageInfo? CurrentStage;
}
