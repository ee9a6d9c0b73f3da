using System.Numerics;
using Engine;
using Engine.UI;
using Tarnwick;

namespace Vell;

/// <summary>
/// A page of the results and pause clipboard. Hiding tears the sheet off: drawn on top over its shadow sheet, it
/// slides to <see cref="targetAnchoredPosition"/>, turns to <see cref="targetLocalEulerAngles"/> and fades over
/// 0.3 s of real time (quadratic ease-out), then rests hidden at its place again. Its resting place is recorded on
/// its first tear-off; a page never hidden keeps its scene place on reset.
/// </summary>
public class ClipboardPage : Behaviour
{
    public const float TearOffTime = 0.3f;

    public GameObject? background;
    public CanvasGroup? canvasGroup;
    public Vector2 targetAnchoredPosition = new(-15f, -90f);
    public Vector3 targetLocalEulerAngles = new(0f, 0f, -11f);
    public Vector2? startAnchoredPosition;
    public Vector3 startLocalEulerAngles;

    RectTransform Rect => (RectTransform)Transform;

    /// <summary>Runs as the page starts to tear off.</summary>
    public virtual void OnHide() { }

    /// <summary>At rest, shown or not: no shadow, opaque, at its recorded place.</summary>
    public void Reset(bool visible)
    {
        GameObject.SetActive(visible);
        if (background != null) background.SetActive(false);
        if (canvasGroup != null) canvasGroup.Alpha = 1f;
        if (startAnchoredPosition is { } position)
        {
            Rect.AnchoredPosition = position;
            Transform.LocalEulerAngles = startLocalEulerAngles;
        }
    }

    /// <summary>Tears the page off in a routine on <paramref name="caller"/>; <paramref name="didHide"/> runs at the end, before the page rests hidden.</summary>
    public void Hide(Behaviour caller, Action<ClipboardPage>? didHide)
    {
        OnHide();
        if (startAnchoredPosition == null)
        {
            startAnchoredPosition = Rect.AnchoredPosition;
            startLocalEulerAngles = signed(Transform.LocalEulerAngles);
        }
        Transform.SetAsLastSibling();
        if (background != null) background.SetActive(true);
        var p0 = Rect.AnchoredPosition;
        var r0 = signed(Transform.LocalEulerAngles);
        var p1 = targetAnchoredPosition;
        var r1 = targetLocalEulerAngles;
        caller.StartRoutine(CoroutineTween.QuadOut(TearOffTime, v =>
        {
            Rect.AnchoredPosition = p0 + (p1 - p0) * v;
            Transform.LocalEulerAngles = new Vector3(r0.X + (r1.X - r0.X) * v, r0.Y + (r1.Y - r0.Y) * v, r0.Z + (r1.Z - r0.Z) * v);
            if (canvasGroup != null) canvasGroup.Alpha = 1f - v;
        }, () =>
        {
            didHide?.Invoke(this);
            Reset(false);
        }, unscaled: true));
    }

    // Angles read back in 0..360; a small turn the other way is the negative one.
    static Vector3 signed(Vector3 angles) => new(signed(angles.X), signed(angles.Y), signed(angles.Z));

    static float signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
