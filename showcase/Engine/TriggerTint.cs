using Engine;
using Engine.Rendering;

namespace Showcase;

/// <summary>Colours a sprite while anything is inside this object's trigger (the physics playground's zone).</summary>
public sealed class TriggerTint : Behaviour
{
    [Serialize("Target")] SpriteRenderer? target;
    [Serialize("Empty")] Color empty = new(0.3f, 0.4f, 0.9f, 0.6f);
    [Serialize("Occupied")] Color occupied = new(0.2f, 0.9f, 0.3f, 0.8f);

    int inside;

    /// <summary>How many colliders are inside now.</summary>
    public int Inside => inside;

    public SpriteRenderer? Target { get => target; set { target = value; Apply(); } }

    protected override void Start() => Apply();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        inside++;
        Apply();
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        inside = Math.Max(0, inside - 1);
        Apply();
    }

    void Apply()
    {
        if (target != null) target!.Color = inside > 0 ? occupied : empty;
    }
}
