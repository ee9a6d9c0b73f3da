using System.Numerics;
using Engine;

namespace Vell;

/// <summary>
/// One layer of a <see cref="Parallax"/>: it follows the camera by <see cref="parallaxScale"/>. Inside a group it is
/// at its design position when the camera looks straight at it (<see cref="runtimeOffset"/>), so a stage is laid
/// out as it is seen. Set up by its group when the root is enabled; moved by it after every frame.
/// </summary>
public class ParallaxLayer : Behaviour
{
    public float factor;
    public float factorX = 1f;
    public float factorY = 1f;
    public Vector2 parallaxScale;
    public bool separateAxes;
    public Vector3 designPosition;
    public Vector2 runtimeOffset;

    // Which fields an editing tool shows.
    public virtual bool hideSeperateAxes => false;
    public virtual bool hideFactor => separateAxes;
    public virtual bool hideFactorAxes => !separateAxes;

    /// <summary>The factors in force: the per-axis ones with <see cref="separateAxes"/>, else the single one twice.</summary>
    public Vector2 Factors => separateAxes ? new Vector2(factorX, factorY) : new Vector2(factor, factor);

    public virtual void Init()
    {
        parallaxScale = Factors;
        designPosition = Transform.LocalPosition;
    }

    /// <summary>Set up inside a group whose factor gives <paramref name="mainScale"/> (f / (1 − f) per axis).</summary>
    public virtual void Init(Vector2 mainScale)
    {
        Init();
        var p = Transform.Position;
        runtimeOffset = new Vector2(-(mainScale.X + 1f) * p.X, -(mainScale.Y + 1f) * p.Y);
    }

    public virtual void Reset() => Transform.LocalPosition = designPosition;

    public void ResetToOrigin() => Transform.LocalPosition = Vector3.Zero;

    public void UpdateStartLocation() => designPosition = Transform.LocalPosition;

    public void updateSeparateAxes() => parallaxScale = Factors;

    public void updateFactor() => parallaxScale = Factors;

    public void updateFactorXY() => parallaxScale = Factors;

    /// <summary>Places the layer for the camera at <paramref name="offset"/>.</summary>
    public virtual void UpdatePosition(Vector2 offset) => Transform.LocalPosition = PositionFor(offset);

    protected Vector3 PositionFor(Vector2 offset) => new(
        designPosition.X + (runtimeOffset.X + offset.X) * parallaxScale.X,
        designPosition.Y + (runtimeOffset.Y + offset.Y) * parallaxScale.Y,
        designPosition.Z);

    /// <summary>The direct children's layers, one per child in child order, inactive children skipped.</summary>
    internal static void CollectChildren<T>(Transform parent, List<T> into) where T : class
    {
        into.Clear();
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var found = child.GetComponent<T>();
            if (found != null) into.Add(found);
        }
    }
}
