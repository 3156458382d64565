using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Sends raylib's own messages into our log instead of stdout. Its warnings are mostly about things we
/// report ourselves (no sound device, no window), so they go to the file only; its errors are warnings.
/// </summary>
internal static unsafe class RaylibTrace
{
    private static Log? _log;

    public static void Install(Log log)
    {
        _log = log;
        // Formatting the message needs the C library's vsnprintf with a native va_list: Linux only here.
        if (OperatingSystem.IsLinux()) Raylib.SetTraceLogCallback(&OnTrace);
        else Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    public static void Uninstall() => _log = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        var log = _log;
        if (log == null) return;
        try
        {
            const int size = 1024;
            byte* buffer = stackalloc byte[size];
            string message = vsnprintf(buffer, size, text, args) >= 0
                ? Marshal.PtrToStringUTF8((nint)buffer) ?? ""
                : new string(text);
            var ours = (TraceLogLevel)level switch
            {
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Warning,
                TraceLogLevel.Warning or TraceLogLevel.Info => LogLevel.Info,
                _ => LogLevel.Debug,
            };
            log.Write(ours, "raylib: " + message);
        }
        catch
        {
            // An exception must not unwind into native code; losing one log line is the lesser harm.
        }
    }

    [DllImport("libc.so.6", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
