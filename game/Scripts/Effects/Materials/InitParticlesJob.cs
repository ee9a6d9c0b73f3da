using System.Numerics;
using Engine;
using Engine.Particles;

namespace Vell;

/// <summary>
/// Places the burn's ash: one particle per opaque texel of the captured image, in texel order (rows bottom first),
/// centred on the burn object and spaced <see cref="texelSize"/> apart (the texels' size on the burn quad), flying on with <see cref="velocity"/> and
/// coloured as the texel, darkened by <see cref="darkenShift"/>. Particles left over end at once.
/// </summary>
public struct InitParticlesJob
{
    public Matrix4x4 localToWorld;
    public Vector3 velocity;
    public Vector2Int textureSize;
    public float texelSize;
    /// <summary>The captured colours, w × h in storage order; not owned.</summary>
    public Color32[]? texture;
    public byte darkenShift;

    /// <summary>Runs over the system's current particles; returns how many were matched to a texel (the first ones).</summary>
    public readonly int Execute(Span<Particle> particles)
    {
        int n = particles.Length;
        int w = textureSize.X, h = textureSize.Y;
        int j = 0;
        var pixels = texture;
        if (pixels != null && w > 0 && h > 0)
        {
            int shift = darkenShift & 31;
            int count = Math.Min(w * h, pixels.Length);
            float left = (1 - w) * 0.5f, bottom = (1 - h) * 0.5f;
            int x = 0, y = 0;
            for (int i = 0; i < count && j < n; i++)
            {
                var c = pixels[i];
                if (c.A != 0)
                {
                    ref var p = ref particles[j++];
                    p.Position = Vector3.Transform(new Vector3((left + x) * texelSize, (bottom + y) * texelSize, 0f), localToWorld);
                    p.Velocity = new Vector3(velocity.X, velocity.Y, p.Velocity.Z);
                    p.StartColor = new Color32((byte)(c.R >> shift), (byte)(c.G >> shift), (byte)(c.B >> shift), c.A);
                }
                if (++x == w)
                {
                    x = 0;
                    y++;
                }
            }
        }
        // Spares are spent: their whole lifetime has elapsed.
        for (int k = j; k < n; k++) particles[k].RemainingLifetime = 0f;
        return j;
    }
}
