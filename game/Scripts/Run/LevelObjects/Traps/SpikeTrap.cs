using Engine;

namespace Vell;

/// <summary>A periodic spike trap whose animation calls for its crank and blade sounds.</summary>
public class SpikeTrap : PeriodicTrapSpriteAnimated
{
    public RandomSound? crankSound;
    public RandomSound? swordSound;

    public void CrankSound() => crankSound.OrNull()?.Play();

    public void SwordSound() => swordSound.OrNull()?.Play();
}
