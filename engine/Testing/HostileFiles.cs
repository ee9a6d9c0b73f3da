using System.Runtime.InteropServices;

namespace Engine.Testing;

/// <summary>
/// What a player's file can be instead of a plain file within its limit, for tests of bounded readers: a named pipe
/// (which blocks a plain open until a writer comes), an endless device, and a file one byte over a limit.
/// </summary>
public static partial class HostileFiles
{
    /// <summary>Named pipes and device links exist here (every system but Windows).</summary>
    public static bool Supported => !OperatingSystem.IsWindows();

    /// <summary>Makes a named pipe at the path, which must not exist.</summary>
    public static void MakePipe(string path)
    {
        if (!Supported) throw new PlatformNotSupportedException("Named pipes in the file system need a Unix system.");
        // Read and write for the owner only.
        if (MkFifo(path, 0b110_000_000) != 0) throw new IOException($"{path}: no pipe made: {Marshal.GetLastPInvokeErrorMessage()}");
    }

    /// <summary>Makes a link at the path to a device that never ends (/dev/zero).</summary>
    public static void MakeEndless(string path)
    {
        if (!Supported) throw new PlatformNotSupportedException("Device links need a Unix system.");
        File.CreateSymbolicLink(path, "/dev/zero");
    }

    /// <summary>Makes a file one byte longer than <paramref name="limit"/>, or lengthens the one there (keeping its start);
    /// the added bytes are sparse, so nothing is written.</summary>
    public static void MakeOversized(string path, long limit)
    {
        using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write);
        stream.SetLength(limit + 1);
    }

    [LibraryImport("libc", EntryPoint = "mkfifo", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MkFifo(string path, uint mode);
}
