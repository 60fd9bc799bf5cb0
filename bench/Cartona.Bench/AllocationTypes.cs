/*
 * Plays a bot game in a headless world and steps it frame by frame, with one on/off flag deciding
 * which allocations count. Run raises the flag once a scene has settled, and the Sampler tallies
 * runtime events by type only while it is up. Two measures result: bytes per steady frame, read
 * for the stepping thread alone, and sampled type counts.
 */
using System.Diagnostics.Tracing;
using Cartona.Content;
using Cartona.Engine;
using Cartona.Engine.Testing;

namespace Cartona.Bench;

/// <summary>
/// Which types a shipped level's steady frames allocate, played by a bot: the runtime's sampled allocation
/// events (about one per 100 KB) counted by type, after the first ten seconds of each scene.
/// </summary>
public static class AllocationTypes
{
    public static void Run(string level, Content.Bots.BotProfile? profile, float seconds, bool botOnly = false)
    {
        using var game = new BotGame(level, profile, seed: 1).Start();
        var world = game.World;
        int frames = 0, settleUntil = 600;
        using var listener = new Sampler();
        bool steadyNow = false;
        // A scene loads inside Step, before frames advances: one loaded at frame 0 gives
        // settleUntil 600, so frame 601 is the first steady one.
        world.Scenes.SceneLoaded += _ => settleUntil = frames + 600;
        // Only the bot's turn is sampled.
        if (botOnly) game.AroundBotTurn(() => listener.On = steadyNow, () => listener.On = false);
        long bytes = 0;
        int steady = 0;
        while (frames < seconds * 60f)
        {
            steadyNow = frames > settleUntil;
            if (!botOnly) listener.On = steadyNow;
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(HeadlessHost.DefaultFrameStep);
            // With botOnly the flag is down again once the bot's turn ends, so nothing is added
            // here and the report shows 0 B over 0 frames.
            if (listener.On) { bytes += GC.GetAllocatedBytesForCurrentThread() - before; steady++; }
            frames++;
        }
        listener.On = false;
        Console.WriteLine($"{level}: {(steady == 0 ? 0 : bytes / (double)steady):0.#} B a steady frame over {steady} frames; sampled types (walkable grid {world.Navigation.Grid?.Width}x{world.Navigation.Grid?.Height}):");
        foreach (var (type, n) in listener.Counts.OrderByDescending(kv => kv.Value).Take(25)) Console.WriteLine($"  {n,6}  {type}");
    }

    private sealed class Sampler : EventListener
    {
        public volatile bool On;
        public readonly Dictionary<string, int> Counts = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by prefix because the runtime appends a version suffix to the event's name.
            if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            string type = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
            // Events can arrive on whichever thread allocated, hence the lock.
            lock (Counts) Counts[type] = Counts.GetValueOrDefault(type) + 1;
        }
    }
}
