using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// The C library's heap, told to hand every block of a megabyte or more straight back to the system when it is
/// freed. By default glibc raises that limit each time such a block is freed, so later big buffers (the GL
/// driver's, the atlas's, the font rasteriser's) stay resident after use: about 10 MB more at the start-up peak.
/// Elsewhere (another C library, another system) nothing changes.
/// </summary>
internal static unsafe class GlibcHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int Megabyte = 1 << 20;

    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return;
        if (NativeLibrary.TryGetExport(libc, "mallopt", out var mallopt))
            ((delegate* unmanaged[Cdecl]<int, int, int>)mallopt)(MmapThreshold, Megabyte);
    }
}
