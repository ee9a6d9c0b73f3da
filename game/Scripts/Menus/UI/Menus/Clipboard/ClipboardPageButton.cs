/*
 * Animates a clipboard tab between its resting and its selected look. SetSelected records the
 * defaults, cancels a running animation and works out the end values, then either applies them at
 * once or starts a tween that feeds apply.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tarnwick;

namespace Vell;

/// <summary>A tab of the clipboard: selected, it rises by <see cref="offsetSelected"/> and its text container grows by
/// <see cref="sizeDeltaSelected"/> over 0.4 s of real time with a slight overshoot; on an inactive object it snaps.</summary>
public class ClipboardPageButton : Behaviour
{
    public const float AnimationTime = 0.4f;

    public RectTransform? buttonBodyTransform;
    public RectTransform? buttonTextContainerTransform;
    public Vector2? positionDefault;
    public Vector2 offsetSelected = new(0f, 5f);
    public Vector2? sizeDefault;
    public Vector2 sizeDeltaSelected = new(0f, 8f);
    Routine? running;

    public bool Selected { get; private set; }

    public void SetSelected(bool selected)
    {
        Selected = selected;
        // Recorded on the first call only, so the tab must still be at rest then; later calls
        // measure from the same base and the offsets can't pile up.
        sizeDefault ??= buttonTextContainerTransform != null ? buttonTextContainerTransform.SizeDelta : Vector2.Zero;
        positionDefault ??= buttonBodyTransform != null ? buttonBodyTransform.AnchoredPosition : Vector2.Zero;
        if (running != null) StopRoutine(running);
        running = null;
        var position = selected ? positionDefault.Value + offsetSelected : positionDefault.Value;
        var size = selected ? sizeDefault.Value + sizeDeltaSelected : sizeDefault.Value;
        if (!IsActiveAndEnabled)
        {
            apply(position, size, 1f, position, size);
            return;
        }
        // Starting from the current values lets a change of selection in mid-animation carry on
        // without a jump.
        var p0 = buttonBodyTransform != null ? buttonBodyTransform.AnchoredPosition : position;
        var s0 = buttonTextContainerTransform != null ? buttonTextContainerTransform.SizeDelta : size;
        running = StartRoutine(CoroutineTween.EaseBackOut(AnimationTime, v => apply(p0, s0, v, position, size), null, unscaled: true));
    }

    void apply(Vector2 p0, Vector2 s0, float v, Vector2 position, Vector2 size)
    {
        // The overshoot comes from v passing 1: from 0 to 5, v = 1.1 gives 5.5 and v = 1 gives 5.
        if (buttonBodyTransform != null) buttonBodyTransform.AnchoredPosition = p0 + (position - p0) * v;
        if (buttonTextContainerTransform != null) buttonTextContainerTransform.SizeDelta = s0 + (size - s0) * v;
    }
}
