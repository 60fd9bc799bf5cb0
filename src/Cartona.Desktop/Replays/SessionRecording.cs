using System.IO.Hashing;
using System.Reflection;
using Cartona.Content;
using Cartona.Content.LevelFormat;
using Cartona.Content.Replays;
using Cartona.Engine;
using Cartona.Engine.Replays;
using Cartona.Engine.Storage;

namespace Cartona.Desktop.Replays;

/// <summary>
/// The recording of a run: always on in the window (so F9 can save the last minutes for a bug report), and
/// on in a headless run with --record. The file of --record is written when the run ends.
/// </summary>
public sealed class SessionRecording : IDisposable
{
    /// <summary>How much of a session F9 saves to watch.</summary>
    public const double RecentSeconds = 5 * 60;

    private readonly World _world;
    private readonly ReplayRecorder _recorder;

    public SessionRecording(World world, ReplayHeader header)
    {
        _world = world;
        _recorder = new ReplayRecorder(world, GameReplays.Probe(), header);
        if (!StableHashSeed.Applied) world.Log.Warning("Hash codes are seeded at random in this runtime: a replay of this run may differ in another process.");
    }

    public ReplayRecorder Recorder => _recorder;

    /// <summary>The header of a run started with these options, on this store, before play began.</summary>
    public static ReplayHeader Header(LaunchOptions options, GameLaunchSettings settings, IKeyValueStore store, int width, int height) => new()
    {
        Build = BuildId,
        LevelFiles = GameReplays.LevelFileHashes(settings.Levels ?? LevelLibrary.ShippedLevels),
        Seed = options.Seed,
        Settings = GameReplays.PlaySettings(settings),
        Width = width,
        Height = height,
        Store = ReplayHeader.FromStore(store),
    };

    /// <summary>
    /// This build: the program's version and a hash of its assemblies' module ids, which a deterministic
    /// build keeps for the same sources and changes for any other.
    /// </summary>
    public static string BuildId { get; } = MakeBuildId();

    private static string MakeBuildId()
    {
        var hash = new XxHash3();
        foreach (var type in new[] { typeof(World), typeof(Zemko.Cartona.Worker), typeof(GameContent), typeof(SessionRecording) })
            hash.Append(type.Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        var version = typeof(SessionRecording).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        int plus = version.IndexOf('+');
        if (plus >= 0) version = version[..plus];
        return $"{version}-{Convert.ToHexStringLower(hash.GetCurrentHash())}";
    }

    /// <summary>The window's close button, seen before the coming frame.</summary>
    public void CloseAsked() => _recorder.CloseAsked();

    /// <summary>After each step of the world.</summary>
    public void FrameEnded() => _recorder.FrameEnded();

    /// <summary>Writes the whole recording to <paramref name="path"/>; a failure is logged, never fatal. True when written.</summary>
    public bool Save(string path, long viewFrom = 0)
    {
        try
        {
            var replay = _recorder.ToReplay(viewFrom);
            ReplayFile.Write(path, replay);
            _world.Log.Info($"Replay of {replay.FrameCount} frames saved to {Path.GetFullPath(path)} (state hash {replay.FinalHash:x16}).");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _world.Log.Error($"The replay could not be written to {path} ({ex.Message}).");
            return false;
        }
    }

    /// <summary>
    /// F9: saves the session into replays/ in the data folder, to be watched from five minutes before now. The
    /// file holds the session from its start, since the state of a moment in the middle of play cannot be
    /// rebuilt from the store alone; a window replay steps the earlier frames without drawing them.
    /// </summary>
    public bool SaveRecent(string dataDir)
    {
        var path = Path.Combine(dataDir, "replays", $"replay-{DateTime.Now:yyyyMMdd-HHmmss-fff}{ReplayFile.Extension}");
        return Save(path, _recorder.FrameSecondsAgo(RecentSeconds));
    }

    public void Dispose() => _recorder.Dispose();
}
