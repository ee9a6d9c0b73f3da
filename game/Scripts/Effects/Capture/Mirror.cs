using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// Tells a mirror sprite's shader where the mirror stands: its sprite becomes a copy whose every vertex carries the
/// mirror's world position (x, y), in the tangent channel the sprite renderer passes to shaders.
/// </summary>
public class Mirror : Behaviour
{
    public SpriteRenderer? spriteRenderer;

    protected override void Awake() => setup();

    public void setup()
    {
        if (spriteRenderer == null) spriteRenderer = GetComponent<SpriteRenderer>();
        if (spriteRenderer == null || spriteRenderer.Sprite == null) return;
        var copy = spriteRenderer.Sprite.Copy();
        var t = spriteRenderer.Transform;
        var p = t.Position;
        // The renderer turns tangents with the object; turned back first, they arrive as the world position.
        var local = Vector3.Transform(new Vector3(p.X, p.Y, 0), Quaternion.Inverse(t.Rotation));
        var value = new Vector4(local, 0);
        Span<Vector4> corners = [value, value, value, value];
        copy.SetVertexTangents(corners);
        spriteRenderer.Sprite = copy;
    }
}
