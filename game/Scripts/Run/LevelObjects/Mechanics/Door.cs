using System.Collections;
using System.Numerics;
using Engine;
using Engine.Particles;

namespace Vell;

/// <summary>
/// A sliding door driven by an open value from 0 (closed) to 1 (open, <see cref="moveDistance"/> away). A
/// <see cref="Continuous"/> door follows every value; any other opens by itself over <see cref="OpenDuration"/> s of
/// real time when given 1. The pilot touching both the moving edge and the fixed face in one physics step is crushed.
/// </summary>
public class Door : Behaviour, IInteractorReceiver<float>
{
    public const float OpenDuration = 5f;
    public const float CrushDamage = 10000f;

    public Rigidbody2D? doorRigidbody;
    public Vector2 startPosition;
    public Vector2 moveDistance = new(0f, 6f);
    public bool Continuous;
    public Collider2D? movingSquishCollider;
    public Collider2D? frontCollider;
    public ParticleSystem? particles;
    public bool startOpen;
    public SceneEvent DidOpen = new();

    bool movingColliding, frontColliding, moving, opening, didOpen;
    float currentOpenValue;

    public float CurrentOpenValue => currentOpenValue;
    public bool Moving => moving;

    protected override void Start()
    {
        if (doorRigidbody != null) startPosition = doorRigidbody.Position;
        if (startOpen)
        {
            currentOpenValue = 1f;
            if (doorRigidbody != null) doorRigidbody.Position = startPosition + moveDistance;
        }
    }

    public void Interact(float value)
    {
        if (Continuous) interpOpen(value);
        else if (value == 1f && !opening && currentOpenValue < 1f) StartRoutine(openByItself());
    }

    IEnumerator openByItself()
    {
        opening = true;
        float t = 0f;
        while (t < OpenDuration)
        {
            interpOpen(t / OpenDuration);
            yield return null;
            t += Time.UnscaledDeltaTime;
        }
        interpOpen(1f);
        opening = false;
    }

    void interpOpen(float v)
    {
        currentOpenValue = v;
        moving = true;
        if (doorRigidbody != null) doorRigidbody.MovePosition(startPosition + moveDistance * v);
        if (v == 1f && !didOpen)
        {
            didOpen = true;
            DidOpen.Invoke();
        }
        else if (v < 1f) didOpen = false;
    }

    protected override void Update()
    {
        if (particles != null)
        {
            if (moving && !particles.IsPlaying) particles.Play();
            else if (!moving && particles.IsPlaying) particles.Stop();
        }
        moving = false;
    }

    /// <summary>The contacts of the last step: the pilot against the moving edge and against the face.</summary>
    protected override void FixedUpdate()
    {
        int character = 1 << Layers.Character.ToInt();
        movingColliding = movingSquishCollider != null && movingSquishCollider.Enabled && movingSquishCollider.IsTouchingLayers(character);
        frontColliding = frontCollider != null && frontCollider.Enabled && frontCollider.IsTouchingLayers(character);
        if (movingColliding && frontColliding)
            DamageController.Instance.OrNull()?.InflictDamage(CrushDamage, doorRigidbody != null ? doorRigidbody.Position : Vector2.Zero,
                Vector2.Zero, GameObject.Layer, DamageType.Default, null, this);
    }
}
