using System.Numerics;
using Engine;
using Engine.Audio;
using Tarnwick;

namespace Vell;

/// <summary>
/// A lava body that travels from its start height by <see cref="delta"/> in <see cref="riseDuration"/> s while
/// <see cref="Interact"/> is called with descend set, and back while it is called without; it bubbles and splashes
/// only in frames in which it moved.
/// </summary>
public class RisingLava : Behaviour
{
    public float delta = -5f;
    public float riseDuration = 4f;
    public Rigidbody2D? rigidbody;
    public BoxCollider2D? collider;
    public float startY;
    public float progress;
    public WaterShapeController? lavaController;
    public AudioClip[] soundsFlubber = [];
    public float nextSound;
    public bool interacting;

    protected override void Start()
    {
        if (rigidbody != null) startY = rigidbody.Position.Y;
    }

    /// <summary>One physics step of travel: down when <paramref name="descend"/>, else up.</summary>
    public void Interact(bool descend)
    {
        interacting = true;
        float duration = MathF.Max(riseDuration, 1e-4f);
        float next = Math.Clamp(progress + Time.FixedDeltaTime / duration * (descend ? 1f : -1f), 0f, 1f);
        if (next == progress)
        {
            interacting = false;
            return;
        }
        progress = next;
        if (rigidbody != null) rigidbody.MovePosition(new Vector2(rigidbody.Position.X, startY + progress * delta));
    }

    protected override void Update()
    {
        if (!interacting) return;
        if (lavaController != null) lavaController.AddRandomSplash(5f, 0.13f, 1f, 5);
        if (nextSound < Time.GameTime && soundsFlubber.Length > 0)
        {
            var clip = soundsFlubber[Rng.Range(0, soundsFlubber.Length)];
            if (clip != null) AudioSourceCache.OneShotSound(soundPlace(), clip, Rng.Range(0.8f, 1.1f), 1f);
            nextSound = Time.GameTime + Rng.Range(0.4f, 0.7f);
        }
        interacting = false;
    }

    Vector3 soundPlace()
    {
        if (collider == null) return Transform.Position;
        var bounds = collider.Bounds;
        return new Vector3(Rng.Range(bounds.Min.X, bounds.Max.X), bounds.Max.Y, 0f);
    }
}
