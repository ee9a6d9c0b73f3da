using System.Collections;
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.PhysicsSystem;
using Tarnwick;

namespace Vell;

/// <summary>
/// A damageable object whose death is a blast: every body within <see cref="explosionRadius"/> is made dynamic and
/// pushed (full impulse at the centre, none at the edge) and each damageable one takes the flat
/// <see cref="ExplosionDamage"/>. A contact from a layer of <see cref="activatableBy"/> arms it; after
/// <see cref="ActivateTimeTillExplosion"/> seconds of real time it blows up. <see cref="removeAfter"/> seconds of real
/// time after the blast it is handed back to its pool (<see cref="OnReturnToCache"/>) or destroyed.
/// </summary>
/// <remarks>
/// <see cref="activatedBy"/> holds an engine layer number (−1 while nothing set the exploder off), the same number the
/// damage contract passes as its source layer, so a blast set off by the pilot counts as the pilot's kill.
/// </remarks>
public class ExploderBase : Killable
{
    public const int NoLayer = -1;

    public float explosionRadius = 5f;
    public float explosionForce = 1000f;
    public float ExplosionDamage = 25f;
    public GameObject? FlareSplotionPrefab;
    public FlareSplotion? FlareSplotion;
    public ParticleSystem? ExplosionParticles;
    public Rigidbody2D? Rigidbody2D;
    public Collider2D? collider;
    public GameObject? spritesContainer;
    public float ActivateTimeTillExplosion = 2f;
    public int BeepsTillExplosion = 5;
    public GameObject? DamageRadius;
    public GameObject? shockWave;
    public bool activated;
    public LayerMask activatableBy;
    public LayerMask affectMask = Physics2D.AllLayers;
    public List<Gib> gibs = [];
    public float removeAfter = 8f;
    /// <summary>The engine layer of whatever set the exploder off, <see cref="NoLayer"/> until then.</summary>
    public int activatedBy = NoLayer;

    // The overlap query is read out before any damage is dealt; the bodies are per exploder, since a blast's damage
    // can set off a neighbour's blast before this one has gone through its list.
    static readonly Collider2D[] overlaps = new Collider2D[64];
    readonly List<Rigidbody2D> blastBodies = new(16);

    /// <summary>Set when the last blast knocked a breakable wall loose.</summary>
    public bool BrokeWall { get; private set; }

    protected override void OnDie(object? killer) => Explode(killer);

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        int layer = collision.GameObject.Layer;
        if (!activatableBy.Contains(layer)) return;
        activatedBy = layer;
        activate();
    }

    void activate()
    {
        if (activated) return;
        activated = true;
        if (ActivateTimeTillExplosion != 0f) OnActivated();
        else Explode(null);
    }

    /// <summary>The countdown after an accepted arming contact.</summary>
    protected virtual void OnActivated() => StartRoutine(countdown());

    IEnumerator countdown()
    {
        yield return Wait.RealSeconds(ActivateTimeTillExplosion);
        explode();
    }

    protected void explode()
    {
        if (activatedBy == Layers.Character.ToInt()) killedByPlayer = true;
        Explode(null);
    }

    /// <summary>The blast; <paramref name="killer"/> goes to the death events.</summary>
    public virtual void Explode(object? killer)
    {
        StopAllRoutines();
        FireOnDie(killer);
        if (collider != null) collider.Enabled = false;
        if (DamageRadius != null) DamageRadius.SetActive(false);
        if (Rigidbody2D != null) Rigidbody2D.Simulated = false;
        activated = true;
        if (shockWave != null) shockWave.SetActive(true);
        var p = Transform.Position;
        var centre = new Vector2(p.X, p.Y);
        if (FlareSplotionPrefab != null) Instantiate(FlareSplotionPrefab, p, Quaternion.Identity);
        if (FlareSplotion != null) FlareSplotion.GameObject.SetActive(true);
        if (healthBar != null) healthBar.Percentage = 0f;
        GameObject.ChangeVisibility(false);
        if (spritesContainer != null) spritesContainer.SetActive(false);
        var soundAt = Rigidbody2D != null ? Rigidbody2D.Position : centre;
        SoundsLibrary.OneShotRandomSound(soundAt, SoundsLibrary.Type.Explosion);
        if (ExplosionParticles != null) ExplosionParticles.Play();
        foreach (var gib in gibs)
            if (gib != null) gib.GibIhm();

        BrokeWall = collectBlastBodies(centre);
        if (BrokeWall) AchievementHelper.UnlockBREAK_WALL().Forget();
        if (activatedBy == NoLayer) activatedBy = GameObject.Layer;
        foreach (var body in blastBodies)
        {
            if (body == null) continue;
            var (force, point) = body.AddExplosionForceAtNearestPoint(explosionForce, centre, explosionRadius);
            var target = body.GameObject.GetComponent<IDamagable>();
            if (target.IsAlive())
                target!.InflictDamage(ExplosionDamage, point, force, activatedBy, DamageType.Default, null, null);
        }
        blastBodies.Clear();
        OnDoneDying();
        StartRoutine(removeLater());
    }

    /// <summary>Fills <see cref="blastBodies"/>; true when a breakable wall piece was among them.</summary>
    bool collectBlastBodies(Vector2 centre)
    {
        blastBodies.Clear();
        bool brokeWall = false;
        int count = Physics2D.OverlapCircleNonAlloc(centre, explosionRadius, overlaps, affectMask);
        for (int i = 0; i < count; i++)
        {
            var hit = overlaps[i];
            overlaps[i] = null!;
            if (hit == null || hit.IsTrigger) continue;
            var owner = hit.GameObject;
            if (owner.GetComponent<RigidCollectable>() != null) continue;
            if (owner.CompareTag(Tags.Breakable))
            {
                var wall = owner.GetComponent<Rigidbody2D>();
                if (wall == null) continue;
                wall.BodyType = RigidbodyType2D.Dynamic;
                blastBodies.Add(wall);
                brokeWall = true;
                continue;
            }
            var body = hit.GetComponentInParent<Rigidbody2D>(2);
            if (body == null || blastBodies.Contains(body)) continue;
            body.BodyType = RigidbodyType2D.Dynamic;
            blastBodies.Add(body);
        }
        return brokeWall;
    }

    IEnumerator removeLater()
    {
        yield return Wait.RealSeconds(removeAfter);
        if (!OnReturnToCache()) Destroy(GameObject);
    }

    /// <summary>Asked at removal: true when the object went back to its pool and must stay.</summary>
    protected virtual bool OnReturnToCache() => false;
}
