using Engine;
using Tarnwick;

namespace Vell;

/// <summary>Removes its object after <see cref="countdown"/> seconds of running game time, blinking it first and faster at the end.</summary>
public class DespawnAfter : Behaviour
{
    public float countdown = 5f;
    public float flickerAt = 2f;
    public float fasterFlickerAt = 1f;
    public FlickerMeshRenderer? flicker;
    public SceneEvent OnDespawn = new();

    protected override void Start()
    {
        if (flicker != null) flicker.Enabled = false;
    }

    protected override void Update()
    {
        if (GameControllerBase.Running) Advance(Time.DeltaTime);
    }

    /// <summary>One frame of <paramref name="delta"/> seconds of running time; at most one step acts.</summary>
    public void Advance(float delta)
    {
        countdown -= delta;
        if (flickerAt >= 0f && countdown <= flickerAt)
        {
            if (flicker != null) flicker.Enabled = true;
            flickerAt = -1f;
            return;
        }
        if (fasterFlickerAt >= 0f && countdown <= fasterFlickerAt)
        {
            if (flicker != null)
            {
                flicker.VisibleTime = 0.1f;
                flicker.InvisibleTime = 0.1f;
            }
            fasterFlickerAt = -1f;
            return;
        }
        if (countdown <= 0f)
        {
            Enabled = false;
            OnDespawn.Invoke();
            Destroy(GameObject);
        }
    }
}

/// <summary>Destroys what of its layers enters its trigger area.</summary>
public class ObjectDespawner : Behaviour
{
    public LayerMask collisionMask;

    protected virtual bool isValidTarget(GameObject other) => true;

    protected override void OnTriggerEnter2D(Engine.PhysicsSystem.Colliders.Collider2D other)
    {
        var target = other.GameObject;
        if ((collisionMask.Value & (1 << target.Layer)) == 0 || !isValidTarget(target)) return;
        Destroy(target);
    }
}

/// <summary>The level and difficulty a level object stands for; data only.</summary>
public class DifficultyRating : Behaviour
{
    public int Level;
    public int Difficulty = 2;
}
