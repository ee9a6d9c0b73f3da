namespace Engine.Storage;

/// <summary>
/// Reads files a player can edit or replace: only regular files are read (a pipe, socket or device, also behind a
/// link, is refused without waiting on it), and never more than a limit.
/// </summary>
public static class BoundedFile
{
    /// <summary>Prefs, saves and other small records.</summary>
    public const long RecordLimit = 16L << 20;

    /// <summary>Scene and other content text.</summary>
    public const long ContentLimit = 64L << 20;

    /// <summary>
    /// The file opened for reading from the start, for readers that stream it (and bound what they read themselves);
    /// a pipe, socket or device is refused without waiting on it.
    /// </summary>
    /// <exception cref="FileNotFoundException">Nothing is at the path.</exception>
    /// <exception cref="UnreadableFileException">A folder or not a regular file.</exception>
    /// <exception cref="IOException">The file could not be opened.</exception>
    public static FileStream OpenRead(string path)
    {
        if (Directory.Exists(path)) throw new UnreadableFileException(path, "is a folder, not a file");
        if (!File.Exists(path)) throw new FileNotFoundException($"{path} does not exist.", path);
        var handle = NativeFile.OpenForReading(path);
        FileStream stream;
        try
        {
            stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
        if (stream.CanSeek) return stream;
        stream.Dispose();
        throw new UnreadableFileException(path, "is not a regular file (a pipe, socket or device)");
    }

    /// <exception cref="FileNotFoundException">Nothing is at the path.</exception>
    /// <exception cref="UnreadableFileException">A folder, not a regular file, or larger than <paramref name="maxBytes"/>.</exception>
    /// <exception cref="IOException">The file could not be opened or read.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = OpenRead(path);
        long length = stream.Length;
        if (length > maxBytes) throw new UnreadableFileException(path, $"is larger than the limit of {maxBytes} bytes");

        var bytes = new byte[length];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0) break;
            read += n;
        }
        // A device reports no length and reads on for ever; a regular file ends where its length says.
        Span<byte> probe = stackalloc byte[1];
        if (stream.Read(probe) > 0) throw new UnreadableFileException(path, "is not a regular file (it reads past its length)");
        return read == bytes.Length ? bytes : bytes[..read];
    }

    /// <summary>The file as UTF-8 text (a byte-order mark is skipped); invalid UTF-8 is refused.</summary>
    /// <exception cref="UnreadableFileException">As <see cref="ReadAllBytes"/>, or the bytes are not UTF-8.</exception>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        try
        {
            return StrictUtf8.GetString(HasBom(bytes) ? bytes.AsSpan(3) : bytes);
        }
        catch (System.Text.DecoderFallbackException ex)
        {
            throw new UnreadableFileException(path, $"is not valid UTF-8 (byte {ex.Index + (HasBom(bytes) ? 3 : 0)})");
        }
    }

    static bool HasBom(byte[] bytes) => bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF;

    static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
}
