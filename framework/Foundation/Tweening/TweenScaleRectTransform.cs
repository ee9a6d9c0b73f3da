/*
 * Feeds the rect transform's local scale to the inherited vector tween, which reads and writes it
 * through one property.
 */
using System.Numerics;
using Engine.UI;

namespace Tarnwick;

/// <summary>Scales the object's rect transform to the target and back.</summary>
public class TweenScaleRectTransform : TweenVectorProperty
{
    protected RectTransform? ownRectTransform;

    protected override void SetupOnStart()
    {
        // Must precede the base call, which reads the scale through this field.
        ownRectTransform = Transform as RectTransform;
        base.SetupOnStart();
    }

    RectTransform rect => ownRectTransform ? ownRectTransform! : throw new Engine.MissingObjectException(typeof(RectTransform));

    protected override Vector3 value { get => rect.LocalScale; set => rect.LocalScale = value; }
}
