using System.Numerics;
using Engine.Serialization;

namespace Engine.UI;

/// <summary>
/// A transform laid out in its parent's rectangle. The anchors are fractions of the parent rect; the size is the
/// anchors' span plus <see cref="SizeDelta"/>; the pivot (a fraction of the own rect) sits at the anchor reference
/// point plus <see cref="AnchoredPosition"/>. Every change re-anchors this rect and its descendants at once, so
/// world corners read right away; moving the local position directly moves the anchored position with it.
/// </summary>
[ReplacesTransform]
public sealed class RectTransform : Transform, ISerializationHooks
{
    [Serialize("anchorMin")] Vector2 anchorMin = new(0.5f, 0.5f);
    [Serialize("anchorMax")] Vector2 anchorMax = new(0.5f, 0.5f);
    [Serialize("pivot")] Vector2 pivot = new(0.5f, 0.5f);
    [Serialize("anchoredPosition")] Vector2 anchoredPosition;
    [Serialize("sizeDelta")] Vector2 sizeDelta = new(100, 100);

    Vector2 size;
    Vector2 applied;
    bool hasApplied;

    public Vector2 AnchorMin { get => anchorMin; set => Change(ref anchorMin, value); }
    public Vector2 AnchorMax { get => anchorMax; set => Change(ref anchorMax, value); }
    public Vector2 Pivot { get => pivot; set => Change(ref pivot, value); }

    public Vector2 AnchoredPosition
    {
        get { AdoptMoves(); return anchoredPosition; }
        set { AdoptMoves(); Change(ref anchoredPosition, value); }
    }

    public Vector2 SizeDelta { get => sizeDelta; set => Change(ref sizeDelta, value); }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - OffsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
            Apply();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - OffsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
            Apply();
        }
    }

    /// <summary>The rect in local space: the pivot is the origin.</summary>
    public Rect Rect => new(-pivot * size, size);

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSize(RectAxis axis, float value)
    {
        int i = (int)axis;
        var parentSize = ParentRect().Size;
        var d = sizeDelta;
        float span = i == 0 ? parentSize.X * (anchorMax.X - anchorMin.X) : parentSize.Y * (anchorMax.Y - anchorMin.Y);
        if (i == 0) d.X = value - span; else d.Y = value - span;
        SizeDelta = d;
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("corners needs room for 4 points", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Re-anchors this rect and its descendants to the parent's rect as it is now.</summary>
    public void UpdateNow() => Apply();

    void Change(ref Vector2 field, Vector2 value)
    {
        if (!IsFinite(value)) throw new ArgumentException($"RectTransform {Name}: {value} is not a finite value.");
        if (field == value) return;
        AdoptMoves();
        field = value;
        Apply();
    }

    static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    /// <summary>A local position written directly since the last re-anchoring becomes the anchored position.</summary>
    void AdoptMoves()
    {
        if (!hasApplied || IsDestroyed) return;
        var lp = LocalPosition;
        var now = new Vector2(lp.X, lp.Y);
        if (now == applied) return;
        anchoredPosition += now - applied;
        applied = now;
    }

    Rect ParentRect() => ParentInternal is RectTransform p ? p.Rect : default;

    internal void Apply()
    {
        if (IsDestroyed) return;
        AdoptMoves();
        var parentRect = ParentRect();
        var newSize = parentRect.Size * (anchorMax - anchorMin) + sizeDelta;
        var reference = parentRect.Min + parentRect.Size * Vector2.Lerp(anchorMin, anchorMax, pivot);
        var target = reference + anchoredPosition;
        var lp = LocalPosition;
        if (lp.X != target.X || lp.Y != target.Y) LocalPosition = new Vector3(target, lp.Z);
        applied = target;
        hasApplied = true;
        bool resized = newSize != size;
        size = newSize;
        var children = ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) child.Apply();
        if (resized) NotifyResized();
    }

    void NotifyResized()
    {
        var comps = Owner.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { EnabledRegistered: true } b) Lifecycle.Guard(b, static x => x.CallOnRectTransformDimensionsChange());
    }

    internal override void ParentChanged(bool worldPositionStays)
    {
        // Keeping the world pose keeps the place the base transform computed; otherwise the anchored values hold.
        if (worldPositionStays) hasApplied = false;
        if (!worldPositionStays) AdoptMoves();
        if (worldPositionStays)
        {
            var parentRect = ParentRect();
            var reference = parentRect.Min + parentRect.Size * Vector2.Lerp(anchorMin, anchorMax, pivot);
            var lp = LocalPosition;
            anchoredPosition = new Vector2(lp.X, lp.Y) - reference;
        }
        Apply();
    }

    public void BeforeSave() { }

    public void AfterLoad()
    {
        hasApplied = false;
        Apply();
    }
}
