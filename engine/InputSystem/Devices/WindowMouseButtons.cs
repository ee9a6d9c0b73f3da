using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.InputSystem.Devices;

/// <summary>
/// Counts the window's mouse-button presses as they arrive, so a click shorter than a frame is not lost between two
/// reads of the button state. Raylib keeps no queue of mouse buttons, and its GLFW is built in without exported
/// symbols; on Linux the library file's symbol table names GLFW's functions, so the window's button callback can be
/// chained: ours counts the press and passes every event on to Raylib's. Where that is not possible (other systems,
/// a stripped library) nothing is installed and the mouse is read by its state alone.
/// </summary>
internal static unsafe class WindowMouseButtons
{
    const string LibraryName = "raylib";
    const long MaxLibraryBytes = 256L << 20;
    // ELF: the section type of a symbol table, the symbol type of a function, the size of a 64-bit symbol.
    const int SymbolTable = 2, FunctionType = 2, SymbolSize = 24;

    // Written by the callback on the main thread while Raylib polls the window's events, read in the input phase.
    static readonly int[] presses = new int[3];
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibCallback;

    /// <summary>Whether presses are counted for the current window.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Adds the presses since the last call to <paramref name="into"/>, per button (left, right, middle).</summary>
    public static void TakePresses(int[] into)
    {
        for (int b = 0; b < presses.Length; b++)
        {
            into[b] = presses[b];
            presses[b] = 0;
        }
    }

    /// <summary>Chains the counting callback to the current window's; once per window, after it opened.</summary>
    public static void Install()
    {
        Installed = false;
        Array.Clear(presses);
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (Resolve() is not var (getCurrentContext, setMouseButtonCallback)) return;
            var getWindow = (delegate* unmanaged[Cdecl]<nint>)getCurrentContext;
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setMouseButtonCallback;
            nint window = getWindow();
            if (window == 0) return;
            delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnMouseButton;
            var previous = set(window, ours);
            // A second install on the same window gets ours back; Raylib's stays the one to pass on to.
            if ((nint)previous != (nint)ours) raylibCallback = previous;
            Installed = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            EngineLog.Info($"Mouse clicks are read by the button state only: {ex.Message}");
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // GLFW: action 1 is a press; buttons 0, 1, 2 are left, right, middle as in Raylib.
        if (action == 1 && (uint)button < (uint)presses.Length) presses[button]++;
        var next = raylibCallback;
        if (next != null) next(window, button, action, mods);
    }

    /// <summary>The addresses of glfwGetCurrentContext and glfwSetMouseButtonCallback in the loaded library, or null.</summary>
    static (nint, nint)? Resolve() => LoadedFunctions("glfwGetCurrentContext", "glfwSetMouseButtonCallback") is { } f ? (f[0], f[1]) : null;

    /// <summary>
    /// The addresses of functions of the loaded Raylib library, exported or not, from its file's symbol table; null
    /// when the library or one of them cannot be found.
    /// </summary>
    internal static nint[]? LoadedFunctions(params string[] names)
    {
        if (!NativeLibrary.TryLoad(LibraryName, typeof(Raylib).Assembly, null, out var handle)) return null;
        if (!NativeLibrary.TryGetExport(handle, "InitWindow", out var initWindow)
            || !NativeLibrary.TryGetExport(handle, "IsMouseButtonDown", out var isButtonDown)) return null;
        var file = MappedFile(initWindow);
        if (file is null) return null;
        var symbols = FunctionSymbols(file, ["InitWindow", "IsMouseButtonDown", .. names]);
        if (symbols is null) return null;
        nint bias = initWindow - (nint)symbols[0];
        // Both exported functions where the file says they are: the file is the image that is loaded.
        if (bias + (nint)symbols[1] != isButtonDown) return null;
        var addresses = new nint[names.Length];
        for (int i = 0; i < names.Length; i++) addresses[i] = bias + (nint)symbols[i + 2];
        return addresses;
    }

    /// <summary>The file mapped at the address, from the process's memory map.</summary>
    static string? MappedFile(nint address)
    {
        ulong at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong end)) continue;
            if (at < start || at >= end) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    /// <summary>
    /// The values of the named function symbols in a 64-bit little-endian ELF file's symbol table, in the order asked,
    /// or null when the file is not such a file or lacks one of them.
    /// </summary>
    internal static ulong[]? FunctionSymbols(string path, string[] names) =>
        FunctionSymbols(Storage.BoundedFile.ReadAllBytes(path, MaxLibraryBytes), names);

    internal static ulong[]? FunctionSymbols(ReadOnlySpan<byte> elf, string[] names)
    {
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F' || elf[4] != 2 || elf[5] != 1) return null;
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (sectionSize < 64 || !Fits(elf, sectionsAt, (ulong)sectionSize * (ulong)sectionCount)) return null;

        var found = new ulong[names.Length];
        var seen = new bool[names.Length];
        for (int s = 0; s < sectionCount; s++)
        {
            var section = elf.Slice((int)sectionsAt + s * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable) continue;
            ulong tableAt = BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
            ulong tableSize = BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            if (link >= sectionCount || !Fits(elf, tableAt, tableSize)) continue;
            var strings = elf.Slice((int)sectionsAt + (int)link * sectionSize, sectionSize);
            ulong stringsAt = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            ulong stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (!Fits(elf, stringsAt, stringsSize)) continue;
            var nameTable = elf.Slice((int)stringsAt, (int)stringsSize);
            for (ulong at = tableAt; at + SymbolSize <= tableAt + tableSize; at += SymbolSize)
            {
                var symbol = elf.Slice((int)at, SymbolSize);
                if ((symbol[4] & 0xf) != FunctionType) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (value == 0 || nameAt >= nameTable.Length) continue;
                var rest = nameTable[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = rest[..end];
                for (int n = 0; n < names.Length; n++)
                {
                    if (seen[n] || name.Length != names[n].Length || !Matches(name, names[n])) continue;
                    found[n] = value;
                    seen[n] = true;
                }
            }
        }
        return Array.TrueForAll(seen, static x => x) ? found : null;
    }

    static bool Matches(ReadOnlySpan<byte> ascii, string name)
    {
        for (int i = 0; i < name.Length; i++)
            if (ascii[i] != name[i]) return false;
        return true;
    }

    static bool Fits(ReadOnlySpan<byte> data, ulong at, ulong length) => at <= (ulong)data.Length && length <= (ulong)data.Length - at && at <= int.MaxValue;
}
