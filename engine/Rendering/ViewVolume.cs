using System.Numerics;

namespace Engine.Rendering;

/// <summary>Box-against-view tests for culling renderers and lights.</summary>
internal static class ViewVolume
{
    /// <summary>Projection · view of the camera, in the row-vector form <see cref="Vector4.Transform(Vector4, Matrix4x4)"/> applies.</summary>
    public static Matrix4x4 ClipRows(Camera camera) => Matrix4x4.Transpose(camera.ProjectionMatrix * camera.WorldToCameraMatrix);

    /// <summary>False when the box lies wholly outside one side of the clip volume.</summary>
    public static bool Intersects(in Bounds b, in Matrix4x4 clipRows) => Intersects(b.Min, b.Max, clipRows);

    /// <summary>The same for the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static bool Intersects(Vector3 min, Vector3 max, in Matrix4x4 clipRows)
    {
        int left = 0, right = 0, below = 0, above = 0, before = 0, beyond = 0;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector4((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z, 1);
            var c = Vector4.Transform(p, clipRows);
            if (c.X < -c.W) left++;
            if (c.X > c.W) right++;
            if (c.Y < -c.W) below++;
            if (c.Y > c.W) above++;
            if (c.Z < -c.W) before++;
            if (c.Z > c.W) beyond++;
        }
        return left < 8 && right < 8 && below < 8 && above < 8 && before < 8 && beyond < 8;
    }

    /// <summary>
    /// The test for one camera. When each clip coordinate follows one world axis (an orthographic camera not
    /// turned about x or y) the clip volume is a world box and a renderer's box is checked against it side by side;
    /// otherwise the corners go through the clip rows.
    /// </summary>
    public readonly struct Test
    {
        readonly Matrix4x4 clipRows;
        readonly Vector3 low, high;
        readonly bool axial;

        public Test(in Matrix4x4 clipRows)
        {
            this.clipRows = clipRows;
            var m = clipRows;
            axial = m.M21 == 0 && m.M31 == 0 && m.M12 == 0 && m.M32 == 0 && m.M13 == 0 && m.M23 == 0
                && m.M14 == 0 && m.M24 == 0 && m.M34 == 0 && m.M44 > 0 && m.M11 != 0 && m.M22 != 0 && m.M33 != 0;
            if (!axial) return;
            float w = m.M44;
            (low.X, high.X) = Side(m.M11, m.M41, w);
            (low.Y, high.Y) = Side(m.M22, m.M42, w);
            (low.Z, high.Z) = Side(m.M33, m.M43, w);
            axial = float.IsFinite(low.X) && float.IsFinite(high.X) && float.IsFinite(low.Y) && float.IsFinite(high.Y)
                && float.IsFinite(low.Z) && float.IsFinite(high.Z);
        }

        /// <summary>The world coordinates along one axis that land on -w and w in clip space, low first.</summary>
        static (float, float) Side(float scale, float offset, float w)
        {
            float a = (-w - offset) / scale, b = (w - offset) / scale;
            return a <= b ? (a, b) : (b, a);
        }

        /// <summary>False when the box lies wholly outside one side of the clip volume.</summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public bool Intersects(in Bounds b) => Intersects(b.Center - b.Extents, b.Center + b.Extents);

        /// <summary>The same for the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public bool Intersects(Vector3 min, Vector3 max)
        {
            if (!axial) return ViewVolume.Intersects(min, max, clipRows);
            return !(max.X < low.X || min.X > high.X || max.Y < low.Y || min.Y > high.Y || max.Z < low.Z || min.Z > high.Z);
        }

    }
}
