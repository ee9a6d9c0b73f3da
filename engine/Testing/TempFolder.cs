namespace Engine.Testing;

/// <summary>
/// A folder of one test's own under the system's temporary folder, removed with all it holds on dispose.
/// <see cref="Create"/> makes it at once; <see cref="Reserve"/> only picks the name, for a test in which the code
/// under test makes it (a game's data folder on its first start).
/// </summary>
public sealed class TempFolder : IDisposable
{
    TempFolder(string prefix, bool create)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));
        if (create) Directory.CreateDirectory(Path);
    }

    /// <summary>A new empty folder whose name starts with <paramref name="prefix"/>.</summary>
    public static TempFolder Create(string prefix) => new(prefix, create: true);

    /// <summary>A name for a folder not made yet; removed on dispose if something made it.</summary>
    public static TempFolder Reserve(string prefix) => new(prefix, create: false);

    /// <summary>The folder's absolute path.</summary>
    public string Path { get; }

    /// <summary>A path inside the folder: In("saves", "prefs.json").</summary>
    public string In(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public override string ToString() => Path;

    /// <summary>The folder stands for its path wherever a path is wanted.</summary>
    public static implicit operator string(TempFolder folder) => folder.Path;

    /// <summary>Removes the folder; what cannot be removed (another process still holds it) is left to the system.</summary>
    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
