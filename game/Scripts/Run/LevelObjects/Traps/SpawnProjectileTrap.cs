/*
 * Builds and launches one copy of a template whenever the base class calls spawnProjectile: at the
 * beat, after a delay or on the animation event. The copy is placed first, and only then does its
 * body get gravity, force and spin. A copy without a body is still spawned, but gets no push.
 */
using System.Numerics;
using Engine;

namespace Vell;

/// <summary>
/// A periodic trap that throws a copy of <see cref="projectilePrefab"/> from <see cref="SpawnPoint"/> with
/// <see cref="SpawnForce"/> (in the trap's own axes), a random shift of up to <see cref="randomOffset"/> and a random spin.
/// </summary>
public class SpawnProjectileTrap : PeriodicTrapSpriteAnimated
{
    public Transform? SpawnPoint;
    public GameObject? projectilePrefab;
    public bool ProjectileUseGravity = true;
    public float projectileGravityScale = 1f;
    public Vector3 SpawnForce;
    public float randomOffset;
    public float minRandomTorque, maxRandomTorque;
    public bool torqueBothDirections = true;

    protected override void spawnProjectile()
    {
        if (projectilePrefab == null || SpawnPoint == null) return;
        var rotation = Transform.Rotation;
        var copy = Instantiate(projectilePrefab, SpawnPoint.Position, rotation);
        var container = LevelBase.SpawnsContainer;
        // The copy's position now counts as local to the container, so it stays on the spawn point
        // only while the container has no offset, turn or scale.
        if (container != null) copy.Transform.SetParent(container, worldPositionStays: false);
        if (randomOffset != 0f)
        {
            var shift = new Vector3(Rng.Range(-randomOffset, randomOffset), Rng.Range(-randomOffset, randomOffset), 0f);
            copy.Transform.Position += Vector3.Transform(shift, rotation);
        }
        var body = copy.GetComponent<Rigidbody2D>();
        if (body == null) return;
        body.Position = new Vector2(copy.Transform.Position.X, copy.Transform.Position.Y);
        body.GravityScale = ProjectileUseGravity ? projectileGravityScale : 0f;
        var force = Vector3.Transform(SpawnForce, rotation);
        body.AddForce(new Vector2(force.X, force.Y), ForceMode2D.Force);
        if (minRandomTorque == 0f && maxRandomTorque == 0f) return;
        float torque = Rng.Range(minRandomTorque, maxRandomTorque);
        // With limits 10 and 20 the torque is 10 to 20 one half of the time and -20 to -10 the
        // other.
        if (torqueBothDirections && Rng.Value < 0.5f) torque = -torque;
        body.AddTorque(torque, ForceMode2D.Force);
    }
}
