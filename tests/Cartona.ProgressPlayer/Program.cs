using Cartona.Content;
using Cartona.Engine;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Storage;
using Zemko.Cartona;

// Usage: Cartona.ProgressPlayer <data-dir> <seed>
// Starts the game headless on the progress store in <data-dir>, prints "ready" once the first scene is in,
// then passes or restarts the level (chosen by <seed>) over and over, printing "changed" after each, until killed.
if (args.Length != 2 || !int.TryParse(args[1], out int seed))
{
    Console.Error.WriteLine("usage: Cartona.ProgressPlayer <data-dir> <seed>");
    return 2;
}

var log = new Log();
log.AddSink(new ErrorsToStderr());
using var store = SqliteKeyValueStore.Open(args[0], log);
if (store.SaveProblem != null) return 3;
using var host = new HeadlessHost(new WorldOptions { Store = store, Log = log, Seed = seed });
var settings = new GameLaunchSettings { DataDir = args[0] };
GameContent.Install(host.World, settings);
GameContent.StartHeadless(host, settings);
Console.Out.WriteLine("ready");
Console.Out.Flush();

var random = new Random(seed);
var scenes = host.World.Scenes;
while (true)
{
    int before = scenes.History.Count;
    if (random.Next(3) == 0) EventManager.OnRestartLevel.Invoke(0f);
    else EventManager.OnLoadNextLevelReset.Invoke(0f);
    if (!host.RunUntil(() => scenes.History.Count > before, 10f)) return 4;
    host.RunFrames(1);
    Console.Out.WriteLine("changed");
    Console.Out.Flush();
}

sealed class ErrorsToStderr : ILogSink
{
    public void Write(in LogLine line)
    {
        if (line.Level == LogLevel.Error) Console.Error.WriteLine(line.Message);
    }
}
