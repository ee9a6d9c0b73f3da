using System.Numerics;
using Engine;

namespace Vell;

/// <summary>Sways a body for trying the rope in a bare scene: each frame it moves to its start plus
/// (<see cref="width"/> × sin(t × <see cref="horSpeed"/>), <see cref="amplitude"/> × sin(t × <see cref="vertSpeed"/>))
/// and turns to −<see cref="roti"/> × cos(t × <see cref="rotiSpeed"/>) degrees, t being game time.</summary>
public class RopeTest : Behaviour
{
    public Rigidbody2D? body;
    public float width = 3f;
    public float horSpeed = 0.6f;
    public float amplitude = 0.5f;
    public float vertSpeed = 1.1f;
    public float roti = 10f;
    public float rotiSpeed = 0.8f;

    Vector2 startPos;

    protected override void Start()
    {
        if (body == null) body = GetComponent<Rigidbody2D>();
        var p = Transform.Position;
        startPos = new Vector2(p.X, p.Y);
    }

    protected override void Update()
    {
        if (body == null) return;
        float t = Time.GameTime;
        body.MovePosition(startPos + new Vector2(width * MathF.Sin(t * horSpeed), amplitude * MathF.Sin(t * vertSpeed)));
        body.MoveRotation(-roti * MathF.Cos(t * rotiSpeed));
    }
}
