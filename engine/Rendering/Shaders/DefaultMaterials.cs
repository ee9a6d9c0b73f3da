namespace Engine.Rendering;

/// <summary>
/// One shared material per shader name: what renderers draw with when none is set, and what a scene's
/// <c>"Material": { "asset": "Sprites/Lit" }</c> names. Sharing one keeps the renderers that use it batching together.
/// </summary>
public static class DefaultMaterials
{
    static readonly Dictionary<string, Material> made = new(StringComparer.Ordinal);

    /// <summary>The shared material of the shader, or null when there is no such shader.</summary>
    public static Material? Find(string shaderName)
    {
        if (made.TryGetValue(shaderName, out var m) && m) return m;
        var shader = Shader.Find(shaderName);
        if (shader is null) return null;
        m = new Material(shader);
        made[shaderName] = m;
        return m;
    }

    public static Material Get(string shaderName) =>
        Find(shaderName) ?? throw new InvalidOperationException($"there is no shader '{shaderName}' to make a material of");

    /// <summary>Changes when the shared materials are dropped, so what a renderer resolved before is stale.</summary>
    internal static int Generation { get; private set; }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void Reset()
    {
        made.Clear();
        Generation++;
    }
}
