namespace Engine.Animation;

/// <summary>
/// Swaps an object-valued member (a renderer's or image's Sprite) at key times; each key holds until the next.
/// Any component member of a type the keys fit binds, so new components need nothing here.
/// </summary>
public sealed class ObjectReferenceCurve
{
    internal ObjectReferenceCurve(string path, Type componentType, string property, ObjectReferenceKeyframe[] keys, ObjectMember member)
    {
        Path = path;
        ComponentType = componentType;
        Property = property;
        this.keys = keys;
        Member = member;
    }

    public string Path { get; }
    public Type ComponentType { get; }
    public string Property { get; }
    readonly ObjectReferenceKeyframe[] keys;

    public IReadOnlyList<ObjectReferenceKeyframe> Keys => keys;
    internal ObjectMember Member { get; }

    /// <summary>Where the curve was read: "file: JSON path" (empty for one made in code).</summary>
    internal string Source { get; init; } = "";

    internal EngineObject? Evaluate(float time)
    {
        var keys = this.keys;
        if (keys.Length == 0) return null;
        int lo = 0, hi = keys.Length - 1;
        if (time <= keys[0].Time) return keys[0].Value;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid - 1;
        }
        return keys[lo].Value;
    }
}
