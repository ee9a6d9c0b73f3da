using System.Numerics;
using Engine;
using Engine.InputSystem;

namespace Showcase;

/// <summary>
/// Drives a body of the physics playground: arrows or WASD push it (a force per step), Space kicks it upwards.
/// Keys come through the engine's input (the window's keyboard, or scripted keys in tests).
/// </summary>
public sealed class PlaygroundDriver : Behaviour
{
    [Serialize("Force")] float force = 25f;
    [Serialize("JumpImpulse")] float jumpImpulse = 6f;

    bool jumpRequested;

    /// <summary>The push direction from the keys, each axis in -1..1.</summary>
    public Vector2 Steer { get; private set; }

    protected override void Update()
    {
        float x = (Down(Key.RightArrow, Key.D) ? 1 : 0) - (Down(Key.LeftArrow, Key.A) ? 1 : 0);
        float y = (Down(Key.UpArrow, Key.W) ? 1 : 0) - (Down(Key.DownArrow, Key.S) ? 1 : 0);
        Steer = new Vector2(x, y);
        // Latched until the next physics step, which may come in a later frame.
        if (Input.GetKeyDown(Key.Space)) jumpRequested = true;
    }

    static bool Down(Key a, Key b) => Input.GetKey(a) || Input.GetKey(b);

    protected override void FixedUpdate()
    {
        var body = GetComponent<Rigidbody2D>();
        if (body == null) return;
        if (Steer != Vector2.Zero) body!.AddForce(Steer * force);
        if (jumpRequested) body!.AddForce(new Vector2(0, jumpImpulse), ForceMode2D.Impulse);
        jumpRequested = false;
    }
}
