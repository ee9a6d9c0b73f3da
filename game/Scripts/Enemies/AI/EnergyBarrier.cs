using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// A wall of force: a touch costs the pilot <see cref="hitDamage"/> and, with <see cref="repulseOnHit"/>, bounces it back
/// like a mirror; a pilot still inside once the <see cref="hitCooldown"/> has run out is killed, and the barrier goes
/// out. A pilot with barrier invulnerability passes through. Shots of either side that enter are taken away and a seeker
/// mine that drifts in explodes, the barrier counting as its killer. Each contact flashes the highlight where it met.
/// </summary>
public class EnergyBarrier : Behaviour
{
    public const float StayDamage = 99999f;
    public const float FlashDuration = 1f;

    public bool handleByCollisionController;
    public float hitDamage = 20f;
    public float hitCooldown = 0.5f;
    public bool repulseOnHit;
    public float repulsionBoost = 5f;
    public Collider2D? ownCollider;
    public SpriteRenderer? highlight;
    public AnimationCurve? highlightAlphaCurve;
    public float repulseAngleCorrection = 90f;
    public RandomPitchSound? barrierHitSound;
    public Character? player;
    public Transform? playerTransform;

    HitCooldown cooldown;
    Color? highlightColour;
    Routine? flashing;

    /// <summary>A touch has been dealt and its cooldown runs, or the barrier has killed.</summary>
    public bool inflictedThisFrame => cooldown.inflictedThisFrame;

    /// <summary>Contacts flashed so far.</summary>
    public int Flashes { get; private set; }

    /// <summary>The mirror of a pilot's flight off a barrier turned <paramref name="degrees"/> (rotation plus correction): the reversed direction mirrored about the axis, at <paramref name="speed"/>.</summary>
    public static Vector2 Bounce(Vector2 velocity, float degrees, float speed)
    {
        var v = velocity.Length() < 1e-5f ? Vector2.Zero : Vector2.Normalize(velocity);
        float theta = degrees * GameMath.Deg2Rad;
        var n = new Vector2(MathF.Cos(theta), MathF.Sin(theta));
        return speed * (2f * Vector2.Dot(v, n) * n - v);
    }

    protected override void Start() => GameControllerBase.RunOnGameReady(gameReady);

    void gameReady()
    {
        if (!this.IsAlive()) return;
        player = MainController.Game.OrNull()?.PlayerCharacter;
        playerTransform = player != null ? player.Transform : null;
    }

    protected override void Update() => cooldown.Tick();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.GameObject;
        if (go.IsInLayer(Layers.EnemyProjectiles) || go.IsInLayer(Layers.Player1Projectiles))
        {
            var projectile = other.GetComponentInParent<Projectile>();
            var p = other.Transform.Position;
            flash(new Vector2(p.X, p.Y));
            // A pooled shot goes back to its pool; one without a pool is destroyed.
            if (projectile != null) projectile.Remove();
            else Destroy(go);
        }
        else if (go.IsInLayer(Layers.Character)) touch(other, staying: false);
        else if (go.IsInLayer(Layers.Enemies))
        {
            var mine = go.GetComponent<SeekerMine>();
            if (mine != null && !mine.Died) mine.Hit(this);
        }
    }

    protected override void OnTriggerStay2D(Collider2D other) => touch(other, staying: true);

    void touch(Collider2D other, bool staying)
    {
        if (cooldown.inflictedThisFrame || !other.GameObject.IsInLayer(Layers.Character) || player == null) return;
        if (player.BarrierIFramesActive)
        {
            if (!staying) flash(pilotPosition());
            return;
        }
        var body = player.Rigidbody;
        var distance = ownCollider != null ? ownCollider.Distance(other) : default;
        var velocity = body != null ? body.LinearVelocity : Vector2.Zero;
        var controller = DamageController.Instance;
        if (staying)
        {
            // Set for good: a barrier that has killed reacts no more.
            cooldown.inflictedThisFrame = true;
            if (controller != null) controller.InflictDamage(StayDamage, distance.PointA, velocity, GameObject.Layer, DamageType.Barrier, null, null);
            if (ownCollider != null) ownCollider.Enabled = false;
            return;
        }
        cooldown.Start(hitCooldown);
        if (controller != null) controller.InflictDamage(hitDamage, distance.PointA, velocity, GameObject.Layer, DamageType.Barrier, null, null);
        if (repulseOnHit && body != null)
        {
            body.LinearVelocity = Bounce(velocity, Transform.EulerAngles.Z + repulseAngleCorrection, repulsionBoost);
            if (distance.IsValid)
            {
                body.Position -= distance.Normal * distance.Distance;
                player.ShowBoostCircle(-distance.Normal);
            }
        }
        flash(pilotPosition());
    }

    Vector2 pilotPosition()
    {
        var t = playerTransform != null ? playerTransform : player!.Transform;
        var p = t.Position;
        return new Vector2(p.X, p.Y);
    }

    void flash(Vector2 at)
    {
        Flashes++;
        if (highlight != null)
        {
            highlightColour ??= highlight.Color;
            var parent = Transform.Parent;
            var local = parent != null ? parent.InverseTransformPoint(new Vector3(at, 0f)) : new Vector3(at, 0f);
            var lp = highlight.Transform.LocalPosition;
            highlight.Transform.LocalPosition = new Vector3(lp.X, local.Y, lp.Z);
            if (flashing != null) StopRoutine(flashing);
            flashing = StartRoutine(fade(highlight, highlightColour.Value));
        }
        if (barrierHitSound != null) barrierHitSound.Play();
    }

    IEnumerator fade(SpriteRenderer sprite, Color colour)
    {
        for (float t = 0f; ; t += Time.UnscaledDeltaTime)
        {
            float u = MathF.Min(1f, t / FlashDuration);
            u = u * u * u;
            float alpha = highlightAlphaCurve != null ? highlightAlphaCurve.Evaluate(u) : 1f - u;
            sprite.Color = new Color(colour.R, colour.G, colour.B, alpha);
            if (t >= FlashDuration) yield break;
            yield return null;
        }
    }
}
