using System.Runtime.InteropServices;

namespace Tavori.Desktop;

/// <summary>
/// The C library's heap, which the graphics driver allocates back buffers and textures from. By default glibc
/// raises its threshold for serving a large block from the operating system each time such a block is freed;
/// after a few resizes, every new back buffer then comes from the main heap, whose freed middle is never
/// given back, so the resident size climbs with each resize. A fixed threshold keeps large blocks mapped on
/// their own and returned when freed.
/// </summary>
internal static partial class NativeHeap
{
    private const int M_MMAP_THRESHOLD = -3;

    /// <summary>Blocks from this size on are mapped on their own (glibc's own starting value).</summary>
    public const int LargeBlock = 128 * 1024;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int SysMallopt(int param, int value);

    /// <summary>Fixes the threshold; true when the C library took it (glibc on Linux).</summary>
    public static bool FixLargeBlockThreshold()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return SysMallopt(M_MMAP_THRESHOLD, LargeBlock) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
