using System.Numerics;
using Raylib_cs;

namespace Engine.PhysicsSystem;

/// <summary>
/// Drives a body of the physics playground: arrows or WASD push it (a force per step), Space kicks it upwards.
/// Keys are read from the window when there is one; tests set <see cref="Steer"/> and call <see cref="Jump"/>.
/// </summary>
public sealed class PlaygroundDriver : Behaviour
{
    [Serialize("Force")] float force = 25f;
    [Serialize("JumpImpulse")] float jumpImpulse = 6f;

    bool jumpRequested;

    /// <summary>The push direction, each axis in -1..1.</summary>
    public Vector2 Steer { get; set; }

    public void Jump() => jumpRequested = true;

    protected override void Update()
    {
        if (!Raylib.IsWindowReady()) return;
        float x = (Down(KeyboardKey.Right, KeyboardKey.D) ? 1 : 0) - (Down(KeyboardKey.Left, KeyboardKey.A) ? 1 : 0);
        float y = (Down(KeyboardKey.Up, KeyboardKey.W) ? 1 : 0) - (Down(KeyboardKey.Down, KeyboardKey.S) ? 1 : 0);
        Steer = new Vector2(x, y);
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) Jump();
    }

    static bool Down(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b);

    protected override void FixedUpdate()
    {
        var body = GetComponent<Rigidbody2D>();
        if (body == null) return;
        if (Steer != Vector2.Zero) body!.AddForce(Steer * force);
        if (jumpRequested) body!.AddForce(new Vector2(0, jumpImpulse), ForceMode2D.Impulse);
        jumpRequested = false;
    }
}
