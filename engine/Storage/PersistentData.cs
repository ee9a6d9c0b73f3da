using System.Text;
using IOPath = System.IO.Path;

namespace Engine.Storage;

/// <summary>
/// Files under the persistent data folder. Every relative path is checked to stay strictly inside <see cref="Root"/>;
/// '/' and '\' both separate folders, so saved paths work on every platform.
/// </summary>
public static class PersistentData
{
    /// <summary>The folder everything lives in; the host sets it to <see cref="Application.PersistentDataPath"/>.</summary>
    public static string Root { get; internal set; } = "";

    /// <summary>Test seam: runs after the temporary file is flushed, just before it replaces the target.</summary>
    internal static Action<string>? BeforeReplace;

    static StringComparison PathComparison => OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>The full path of <paramref name="relative"/> under <see cref="Root"/>.</summary>
    /// <exception cref="ArgumentException">The path is empty, rooted, has a drive or "..", or resolves outside the folder.</exception>
    public static string Path(string relative)
    {
        if (string.IsNullOrWhiteSpace(relative)) throw new ArgumentException("A persistent data path must not be empty.", nameof(relative));
        if (Root.Length == 0) throw new InvalidOperationException("PersistentData.Root is not set.");
        if (relative.IndexOf('\0') >= 0) throw Refuse(relative, "contains a NUL character");
        if (relative[0] is '/' or '\\' || IOPath.IsPathRooted(relative)) throw Refuse(relative, "is rooted");
        // A colon is a drive ("C:x" is drive-relative on Windows) or an alternate stream; never a file name we make.
        if (relative.Contains(':')) throw Refuse(relative, "contains ':'");

        string[] segments = relative.Split('/', '\\');
        foreach (string segment in segments)
            if (segment == "..") throw Refuse(relative, "contains '..'");

        string root = IOPath.GetFullPath(Root);
        string full = IOPath.GetFullPath(IOPath.Combine(root, IOPath.Combine(segments)));
        string prefix = IOPath.EndsInDirectorySeparator(root) ? root : root + IOPath.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, PathComparison) || full.Length == prefix.Length) throw Refuse(relative, "is not inside the persistent data folder");
        return full;
    }

    static ArgumentException Refuse(string relative, string reason) => new($"Persistent data path \"{relative}\" {reason}.", "relative");

    public static byte[] ReadAllBytes(string relative) => File.ReadAllBytes(Path(relative));

    public static string ReadAllText(string relative) => File.ReadAllText(Path(relative), Encoding.UTF8);

    /// <summary>
    /// Replaces the file so that a crash at any point leaves either the old or the new content, never a torn file:
    /// the bytes go to a temporary file beside it, are flushed to the disk, and then the temporary file is renamed over the target.
    /// </summary>
    public static void WriteAllBytesAtomic(string relative, ReadOnlySpan<byte> bytes)
    {
        string target = Path(relative);
        Directory.CreateDirectory(IOPath.GetDirectoryName(target)!);
        string temp = target + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // Without this the rename can reach the disk before the data, and a power cut leaves an empty file.
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(target);
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllTextAtomic(string relative, string text) => WriteAllBytesAtomic(relative, new UTF8Encoding(false).GetBytes(text));

    /// <summary>True when a file or a folder exists at the path.</summary>
    public static bool Exists(string relative)
    {
        string full = Path(relative);
        return File.Exists(full) || Directory.Exists(full);
    }

    /// <summary>Deletes the file, or the folder with everything in it; nothing happens when neither exists.</summary>
    public static void Delete(string relative)
    {
        string full = Path(relative);
        if (File.Exists(full)) File.Delete(full);
        else if (Directory.Exists(full)) Directory.Delete(full, recursive: true);
    }

    /// <summary>Creates the folder (and its parents) when missing; returns its full path.</summary>
    public static string EnsureFolder(string relative)
    {
        string full = Path(relative);
        Directory.CreateDirectory(full);
        return full;
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
