using System.Numerics;
using Engine;

namespace Vell;

/// <summary>
/// The trigger along a liquid's top: a body that enters or leaves it splashes the surface where it crosses, harder the
/// faster it crosses (down pushes the surface down, up lifts it), and lets the splash particles spray for a moment.
/// </summary>
public class SurfaceSplashTrigger : Behaviour
{
    public WaterShapeController? surface;
    public float splashWidth = 3f;
    public float forcePerSpeed = 0.03f;
    public float maxForce = 0.25f;
    public float sprayTime = 0.3f;

    float sprayUntil = -1f;

    /// <summary>Crossings seen so far (entries and exits).</summary>
    public int Crossings { get; private set; }

    protected override void OnTriggerEnter2D(Collider2D other) => cross(other);

    protected override void OnTriggerExit2D(Collider2D other) => cross(other);

    void cross(Collider2D other)
    {
        if (surface == null) return;
        var body = other.AttachedRigidbody;
        if (body == null) return;
        float vy = body.LinearVelocity.Y;
        float force = Math.Clamp(vy * forcePerSpeed, -maxForce, maxForce);
        if (MathF.Abs(force) < 0.01f) return;
        Crossings++;
        var p = body.Position;
        surface.ApplySplash(new Vector3(p.X, p.Y, 0f), splashWidth, force);
        surface.Emit = true;
        sprayUntil = Time.GameTime + sprayTime;
    }

    protected override void Update()
    {
        if (sprayUntil < 0f || Time.GameTime < sprayUntil) return;
        sprayUntil = -1f;
        if (surface != null) surface.Emit = false;
    }
}
