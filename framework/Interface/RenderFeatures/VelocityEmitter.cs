using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tarnwick;

/// <summary>
/// Marks a moving sprite for the velocity field: every frame it writes its velocity (negated, remapped by its speed
/// against <see cref="maxSpeed"/>, in the sprite's own space) into the tangents of a private copy of its sprite,
/// which the field's emitter material draws. The four tangents live in one array for the component's lifetime.
/// </summary>
public class VelocityEmitter : Behaviour
{
    public Vector3 customVelocity;
    public EmitterMode mode = EmitterMode.Translation;
    public Rigidbody2D? rb2D;
    public float maxSpeed = 1f;
    public AnimationCurve remapping = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    [NonSerialized] SpriteRenderer? _renderer;
    [NonSerialized] Vector3 _lastPosition;
    [NonSerialized] Vector4[]? velocityData;
    [NonSerialized] bool warnedNoBody;
    [NonSerialized] Sprite? ownSprite;

    /// <summary>What the last frame wrote on each of the four corners.</summary>
    public ReadOnlySpan<Vector4> VelocityData => velocityData;

    protected override void Awake()
    {
        _renderer = GetComponent<SpriteRenderer>();
        if (_renderer && _renderer!.Sprite) _renderer.Sprite = ownSprite = _renderer.Sprite!.Copy();
        velocityData = new Vector4[4];
    }

    protected override void OnDestroy()
    {
        velocityData = null;
        if (ownSprite) Destroy(ownSprite!);
    }

    /// <summary>The velocity the field takes for this frame, before remapping.</summary>
    Vector3 Velocity()
    {
        switch (mode)
        {
            case EmitterMode.Translation:
            {
                var position = Transform.Position;
                float dt = Time.DeltaTime;
                var v = dt > 0f ? -(position - _lastPosition) / dt : Vector3.Zero;
                _lastPosition = position;
                return v;
            }
            case EmitterMode.Rigidbody:
                // The engine has no 3D bodies yet, so there is no velocity to read.
                if (!warnedNoBody) Log.Warn($"{Name}: the Rigidbody mode needs a 3D body, which the engine does not have; the emitter writes rest.");
                warnedNoBody = true;
                return Vector3.Zero;
            case EmitterMode.Rigidbody2D:
            {
                var v = rb2D ? rb2D!.LinearVelocity : Vector2.Zero;
                return new Vector3(-v.X, -v.Y, 0f);
            }
            case EmitterMode.Custom:
                return customVelocity;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "an emitter mode is Translation, Rigidbody, Rigidbody2D or Custom");
        }
    }

    protected override void Update()
    {
        var v = Velocity();
        float s = v.Length();
        var e = s > 0f ? v / s * remapping.Evaluate(Math.Clamp(s / maxSpeed, 0f, 1f)) : Vector3.Zero;
        var local = Vector3.Transform(e, Quaternion.Inverse(Transform.Rotation));
        var entry = new Vector4(local, 0f);
        var data = velocityData!;
        for (int i = 0; i < data.Length; i++) data[i] = entry;
        if (_renderer && _renderer!.Sprite) _renderer.Sprite!.SetVertexTangents(data);
    }
}
