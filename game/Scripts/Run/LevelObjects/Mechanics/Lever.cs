using Engine;

namespace Vell;

/// <summary>
/// A lever on a hinge: its dampers squeak while it turns one way and creak back the other, louder the faster it
/// turns (speed / 100); once the hinge reaches <see cref="LimitToCheck"/> the crank locks in place with a clunk.
/// </summary>
public class Lever : Behaviour
{
    public HingeJoint2D? HingeJoint;
    public JointLimitState2D LimitToCheck = JointLimitState2D.UpperLimit;
    public Rigidbody2D? RigidbodyCrank;
    public Sound? SoundCrank;
    public SoundDamper? DamperSqueak;
    public SoundDamper? DamperReset;
    public float JointSpeed;

    bool locked;

    /// <summary>Whether the crank has reached its limit and is held there.</summary>
    public bool Locked => locked;

    protected override void Update()
    {
        if (HingeJoint == null) return;
        JointSpeed = HingeJoint.JointSpeed;
        float a = MathF.Abs(JointSpeed) / 100f;
        if (DamperReset != null) DamperReset.TargetVolume = JointSpeed >= 0f ? a : 0f;
        if (DamperSqueak != null) DamperSqueak.TargetVolume = JointSpeed < 0f ? a : 0f;
        if (HingeJoint.LimitState != LimitToCheck) return;
        if (DamperReset != null) DamperReset.TargetVolume = 0f;
        if (DamperSqueak != null) DamperSqueak.TargetVolume = 0f;
        if (RigidbodyCrank != null) RigidbodyCrank.BodyType = RigidbodyType2D.Static;
        // The clunk sounds once, when the crank locks, not again every frame it stays there.
        if (!locked && SoundCrank != null) SoundCrank.Play();
        locked = true;
    }
}
