using System.Diagnostics;
using System.Globalization;

namespace Cartona.Bench;

/// <summary>A quick hand timing of the stress loading level, without the benchmark runner's repetitions.</summary>
public static class QuickLoading
{
    public static void Run(float seconds, int items = 1000, int workers = 100)
    {
        using var world = StressLevel.Build(workers: workers, items: items);
        for (int i = 0; i < 600; i++) world.Step(1f / 60f);
        int frames = (int)(seconds * 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Processor time as well as wall time: on a shared machine the wall clock also counts the time the
        // thread waited for a core.
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) world.Step(1f / 60f);
        watch.Stop();
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double ms = watch.Elapsed.TotalMilliseconds / frames;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "frames {0}: {1:0.000} ms a frame ({4:0.000} ms of processor time), {2:0.#} B a frame, {3:0.#} simulated s per wall s",
            frames, ms, (double)allocated / frames, seconds / watch.Elapsed.TotalSeconds, cpuMs));
        int carried = 0;
        foreach (var npc in Zemko.Cartona.ItemsManager.instance!.FreeItems) _ = npc;
        Console.WriteLine(string.Format(inv, "items still free: {0}, delivered: {1}", Zemko.Cartona.ItemsManager.instance!.FreeItems.Count,
            Zemko.Cartona.CutSceneManager.instance?.ItemsInTruck ?? carried));
        Console.WriteLine(string.Format(inv, "pose hash: {0:x16}", PoseHash.Of(world)));
    }
}
