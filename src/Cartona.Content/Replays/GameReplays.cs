using System.Globalization;
using System.IO.Hashing;
using Cartona.Content.LevelFormat;
using Cartona.Engine;
using Cartona.Engine.Replays;
using Zemko.Cartona;
using Zemko.Cartona.Decoration;

namespace Cartona.Content.Replays;

/// <summary>
/// What the game puts into a replay: which objects its state check compares (the workers, the pieces of
/// both kinds of level, the camera), the hashes of the level files, and the launch settings that change play.
/// </summary>
public static class GameReplays
{
    /// <summary>A probe of the game's state: stored keys plus the transforms of workers, pieces and the camera.</summary>
    public static StateProbe Probe()
    {
        var workers = new List<Worker>();
        var items = new List<PickUpItems>();
        var pieces = new List<DecorateItem>();
        return new StateProbe((world, into) =>
        {
            workers.Clear();
            items.Clear();
            pieces.Clear();
            world.FindComponents(workers, includeInactive: true);
            world.FindComponents(items, includeInactive: true);
            world.FindComponents(pieces, includeInactive: true);
            foreach (var w in workers) into.Add(new TrackedObject("worker", w.SceneObject));
            foreach (var i in items) into.Add(new TrackedObject("piece", i.SceneObject));
            foreach (var p in pieces) into.Add(new TrackedObject("piece", p.SceneObject));
            if (world.Rendering.MainCamera is { } camera) into.Add(new TrackedObject("camera", camera.SceneObject));
        });
    }

    /// <summary>Hash of each file a level library was read from: its sequence file and every level it names.</summary>
    public static SortedDictionary<string, string> LevelFileHashes(LevelLibrary levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var hashes = new SortedDictionary<string, string>(StringComparer.Ordinal);
        void Add(string file)
        {
            string hash;
            try { hash = Convert.ToHexStringLower(XxHash128.Hash(File.ReadAllBytes(Path.Combine(levels.Folder, file)))); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { hash = "unreadable"; }
            hashes[file] = hash;
        }
        Add(LevelLoader.SequenceFile);
        foreach (var entry in levels.Sequence.Levels) Add(entry.File);
        return hashes;
    }

    /// <summary>
    /// What two sets of level files differ in, or null when they are the same: the first file that is
    /// missing, extra or changed.
    /// </summary>
    public static string? LevelFilesDiffer(IReadOnlyDictionary<string, string> recorded, IReadOnlyDictionary<string, string> here)
    {
        foreach (var (file, hash) in recorded)
        {
            if (!here.TryGetValue(file, out var now)) return $"the level file {file} is not among these level files";
            if (now != hash) return $"the level file {file} differs from the one it was recorded with";
        }
        foreach (var file in here.Keys)
            if (!recorded.ContainsKey(file)) return $"the level file {file} was not among the recorded level files";
        return null;
    }

    private const string LevelSetting = "level", CutsceneSetting = "overrideCutscene", OnboardingSetting = "overrideOnboarding",
        CashSetting = "resetCash", DebugNavSetting = "debugNav";

    /// <summary>The launch settings that change play, by name, for a replay's header.</summary>
    public static SortedDictionary<string, string> PlaySettings(GameLaunchSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var d = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (settings.Level != null) d[LevelSetting] = settings.Level;
        if (settings.OverrideCutscene is bool cutscene) d[CutsceneSetting] = cutscene ? "true" : "false";
        if (settings.OverrideOnboarding is int step) d[OnboardingSetting] = step.ToString(CultureInfo.InvariantCulture);
        if (settings.ResetCash is int cash) d[CashSetting] = cash.ToString(CultureInfo.InvariantCulture);
        if (settings.DebugNav) d[DebugNavSetting] = "true";
        return d;
    }

    /// <summary>Launch settings from a replay's header; an unreadable value is a <see cref="ReplayFormatException"/>.</summary>
    public static GameLaunchSettings FromPlaySettings(IReadOnlyDictionary<string, string> d, LevelLibrary? levels)
    {
        ArgumentNullException.ThrowIfNull(d);
        foreach (var name in d.Keys)
            if (name is not (LevelSetting or CutsceneSetting or OnboardingSetting or CashSetting or DebugNavSetting))
                throw new ReplayFormatException($"it was recorded with the setting \"{name}\", which this build does not know");
        return new GameLaunchSettings
        {
            Level = d.GetValueOrDefault(LevelSetting),
            OverrideCutscene = d.TryGetValue(CutsceneSetting, out var c) ? c == "true" : null,
            OverrideOnboarding = d.TryGetValue(OnboardingSetting, out var o) ? Number(OnboardingSetting, o) : null,
            ResetCash = d.TryGetValue(CashSetting, out var cash) ? Number(CashSetting, cash) : null,
            DebugNav = d.GetValueOrDefault(DebugNavSetting) == "true",
            Levels = levels,
        };
    }

    private static int Number(string name, string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n : throw new ReplayFormatException($"its setting \"{name}\" is not a number (\"{text}\")");
}
