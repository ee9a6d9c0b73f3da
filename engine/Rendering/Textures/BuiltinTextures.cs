namespace Engine.Rendering;

/// <summary>
/// The small textures a texture property falls back to when nothing set it: "white", "black", "gray" and
/// "clear" (transparent black), as a shader's <c>//! property .. texture white</c> line names them.
/// </summary>
public static class BuiltinTextures
{
    static readonly Dictionary<string, Texture2D> made = new(StringComparer.Ordinal);

    public static Texture2D White => Get("white");
    public static Texture2D Black => Get("black");
    public static Texture2D Gray => Get("gray");
    public static Texture2D Clear => Get("clear");

    /// <summary>The built-in texture of that name; unknown names give white.</summary>
    public static Texture2D Get(string name)
    {
        if (made.TryGetValue(name, out var t) && t) return t;
        var color = name switch
        {
            "black" => new Color(0, 0, 0, 1),
            "gray" => new Color(0.5f, 0.5f, 0.5f, 1),
            "clear" => new Color(0, 0, 0, 0),
            _ => Color.White,
        };
        t = Texture2D.CreateSolid(4, 4, color, "builtin " + name);
        made[name] = t;
        return t;
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void Reset() => made.Clear();
}
