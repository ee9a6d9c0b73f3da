namespace Vell;

/// <summary>
/// A poisonous cloud: a damage zone whose cloud swells in with a hissing loop when the zone comes alive and fades
/// out, the loop with it, when its life ends.
/// </summary>
public class PoisonCloud : VoidZone
{
    public PoisonCloudMaterial? material;
    public SoundFadeOut? poisonLoop;

    public override void AnimateIn()
    {
        if (poisonLoop != null) poisonLoop.Play();
        if (material != null) material.AnimateIn();
    }

    public override void AnimateOut()
    {
        if (poisonLoop != null) poisonLoop.Stop();
        if (material != null) material.AnimateOut();
    }
}
