/*
 * Loads fonts by name from content/fonts under the repository root, found by climbing from the
 * test binaries to the directory holding Vell.sln.
 */
using Engine.Rendering;

namespace Engine.Tests;

/// <summary>The game's shipped fonts, read from the repository's content folder.</summary>
internal static class TestFonts
{
    static string? folder;

    /// <summary>
    /// The first use runs the search; later ones reuse the stored path.
    /// </summary>
    public static string Folder => folder ??= Locate();

    public static Font Load(string name) => Font.Load(Path.Combine(Folder, name + ".ttf"));

    static string Locate()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vell.sln"))) return Path.Combine(dir.FullName, "content", "fonts");
        throw new DirectoryNotFoundException("repository root (Vell.sln) not found above " + AppContext.BaseDirectory);
    }
}
