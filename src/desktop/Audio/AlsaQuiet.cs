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

    // The real handler is variadic and its arguments cannot be read safely from here, so a format that
    // needs them is not shown (it would read "Unknown PCM %s"); the function and the error say enough.
    internal static string Describe(string function, int error, string format)
    {
        bool needsArguments = format.Replace("%%", "", StringComparison.Ordinal).Contains('%', StringComparison.Ordinal);
        if (!needsArguments) return $"alsa: {function}: {format.Replace("%%", "%", StringComparison.Ordinal)}";
        return error == 0 ? $"alsa: {function} failed" : $"alsa: {function}: {Marshal.GetPInvokeErrorMessage(Math.Abs(error))}";
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            _log?.Debug(Describe(new string(function), error, new string(format)));
        }
        catch
        {
            // Never unwind into native code.
        }
    }
}
