using Engine.Testing;
using Engine.Rendering;

namespace Engine.Tests;

/// <summary>The game's shipped fonts, read from the repository's content folder.</summary>
internal static class TestFonts
{
    static string? folder;

    public static string Folder => folder ??= Locate();

    public static Font Load(string name) => Font.Load(Path.Combine(Folder, name + ".ttf"));

    static string Locate() => TestPaths.InRepository("content", "fonts");
}
