using System.Numerics;
using Engine;

namespace Tarnwick;

/// <summary>
/// A polyline through its child objects (in child order, as they were on the first frame) with the length along it
/// to every point, answering which point lies at a distance along it.
/// </summary>
public class ObjectPath : Behaviour
{
    public List<Transform> Points = new();
    [NonSerialized] public List<float> cachedDistances = new();

    /// <summary>The length of the whole path; 0 with fewer than two points.</summary>
    public float Length => cachedDistances.Count < 2 ? 0f : cachedDistances[^1];

    protected override void Start() => Rebuild();

    /// <summary>Reads the children again.</summary>
    public void Rebuild()
    {
        var t = Transform;
        if (t.ChildCount == 0) return;
        Points.Clear();
        cachedDistances.Clear();
        Points.Add(t.GetChild(0));
        cachedDistances.Add(0f);
        float sum = 0f;
        for (int i = 1; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            sum += Vector2.Distance(Points[i - 1].Position.XY(), child.Position.XY());
            Points.Add(child);
            cachedDistances.Add(sum);
        }
    }

    /// <summary>
    /// The point at the distance along the path: the first point below 0, the last beyond the end. Where two points
    /// coincide, a distance equal to their shared length gives the earlier one.
    /// </summary>
    public Vector2 PointOnLineAtDistance(float distance)
    {
        int i = cachedDistances.BinarySearch(distance);
        if (i < 0) i = ~i;
        if (i == 0) return Points[0].Position.XY();
        if (i >= Points.Count) return Points[^1].Position.XY();
        float span = cachedDistances[i] - cachedDistances[i - 1];
        var a = Points[i - 1].Position.XY();
        // A zero-length segment would divide 0 by 0.
        if (span <= 0f) return a;
        float f = Math.Clamp((distance - cachedDistances[i - 1]) / span, 0f, 1f);
        return a + f * (Points[i].Position.XY() - a);
    }
}
