using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform;

namespace Desktop;

/// <summary>
/// On machines without a sound card, the ALSA library prints dozens of lines to stderr while raylib looks
/// for a device. Its error handler is replaced so those lines go to our log file instead.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static Log? _log;

    public static void Install(Log log)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out nint lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out nint setHandler)) return;
        _log = log;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnError);
    }

    public static void Uninstall() => _log = null;

    // The real handler is variadic; the arguments after the format are left unread, so the raw format is logged.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            _log?.Debug($"alsa: {new string(function)}: {new string(format)}");
        }
        catch
        {
            // Never unwind into native code.
        }
    }
}
