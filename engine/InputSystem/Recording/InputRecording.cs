using System.Globalization;
using System.Text;
using Engine.InputSystem.Actions;
using Engine.InputSystem.Devices;

namespace Engine.InputSystem.Recording;

/// <summary>
/// A run's input as a timeline: each device event with the frame that applied it. Saved as text, one event
/// per line ("frame kind index code x y") after a short header that names the format, the hash of the input
/// action files it was made with, the frame delta, the seed, the run's length in frames and where the run
/// started. With the fixed clock, playing it back gives the same run.
/// </summary>
public sealed class InputRecording
{
    public const string Format = "input-recording/1";

    /// <summary>Recordings are small; anything larger is refused before it is read.</summary>
    public const long MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>A day at 60 frames a second: a longer run is not recorded, and a recording claiming one is refused.</summary>
    public const int MaxFrames = 24 * 60 * 60 * 60;

    /// <summary>The most events a recording holds: a written event line is at most about 90 bytes, so this many stay inside the readable size.</summary>
    public const int MaxEvents = 720_000;

    /// <summary>Events a run makes on average per frame at most (keys, the mouse, a pad's sticks and triggers), over an allowance for bursts.</summary>
    public const int EventsPerFrame = 8, EventAllowance = 4096;

    const int MaxLineLength = 200;

    readonly List<RecordedInputEvent> events;

    public InputRecording(string actionsHash, float frameDelta, int seed, int frames, IEnumerable<RecordedInputEvent> events, string? start = null)
        : this(actionsHash, frameDelta, seed, frames, events.ToList(), start)
    {
    }

    InputRecording(string actionsHash, float frameDelta, int seed, int frames, List<RecordedInputEvent> events, string? start)
    {
        ActionsHash = actionsHash;
        FrameDelta = frameDelta;
        Seed = seed;
        Frames = frames;
        Start = start;
        this.events = events;
    }

    /// <summary>The hash of the content's input action files (see <see cref="HashActionFiles"/>).</summary>
    public string ActionsHash { get; }
    public float FrameDelta { get; }
    public int Seed { get; }

    /// <summary>How many frames the recorded run lasted.</summary>
    public int Frames { get; }

    /// <summary>Where the run started, as <see cref="StartOf"/> writes it; null when the recording does not say (older files).</summary>
    public string? Start { get; }

    /// <summary>The file the recording was read from, for messages; null when it was made in code.</summary>
    public string? Source { get; private init; }

    public IReadOnlyList<RecordedInputEvent> Events => events;

    /// <summary>The most events a recording of <paramref name="frames"/> frames may hold.</summary>
    public static int EventLimit(int frames) => (int)Math.Min(MaxEvents, (long)EventsPerFrame * Math.Max(0, frames) + EventAllowance);

    // ---- where a run starts ---------------------------------------------------------------------

    /// <summary>
    /// A run's start as a recording keeps it: the start scene ("" for none) and the game's start-up arguments (a
    /// stage), each as key=value with the value escaped, for example "scene=StageStart stage=mine_01".
    /// </summary>
    public static string StartOf(string scene, IEnumerable<KeyValuePair<string, string>> gameArguments)
    {
        var sb = new StringBuilder("scene=").Append(Uri.EscapeDataString(scene));
        foreach (var (key, value) in gameArguments.OrderBy(a => a.Key, StringComparer.Ordinal))
            sb.Append(' ').Append(Uri.EscapeDataString(key)).Append('=').Append(Uri.EscapeDataString(value));
        return sb.ToString();
    }

    /// <summary>A start for people: "stage mine_01 (scene StageStart)", "scene InputDemo", "no scene".</summary>
    public static string DescribeStart(string start)
    {
        string scene = "";
        var arguments = new List<string>();
        foreach (var part in start.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=', StringComparison.Ordinal);
            string key = Uri.UnescapeDataString(eq < 0 ? part : part[..eq]), value = eq < 0 ? "" : Uri.UnescapeDataString(part[(eq + 1)..]);
            if (key == "scene") scene = value;
            else arguments.Add($"{key} {value}");
        }
        string sceneText = scene.Length == 0 ? "no scene" : "scene " + scene;
        return arguments.Count == 0 ? sceneText : $"{string.Join(", ", arguments)} ({sceneText})";
    }

    /// <summary>Null when the recording was made where <paramref name="start"/> starts (or does not say where); otherwise why not, naming the file.</summary>
    public string? StartMismatch(string start, string file)
    {
        if (Start is null || string.Equals(Start, start, StringComparison.Ordinal)) return null;
        return $"{file}: recorded on {DescribeStart(Start)}, but this run starts on {DescribeStart(start)}; it would not replay the same run";
    }

    // ---- writing --------------------------------------------------------------------------------

    public string ToText()
    {
        var writer = new StringWriter(CultureInfo.InvariantCulture);
        Write(writer);
        return writer.ToString();
    }

    void Write(TextWriter w)
    {
        var inv = CultureInfo.InvariantCulture;
        w.Write(Format + "\n");
        w.Write("actions " + ActionsHash + "\n");
        w.Write("frameDelta " + FrameDelta.ToString("R", inv) + "\n");
        w.Write("seed " + Seed.ToString(inv) + "\n");
        w.Write("frames " + Frames.ToString(inv) + "\n");
        if (Start is not null) w.Write("start " + Start + "\n");
        w.Write("events\n");
        Span<char> number = stackalloc char[32];
        foreach (var (frame, e) in events)
        {
            WriteNumber(w, frame, number);
            w.Write(' ');
            w.Write(e.Kind.ToString());
            w.Write(' ');
            WriteNumber(w, e.Index, number);
            w.Write(' ');
            w.Write(CodeText(e));
            w.Write(' ');
            w.Write(e.X.TryFormat(number, out int n, "R", inv) ? number[..n] : e.X.ToString("R", inv));
            w.Write(' ');
            w.Write(e.Y.TryFormat(number, out n, "R", inv) ? number[..n] : e.Y.ToString("R", inv));
            w.Write('\n');
        }
    }

    static void WriteNumber(TextWriter w, int value, Span<char> buffer)
    {
        value.TryFormat(buffer, out int n, default, CultureInfo.InvariantCulture);
        w.Write(buffer[..n]);
    }

    /// <summary>
    /// Writes the file whole or not at all (a temporary file beside it, renamed into place); a missing folder is
    /// made. A folder, pipe, socket or device at the path is refused, never opened or replaced.
    /// </summary>
    /// <exception cref="IOException">The file cannot be written (the message says why).</exception>
    public void Save(string path)
    {
        if (Check(path, probe: false) is { } why) throw new IOException(why);
        var full = Path.GetFullPath(path);
        // A fresh name, created only if nothing is there: an old temporary file, or a pipe put in its place, is never opened.
        var temp = full + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using var writer = new StreamWriter(stream, new UTF8Encoding(false), 64 * 1024, leaveOpen: true);
                Write(writer);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception ex) when (IsWriteFailure(ex)) { }
            throw;
        }
    }

    /// <summary>
    /// Saves the recording under a new name in the first of <paramref name="folders"/> that takes it, named after
    /// <paramref name="path"/>: for a run whose own file could not be written. Returns the file, or null when none took it.
    /// </summary>
    public string? SaveAside(string path, IEnumerable<string?> folders)
    {
        string name;
        try { name = Path.GetFileNameWithoutExtension(path); }
        catch (ArgumentException) { name = ""; }
        if (name.Trim().Length == 0) name = "input";
        foreach (var folder in folders)
        {
            if (string.IsNullOrEmpty(folder)) continue;
            var file = Path.Combine(folder, $"{name}-kept-{Guid.NewGuid().ToString("N")[..8]}.rec");
            try
            {
                Save(file);
                return file;
            }
            catch (Exception ex) when (IsWriteFailure(ex))
            {
            }
        }
        return null;
    }

    /// <summary>What a failed write of a recording throws (a bad name, a missing or read-only folder, a full disk).</summary>
    public static bool IsWriteFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;

    /// <summary>
    /// Why a recording cannot be written to <paramref name="path"/> (naming it), or null: checked before a run, so
    /// that its input is not lost at the end. A missing folder is made, and a file is created there and removed.
    /// </summary>
    public static string? WhyNotWritable(string path) => Check(path, probe: true);

    static string? Check(string path, bool probe)
    {
        if (path.Trim().Length == 0) return "the file name is empty";
        string full, folder;
        try
        {
            full = Path.GetFullPath(path);
            folder = Path.GetDirectoryName(full) ?? "";
        }
        catch (Exception ex) when (IsWriteFailure(ex))
        {
            return $"{path} is not a usable file name ({Reason(ex)})";
        }
        switch (Storage.NativeFile.KindOf(full))
        {
            case Storage.FileKind.Folder: return $"{path} is a folder, not a file";
            case Storage.FileKind.Special: return $"{path} is not a regular file (a pipe, socket or device); a recording is not written over it";
        }
        try
        {
            if (folder.Length > 0) Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (IsWriteFailure(ex))
        {
            return $"{path}: the folder {folder} cannot be made ({Reason(ex)})";
        }
        if (!probe) return null;
        try
        {
            var test = full + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
            using (new FileStream(test, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception ex) when (IsWriteFailure(ex))
        {
            return $"{path} cannot be written ({Reason(ex)})";
        }
    }

    static string Reason(Exception ex) => ex.Message.TrimEnd('.');

    static string CodeText(in InputEvent e) => e.Kind switch
    {
        InputEventKind.KeyDown or InputEventKind.KeyUp => ((Key)e.Code).ToString(),
        InputEventKind.MouseDown or InputEventKind.MouseUp => ((MouseButton)e.Code).ToString(),
        InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp => ((GamepadButton)e.Code).ToString(),
        InputEventKind.GamepadAxis => ((GamepadAxis)e.Code).ToString(),
        _ => e.Code.ToString(CultureInfo.InvariantCulture),
    };

    // ---- reading --------------------------------------------------------------------------------

    /// <summary>
    /// Reads a recording file line by line, each checked as it is read, bounded in size, lines and events;
    /// anything wrong is an <see cref="InputRecordingException"/> naming the file.
    /// </summary>
    public static InputRecording Load(string path)
    {
        try
        {
            switch (Storage.NativeFile.KindOf(path))
            {
                case Storage.FileKind.Missing: throw new InputRecordingException($"{path}: no such file");
                case Storage.FileKind.Folder: throw new InputRecordingException($"{path}: is a folder, not a recording");
                case Storage.FileKind.Special: throw new InputRecordingException($"{path}: cannot be read: is not a regular file (a pipe, socket or device)");
            }
            // Only a regular file: a pipe or device named here would block the start or read for ever.
            using var stream = Storage.BoundedFile.OpenRead(path);
            long length = stream.Length;
            if (length > MaxFileBytes) throw new InputRecordingException($"{path}: {length} bytes is too large for a recording (at most {MaxFileBytes})");
            return Read(new LineReader(stream, length, path), path);
        }
        catch (FileNotFoundException) { throw new InputRecordingException($"{path}: no such file"); }
        catch (Storage.UnreadableFileException ex) { throw new InputRecordingException($"{path}: cannot be read: {ex.Reason}", ex); }
        catch (IOException ex) { throw new InputRecordingException($"{path}: cannot be read: {ex.Message}", ex); }
        catch (UnauthorizedAccessException ex) { throw new InputRecordingException($"{path}: cannot be read: {ex.Message}", ex); }
        catch (DecoderFallbackException ex) { throw new InputRecordingException($"{path}: not a text file", ex); }
    }

    public static InputRecording Parse(string text, string file)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        using var stream = new MemoryStream(bytes, writable: false);
        return Read(new LineReader(stream, bytes.Length, file), file);
    }

    static InputRecording Read(LineReader lines, string file)
    {
        var inv = CultureInfo.InvariantCulture;
        InputRecordingException Bad(int line, string why) => new($"{file} line {line}: {why}");
        ReadOnlySpan<char> Next()
        {
            if (!lines.Next(out var l)) throw Bad(lines.Number + 1, "the file ends early");
            return l;
        }
        string Header(string key)
        {
            var l = Next();
            if (!l.StartsWith(key + " ", StringComparison.Ordinal)) throw Bad(lines.Number, $"expected \"{key} ...\"");
            return l[(key.Length + 1)..].Trim().ToString();
        }

        if (!Next().SequenceEqual(Format)) throw Bad(lines.Number, $"not an input recording (the first line must be \"{Format}\")");
        var hash = Header("actions");
        if (hash.Length == 0 || !hash.All(char.IsAsciiHexDigit)) throw Bad(lines.Number, "the actions hash must be hexadecimal");
        if (!float.TryParse(Header("frameDelta"), NumberStyles.Float, inv, out float delta) || !(delta > 0 && delta <= 1))
            throw Bad(lines.Number, "frameDelta must be a number of seconds in (0, 1]");
        if (!int.TryParse(Header("seed"), NumberStyles.Integer, inv, out int seed)) throw Bad(lines.Number, "seed must be a whole number");
        if (!int.TryParse(Header("frames"), NumberStyles.Integer, inv, out int frames) || frames < 0 || frames > MaxFrames)
            throw Bad(lines.Number, $"frames must be a whole number from 0 to {MaxFrames}");
        string? start = null;
        var line = Next();
        if (line.StartsWith("start ", StringComparison.Ordinal))
        {
            start = line["start ".Length..].Trim().ToString();
            if (!ValidStart(start)) throw Bad(lines.Number, "the start must be \"scene=NAME\" and key=value pairs");
            line = Next();
        }
        if (!line.SequenceEqual("events")) throw Bad(lines.Number, "expected \"events\"");

        int limit = EventLimit(frames);
        // Room for as many events as the rest of the file could hold (an event line is at least 14 bytes), so the list is not grown by doubling.
        var list = new List<RecordedInputEvent>((int)Math.Min(limit, lines.Left / 14 + 1));
        int lastFrame = 0;
        Span<Range> t = stackalloc Range[7];
        while (lines.Next(out var l))
        {
            int n = lines.Number;
            if (l.Split(t, ' ') != 6) throw Bad(n, "an event is \"frame kind index code x y\"");
            var kindText = l[t[1]];
            var codeText = l[t[3]];
            if (!int.TryParse(l[t[0]], NumberStyles.None, inv, out int frame) || frame < 1 || frame > frames)
                throw Bad(n, $"the frame must be 1..{frames}");
            if (frame < lastFrame) throw Bad(n, "events must be in frame order");
            lastFrame = frame;
            if (!Named<InputEventKind>(kindText, out var kind)) throw Bad(n, $"unknown event '{kindText}'");
            if (!int.TryParse(l[t[2]], NumberStyles.None, inv, out int index) || index > 255) throw Bad(n, "the index must be 0..255");
            if (!TryCode(kind, codeText, out int code)) throw Bad(n, $"'{codeText}' is not a valid code for {kind}");
            if (!float.TryParse(l[t[4]], NumberStyles.Float, inv, out float x) || !float.IsFinite(x)
                || !float.TryParse(l[t[5]], NumberStyles.Float, inv, out float y) || !float.IsFinite(y))
                throw Bad(n, "x and y must be finite numbers");
            if (kind is InputEventKind.GamepadConnect or InputEventKind.GamepadDisconnect or InputEventKind.GamepadButtonDown
                or InputEventKind.GamepadButtonUp or InputEventKind.GamepadAxis && index > 3)
                throw Bad(n, "gamepad slots are 0..3");
            if (list.Count == limit) throw Bad(n, $"more events than a recording of {frames} frames holds (at most {limit})");
            list.Add(new RecordedInputEvent(frame, new InputEvent(kind, index, code, x, y)));
        }
        return new InputRecording(hash, delta, seed, frames, list, start) { Source = file };
    }

    /// <summary>"scene=NAME" first, then key=value pairs, each part escaped (no spaces inside).</summary>
    static bool ValidStart(string start)
    {
        var parts = start.Split(' ');
        if (!parts[0].StartsWith("scene=", StringComparison.Ordinal)) return false;
        foreach (var p in parts)
        {
            int eq = p.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0 || p.IndexOf('=', eq + 1) >= 0) return false;
        }
        return true;
    }

    /// <summary>
    /// The non-empty lines of a recording, one at a time from a small buffer, each at most
    /// <see cref="MaxLineLength"/> bytes and strict UTF-8; never more than the file's length is read.
    /// </summary>
    sealed class LineReader(Stream stream, long length, string file)
    {
        readonly byte[] buffer = new byte[64 * 1024];
        readonly char[] chars = new char[MaxLineLength];
        int start, end;
        long read;
        bool ended, first = true;

        /// <summary>The bytes not read yet.</summary>
        public long Left => length - read + (end - start);

        /// <summary>The number of the line last returned (blank lines count).</summary>
        public int Number { get; private set; }

        /// <summary>The next line that is not empty, valid until the next call; false at the end.</summary>
        public bool Next(out ReadOnlySpan<char> line)
        {
            while (true)
            {
                int nl = buffer.AsSpan(start, end - start).IndexOf((byte)'\n');
                if (nl < 0)
                {
                    if (end - start > MaxLineLength) throw new InputRecordingException($"{file} line {Number + 1}: line too long");
                    if (!ended)
                    {
                        Fill();
                        continue;
                    }
                    if (start == end)
                    {
                        line = default;
                        return false;
                    }
                    nl = end - start;
                }
                Number++;
                var bytes = buffer.AsSpan(start, nl);
                start = Math.Min(end, start + nl + 1);
                if (first)
                {
                    first = false;
                    if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
                }
                if (bytes.Length > 0 && bytes[^1] == '\r') bytes = bytes[..^1];
                if (bytes.Length > MaxLineLength) throw new InputRecordingException($"{file} line {Number}: line too long");
                if (bytes.Length == 0) continue;
                line = chars.AsSpan(0, Strict.GetChars(bytes, chars));
                return true;
            }
        }

        void Fill()
        {
            if (start > 0)
            {
                Buffer.BlockCopy(buffer, start, buffer, 0, end - start);
                end -= start;
                start = 0;
            }
            int want = (int)Math.Min(buffer.Length - end, length - read);
            if (want == 0)
            {
                // A regular file ends where its length says; a device reads on for ever.
                Span<byte> probe = stackalloc byte[1];
                if (stream.Read(probe) > 0) throw new Storage.UnreadableFileException(file, "is not a regular file (it reads past its length)");
                ended = true;
                return;
            }
            int n = stream.Read(buffer, end, want);
            if (n == 0) ended = true;
            end += n;
            read += n;
        }
    }

    static readonly UTF8Encoding Strict = new(false, true);

    static bool TryCode(InputEventKind kind, ReadOnlySpan<char> s, out int code)
    {
        code = 0;
        switch (kind)
        {
            case InputEventKind.KeyDown or InputEventKind.KeyUp:
                if (!Named<Key>(s, out var k) || k == Key.None) return false;
                code = (int)k;
                return true;
            case InputEventKind.MouseDown or InputEventKind.MouseUp:
                if (!Named<MouseButton>(s, out var b)) return false;
                code = (int)b;
                return true;
            case InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp:
                if (!Named<GamepadButton>(s, out var g)) return false;
                code = (int)g;
                return true;
            case InputEventKind.GamepadAxis:
                if (!Named<GamepadAxis>(s, out var a)) return false;
                code = (int)a;
                return true;
            case InputEventKind.Text:
                return int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out code) && code > 0 && code <= char.MaxValue;
            default:
                return s.SequenceEqual("0");
        }
    }

    /// <summary>Only names: a number would let any value through Enum.TryParse.</summary>
    static bool Named<T>(ReadOnlySpan<char> s, out T value) where T : struct, Enum
    {
        value = default;
        return s.Length > 0 && !char.IsDigit(s[0]) && s[0] != '-' && Enum.TryParse(s, false, out value) && Enum.IsDefined(value);
    }

    // ---- the input actions a recording belongs to ------------------------------------------------

    /// <summary>
    /// A hash of every input action file under the content root's input folder (names and bytes, in path order):
    /// a recording made with other actions or bindings would replay as a different run.
    /// </summary>
    public static string HashActionFiles(string contentRoot)
    {
        const ulong offset = 14695981039346656037, prime = 1099511628211;
        ulong h = offset;
        void Add(ReadOnlySpan<byte> bytes)
        {
            foreach (var b in bytes) { h ^= b; h *= prime; }
        }
        ReadOnlySpan<byte> separator = stackalloc byte[] { 0 };
        var folder = Path.Combine(contentRoot, InputActionAsset.Folder);
        if (Directory.Exists(folder))
        {
            var files = Directory.GetFiles(folder, "*" + InputActionAsset.FileExtension, SearchOption.AllDirectories)
                .Select(f => (full: f, rel: Path.GetRelativePath(folder, f).Replace('\\', '/')))
                .OrderBy(f => f.rel, StringComparer.Ordinal);
            foreach (var (full, rel) in files)
            {
                Add(Encoding.UTF8.GetBytes(rel));
                Add(separator);
                // Line ends do not change what the file means.
                Add(Encoding.UTF8.GetBytes(ContentSystem.Content.ReadFileText(full, InputActionAsset.Folder + "/" + rel).Replace("\r\n", "\n")));
                Add(separator);
            }
        }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    /// <summary>Null when the recording fits this content and options; otherwise why it does not.</summary>
    public string? Mismatch(string contentRoot, string file)
    {
        string hash;
        try
        {
            hash = HashActionFiles(contentRoot);
        }
        catch (Serialization.ContentException ex)
        {
            return $"{file}: the content's input actions cannot be compared: {ex.Message}";
        }
        if (!string.Equals(hash, ActionsHash, StringComparison.OrdinalIgnoreCase))
            return $"{file}: recorded with other input actions (hash {ActionsHash}, this build has {hash}); it would not replay the same run";
        return null;
    }
}
