namespace Engine.Rendering;

/// <summary>Lets content load shaders and fonts by name, as scene and asset fields refer to them.</summary>
internal static class RenderingContent
{
    [EngineStartup(StartupPhase.BeforeFirstScene)]
    internal static void RegisterLoaders()
    {
        Engine.Content.Content.RegisterLoader(
            name => Shader.IsValidName(name) ? Shader.Find(name) : null,
            name => Shader.IsValidName(name) && Shader.Find(name) is not null);
        Engine.Content.Content.RegisterLoader(
            name => Font.IsValidName(name) ? Font.Find(name) : null,
            name => Font.IsValidName(name) && Font.Find(name) is not null);
    }
}
