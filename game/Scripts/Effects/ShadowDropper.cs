using System.Numerics;
using Engine;
using Engine.PhysicsSystem;
using Engine.Rendering.Lights;

namespace Vell;

/// <summary>Keeps a shadow on the ground under a body: every frame a ray straight down, at most 10 units, against <see cref="checkLayers"/>.</summary>
public class ShadowDropper : Behaviour
{
    public const float MaxDistance = 10f;

    public Rigidbody2D? sender;
    public Transform? shadowTransform;
    public Light2D? shadow;
    public float width;
    public float height;
    public LayerMask checkLayers;

    protected override void Update()
    {
        if (sender == null || shadowTransform == null) return;
        var hit = Physics2D.Raycast(sender.Position, -Vector2.UnitY, MaxDistance, checkLayers);
        if (hit) shadowTransform.Position = new Vector3(hit.Point, 0f);
    }
}
