using System.Runtime.InteropServices;

namespace Cartona.Desktop.UI;

/// <summary>
/// Hands the C heap's free pages back to the system. The start makes and frees tens of megabytes of
/// pictures (read ahead on a worker thread, painted, uploaded), and the C library keeps what is freed in
/// its per-thread pools, where the running game never uses it again.
/// </summary>
internal static class NativeHeap
{
    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int option, int value);

    private const int MmapThresholdOption = -3; // M_MMAP_THRESHOLD

    /// <summary>
    /// Keeps every block of 128 KB or more in its own mapping, given back the moment it is freed. The C
    /// library otherwise raises that bound to the largest block freed so far, and once the start's pictures
    /// (megabytes each, made on a worker thread) are freed, the next large blocks land in pools of the
    /// heap that stay resident. Call before the start's pictures are made.
    /// </summary>
    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = MallOpt(MmapThresholdOption, 128 * 1024); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        // It answers whether memory went back to the system; either answer is fine here.
        try { _ = MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
