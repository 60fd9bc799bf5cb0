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

    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        // It answers whether memory went back to the system; either answer is fine here.
        try { _ = MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
