/*
 * Animates a RectTransform's anchored position as a three-part vector whose Z reads as 0 and is
 * dropped on writing. SetupOnStart settles from, To and startValue; Begin and Rewind then read the
 * current position before starting, and updateValue writes currentValue back to the element. The
 * remaining methods jump to, or record, an end point without playing anything.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tarnwick;

/// <summary>
/// Slides a rect transform's anchored position. Setup takes the laid-out place as <see cref="from"/> (or moves the
/// element to <see cref="from"/>) and, with <see cref="toStartPosition"/>, as the target.
/// </summary>
public class TweenAnchoredPosition : TweenVector3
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

    Vector3 anchored
    {
        get
        {
            var p = myRectTransform.AnchoredPosition;
            return new Vector3(p.X, p.Y, 0f);
        }
        set => myRectTransform.AnchoredPosition = new Vector2(value.X, value.Y);
    }

    protected override void SetupOnStart()
    {
        // Read before anything moves, so To can still receive the laid-out place. Laid out at X 0
        // with from at X -200, fromStartPosition off and toStartPosition on, the element jumps to
        // -200, To becomes 0 and startValue -200.
        var p0 = anchored;
        if (fromStartPosition) from = p0;
        else anchored = from;
        if (toStartPosition) To = p0;
        startValue = anchored;
    }

    public override void Begin(float offset)
    {
        // On an inactive object the call is dropped before the base sees it; it is not kept for
        // when the object is activated.
        if (!GameObject.ActiveInHierarchy) return;
        base.Begin(offset);
        b = anchored;
        setValuesAndBegin();
    }

    public override void Rewind()
    {
        if (!GameObject.ActiveInHierarchy) return;
        base.Rewind();
        b = anchored;
        setValuesAndRewind();
    }

    protected override void updateValue() => anchored = currentValue;

    public override void Reset()
    {
        StopAllRoutines();
        // The type test keeps Reset from throwing on an object without a RectTransform, as
        // myRectTransform would. The place restored is startValue from setup, even if from was
        // changed later.
        if (Transform is RectTransform) anchored = startValue;
    }

    public void SetEndPostition() => anchored = To;

    public void SetStartPosition() => anchored = from;

    public void updateFromPositionWithCurrent() => from = anchored;

    public void setCurrentPositionToFrom() => anchored = from;

    public void updateToPositionWithCurrent() => To = anchored;

    public void setCurrentPositionToTo() => anchored = To;
}
