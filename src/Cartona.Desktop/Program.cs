using System.Text.Json;
using Cartona.Content;
using Cartona.Content.Gallery;
using Cartona.Desktop.Window;
using Cartona.Engine;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Storage;

namespace Cartona.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = CommandLine.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        var dataDir = DataFolders.Resolve(options.DataDir);
        using var store = OpenStore(dataDir, options, log);
        using var world = new World(new WorldOptions { Seed = options.Seed, Log = log, Store = store });
        World.Current = world;

        var settings = new GameLaunchSettings
        {
            Level = options.Level, Autoplay = options.Autoplay, DebugNav = options.DebugNav, DataDir = dataDir,
            OverrideCutscene = options.OverrideCutscene, OverrideOnboarding = options.OverrideOnboarding,
        };
        GameContent.Install(world, settings);
        GalleryScene.Register(world);
        PlaceholderScene.Register(world);
        if (options.Level != null)
        {
            if (!world.Scenes.Contains(options.Level))
            {
                Console.Error.WriteLine($"Unknown level \"{options.Level}\". Known scenes: {string.Join(", ", world.Scenes.SceneNames)}.");
                return 2;
            }
            world.Scenes.LoadNow(options.Level);
        }
        else
        {
            GameContent.Start(world, settings);
            if (world.Scenes.ActiveSceneName.Length == 0 && world.Scenes.PendingLoad == null) world.Scenes.LoadNow(PlaceholderScene.Name);
        }

        var stats = new FrameStats();
        int code;
        if (options.Headless)
        {
            int frames = options.Frames ?? 600;
            for (int i = 0; i < frames; i++) { stats.BeginFrame(); world.Step(HeadlessHost.DefaultFrameStep); stats.EndFrame(); }
            code = 0;
        }
        else code = WindowHost.Run(world, options, stats);

        if (options.ReportPath != null) WriteReport(options.ReportPath, world, stats);
        return code;
    }

    private static SqliteKeyValueStore OpenStore(string dataDir, LaunchOptions options, Log log)
    {
        if (options.ResetProgress) SqliteKeyValueStore.DeleteFiles(dataDir, log);
        return SqliteKeyValueStore.Open(dataDir, log);
    }

    private static void WriteReport(string path, World world, FrameStats stats)
    {
        var ms = stats.FrameMilliseconds.Skip(Math.Min(10, stats.FrameMilliseconds.Count / 10)).OrderBy(x => x).ToArray();
        var report = new Dictionary<string, object?>
        {
            ["frames"] = stats.Frames,
            ["averageFps"] = Math.Round(stats.AverageFps, 1),
            ["frameMsMedian"] = ms.Length > 0 ? ms[ms.Length / 2] : 0,
            ["frameMsP95"] = ms.Length > 0 ? ms[(int)(ms.Length * 0.95)] : 0,
            ["scenes"] = world.Scenes.History,
            ["errors"] = world.Log.ErrorCount,
            ["game"] = GameContent.ReportSections(world),
        };
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
    }
}

