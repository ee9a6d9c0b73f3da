namespace Engine.Testing;

/// <summary>Folders of the source tree the tests run from.</summary>
public static class TestPaths
{
    /// <summary>The nearest folder above the test binaries that holds a solution file; null outside a checkout.</summary>
    public static string? FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (dir.EnumerateFiles("*.sln").Any()) return dir.FullName;
        return null;
    }

    public static string RepositoryRoot =>
        FindRepositoryRoot() ?? throw new DirectoryNotFoundException("No solution file above " + AppContext.BaseDirectory);

    /// <summary>A path under the repository root: InRepository("content", "fonts").</summary>
    public static string InRepository(params string[] parts) => Path.Combine([RepositoryRoot, .. parts]);
}
