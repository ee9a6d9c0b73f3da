/*
 * Turns the living particles of a system into camera-independent quads in the XY plane, six
 * vertices each, rebuilt from the current particle data on every write. The renderer keeps no
 * particle state: it finds the system on its own object once, then reads its live span, its
 * modules and its per-particle size, colour and frame. VertexCount sets how much room
 * WriteVertices needs, so the particle count must not change between the two. Bounds starts from
 * the box the system computed in its last update and widens it for stretched particles.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Particles;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as quads, in the order they were born,
/// with the renderer's sprite (or the material's texture) cut into the texture-sheet frames. Billboards turn by
/// the particle's rotation; stretched particles lie along their velocity, <see cref="LengthScale"/> × size plus
/// <see cref="VelocityScale"/> × speed long.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    [Serialize("RenderMode")] ParticleSystemRenderMode renderMode = ParticleSystemRenderMode.Billboard;
    [Serialize("Sprite")] Sprite? sprite;
    [Serialize("LengthScale")] float lengthScale = 2f;
    [Serialize("VelocityScale")] float velocityScale;

    ParticleSystem? system;

    public ParticleSystemRenderMode RenderMode { get => renderMode; set => renderMode = value; }
    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public float LengthScale { get => lengthScale; set => lengthScale = value; }
    public float VelocityScale { get => velocityScale; set => velocityScale = value; }

    /// <summary>
    /// The lookup repeats on each access until it finds a system; afterwards the cached one is
    /// returned.
    /// </summary>
    ParticleSystem? System
    {
        get
        {
            if (system == null) system = GetComponent<ParticleSystem>();
            return system;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var s = System;
            if (s == null) return new Bounds(Transform.Position, Vector3.Zero);
            var b = s!.WorldBounds;
            if (renderMode == ParticleSystemRenderMode.Stretch) b.Expand(MaxStretch(s));
            return b;
        }
    }

    /// <summary>
    /// Combines the greatest speed and the greatest start size even when they belong to different
    /// particles. With size 1, speed 3, LengthScale 2 and VelocityScale 0.5 it gives 1 × 2 + 3 ×
    /// 0.5 = 3.5; with no particles it gives 0.
    /// </summary>
    float MaxStretch(ParticleSystem s)
    {
        float speed = 0, size = 0;
        foreach (ref readonly var p in s.Live)
        {
            speed = MathF.Max(speed, p.Velocity.Length());
            size = MathF.Max(size, p.StartSize);
        }
        return size * lengthScale + speed * velocityScale;
    }

    internal override int VertexCount
    {
        get
        {
            var s = System;
            return s == null || !s!.IsActiveAndEnabled ? 0 : s.ParticleCount * 6;
        }
    }

    internal override Texture? MainTexture => sprite ? sprite!.Texture : null;

    /// <summary>
    /// Needs a system on the object and room for six vertices per live particle.
    /// </summary>
    internal override void WriteVertices(Span<Vertex> destination)
    {
        var s = System!;
        var live = s.Live;
        bool local = s.Main.SimulationSpace == ParticleSystemSimulationSpace.Local;
        var toWorld = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        // Velocities take only the rotation, since a direction must not be shifted by the object's
        // position.
        var rotation = local ? Transform.Rotation : Quaternion.Identity;
        var (uvMin, uvMax) = sprite ? sprite!.UvRect : (Vector2.Zero, Vector2.One);
        var sheet = s.TextureSheetAnimation;
        int tilesX = Math.Max(1, sheet.TilesX), tilesY = Math.Max(1, sheet.TilesY);
        var tile = (uvMax - uvMin) / new Vector2(tilesX, tilesY);
        int v = 0;
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            var center = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float size = s.CurrentSize(p);
            Color32 color = s.CurrentColor(p);
            Vector2 a = uvMin, b = uvMax;
            int frame = s.CurrentFrame(p);
            if (frame >= 0)
            {
                // Rows count down from the top while V grows upward. On a full 0 to 1 texture of 4
                // × 2 tiles, frame 5 is column 1, row 1, so it spans (0.25, 0) to (0.5, 0.5). A
                // negative frame keeps the whole rectangle.
                int column = frame % tilesX, row = frame / tilesX;
                a = new Vector2(uvMin.X + column * tile.X, uvMax.Y - (row + 1) * tile.Y);
                b = a + tile;
            }
            Vector3 right, up;
            if (renderMode == ParticleSystemRenderMode.Stretch)
            {
                var velocity = local ? Vector3.Transform(p.Velocity, rotation) : p.Velocity;
                // Z is ignored because the quad lies in XY; a particle with almost no speed there
                // points up, which avoids dividing by zero.
                float speed = new Vector2(velocity.X, velocity.Y).Length();
                var along = speed > 1e-5f ? new Vector3(velocity.X / speed, velocity.Y / speed, 0) : Vector3.UnitY;
                float length = size * lengthScale + speed * velocityScale;
                up = along * (length * 0.5f);
                right = new Vector3(along.Y, -along.X, 0) * (size * 0.5f);
            }
            else
            {
                // Both axes are half extents: size 2 at 90 degrees gives right (0, 1) and up (-1,
                // 0), a counter-clockwise quarter turn.
                float rad = p.Rotation * GameMath.Deg2Rad;
                float cos = MathF.Cos(rad) * size * 0.5f, sin = MathF.Sin(rad) * size * 0.5f;
                right = new Vector3(cos, sin, 0);
                up = new Vector3(-sin, cos, 0);
            }
            // Two triangles share the diagonal from bottom left to top right, both wound the same
            // way.
            var bl = new Vertex(center - right - up, a, color);
            var br = new Vertex(center + right - up, new Vector2(b.X, a.Y), color);
            var tr = new Vertex(center + right + up, b, color);
            var tl = new Vertex(center - right + up, new Vector2(a.X, b.Y), color);
            destination[v++] = bl;
            destination[v++] = br;
            destination[v++] = tr;
            destination[v++] = bl;
            destination[v++] = tr;
            destination[v++] = tl;
        }
    }
}
