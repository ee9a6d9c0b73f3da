namespace Vell;

/// <summary>Abilities unlocked by stages; stored as their values (None is 1 in the stored format).</summary>
[Flags]
public enum StageUnlock
{
    None = 1,
    Boost = 2,
    Shooting = 4,
    Rope = 8,
}
