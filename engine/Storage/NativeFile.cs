using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Storage;

/// <summary>What a path names, links followed.</summary>
internal enum FileKind { Missing, Regular, Folder, Special, Unknown }

/// <summary>The few POSIX calls .NET does not offer: an open that cannot block on a pipe, flushing a folder, and the type of a file.</summary>
internal static partial class NativeFile
{
    static int NonBlocking => OperatingSystem.IsMacOS() ? 0x4 : 0x800;
    static int CloseOnExec => OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;

    /// <summary>Opens for reading without waiting for a writer (a pipe) or a device to be ready.</summary>
    public static SafeFileHandle OpenForReading(string path)
    {
        if (OperatingSystem.IsWindows()) return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        int fd = Open(path, NonBlocking | CloseOnExec);
        if (fd < 0) throw new IOException($"{path} could not be opened: {Marshal.GetLastPInvokeErrorMessage()}");
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Makes a rename inside the folder durable; best effort, as some file systems refuse it.</summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = Open(folder, CloseOnExec);
        if (fd < 0) return;
        _ = FSync(fd);
        _ = Close(fd);
    }

    /// <summary>
    /// Whether the path is a regular file, a folder, or something special (a pipe, socket or device, which a writer
    /// must not open or rename over); without opening it. Elsewhere than on Linux a special file is told by a
    /// non-blocking open that cannot seek.
    /// </summary>
    public static FileKind KindOf(string path)
    {
        if (Directory.Exists(path)) return FileKind.Folder;
        if (!File.Exists(path)) return FileKind.Missing;
        if (OperatingSystem.IsWindows()) return FileKind.Regular;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                const int atCurrentFolder = -100, typeOnly = 1;
                if (StatX(atCurrentFolder, path, 0, typeOnly, out var status) == 0)
                {
                    return (status.Mode & 0xF000) switch
                    {
                        0x8000 => FileKind.Regular,
                        0x4000 => FileKind.Folder,
                        _ => FileKind.Special,
                    };
                }
                return File.Exists(path) ? FileKind.Unknown : FileKind.Missing;
            }
            catch (EntryPointNotFoundException)
            {
            }
        }
        try
        {
            using var stream = new FileStream(OpenForReading(path), FileAccess.Read, bufferSize: 0);
            return stream.CanSeek ? FileKind.Regular : FileKind.Special;
        }
        catch (IOException)
        {
            return FileKind.Unknown;
        }
        catch (UnauthorizedAccessException)
        {
            return FileKind.Unknown;
        }
    }

    /// <summary>The start of Linux's struct statx (its layout is the same on every architecture).</summary>
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    struct StatXBuffer
    {
        [FieldOffset(28)] public ushort Mode;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int StatX(int folder, string path, int flags, uint mask, out StatXBuffer status);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
