using System.Collections;
using System.Numerics;
using Engine;
using Vell;

namespace Showcase;

/// <summary>
/// The burn effect's loop: a pilot appears, is killed by fire from the next side in <see cref="HitsFrom"/> (its burn
/// slowed to <see cref="BurnDuration"/> so the front can be followed), turns to ash, and the next one appears.
/// </summary>
public class BurnEffectDemo : Behaviour
{
    public GameObject? PilotTemplate;
    public float BurnDuration = 1f;
    /// <summary>Real seconds a pilot stands before it burns, and after.</summary>
    public float Standing = 1f;
    public float Burning = 3f;
    /// <summary>Where each fatal hit comes from, relative to the pilot.</summary>
    public Vector2[] HitsFrom = [new(-1f, 0f), new(0f, -1f), new(1f, 0.6f)];
    /// <summary>The pilot's drift while it burns, which the ash keeps.</summary>
    public Vector2 Drift = new(0.8f, 0.4f);

    GameObject? pilot;
    int next;

    protected override void Start() => StartRoutine(Loop());

    IEnumerator Loop()
    {
        while (PilotTemplate != null)
        {
            if (pilot != null) Destroy(pilot);
            pilot = Instantiate(PilotTemplate, Transform.Position, Quaternion.Identity);
            yield return Wait.RealSeconds(Standing);
            var damage = pilot.GetComponent<DamageController>();
            if (damage != null)
            {
                damage.burnDuration = BurnDuration;
                var body = damage.Character != null ? damage.Character.Rigidbody : null;
                if (body != null) body.LinearVelocity = Drift;
                var from = HitsFrom.Length > 0 ? HitsFrom[next++ % HitsFrom.Length] : Vector2.Zero;
                var p = pilot.Transform.Position;
                damage.InflictDamage(100000f, new Vector2(p.X, p.Y) + from, Vector2.Zero, 0, DamageType.Fire, null, null);
            }
            yield return Wait.RealSeconds(Burning);
        }
    }
}
