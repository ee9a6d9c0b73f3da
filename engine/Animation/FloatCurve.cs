namespace Engine.Animation;

/// <summary>A float curve on a component member: "LocalPosition.x", "Color.a", "Enabled" or a serialized field by its data name.</summary>
public sealed class FloatCurve
{
    internal FloatCurve(string path, Type componentType, string property, AnimationCurve curve, FloatMember member)
    {
        Path = path;
        ComponentType = componentType;
        Property = property;
        Curve = curve;
        Member = member;
    }

    /// <summary>Child path from the animator's object; "" is the object itself.</summary>
    public string Path { get; }

    public Type ComponentType { get; }
    public string Property { get; }
    public AnimationCurve Curve { get; }
    internal FloatMember Member { get; }

    /// <summary>Where the curve was read: "file: JSON path" (empty for one made in code).</summary>
    internal string Source { get; init; } = "";
}
