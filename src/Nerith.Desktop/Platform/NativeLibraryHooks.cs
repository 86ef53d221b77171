/*
 * Installs three callbacks in the graphics library: two turn down its requests to write a file,
 * and one receives its log messages. A refusal stores the file name in a static field, and the log
 * callback reads that field to recognise the complaint that follows. Message text arrives as a C
 * format string with its argument list, so the C runtime expands it before it reaches the game's
 * log.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Nerith.Engine.Diagnostics;
using Raylib_cs;

namespace Nerith.Desktop.Platform;

/// <summary>
/// Keeps the native library from writing files of its own (its built-in F12 capture would drop
/// screenshot000.png into the working folder) and routes its messages into the game's log.
/// </summary>
public static unsafe class NativeLibraryHooks
{
    // The library complains about a write we refused; that is expected, not worth a warning.
    static string? lastRefused;

    /// <summary>
    /// Called before the window is opened, so messages from opening it already reach the log.
    /// </summary>
    public static void Install()
    {
        Raylib.SetTraceLogCallback(&Trace);
        Raylib.SetSaveFileDataCallback(&RefuseData);
        Raylib.SetSaveFileTextCallback(&RefuseText);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static CBool RefuseData(sbyte* fileName, void* data, int size) => Refuse(fileName);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static CBool RefuseText(sbyte* fileName, sbyte* text) => Refuse(fileName);

    /// <summary>
    /// Managed code cannot call an UnmanagedCallersOnly method, so the shared body of both
    /// callbacks sits here. Returning false reports the save as failed.
    /// </summary>
    static CBool Refuse(sbyte* fileName)
    {
        lastRefused = Marshal.PtrToStringUTF8((nint)fileName);
        Log.Info($"The graphics library's own file write was refused: {lastRefused}");
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Trace(int level, sbyte* format, sbyte* args)
    {
        string message = "Graphics: " + Format(format, args, Marshal.PtrToStringUTF8((nint)format) ?? "");
        bool aboutRefusedWrite = lastRefused != null && message.Contains(lastRefused, StringComparison.Ordinal);
        // After screenshot000.png is refused, a Warning containing that name is logged as Info.
        switch (aboutRefusedWrite ? TraceLogLevel.Info : (TraceLogLevel)level)
        {
            case TraceLogLevel.Error or TraceLogLevel.Fatal: Log.Error(message); break;
            case TraceLogLevel.Warning: Log.Warning(message); break;
            default: Log.Info(message); break;
        }
    }

    static string Format(sbyte* format, sbyte* args, string fallback)
    {
        const int size = 1024;
        byte* buffer = stackalloc byte[size];
        try
        {
            int written = OperatingSystem.IsWindows() ? WindowsFormat(buffer, size, format, args) : UnixFormat(buffer, size, format, args);
            // From libc a 1500-byte message returns 1500 with its first 1023 bytes in the buffer,
            // so the cut text is used; only a negative result gives the unexpanded format.
            return written < 0 ? fallback : Marshal.PtrToStringUTF8((nint)buffer) ?? fallback;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // An exception escaping into the native caller would end the process.
            return fallback;
        }
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    static extern int UnixFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    static extern int WindowsFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
