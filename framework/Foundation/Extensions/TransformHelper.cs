using Engine;

namespace Tarnwick;

public class TransformHelper
{
    /// <summary>Re-parents keeping the local position, scale and rotation numbers, so the pose stays relative to the parent.</summary>
    public static void TransformToNewParent(Transform child, Transform? newParent)
    {
        var position = child.LocalPosition;
        var scale = child.LocalScale;
        var rotation = child.LocalRotation;
        child.SetParent(newParent, worldPositionStays: false);
        child.LocalPosition = position;
        child.LocalScale = scale;
        child.LocalRotation = rotation;
    }
}
