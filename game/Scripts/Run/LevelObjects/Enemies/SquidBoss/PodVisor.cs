/*
 * Plays the burst as a timed coroutine that Pod.Explode waits on: effects first, then the shards
 * are thrown, then the caller's hide callback runs. The steps fall at 0, 0.5 and 0.75 of
 * explosionDuration, and the routine ends at 1.25 of it. The fade is handed to CoroutineProxy and
 * outlasts the burst.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>A pod's visor: it forwards hits to the squid aboard and, at the burst, shatters into shards that fly apart and fade.</summary>
public class PodVisor : Behaviour
{
    public const float ShardImpulse = 12f, ShardTorque = 40f, UpsideFactor = 0.2f, FadeWait = 3f, FadeTime = 2f;

    public DamageForwarder? DamageForwarder;
    public SpriteRenderer? front, back;
    public float explosionDuration = 1f;
    public bool upside;
    public Shaker2D? shaker;
    public Transform? shardsParent;
    public Rigidbody2D[] shards = [];
    public PolygonCollider2D[] shardColliders = [];
    public ParticleSystem? particleSystem;
    public RandomPitchSound? explosionSound;

    public bool Burst { get; private set; }

    /// <summary>The impulse that sends a shard away from the visor's centre; none when the shard sits on it.</summary>
    public static Vector2 ShardPush(Vector2 centre, Vector2 shard, bool upside)
    {
        // For a shard 3 right and 4 up, d is (0.6, 0.8) and the push (7.2, 9.6); with upside its Y
        // shrinks to 1.92.
        var d = shard - centre;
        float length = d.Length();
        d = length <= 0.00001f ? Vector2.Zero : d / length;
        return new Vector2(ShardImpulse * d.X, ShardImpulse * d.Y * (upside ? UpsideFactor : 1f));
    }

    public IEnumerator Explode(Action? hideCallback)
    {
        Burst = true;
        if (DamageForwarder != null) DamageForwarder.ForwardTo = null;
        explosionSound.OrNull()?.Play();
        particleSystem.OrNull()?.Play();
        if (shardsParent != null) shardsParent.GameObject.SetActive(true);
        shaker.OrNull()?.BeginShake();
        if (front != null) front.Enabled = false;
        if (back != null) back.Enabled = false;
        yield return Wait.Seconds(explosionDuration * 0.5f);

        shaker.OrNull()?.StopShake();
        particleSystem.OrNull()?.Stop();
        explosionSound.OrNull()?.Stop();
        if (shardsParent != null)
        {
            // Detached so the shards stay behind when the pod moves out.
            shardsParent.SetParent(null, true);
            var centre = new Vector2(shardsParent.Position.X, shardsParent.Position.Y);
            for (int k = 0; k < shards.Length; k++)
            {
                var shard = shards[k];
                if (shard == null) continue;
                shard.BodyType = RigidbodyType2D.Dynamic;
                // Colliders pair with shards by index; a missing one falls back to the shard's own
                // position.
                var collider = k < shardColliders.Length ? shardColliders[k] : null;
                var at = collider != null ? collider.Bounds.Center : shard.Transform.Position;
                var push = ShardPush(centre, new Vector2(at.X, at.Y), upside);
                shard.AddForce(push, ForceMode2D.Impulse);
                // Recovers the horizontal direction, from -1 to 1: a shard at 0.6 gets torque -24,
                // one on the left a positive turn, one straight above none.
                var d = push.X / ShardImpulse;
                shard.AddTorque(-ShardTorque * d, ForceMode2D.Force);
            }
        }
        yield return Wait.Seconds(explosionDuration * 0.25f);

        hideCallback?.Invoke();
        // Run by the proxy, so stopping the boss's routines does not cut the fade short. Without a
        // proxy the shards are not faded.
        if (shardsParent != null && CoroutineProxy.Exists) CoroutineProxy.Instance.StartRoutine(fadeShards(shardsParent));
        yield return Wait.Seconds(explosionDuration * 0.5f);
    }

    static IEnumerator fadeShards(Transform parent)
    {
        var renderers = parent.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        yield return Wait.Seconds(FadeWait);
        float t = 0f;
        while (t < FadeTime)
        {
            // Alpha falls from 1 at t = 0 to 0.75 at 0.5 s. Renderers may be destroyed during the
            // wait, hence the check on each pass.
            foreach (var r in renderers)
                if (r != null) r.Color = new Color(1f, 1f, 1f, 1f - t / FadeTime);
            yield return null;
            // Unscaled time keeps the fade's pace independent of the game's time scale.
            t += Time.UnscaledDeltaTime;
        }
        if (parent != null) parent.GameObject.SetActive(false);
    }
}
