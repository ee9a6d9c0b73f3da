namespace Engine.ContentSystem.Procedural;

/// <summary>
/// Marks <c>static void Name(SpriteSheetBuilder b)</c> as the generator for a path such as "enemies/turret";
/// a sheet file names the path in its "generator" field.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class SpriteGeneratorAttribute(string path) : Attribute
{
    public string Path { get; } = path;
}
