using System.Numerics;

namespace Engine.Rendering;

/// <summary>Box-against-view tests for culling renderers and lights.</summary>
internal static class ViewVolume
{
    /// <summary>Projection · view of the camera, in the row-vector form <see cref="Vector4.Transform(Vector4, Matrix4x4)"/> applies.</summary>
    public static Matrix4x4 ClipRows(Camera camera) => Matrix4x4.Transpose(camera.ProjectionMatrix * camera.WorldToCameraMatrix);

    /// <summary>False when the box lies wholly outside one side of the clip volume.</summary>
    public static bool Intersects(in Bounds b, in Matrix4x4 clipRows)
    {
        var min = b.Min;
        var max = b.Max;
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
}
