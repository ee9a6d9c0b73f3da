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

    /// <summary>The bytes of a regular file of at most <paramref name="maxBytes"/>; see <see cref="BoundedFile"/>.</summary>
    /// <exception cref="UnreadableFileException">A folder, pipe or device, or over the limit.</exception>
    public static byte[] ReadAllBytes(string relative, long maxBytes = BoundedFile.RecordLimit) => BoundedFile.ReadAllBytes(Path(relative), maxBytes);

    /// <exception cref="UnreadableFileException">As <see cref="ReadAllBytes"/>, or not UTF-8.</exception>
    public static string ReadAllText(string relative, long maxBytes = BoundedFile.RecordLimit) => BoundedFile.ReadAllText(Path(relative), maxBytes);

    /// <summary>How many set-aside copies of one damaged file are kept; older ones are deleted.</summary>
    public const int DamagedCopiesKept = 3;

    /// <summary>
    /// Moves a file that did not read to "NAME.damaged-&lt;UTC time&gt;" beside it, so the next save cannot destroy it,
    /// and keeps only the newest <see cref="DamagedCopiesKept"/> such copies. Returns the relative name it now has,
    /// or null when nothing was there or it could not be moved (the failure is logged).
    /// </summary>
    public static string? KeepDamaged(string relative)
    {
        string full = Path(relative);
        if (!File.Exists(full) && !Directory.Exists(full)) return null;
        string aside = FreeDamagedPath(full);
        try
        {
            if (Directory.Exists(full)) Directory.Move(full, aside);
            else File.Move(full, aside);
            NativeFile.FlushFolder(IOPath.GetDirectoryName(full)!);
            PruneDamaged(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Could not keep the damaged file {relative} aside: {ex.Message}");
            return null;
        }
        return relative + aside[full.Length..];
    }

    /// <summary>
    /// Writes <paramref name="bytes"/>, data that did not read and is no longer kept where it was, to
    /// "NAME.damaged-&lt;UTC time&gt;" beside <paramref name="relative"/>, keeping only the newest
    /// <see cref="DamagedCopiesKept"/> copies. Returns the relative name of the copy, or null when it could not be
    /// written (the failure is logged).
    /// </summary>
    public static string? WriteDamaged(string relative, ReadOnlySpan<byte> bytes)
    {
        string full = Path(relative);
        string aside = FreeDamagedPath(full);
        try
        {
            WriteAllBytesAtomic(relative + aside[full.Length..], bytes);
            PruneDamaged(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Could not keep the damaged data of {relative} aside: {ex.Message}");
            return null;
        }
        return relative + aside[full.Length..];
    }

    static string FreeDamagedPath(string full)
    {
        string stamp = TimeProvider.System.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string aside = full + ".damaged-" + stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = full + ".damaged-" + stamp + "-" + n;
        return aside;
    }

    static void PruneDamaged(string full)
    {
        string folder = IOPath.GetDirectoryName(full)!;
        string prefix = IOPath.GetFileName(full) + ".damaged-";
        var copies = Directory.GetFileSystemEntries(folder, prefix + "*")
            .Where(p => IOPath.GetFileName(p).StartsWith(prefix, StringComparison.Ordinal))
            .OrderByDescending(p => File.GetLastWriteTimeUtc(p)).ThenByDescending(p => p, StringComparer.Ordinal)
            .Skip(DamagedCopiesKept);
        foreach (string old in copies)
        {
            if (Directory.Exists(old)) Directory.Delete(old, recursive: true);
            else TryDelete(old);
        }
    }

    /// <summary>
    /// Replaces the file so that a crash at any point leaves either the old or the new content, never a torn file:
    /// the bytes go to a temporary file beside it, are flushed to the disk, and then the temporary file is renamed over the target.
    /// </summary>
    public static void WriteAllBytesAtomic(string relative, ReadOnlySpan<byte> bytes)
    {
        string target = Path(relative);
        Directory.CreateDirectory(IOPath.GetDirectoryName(target)!);
        string temp = FreeTempPath(target);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // Without this the rename can reach the disk before the data, and a power cut leaves an empty file.
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(target);
            File.Move(temp, target, overwrite: true);
            // The rename itself lives in the folder: flushed, it survives a power cut too.
            NativeFile.FlushFolder(IOPath.GetDirectoryName(target)!);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// "NAME.tmp", with whatever a crash left there removed: a stale file is unlinked (never opened, it may be a pipe);
    /// a folder in the way is left alone and another name is taken.
    /// </summary>
    static string FreeTempPath(string target)
    {
        string temp = target + ".tmp";
        for (int n = 2; ; n++)
        {
            if (!Directory.Exists(temp))
            {
                TryDelete(temp);
                if (!File.Exists(temp)) return temp;
            }
            temp = target + ".tmp" + n;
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
