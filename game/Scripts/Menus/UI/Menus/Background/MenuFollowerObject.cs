/*
 * Slides a menu object between stack places: SetStackPosition works out the target from the local
 * position recorded on enable, and Update carries the object there at a constant rate while
 * animating is set.
 */
using System.Numerics;
using Engine;

namespace Vell;

/// <summary>Slides an object to a place in a stack, each place <see cref="Offset"/> further left; for scene events.</summary>
public class MenuFollowerObject : Behaviour
{
    public float Offset;
    public float speed;
    public bool animating;
    Transform? myTransform;
    Vector3 targetLocalPosition;
    Vector3 originalLocalPosition;

    protected override void OnEnable()
    {
        myTransform = Transform;
        originalLocalPosition = myTransform.LocalPosition;
    }

    public void SetStackPosition(int position, bool animated)
    {
        // Measured from the recorded position, so repeated calls don't add up: position 2 with
        // Offset 30 lands 60 to the left of it.
        targetLocalPosition = originalLocalPosition + new Vector3(-1f, 0f, 0f) * position * Offset;
        if (animated) animating = true;
        else if (myTransform != null) myTransform.LocalPosition = targetLocalPosition;
    }

    protected override void Update()
    {
        if (!animating || myTransform == null) return;
        var local = myTransform.LocalPosition;
        var towards = targetLocalPosition - local;
        float step = speed * 3f * Time.DeltaTime;
        float distance = towards.Length();
        // Landing exactly on the target avoids overshoot and keeps a zero distance out of the
        // division.
        myTransform.LocalPosition = distance <= step ? targetLocalPosition : local + towards / distance * step;
        if (Vector3.DistanceSquared(myTransform.LocalPosition, targetLocalPosition) < 1e-10f) animating = false;
    }
}
