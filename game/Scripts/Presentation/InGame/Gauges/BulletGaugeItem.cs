using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Tarnwick;

namespace Vell;

/// <summary>
/// One bullet of a <see cref="BulletGauge"/>: dropped, it slides to <see cref="targetPosition"/>, turns to
/// <see cref="targetAngle"/> and fades out over 0.5 s; added, it falls back into place and fades in over 0.15 s. Both run
/// on unscaled time on the shared routine host, so they go on while the item's object is inactive.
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
        Run(DropRoutine());
    }

    public virtual void Add()
    {
        Dropped = false;
        Run(AddRoutine());
    }

    void Run(IEnumerator routine)
    {
        if (host != null) host.StopRoutine(animation);
        host = CoroutineProxy.Exists ? CoroutineProxy.Instance : this;
        animation = host.StartRoutine(routine);
    }

    IEnumerator DropRoutine()
    {
        if (imageTransform == null) yield break;
        var start = imageTransform.AnchoredPosition;
        yield return Tween(DropTime, t =>
        {
            imageTransform.AnchoredPosition = start + (targetPosition - start) * t;
            imageTransform.Rotation = Quaternion.Normalize(Quaternion.Lerp(startingRotation, targetRotation, t));
            image!.Color = Color.Lerp(Color.White, colorInvis, t);
        });
    }

    IEnumerator AddRoutine()
    {
        if (imageTransform == null) yield break;
        var start = new Vector2(0f, imageTransform.AnchoredPosition.Y);
        yield return Tween(AddTime, t =>
        {
            imageTransform.AnchoredPosition = start * (1f - t);
            imageTransform.Rotation = startingRotation;
            image!.Color = Color.Lerp(colorInvis, Color.White, t);
        });
    }

    IEnumerator Tween(float duration, Action<float> step)
    {
        float elapsed = 0f;
        while (true)
        {
            elapsed += Time.UnscaledDeltaTime;
            float t = Math.Clamp(elapsed / duration, 0f, 1f);
            if (imageTransform == null || image == null) yield break;
            step(t);
            if (t >= 1f) yield break;
            yield return null;
        }
    }
}
