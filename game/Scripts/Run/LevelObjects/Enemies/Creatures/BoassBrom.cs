/*
 * Runs a cycle of drift, then shots or rest, paced by one shared time, nextMovement. Update starts
 * a drift once game time passes it and sets it to float.MaxValue, so no second drift starts
 * meanwhile. The tween end handlers, onMovementEnded and onWobbleEnded, must be called to put a
 * reachable time back, or the creature stays where it is.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Tarnwick;

namespace Vell;

/// <summary>
/// A floater that drifts to random nearby points; after a drift, with chance <see cref="ShootChance"/>, it shakes and
/// sprays six projectiles on random bearings, 20 units out, else it rests up to <see cref="StayDurationMax"/> s.
/// </summary>
public class BoassBrom : Behaviour
{
    public const int Shots = 6;
    public const float ShotDistance = 20f, ShotForce = 400f;

    public float StayDurationMax = 2f;
    public Vector3 RandomMovementRange = new(20f, 20f, 0f);
    public float ShootChance = 0.5f;
    public TweenPosition? MovementTween;
    public TweenPositionWobble? WobbleTween;
    public GameObject? ProjectilePrefab;
    public float nextMovement;
    public AudioSource? AudioSource;

    protected override void Update()
    {
        if (Time.GameTime <= nextMovement) return;
        nextMovement = float.MaxValue;
        if (MovementTween == null) return;
        // The offset is scaled per axis, so the default Z range of 0 keeps the depth unchanged.
        MovementTween.To = Transform.LocalPosition + Rng.InsideUnitSphere * RandomMovementRange;
        MovementTween.Begin();
    }

    public void onMovementEnded(TweenBase tween)
    {
        if (Rng.Value < ShootChance)
        {
            if (WobbleTween != null)
            {
                WobbleTween.To = Transform.Position;
                WobbleTween.Begin();
            }
            else nextMovement = 0f;
            Shoot();
        }
        else nextMovement = Time.GameTime + Rng.Range(0f, StayDurationMax);
    }

    public void onWobbleEnded(TweenBase tween) => nextMovement = 0f;

    public void Shoot()
    {
        AudioSource.OrNull()?.Play();
        if (ProjectilePrefab == null) return;
        var at = Transform.Position;
        for (int i = 0; i < Shots; i++)
        {
            var d = Rng.InsideUnitCircle;
            // A near-zero vector has no direction to normalise, so that projectile appears at the
            // centre with zero force. Otherwise d = (0, 1) spawns it 20 units above with force (0,
            // 400), pointing away from the creature.
            d = d.Length() < 1e-5f ? Vector2.Zero : Vector2.Normalize(d);
            var copy = Instantiate(ProjectilePrefab, at + new Vector3(d * ShotDistance, 0f), Quaternion.Identity);
            copy.GetComponent<Projectile>().OrNull()?.Shoot(d * ShotForce);
        }
    }
}
