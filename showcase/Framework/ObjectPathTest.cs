using System.Numerics;
using Engine;

namespace Tarnwick;

/// <summary>A scene probe: keeps an object on a path at a distance along it.</summary>
public class ObjectPathTest : Behaviour
{
    public ObjectPath? ObjectPath;
    public GameObject? TestObject;
    public float DistanceOnPath;

    protected override void Update()
    {
        if (!ObjectPath || !TestObject) return;
        TestObject!.Transform.Position = new Vector3(ObjectPath!.PointOnLineAtDistance(DistanceOnPath), 0f);
    }
}
