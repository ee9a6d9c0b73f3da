using Engine;

namespace Vell;

/// <summary>Carries a reference to the companion for the animations that need it.</summary>
public class AnimatorCompanionLoader : Behaviour
{
    public Companion? companion;
}
