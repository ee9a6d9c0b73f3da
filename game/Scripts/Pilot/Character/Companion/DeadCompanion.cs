using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>The companion's tumbling wreck, left where it died with the pilot.</summary>
public class DeadCompanion : Behaviour
{
    public SpriteRenderer? SpriteRenderer;
    public Rigidbody2D? Rigidbody;
}
