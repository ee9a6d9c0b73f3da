using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Tarnwick;

namespace Vell;

/// <summary>
/// One bullet of a <see cref="BulletGauge"/>: dropped, it slides to <see cref="targetPosition"/>, turns to
/// <see cref="targetAngle"/> and fades out over 0.5 s; added, it falls back into place and fades in over 0.15 s. Both run
/// on unscaled time on the shared routine host, so they go on while the item's object is inactive. One routine per
/// item stays on the host and picks up each new motion, so a shot or a reload starts nothing new.
/// </summary>
public class BulletGaugeItem : Behaviour
{
    public const float DropTime = 0.5f, AddTime = 0.15f;
    public static readonly Color colorInvis = new(1f, 1f, 1f, 0f);

    public RectTransform? imageTransform;
    public Image? image;
    public Vector2 targetPosition;
    public float targetAngle;
    Quaternion targetRotation = Quaternion.Identity, startingRotation = Quaternion.Identity;
    Routine? animation;
    Behaviour? host;

    enum Motion { None, Drop, Add }

    Motion motion;
    Vector2 motionStart;
    float elapsed;
    int steppedFrame = -1;

    /// <summary>Whether the bullet is dropped (or dropping).</summary>
    public bool Dropped { get; private set; }

    protected override void Start()
    {
        if (imageTransform != null) startingRotation = imageTransform.Rotation;
        targetRotation = Quat.Euler(0f, 0f, targetAngle);
    }

    public virtual void Drop()
    {
        Dropped = true;
        if (imageTransform != null) Begin(Motion.Drop, imageTransform.AnchoredPosition);
    }

    public virtual void Add()
    {
        Dropped = false;
        if (imageTransform != null) Begin(Motion.Add, new Vector2(0f, imageTransform.AnchoredPosition.Y));
    }

    /// <summary>Starts a motion from its first frame, now; the item's routine carries it on.</summary>
    void Begin(Motion next, Vector2 from)
    {
        (motion, motionStart, elapsed) = (next, from, 0f);
        steppedFrame = -1;
        StepMotion();
        if (motion == Motion.None) return;
        var wanted = CoroutineProxy.Exists ? (Behaviour)CoroutineProxy.Instance : this;
        if (animation is { IsRunning: true } && ReferenceEquals(host, wanted)) return;
        if (host != null) host.StopRoutine(animation);
        host = wanted;
        animation = host.StartRoutine(Animate());
    }

    IEnumerator Animate()
    {
        while (this.IsAlive())
        {
            yield return null;
            if (motion != Motion.None) StepMotion();
        }
    }

    /// <summary>One frame of the current motion (at most one a frame); the motion ends at its full length.</summary>
    void StepMotion()
    {
        if (steppedFrame == Time.FrameCount) return;
        steppedFrame = Time.FrameCount;
        if (imageTransform == null || image == null)
        {
            motion = Motion.None;
            return;
        }
        elapsed += Time.UnscaledDeltaTime;
        float t = Math.Clamp(elapsed / (motion == Motion.Drop ? DropTime : AddTime), 0f, 1f);
        if (motion == Motion.Drop)
        {
            imageTransform.AnchoredPosition = motionStart + (targetPosition - motionStart) * t;
            imageTransform.Rotation = Quaternion.Normalize(Quaternion.Lerp(startingRotation, targetRotation, t));
            image.Color = Color.Lerp(Color.White, colorInvis, t);
        }
        else
        {
            imageTransform.AnchoredPosition = motionStart * (1f - t);
            imageTransform.Rotation = startingRotation;
            image.Color = Color.Lerp(colorInvis, Color.White, t);
        }
        if (t >= 1f) motion = Motion.None;
    }
}
