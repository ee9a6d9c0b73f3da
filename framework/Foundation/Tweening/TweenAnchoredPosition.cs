/*
 * Exposes a rect transform's anchored position as the value the vector tween works on, so setup,
 * Reset and the snap methods read and write one place.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tarnwick;

/// <summary>
/// Slides a rect transform's anchored position. Setup takes the laid-out place as <see cref="from"/> (or moves the
/// element to <see cref="from"/>) and, with <see cref="toStartPosition"/>, as the target.
/// </summary>
public class TweenAnchoredPosition : TweenVectorProperty
{
    public bool toStartPosition;
    public Vector3 from;
    public bool fromStartPosition = true;
    protected RectTransform? _rectTransform;

    public RectTransform myRectTransform
    {
        get
        {
            if (_rectTransform == null) _rectTransform = Transform as RectTransform;
            return _rectTransform ? _rectTransform! : throw new MissingObjectException(typeof(RectTransform));
        }
    }

    protected override Vector3 value
    {
        get
        {
            var p = myRectTransform.AnchoredPosition;
            return new Vector3(p.X, p.Y, 0f);
        }
        // Z is dropped here and read back as 0, so writing (3, 4, 5) reads as (3, 4, 0).
        set => myRectTransform.AnchoredPosition = new Vector2(value.X, value.Y);
    }

    protected override void SetupOnStart()
    {
        // The laid-out place is read before the element may be moved, so it can still become To.
        // Laid out at (10, 0) with from (50, 0), fromStartPosition off and toStartPosition on,
        // startValue ends as (50, 0) and To as (10, 0).
        var p0 = value;
        if (fromStartPosition) from = p0;
        else value = from;
        if (toStartPosition) To = p0;
        startValue = value;
    }

    public override void Reset()
    {
        StopAllRoutines();
        // Tested first because the value setter throws on a transform that is not a RectTransform.
        if (Transform is RectTransform) value = startValue;
    }

    public void SetEndPostition() => value = To;

    public void SetStartPosition() => value = from;

    public void updateFromPositionWithCurrent() => from = value;

    public void setCurrentPositionToFrom() => value = from;

    public void updateToPositionWithCurrent() => To = value;

    public void setCurrentPositionToTo() => value = To;
}
