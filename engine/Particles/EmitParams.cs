/*
 * Carries per-call overrides from a caller to the emission code. Each setter stores its value and
 * raises the matching Has flag, and ParticleSystem.EmitOne takes a value only where the flag is
 * up, so a deliberate zero differs from a value left alone. A default instance has each flag down
 * and so overrides nothing.
 */
using System.Numerics;

namespace Engine.Particles;

/// <summary>
/// Values that replace the system's own for one <see cref="ParticleSystem.Emit(EmitParams, int)"/>. Only the
/// values set are used; with <see cref="ApplyShapeToPosition"/> the shape's offset is added to the given position.
/// </summary>
public struct EmitParams
{
    Vector3 position, velocity;
    float startLifetime, startSize, rotation;
    Color32 startColor;

    public bool HasPosition { get; private set; }
    public bool HasVelocity { get; private set; }
    public bool HasStartLifetime { get; private set; }
    public bool HasStartSize { get; private set; }
    public bool HasRotation { get; private set; }
    public bool HasStartColor { get; private set; }

    public bool ApplyShapeToPosition { get; set; }

    public Vector3 Position { readonly get => position; set { position = value; HasPosition = true; } }
    public Vector3 Velocity { readonly get => velocity; set { velocity = value; HasVelocity = true; } }
    public float StartLifetime { readonly get => startLifetime; set { startLifetime = value; HasStartLifetime = true; } }
    public float StartSize { readonly get => startSize; set { startSize = value; HasStartSize = true; } }
    public float Rotation { readonly get => rotation; set { rotation = value; HasRotation = true; } }
    public Color32 StartColor { readonly get => startColor; set { startColor = value; HasStartColor = true; } }

    /// <summary>
    /// The resets lower the flag only: the old value stays readable through the property but is
    /// ignored on emission until the setter runs again.
    /// </summary>
    public void ResetPosition() => HasPosition = false;
    public void ResetVelocity() => HasVelocity = false;
    public void ResetStartLifetime() => HasStartLifetime = false;
    public void ResetStartSize() => HasStartSize = false;
    public void ResetRotation() => HasRotation = false;
    public void ResetStartColor() => HasStartColor = false;
}
