using System.Numerics;
using Engine;

namespace Tarnwick;

public static class TransformExtensions
{
    /// <summary>Same parent as <paramref name="other"/>, its world position and rotation, and its local scale.</summary>
    public static void CopyTransformValuesFrom(this Transform _this, Transform other)
    {
        _this.SetParent(other.Parent, worldPositionStays: false);
        _this.SetPositionAndRotation(other.Position, other.Rotation);
        _this.LocalScale = other.LocalScale;
    }

    /// <summary>Detaches and destroys every child at once, so the transform has no children on return.</summary>
    public static void DestroyChildren(this Transform instance)
    {
        while (instance.ChildCount > 0)
        {
            var child = instance.GetChild(0);
            child.SetParent(null, worldPositionStays: true);
            EngineObject.DestroyImmediate(child.GameObject);
        }
    }

    /// <summary>Depth first: a node, then each child's subtree in order.</summary>
    public static void ChangeLayerRecursively(this Transform root, int newLayer)
    {
        root.GameObject.Layer = newLayer;
        for (int i = 0; i < root.ChildCount; i++) ChangeLayerRecursively(root.GetChild(i), newLayer);
    }

    /// <summary>Breadth first through a queue.</summary>
    public static void ChangeLayerIteratively(this Transform root, int newLayer)
    {
        var queue = new Queue<Transform>();
        queue.Enqueue(root);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            node.GameObject.Layer = newLayer;
            for (int i = 0; i < node.ChildCount; i++) queue.Enqueue(node.GetChild(i));
        }
    }

    public static bool IsNear(this Transform instance, Transform target, float minRange) =>
        Vector3.Distance(instance.Position, target.Position) <= minRange;
}
