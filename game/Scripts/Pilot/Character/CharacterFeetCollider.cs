using System.Numerics;
using Engine;
using Engine.PhysicsSystem;
using Tarnwick.Platforms;

namespace Vell;

/// <summary>
/// The pilot's feet: the pose moves them with the legs while no contact holds them; ground contacts after the first
/// give a soft haptic pulse, and the pose may move them again 0.05 s after a contact ends. Hazard hits on them go on to
/// the pilot.
/// </summary>
public class CharacterFeetCollider : Behaviour
{
    public const float ReactivationWait = 0.05f;

    public bool AllowTransformAdjustments = true;
    public Transform? ownTransform;
    [NonSerialized] public Vector3 initialOffset;
    // Game time at which the pose may move the feet again; negative while none is pending.
    float reactivateAt = -1f;
    [NonSerialized] public bool firstHit = true;
    bool started;

    protected override void Start() => ensureStarted();

    protected override void Update()
    {
        if (reactivateAt < 0f || Time.GameTime < reactivateAt) return;
        reactivateAt = -1f;
        AllowTransformAdjustments = true;
    }

    protected override void OnDisable() => reactivateAt = -1f;

    void ensureStarted()
    {
        if (started) return;
        started = true;
        ownTransform = Transform;
        initialOffset = Transform.LocalPosition;
        // Hazard hits on the feet reach the pilot.
        if (GetComponent<DamageForwarder>() == null) GameObject.AddComponent<DamageForwarder>().ForwardToCharacter = true;
    }

    public Vector3 TargetOffset
    {
        get
        {
            ensureStarted();
            return ownTransform!.LocalPosition - initialOffset;
        }
        set
        {
            ensureStarted();
            if (AllowTransformAdjustments) ownTransform!.LocalPosition = initialOffset + value;
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        reactivateAt = -1f;
        AllowTransformAdjustments = false;
        int layer = collision.GameObject.Layer;
        if (layer != Layers.Default.ToInt() && layer != Layers.Ground.ToInt()) return;
        if (firstHit)
        {
            firstHit = false;
            return;
        }
        if (PlatformServices.Instance != null) PlatformServices.Vibration.Haptic(HapticTypes.SoftImpact, false);
    }

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        if (GameObject.ActiveInHierarchy) reactivateAt = Time.GameTime + ReactivationWait;
    }
}
