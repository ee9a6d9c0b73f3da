using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// Tells a sprite's shader where on the screen it is drawn: "_ObjectScreenPositionX/Y" are the object's viewport
/// position under the main camera plus the offsets, set through the renderer's property block every frame while the
/// renderer is visible.
/// </summary>
public class ScreenPositionToShader : Behaviour
{
    public static readonly int positionPropertyX = Shader.PropertyId("_ObjectScreenPositionX");
    public static readonly int positionPropertyY = Shader.PropertyId("_ObjectScreenPositionY");
    public static readonly int positiomMainTex = Shader.PropertyId("_MainTex");

    public Material? material;
    public float ScreenPositionX;
    public float ScreenPositionY;
    public float OffsetX;
    public float OffsetY;
    [NonSerialized] MaterialPropertyBlock? propertyBlock;
    public Renderer? renderer;
    [NonSerialized] SpriteRenderer? spriteRenderer;

    protected override void Awake() => setup();

    public void setup()
    {
        if (renderer == null) renderer = GetComponent<Renderer>();
        spriteRenderer = renderer as SpriteRenderer;
        propertyBlock ??= new MaterialPropertyBlock();
    }

    protected override void LateUpdate()
    {
        // Only while some camera draws it: a sprite off screen costs nothing.
        if (renderer == null || propertyBlock is null || !renderer.IsVisible) return;
        var camera = Camera.Main;
        if (camera == null) return;
        var v = camera.WorldToViewportPoint(Transform.Position);
        ScreenPositionX = v.X;
        ScreenPositionY = v.Y;
        propertyBlock.SetFloat(positionPropertyX, v.X + OffsetX);
        propertyBlock.SetFloat(positionPropertyY, v.Y + OffsetY);
        if (spriteRenderer != null && spriteRenderer.Sprite != null && spriteRenderer.Sprite.Texture != null)
            propertyBlock.SetTexture(positiomMainTex, spriteRenderer.Sprite.Texture);
        renderer.SetPropertyBlock(propertyBlock);
    }

    /// <summary>The viewport position the shader was last given, offsets included.</summary>
    public Vector2 ShaderPosition => new(ScreenPositionX + OffsetX, ScreenPositionY + OffsetY);
}
