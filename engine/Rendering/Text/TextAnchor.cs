namespace Engine.Rendering;

/// <summary>Where text sits in its box: vertical (upper, middle, lower) by horizontal (left, center, right).</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
