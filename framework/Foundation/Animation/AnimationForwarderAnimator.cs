using Engine;
using Engine.Animation;

namespace Tarnwick;

/// <summary>Lets a clip play an animator state: each time the animated <see cref="Trigger"/> turns on, once.</summary>
public class AnimationForwarderAnimator : Behaviour
{
    public Animator? Target;
    public int Layer = -1;
    public int StartAnimationState = -1;
    public int AnimationState = -1;
    public bool Trigger;
    [NonSerialized] public bool didTrigger;

    protected override void Start()
    {
        if (Target) Target!.Play(StartAnimationState, Layer);
    }

    protected override void Update()
    {
        if (!Trigger)
        {
            didTrigger = false;
            return;
        }
        if (didTrigger) return;
        didTrigger = true;
        if (Target) Target!.Play(AnimationState, Layer);
    }
}
