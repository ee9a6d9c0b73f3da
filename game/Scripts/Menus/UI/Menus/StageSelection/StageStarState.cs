namespace Vell;

/// <summary>How a stage's star slot is won: not at all, in casual, or in hard mode.</summary>
public enum StageStarState
{
    None = 0,
    Normal = 1,
    Hard = 2,
}
