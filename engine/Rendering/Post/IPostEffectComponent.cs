namespace Engine.Rendering.Post;

/// <summary>A volume component that draws something: post runs only while one of these is active.</summary>
public interface IPostEffectComponent
{
    /// <summary>True when the blended values change the picture.</summary>
    bool IsActive();

    /// <summary>Kept for components written against tiled renderers; the result is not used.</summary>
    bool IsTileCompatible();
}
