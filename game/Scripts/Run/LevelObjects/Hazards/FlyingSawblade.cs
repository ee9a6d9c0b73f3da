using System.Collections;
using System.Numerics;
using Engine;
using Engine.PhysicsSystem;

namespace Vell;

/// <summary>A free blade set flying at <see cref="startVelocity"/> after <see cref="launchDelay"/> s: at start, on command or when an arena closes; it rings when it bounces off the ground.</summary>
public class FlyingSawblade : Behaviour
{
    public bool triggerOnStart;
    public float launchDelay;
    public Vector2 startVelocity;
    public Rigidbody2D? rigidbody;
    public Sound? bounceSound;

    protected override void Start()
    {
        if (triggerOnStart) Trigger();
    }

    public void Trigger() => StartRoutine(launch());

    public void OnArenaStateChanged(ArenaController.ArenaState state)
    {
        if (state == ArenaController.ArenaState.Closing) Trigger();
    }

    IEnumerator launch()
    {
        if (launchDelay > 0f) yield return Wait.Seconds(launchDelay);
        if (rigidbody == null) yield break;
        if (rigidbody.BodyType != RigidbodyType2D.Dynamic) rigidbody.BodyType = RigidbodyType2D.Dynamic;
        rigidbody.LinearVelocity = startVelocity;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.GameObject.IsInLayer(Layers.Ground)) bounceSound.OrNull()?.Play();
    }
}
