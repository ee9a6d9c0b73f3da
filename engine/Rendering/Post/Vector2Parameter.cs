/*
 * Holds a two-component setting and blends both parts linearly: halfway from (0, 0) to (1, 0.5) is
 * (0.5, 0.25).
 */
using System.Numerics;

namespace Engine.Rendering.Post;

[Serializable]
public sealed class Vector2Parameter : VolumeParameter<Vector2>
{
    public Vector2Parameter(Vector2 value, bool overrideState = false) : base(value, overrideState) { }

    Vector2Parameter() : this(Vector2.Zero) { }

    protected override Vector2 Interpolate(Vector2 from, Vector2 to, float t) => Vector2.Lerp(from, to, t);
}
