using Engine;
using Engine.Animation;

namespace Vell;

/// <summary>Switches a cut scene's animator between flying and standing.</summary>
public class CutSceneAnimator : Behaviour
{
    public const string c_flying = "flying";

    public Animator? animator;

    public void SetFlying() => animator.OrNull()?.SetBool(c_flying, true);

    public void SetStationary() => animator.OrNull()?.SetBool(c_flying, false);
}
