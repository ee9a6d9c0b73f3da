/*
 * Eases the camera's height each frame toward a goal plus offset; the goal is the target's height
 * or, when not following it, the stored endY. SmoothDamp carries its speed between frames in
 * currentVelocity, which also drives the blur.
 */
using System.Numerics;
using Engine;

namespace Vell;

/// <summary>Follows a falling target's height with smoothing and feeds its vertical speed into a motion blur.</summary>
public class FallingCamera : Behaviour
{
    public Transform? target;
    public float smoothTime = 0.5f;
    public float offset = -5f;
    public float blurFactor = 0.002f;
    public MotionBlurMaterial? motionBlur;
    public float endY;
    public float currentVelocity;
    public bool followTarget;
    public bool follow;
    public bool lastFollow;

    protected override void Update() => Step();

    /// <summary>One frame of the follow.</summary>
    public void Step()
    {
        if (followTarget != lastFollow)
        {
            // On the frame following ends, the target's height is frozen as the goal, so the
            // camera settles there.
            if (!followTarget && target != null) endY = target.Position.Y;
            lastFollow = followTarget;
        }
        float goal = followTarget && target != null ? target.Position.Y : endY;
        if (follow)
        {
            var p = Transform.Position;
            float y = GameMath.SmoothDamp(p.Y, goal + offset, ref currentVelocity, smoothTime, float.PositiveInfinity, Time.DeltaTime);
            Transform.Position = new Vector3(p.X, y, p.Z);
        }
        // While follow is off, Step leaves currentVelocity unchanged, so the blur does not fade by
        // itself.
        if (motionBlur != null) motionBlur.BlurY = currentVelocity * blurFactor;
    }
}
