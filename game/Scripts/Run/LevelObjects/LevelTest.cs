using Engine;

namespace Vell;

/// <summary>An authoring mark on a stage under test; <see cref="Easy"/> says the stage is meant to be easy.</summary>
public class LevelTest : Behaviour
{
    public bool Easy;
}
