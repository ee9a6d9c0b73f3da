using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Catches what Raylib logs while a program compiles, so a GLSL error comes back as the compiler's text
/// instead of only scrolling past on the console. Raylib passes a printf format and a va_list; libc formats it.
/// </summary>
internal static unsafe class RaylibShaderLog
{
    static StringBuilder? capture;

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    static extern int FormatV(byte* buffer, nuint size, sbyte* format, nint args);

    /// <summary>Runs the action with Raylib's warnings and errors collected; returns them (empty when none).</summary>
    public static string Capture(Action action)
    {
        var previous = capture;
        capture = new StringBuilder();
        Raylib.SetTraceLogCallback(&OnLog);
        try
        {
            action();
            return capture.ToString();
        }
        finally
        {
            capture = previous;
            // Null gives Raylib its own console printing back.
            Raylib.SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)null);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            const int size = 4096;
            byte* buffer = stackalloc byte[size];
            string text;
            if (OperatingSystem.IsWindows()) text = Marshal.PtrToStringUTF8((nint)format) ?? "";
            else
            {
                int n = FormatV(buffer, size, format, (nint)args);
                text = n < 0 ? Marshal.PtrToStringUTF8((nint)format) ?? "" : Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
            }
            if (level >= (int)TraceLogLevel.Warning) capture?.Append(text).Append('\n');
        }
        catch
        {
            // An exception must not cross back into native code.
        }
    }
}
