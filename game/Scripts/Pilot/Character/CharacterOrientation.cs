/*
 * Eases the pilot's pose toward targets computed from input and motion. Character calls
 * AdjustOrientations with its input, local velocity and signed lean; the eased values stay in the
 * public fields, so each step starts from the last. A step settles the facing first, because a
 * sprite part's SetFacing chooses the horizontal offset that its Set then adds. The part lists are
 * filled on enable, so a caller that swaps rig parts must collect them again, as Character does
 * after changing the exhaust.
 */
using System.Numerics;
using Engine;

namespace Vell;

/// <summary>
/// The pilot's pose: every frame an orientation between −1 and 1 and the face, arms and legs offsets follow the
/// steering, thrust, local velocity and lean; the facing (front, left, right) follows the orientation, and every
/// direction-dependent part below the pilot is moved to the pose. The feet follow the legs.
/// </summary>
public class CharacterOrientation : Behaviour
{
    public Vector2 FacePosition;
    public Vector2 ArmsPosition;
    public CharacterFeetCollider? FeetCollider;
    public Vector3 LegsPosition;
    public float Orientation;
    /// <summary>
    /// About 1/45, so a 45 degree lean adds a full 1 to the base orientation.
    /// </summary>
    public float OrientationClampFactor = 0.022222223f;
    public float faceClampMax = 0.8f;
    public float faceClampMin = -0.9f;
    public CharacterFacing CurrentFacing;
    public event Action<CharacterFacing>? OnDirectionChange;
    [NonSerialized] public CharacterDirectionSprite[] orientationSprites = [];
    [NonSerialized] public CharacterDirectionDependent[] orientationDependent = [];

    protected override void OnEnable() => UpdateDirectionSprites();

    /// <summary>Collects the parts below the pilot, inactive ones included (not those of other objects beside it).</summary>
    public void UpdateDirectionSprites()
    {
        orientationSprites = GetComponentsInChildren<CharacterDirectionSprite>(true);
        orientationDependent = GetComponentsInChildren<CharacterDirectionDependent>(true);
    }

    /// <summary>
    /// An empty sprite list also halts UpdateSprites, so the pose stands still until
    /// UpdateDirectionSprites runs.
    /// </summary>
    public void ClearOrientationSprites() => orientationSprites = [];

    static float clamp01(float v) => Math.Clamp(v, 0f, 1f);

    /// <summary>The per-frame pose step from the steering, thrust, local velocity, lean in degrees and the steering's influence.</summary>
    public void AdjustOrientations(float steering, float thrust, Vector2 velocity, float angle, float steeringInfluenceFactor)
    {
        float dt = Time.DeltaTime;
        float vxc = Math.Clamp(velocity.X, faceClampMin, faceClampMax);
        float vyc = Math.Clamp(velocity.Y, faceClampMin, faceClampMax);
        float baseOrientation = Orientation;
        if (MathF.Abs(angle) > 2f) baseOrientation = Orientation + Math.Clamp(OrientationClampFactor * angle, -1f, 1f);
        // Steering weighs more when it opposes the sideways velocity. At rest without lean,
        // steering 1 with influence 2.5 gives 2.5, clamped to 1; influence 0.1 settles at 0.2,
        // short of the 0.5 that turns the facing.
        float target = Math.Clamp((vxc + baseOrientation + steering * steeringInfluenceFactor * (MathF.Abs(vxc - steering) + 1f)) * 0.5f, -1f, 1f);
        // The clamp keeps a long frame from overshooting: from 0.1 s on, the step lands on the
        // target.
        Orientation += (target - Orientation) * clamp01(10f * dt);

        float faceTarget, faceRate;
        // From 0.2 to 0.3 the face returns to centre instead, at the fastest rate.
        if (vyc > 0.3f) (faceTarget, faceRate) = (vyc, 2f * dt);
        else if (vyc < 0.2f) (faceTarget, faceRate) = (vyc, dt);
        else (faceTarget, faceRate) = (0f, 3f * dt);
        FacePosition.Y += (faceTarget - FacePosition.Y) * clamp01(faceRate);

        float armsTarget = thrust > 0.6f ? -thrust : thrust < 0.3f ? thrust : 0f;
        ArmsPosition.Y += (armsTarget - ArmsPosition.Y) * clamp01(dt);

        // With no thrust and no fall neither branch runs, and the legs keep their last offset.
        if (thrust > 0.05f) LegsPosition.Y += (-thrust - LegsPosition.Y) * clamp01(3f * dt);
        else if (vyc < 0f) LegsPosition.Y += (vyc - LegsPosition.Y) * clamp01(3f * dt);

        var facing = Orientation >= 0.5f ? CharacterFacing.Left : Orientation < -0.5f ? CharacterFacing.Right : CharacterFacing.Front;
        UpdateFacing(facing);
        LegsPosition.Z = 0f;
        if (FeetCollider != null) FeetCollider.TargetOffset = new Vector3(0f, 0.1f * LegsPosition.Y, 0f);
        UpdateSprites(Orientation, FacePosition.Y, ArmsPosition.Y, LegsPosition.Y);
    }

    public bool UpdateFacing(CharacterFacing facing)
    {
        // Without sprites CurrentFacing stays as it was, so the change can still be applied once
        // parts are collected.
        if (orientationSprites.Length == 0 || facing == CurrentFacing) return false;
        CurrentFacing = facing;
        foreach (var sprite in orientationSprites)
            if (sprite != null) sprite.SetFacing(facing);
        return true;
    }

    public void UpdateSprites(float orientation, float faceUp, float armsUp, float legsUp)
    {
        if (orientationSprites.Length == 0) return;
        foreach (var part in orientationDependent)
            if (part != null) part.Set(orientation, faceUp, armsUp, legsUp);
    }

    public void Reset()
    {
        if (CurrentFacing != CharacterFacing.Front) OnDirectionChange?.Invoke(CharacterFacing.Front);
        ArmsPosition.Y = 0f;
        FacePosition.Y = 0f;
        LegsPosition.Y = 0f;
        LegsPosition.Z = 0f;
        if (FeetCollider != null) FeetCollider.TargetOffset = Vector3.Zero;
    }

    /// <summary>
    /// The facing and part lists stay the receiver's own; its next step derives the facing from the
    /// copied Orientation.
    /// </summary>
    public void CopyTo(CharacterOrientation other)
    {
        other.FacePosition = FacePosition;
        other.ArmsPosition = ArmsPosition;
        other.LegsPosition = LegsPosition;
        other.Orientation = Orientation;
        other.OrientationClampFactor = OrientationClampFactor;
        other.faceClampMax = faceClampMax;
        other.faceClampMin = faceClampMin;
    }
}
