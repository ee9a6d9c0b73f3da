using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// Drifting scenery: crosses the level at <see cref="MovementSpeed"/>.x, now and then picks a new height a wander step
/// up or down and eases towards it, and removes itself <see cref="RemovalDelay"/> seconds (scaled) after it woke.
/// </summary>
public class MovingObject : Behaviour
{
    public float YRandomMovementRatio = 1f;
    public float YMovementSpeed = 0.5f;
    public float MovementChance = 0.01f;
    public Vector3 MovementSpeed;
    public float removalDelay = 30f;
    public SpriteRenderer? spriteRenderer;

    /// <summary>Raised just before the object removes itself.</summary>
    public event Action<MovingObject>? Remove;

    float targetY;
    Transform? myTransform;
    float age;
    bool removed;

    public float RemovalDelay
    {
        get => removalDelay;
        set => removalDelay = value;
    }

    public float TargetY => targetY;

    public void Set(int sortingOrder, Color color)
    {
        if (spriteRenderer == null) return;
        spriteRenderer.SortingOrder = sortingOrder;
        spriteRenderer.Color = color;
    }

    protected override void OnEnable()
    {
        myTransform = Transform;
        targetY = myTransform.Position.Y;
        StopAllRoutines();
        age = 0f;
        removed = false;
    }

    protected override void Update()
    {
        if (removed || myTransform == null) return;
        float dt = Time.DeltaTime;
        if (Rng.Value <= MovementChance) targetY += Rng.Value < 0.5f ? -YRandomMovementRatio : YRandomMovementRatio;
        var p = myTransform.Position;
        float y = p.Y < targetY ? p.Y + YMovementSpeed * dt : p.Y > targetY ? p.Y - YMovementSpeed * dt : p.Y;
        myTransform.Position = new Vector3(p.X + MovementSpeed.X * dt, y, p.Z);
        // The lifetime is read as it stands, so a spawner's delay written after the object woke holds.
        age += dt;
        if (age >= removalDelay) removeSelf();
    }

    void removeSelf()
    {
        removed = true;
        Remove?.Invoke(this);
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}
