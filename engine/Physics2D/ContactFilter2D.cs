/*
 * Decides whether a collider is reported, by trigger state, layer and depth. Callers build the
 * value with NoFilter or the chained setters, and Passes applies the tests in turn. A default
 * value rejects triggers and limits nothing else.
 */
using Engine.PhysicsSystem.Colliders;

namespace Engine.PhysicsSystem;

/// <summary>Which colliders a query or contact list reports: triggers or not, a layer mask, a depth (z) range.</summary>
public struct ContactFilter2D
{
    public bool UseTriggers;
    public bool UseLayerMask;
    public bool UseDepth;
    public LayerMask LayerMask;
    public float MinDepth;
    public float MaxDepth;

    /// <summary>Everything, triggers included.</summary>
    public static ContactFilter2D NoFilter() => new() { UseTriggers = true, MinDepth = float.NegativeInfinity, MaxDepth = float.PositiveInfinity };

    /// <summary>
    /// Changes this struct and returns a copy, so on a temporary only the returned value keeps the
    /// mask.
    /// </summary>
    public ContactFilter2D SetLayerMask(LayerMask mask)
    {
        LayerMask = mask;
        UseLayerMask = true;
        return this;
    }

    public ContactFilter2D SetDepth(float min, float max)
    {
        MinDepth = min;
        MaxDepth = max;
        UseDepth = true;
        return this;
    }

    /// <summary>
    /// True means the object is filtered out: with mask 8, layer 3 gives false and layer 4 true.
    /// </summary>
    public readonly bool IsFilteringLayerMask(GameObject o) => UseLayerMask && (LayerMask.Value & (1 << o.Layer)) == 0;

    internal readonly bool Passes(Collider2D c)
    {
        if (c.IsTrigger && !UseTriggers) return false;
        var o = c.Owner;
        if (UseLayerMask && (LayerMask.Value & (1 << o.Layer)) == 0) return false;
        if (UseDepth)
        {
            float z = o.TransformUnchecked.Position.Z;
            // Both bounds are inclusive.
            if (z < MinDepth || z > MaxDepth) return false;
        }
        return true;
    }
}
