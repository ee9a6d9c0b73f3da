using Engine;

namespace Tarnwick;

/// <summary>A reward placed on a scene object; its currency amount is paid in full, never scaled.</summary>
public class RewardComponent : Behaviour
{
    public int Experience;
    public int Points;
    /// <summary>None or empty means the primary currency.</summary>
    public string? CurrencyId;
    public int Balance;
}
