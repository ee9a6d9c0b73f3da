using System.Collections;
using System.Numerics;
using Engine;
using Engine.PhysicsSystem;
using Engine.Animation;

namespace Vell;

/// <summary>
/// Hops to the left every <see cref="JumpInterval"/> s: it plays its jump, lifts off <see cref="triggerForceAfter"/> s
/// later with <see cref="JumpPower"/> (a force, not an impulse), and counts as landed at its next contact once its
/// animator has reached <see cref="flyingAnimation"/>.
/// </summary>
public class Jumper : Behaviour
{
    public LayerMask GroundLayerMask;
    public LayerMask PlayerLayerMask;
    public float JumpInterval = 5f;
    public float nextJump;
    public Vector3 JumpPower = new(100f, 500f, 0f);
    public Rigidbody2D? Rigidbody;
    public Vector3 Direction;
    public Sound? Sound;
    public Animator? Animator;
    public string jumpAnimation = "Jump";
    public string idleAnimation = "Idle";
    public string flyingAnimation = "Flying";
    public float triggerForceAfter = 0.1f;
    public bool initiateJump;
    public bool flying;

    protected override void Start()
    {
        Direction = new Vector3(-1f, 0f, 0f);
        nextJump = Time.GameTime + JumpInterval;
    }

    protected override void FixedUpdate()
    {
        if (initiateJump || nextJump >= Time.FixedTime) return;
        initiateJump = true;
        Sound.OrNull()?.Play();
        play(jumpAnimation);
        StartRoutine(liftOffLater());
    }

    IEnumerator liftOffLater()
    {
        yield return Wait.Seconds(triggerForceAfter);
        LiftOff();
    }

    public void LiftOff()
    {
        flying = true;
        if (Rigidbody != null) Rigidbody.AddForce(new Vector2(JumpPower.X * Direction.X, JumpPower.Y), ForceMode2D.Force);
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        if (!flying || Animator == null) return;
        if (Animator.GetCurrentStateInfo(0).ShortNameHash != Animator.Hash(flyingAnimation)) return;
        flying = false;
        initiateJump = false;
        nextJump += JumpInterval;
        play(idleAnimation);
    }

    void play(string name)
    {
        if (Animator != null && Animator.HasState(0, Animator.Hash(name))) Animator.Play(name, 0);
    }
}
