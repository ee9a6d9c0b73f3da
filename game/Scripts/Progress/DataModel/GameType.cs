namespace Vell;

/// <summary>The kinds of progress slot.</summary>
public enum GameType
{
    Casual = 0,
    Skill = 1,
    Hardcore = 2,
}
