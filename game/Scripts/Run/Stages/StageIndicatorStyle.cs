namespace Vell;

/// <summary>The badge a stage button wears: collectables to find (Upgrade), an important stage, or a mystery left.</summary>
public enum StageIndicatorStyle
{
    None = 0,
    Upgrade = 1,
    Important = 2,
    Mystery = 3,
}
