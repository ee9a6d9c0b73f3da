namespace Vell;

/// <summary>Why a run failed, for the failed panel.</summary>
public enum RunFailure
{
    None = 0,
    /// <summary>The tank ran dry and the pilot came to rest.</summary>
    OutOfFuel = 1,
    /// <summary>A hazard or an enemy broke the armour.</summary>
    Destroyed = 2,
    /// <summary>A hard fall or crash into the rock broke the armour.</summary>
    Fell = 3,
}
