/*
 * Restores the debris to its first local pose, starts its blend-out and throws its body with a
 * random impulse and spin; HomingMissile calls this on exploding and deactivates the object
 * afterwards.
 */
using System.Numerics;
using Engine;

namespace Vell;

/// <summary>A piece of debris an explosion flings out; a second fling starts from the place it first had.</summary>
public class Gib : Behaviour
{
    public Rigidbody2D? rigidbody;
    public BlendOut? blendOut;
    public bool first = true;
    public Vector3 startPosition;
    public Quaternion startRotation = Quaternion.Identity;

    public void GibIhm()
    {
        GameObject.SetActive(true);
        if (first)
        {
            // Physics moves the piece after each fling, so the first resting pose is kept here for
            // later flings to restore.
            startPosition = Transform.LocalPosition;
            startRotation = Transform.LocalRotation;
            first = false;
        }
        else
        {
            Transform.LocalPosition = startPosition;
            Transform.LocalRotation = startRotation;
        }
        if (blendOut != null) blendOut.Blend(1f);
        if (rigidbody == null) return;
        rigidbody.AddForce(Rng.InsideUnitCircle * 1000f, ForceMode2D.Impulse);
        rigidbody.AddTorque(Rng.Range(-10, 10), ForceMode2D.Impulse);
    }
}
