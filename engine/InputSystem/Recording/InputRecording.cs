using System.Globalization;
using System.Text;
using Engine.InputSystem.Actions;
using Engine.InputSystem.Devices;

namespace Engine.InputSystem.Recording;

/// <summary>
/// A run's input as a timeline: each device event with the frame that applied it. Saved as text, one event
/// per line ("frame kind index code x y") after a short header that names the format, the hash of the input
/// action files it was made with, the frame delta, the seed and the run's length in frames. With the fixed
/// clock, playing it back gives the same run.
/// </summary>
public sealed class InputRecording
{
    public const string Format = "input-recording/1";

    /// <summary>Recordings are small; anything larger is refused before it is read.</summary>
    public const long MaxFileBytes = 64 * 1024 * 1024;
    const int MaxLineLength = 200;

    readonly List<RecordedInputEvent> events;

    public InputRecording(string actionsHash, float frameDelta, int seed, int frames, IEnumerable<RecordedInputEvent> events)
    {
        ActionsHash = actionsHash;
        FrameDelta = frameDelta;
        Seed = seed;
        Frames = frames;
        this.events = events.ToList();
    }

    /// <summary>The hash of the content's input action files (see <see cref="HashActionFiles"/>).</summary>
    public string ActionsHash { get; }
    public float FrameDelta { get; }
    public int Seed { get; }

    /// <summary>How many frames the recorded run lasted.</summary>
    public int Frames { get; }

    public IReadOnlyList<RecordedInputEvent> Events => events;

    // ---- writing --------------------------------------------------------------------------------

    public string ToText()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(Format).Append('\n');
        sb.Append("actions ").Append(ActionsHash).Append('\n');
        sb.Append("frameDelta ").Append(FrameDelta.ToString("R", inv)).Append('\n');
        sb.Append("seed ").Append(Seed.ToString(inv)).Append('\n');
        sb.Append("frames ").Append(Frames.ToString(inv)).Append('\n');
        sb.Append("events\n");
        foreach (var (frame, e) in events)
        {
            sb.Append(frame.ToString(inv)).Append(' ').Append(e.Kind).Append(' ').Append(e.Index.ToString(inv)).Append(' ')
              .Append(CodeText(e)).Append(' ').Append(e.X.ToString("R", inv)).Append(' ').Append(e.Y.ToString("R", inv)).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Writes the file whole or not at all (a temporary file renamed into place).</summary>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = full + ".tmp";
        File.WriteAllText(temp, ToText());
        File.Move(temp, full, overwrite: true);
    }

    static string CodeText(in InputEvent e) => e.Kind switch
    {
        InputEventKind.KeyDown or InputEventKind.KeyUp => ((Key)e.Code).ToString(),
        InputEventKind.MouseDown or InputEventKind.MouseUp => ((MouseButton)e.Code).ToString(),
        InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp => ((GamepadButton)e.Code).ToString(),
        InputEventKind.GamepadAxis => ((GamepadAxis)e.Code).ToString(),
        _ => e.Code.ToString(CultureInfo.InvariantCulture),
    };

    // ---- reading --------------------------------------------------------------------------------

    /// <summary>Reads a recording file, bounded in size; anything wrong is an <see cref="InputRecordingException"/> naming the file.</summary>
    public static InputRecording Load(string path)
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new InputRecordingException($"{path}: no such file");
            if (info.Length > MaxFileBytes) throw new InputRecordingException($"{path}: {info.Length} bytes is too large for a recording (at most {MaxFileBytes})");
            // Only a regular file: a pipe or device named here would block the start or read for ever.
            var bytes = Storage.BoundedFile.ReadAllBytes(path, MaxFileBytes);
            text = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (Storage.UnreadableFileException ex) { throw new InputRecordingException($"{path}: cannot be read: {ex.Reason}", ex); }
        catch (IOException ex) { throw new InputRecordingException($"{path}: cannot be read: {ex.Message}", ex); }
        catch (UnauthorizedAccessException ex) { throw new InputRecordingException($"{path}: cannot be read: {ex.Message}", ex); }
        catch (DecoderFallbackException ex) { throw new InputRecordingException($"{path}: not a text file", ex); }
        return Parse(text, path);
    }

    public static InputRecording Parse(string text, string file)
    {
        var inv = CultureInfo.InvariantCulture;
        var lines = text.Split('\n');
        int lineNo = 0;
        string Next()
        {
            while (lineNo < lines.Length)
            {
                var l = lines[lineNo++].TrimEnd('\r');
                if (l.Length > MaxLineLength) throw Bad(lineNo, "line too long");
                if (l.Length > 0) return l;
            }
            throw Bad(lineNo, "the file ends early");
        }
        InputRecordingException Bad(int line, string why) => new($"{file} line {line}: {why}");
        string Header(string key)
        {
            var l = Next();
            if (!l.StartsWith(key + " ", StringComparison.Ordinal)) throw Bad(lineNo, $"expected \"{key} ...\"");
            return l[(key.Length + 1)..].Trim();
        }

        if (Next() != Format) throw Bad(lineNo, $"not an input recording (the first line must be \"{Format}\")");
        var hash = Header("actions");
        if (hash.Length == 0 || !hash.All(char.IsAsciiHexDigit)) throw Bad(lineNo, "the actions hash must be hexadecimal");
        if (!float.TryParse(Header("frameDelta"), NumberStyles.Float, inv, out float delta) || !(delta > 0 && delta <= 1))
            throw Bad(lineNo, "frameDelta must be a number of seconds in (0, 1]");
        if (!int.TryParse(Header("seed"), NumberStyles.Integer, inv, out int seed)) throw Bad(lineNo, "seed must be a whole number");
        if (!int.TryParse(Header("frames"), NumberStyles.Integer, inv, out int frames) || frames < 0) throw Bad(lineNo, "frames must be a whole number, 0 or more");
        if (Next() != "events") throw Bad(lineNo, "expected \"events\"");

        var list = new List<RecordedInputEvent>();
        int lastFrame = 0;
        while (lineNo < lines.Length)
        {
            var l = lines[lineNo++].TrimEnd('\r');
            if (l.Length == 0) continue;
            if (l.Length > MaxLineLength) throw Bad(lineNo, "line too long");
            var t = l.Split(' ');
            if (t.Length != 6) throw Bad(lineNo, "an event is \"frame kind index code x y\"");
            if (!int.TryParse(t[0], NumberStyles.None, inv, out int frame) || frame < 1 || frame > frames)
                throw Bad(lineNo, $"the frame must be 1..{frames}");
            if (frame < lastFrame) throw Bad(lineNo, "events must be in frame order");
            lastFrame = frame;
            if (!Enum.TryParse<InputEventKind>(t[1], false, out var kind) || !Enum.IsDefined(kind) || char.IsDigit(t[1][0]))
                throw Bad(lineNo, $"unknown event '{t[1]}'");
            if (!int.TryParse(t[2], NumberStyles.None, inv, out int index) || index > 255) throw Bad(lineNo, "the index must be 0..255");
            if (!TryCode(kind, t[3], out int code)) throw Bad(lineNo, $"'{t[3]}' is not a valid code for {kind}");
            if (!float.TryParse(t[4], NumberStyles.Float, inv, out float x) || !float.IsFinite(x)
                || !float.TryParse(t[5], NumberStyles.Float, inv, out float y) || !float.IsFinite(y))
                throw Bad(lineNo, "x and y must be finite numbers");
            if (kind is InputEventKind.GamepadConnect or InputEventKind.GamepadDisconnect or InputEventKind.GamepadButtonDown
                or InputEventKind.GamepadButtonUp or InputEventKind.GamepadAxis && index > 3)
                throw Bad(lineNo, "gamepad slots are 0..3");
            list.Add(new RecordedInputEvent(frame, new InputEvent(kind, index, code, x, y)));
        }
        return new InputRecording(hash, delta, seed, frames, list);
    }

    static bool TryCode(InputEventKind kind, string s, out int code)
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
                return s == "0";
        }
    }

    /// <summary>Only names: a number would let any value through Enum.TryParse.</summary>
    static bool Named<T>(string s, out T value) where T : struct, Enum =>
        Enum.TryParse(s, false, out value) && Enum.IsDefined(value) && !char.IsDigit(s[0]) && s[0] != '-';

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
