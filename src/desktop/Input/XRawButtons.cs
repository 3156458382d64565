using System.Runtime.InteropServices;
using Platform;

namespace Desktop;

/// <summary>
/// The left mouse button's presses and releases, read as X Input 2 raw events on an X connection of our
/// own. Raylib only keeps the button's state at each frame, so a press and release that both arrive
/// between two frames (a touchpad tap, a quick click) leave no trace there; these events keep every one.
/// Raw events may be selected by any number of clients, so this takes nothing from the window's own
/// connection. Raw events name the physical button, so the server's pointer mapping (a left-handed one swaps
/// the first and third) is read to know which is the primary one, and read again when it changes. Where X,
/// libXi or the extension is missing, <see cref="Open"/> logs why and returns null.
/// </summary>
internal sealed unsafe class XRawButtons : IDisposable
{
    private const int MappingNotify = 34;
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int LeftButton = 1;

    // Layouts of XGenericEventCookie and XIRawEvent on 64-bit Linux (LP64); Open refuses other sizes.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public int Extension;
        [FieldOffset(36)] public int EvType;
        [FieldOffset(48)] public nint Data;
    }

    private const int RawEventDetailOffset = 56;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    private nint _display;
    private int _opcode;
    private readonly delegate* unmanaged[Cdecl]<nint, int> _pending;
    private readonly delegate* unmanaged[Cdecl]<nint, XEvent*, int> _nextEvent;
    private readonly delegate* unmanaged[Cdecl]<nint, XEvent*, int> _getEventData;
    private readonly delegate* unmanaged[Cdecl]<nint, XEvent*, void> _freeEventData;
    private readonly delegate* unmanaged[Cdecl]<nint, int> _closeDisplay;
    private readonly delegate* unmanaged[Cdecl]<nint, byte*, int, int> _getPointerMapping;
    private readonly byte[] _logicalOf = new byte[256]; // physical button - 1 → logical button
    private int _buttons;
    private bool _closed = true;

    /// <summary>Finds the per-frame functions; throws <see cref="EntryPointNotFoundException"/> before any connection is made.</summary>
    private XRawButtons(nint x11)
    {
        _pending = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged[Cdecl]<nint, XEvent*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged[Cdecl]<nint, XEvent*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged[Cdecl]<nint, XEvent*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _closeDisplay = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        _getPointerMapping = (delegate* unmanaged[Cdecl]<nint, byte*, int, int>)NativeLibrary.GetExport(x11, "XGetPointerMapping");
    }

    /// <summary>Connects to the display in DISPLAY and asks for raw button events; null (and a log line) where that cannot be done.</summary>
    public static XRawButtons? Open(Log log)
    {
        string? problem = TryOpen(out var buttons);
        if (problem != null) log.Info($"short clicks: {problem}; a click shorter than a frame may go unseen");
        else log.Info("short clicks: reading raw button events from X");
        return buttons;
    }

    private static string? TryOpen(out XRawButtons? buttons)
    {
        buttons = null;
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8) return "no X input on this system";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no X display";
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11)) return "libX11 not found";
        if (!NativeLibrary.TryLoad("libXi.so.6", out nint xi)) return "libXi not found (install libxi6)";
        try
        {
            var openDisplay = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var queryExtension = (delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var rootWindow = (delegate* unmanaged[Cdecl]<nint, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var flush = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
            var queryVersion = (delegate* unmanaged[Cdecl]<nint, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var selectEvents = (delegate* unmanaged[Cdecl]<nint, nuint, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
            var raw = new XRawButtons(x11);

            nint display = openDisplay(null);
            if (display == 0) return "cannot open a second connection to the X display";
            int opcode, firstEvent, firstError;
            fixed (byte* name = "XInputExtension\0"u8)
                if (queryExtension(display, name, &opcode, &firstEvent, &firstError) == 0)
                {
                    raw._closeDisplay(display);
                    return "the X server has no input extension";
                }
            // Before 2.1 raw events stop while another client (the window) holds the implicit grab of a press.
            int major = 2, minor = 2;
            if (queryVersion(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                raw._closeDisplay(display);
                return $"the X server's input extension is {major}.{minor}, raw events need 2.1";
            }
            byte* mask = stackalloc byte[4];
            new Span<byte>(mask, 4).Clear();
            mask[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            mask[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var selection = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
            selectEvents(display, rootWindow(display), &selection, 1);
            flush(display);
            (raw._display, raw._opcode, raw._closed) = (display, opcode, false);
            raw.ReadPointerMapping();
            buttons = raw;
            return null;
        }
        catch (EntryPointNotFoundException e)
        {
            return $"the X libraries lack a function ({e.Message})";
        }
    }

    private void ReadPointerMapping()
    {
        fixed (byte* map = _logicalOf) _buttons = Math.Min(_getPointerMapping(_display, map, _logicalOf.Length), _logicalOf.Length);
    }

    /// <summary>Whether the physical button acts as the left (primary) one.</summary>
    private bool IsPrimary(int physical) =>
        physical >= 1 && physical <= _buttons ? _logicalOf[physical - 1] == LeftButton : physical == LeftButton;

    /// <summary>Appends the left button's presses (true) and releases (false) that arrived since the last call, in order.</summary>
    public void Read(List<bool> into)
    {
        if (_closed) return;
        XEvent e;
        while (_pending(_display) > 0)
        {
            _nextEvent(_display, &e);
            // Sent to every client when the mapping changes (a left-handed setting switched on or off).
            if (e.Type == MappingNotify)
            {
                ReadPointerMapping();
                continue;
            }
            if (e.Type != GenericEvent || e.Extension != _opcode) continue;
            if (e.EvType != XIRawButtonPress && e.EvType != XIRawButtonRelease) continue;
            if (_getEventData(_display, &e) == 0) continue;
            try
            {
                if (IsPrimary(*(int*)((byte*)e.Data + RawEventDetailOffset))) into.Add(e.EvType == XIRawButtonPress);
            }
            finally { _freeEventData(_display, &e); }
        }
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _closeDisplay(_display);
    }
}

/// <summary>
/// Finds the clicks raylib missed: a raw press and release of the left button during which raylib never
/// showed the button down. Raylib and the raw events read the same server a moment apart, so a press
/// raylib saw in any frame from its raw press to its raw release is raylib's, and is never counted twice.
/// </summary>
internal sealed class MissedClicks
{
    private bool _rawDown;
    private bool _seen;

    /// <summary>
    /// One frame: this frame's raw presses (true) and releases (false) in order, and whether raylib shows the
    /// button down. True when a press and release happened that raylib did not see.
    /// </summary>
    public bool Step(ReadOnlySpan<bool> rawEvents, bool raylibDown)
    {
        if (raylibDown) _seen = true;
        bool missed = false;
        foreach (bool press in rawEvents)
        {
            if (press)
            {
                _rawDown = true;
                _seen = raylibDown;
            }
            else
            {
                if (_rawDown && !_seen) missed = true;
                _rawDown = false;
            }
        }
        // While raylib holds the button, the press in hand is its own; a tap now would press twice.
        return missed && !raylibDown;
    }
}
