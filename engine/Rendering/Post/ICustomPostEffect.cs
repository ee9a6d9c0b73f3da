namespace Engine.Rendering.Post;

/// <summary>
/// A volume component of the game's own that feeds the final post material: every frame with post, after the
/// built-in components, Setup gets the "Post/Uber" material (reset to its defaults that frame) and may set
/// uniforms and keywords on it.
/// </summary>
public interface ICustomPostEffect
{
    void Setup(Material finalMaterial, bool isSceneView);
}
