using Engine.ContentSystem;

namespace Engine.Rendering;

/// <summary>Lets content load shaders, materials (by shader name), fonts and generated sprites ("sheet/frame") by name, as scene and asset fields refer to them.</summary>
internal static class RenderingContent
{
    static bool registered;

    /// <summary>Once per host start; the pipeline file asks first when its features name shaders.</summary>
    [EngineStartup(StartupPhase.BeforeFirstScene)]
    internal static void RegisterLoaders()
    {
        if (registered) return;
        registered = true;
        Content.RegisterLoader(
            name => Shader.IsValidName(name) ? Shader.Find(name) : null,
            name => Shader.IsValidName(name) && Shader.Find(name) is not null);
        Content.RegisterLoader(
            name => Font.IsValidName(name) ? Font.Find(name) : null,
            name => Font.IsValidName(name) && Font.Find(name) is not null);
        // A material field names a shader and gets that shader's shared material.
        Content.RegisterLoader(
            name => Shader.IsValidName(name) ? DefaultMaterials.Find(name) : null,
            name => Shader.IsValidName(name) && Shader.Find(name) is not null);
        Content.RegisterLoader(
            name => GeneratedSprites.Find(name)?.Sprite,
            name => GeneratedSprites.Find(name) is not null);
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void Reset() => registered = false;
}
