using System.Text;
using Cartona.Engine.Storage;

namespace Cartona.Content.LevelFormat;

/// <summary>
/// Reads level files and checks them before anything is built. The checks (<see cref="CheckLevel"/>,
/// <see cref="CheckSequence(string, string)"/>, <see cref="CheckFolder"/>) never throw for a bad text: they find every
/// fault, each with its file, line, column and field path. The reads on top of them
/// (<see cref="ReadLevel"/>, <see cref="LoadFolder"/>) refuse a text with faults by a
/// <see cref="LevelFormatException"/> that lists them all.
/// </summary>
public static class LevelLoader
{
    public const string SequenceFile = "sequence.json";
    public const string PickingPrefix = "Picking Level";
    public const string DecoratingPrefix = "Decorating Level";

    private const string LoadingKind = "loading", DecoratingKind = "decorating";

    /// <summary>Largest level or sequence file read: the shipped ones are a few KB.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Most entries of any one list in a level file (items, walls, props, spots, levels...).</summary>
    public const int MaxListEntries = 200;

    /// <summary>Most items a loading level places; the game's set-up and play stay cheap below it.</summary>
    public const int MaxPieces = MaxListEntries;

    /// <summary>Most cards of a decorating level, over all its regions.</summary>
    public const int MaxCards = 40;

    /// <summary>The folder of the shipped levels, beside the program.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>Reads the sequence file of <paramref name="folder"/> and every level it names; refuses them with all their faults.</summary>
    public static LevelLibrary LoadFolder(string folder) => CheckFolder(folder).OrThrow();

    /// <summary>A level file's text read as a <see cref="LoadingLevel"/> or a <see cref="DecoratingLevel"/>; refused with all its faults.</summary>
    public static LevelRecord ReadLevel(string file, string json) => CheckLevel(file, json).OrThrow();

    public static LevelSequenceFile ReadSequence(string file, string json) => CheckSequence(file, json).OrThrow();

    /// <summary>
    /// Checks a level file's text; <paramref name="file"/> is the name the faults carry. The text as an
    /// editor holds it: a byte-order mark at its start is skipped.
    /// </summary>
    public static LevelCheck<LevelRecord> CheckLevel(string file, string text)
    {
        var (level, faults) = Level(file, text, null);
        return new LevelCheck<LevelRecord>(level, faults);
    }

    /// <summary>Checks a sequence file's text (its entries only: the files it names are looked at by <see cref="CheckFolder"/>).</summary>
    public static LevelCheck<LevelSequenceFile> CheckSequence(string file, string text) => CheckSequence(file, text, null);

    internal static LevelCheck<LevelSequenceFile> CheckSequence(string file, string text, ReadLog? log)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(text);
        var faults = new FaultList(file, log);
        var (sequence, _, levelText) = Sequence(faults, text);
        return new LevelCheck<LevelSequenceFile>(sequence, faults.Resolve(levelText));
    }

    /// <summary>Checks a level file on disk, with the caps of a level file (a regular file, at most <see cref="MaxFileBytes"/>).</summary>
    public static LevelCheck<LevelRecord> CheckLevelFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string? text = ReadText(path, out var problem, inLevelsFolder: false);
        return text == null
            ? new LevelCheck<LevelRecord>(null, [new LevelFault(path, 0, 0, "", problem!)])
            : CheckLevel(path, text);
    }

    /// <summary>
    /// Checks the sequence file of <paramref name="folder"/> and every level it names: the sequence's
    /// faults first, then each level's in the order of the sequence.
    /// </summary>
    public static LevelCheck<LevelLibrary> CheckFolder(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var sequenceFaults = new FaultList(SequenceFile);
        string? sequenceText = ReadText(Path.Combine(folder, SequenceFile), out var unread);
        if (sequenceText == null)
        {
            return new LevelCheck<LevelLibrary>(null, [new LevelFault(SequenceFile, 0, 0, "", unread!)]);
        }
        var (sequence, entries, text) = Sequence(sequenceFaults, sequenceText);

        var levelFaults = new List<LevelFault>();
        var levels = new Dictionary<string, LevelRecord>(StringComparer.Ordinal);
        foreach (var (index, entry) in entries)
        {
            string where = $"levels[{index}].file";
            string? levelText = ReadText(Path.Combine(folder, entry.File), out var problem);
            if (levelText == null)
            {
                sequenceFaults.Add(where, problem!);
                continue;
            }
            var (level, faults) = Level(entry.File, levelText, null);
            levelFaults.AddRange(faults);
            if (level == null) continue;
            bool picking = entry.Scene.StartsWith(PickingPrefix, StringComparison.Ordinal);
            if (picking != level is LoadingLevel)
                sequenceFaults.Add(where,
                    $"{entry.File} is a {(picking ? DecoratingKind : LoadingKind)} level; expected a {(picking ? LoadingKind : DecoratingKind)} level for the scene \"{entry.Scene}\"");
            levels[entry.Scene] = level;
        }
        var all = sequenceFaults.Resolve(text).Concat(levelFaults).ToArray();
        return new LevelCheck<LevelLibrary>(sequence == null ? null : new LevelLibrary(folder, sequence, levels), all);
    }

    /// <summary>The level read from <paramref name="text"/> (built from stand-ins where there are faults; null when its kind is unknown) and every fault.</summary>
    internal static (LevelRecord? Level, IReadOnlyList<LevelFault> Faults) Level(string file, string text, ReadLog? log)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(text);
        var faults = new FaultList(file, log);
        if (TooLarge(text, faults)) return (null, faults.Resolve(null));
        using var doc = LevelText.Parse(text.TrimStart('\uFEFF'), faults, out var levelText);
        if (doc == null) return (null, faults.Resolve(levelText));
        var root = JsonField.Root(faults, doc.RootElement);
        LevelRecord? level = null;
        if (root.IsObject("a level with a \"kind\""))
        {
            var kind = root["kind"];
            string name = kind.OneOf("level kind", [DecoratingKind, LoadingKind]);
            // Without a kind there is no telling which fields the level should have.
            if (kind.Ok) level = name == LoadingKind ? LoadingReader.Read(root) : DecoratingReader.Read(root);
        }
        return (level, faults.Resolve(levelText));
    }

    /// <summary>The sequence (null when it has faults), its entries read without a fault with their indices, and its text.</summary>
    private static (LevelSequenceFile? Sequence, List<(int Index, SequenceEntry Entry)> Entries, LevelText? Text) Sequence(FaultList faults, string text)
    {
        var entries = new List<(int, SequenceEntry)>();
        if (TooLarge(text, faults)) return (null, entries, null);
        using var doc = LevelText.Parse(text.TrimStart('\uFEFF'), faults, out var levelText);
        if (doc == null) return (null, entries, levelText);
        var root = JsonField.Root(faults, doc.RootElement);
        root.Object("the sequence", "levels", "restartIndex");
        var scenes = new Dictionary<string, int>(StringComparer.Ordinal);
        var list = root["levels"].Array("levels", 1);
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            e.Object("a sequence entry", "scene", "file");
            string scene = e["scene"].String();
            if (e["scene"].Ok)
            {
                if (!scene.StartsWith(PickingPrefix, StringComparison.Ordinal) && !scene.StartsWith(DecoratingPrefix, StringComparison.Ordinal))
                    e["scene"].Fault($"\"{scene}\" names no kind of level; expected a name beginning with \"{PickingPrefix}\" or \"{DecoratingPrefix}\"");
                else if (!scenes.TryAdd(scene, i))
                    e["scene"].Fault($"\"{scene}\" is already levels[{scenes[scene]}]; expected scene names that differ");
            }
            string name = e["file"].String();
            // The file is looked up in the levels folder only: no folders, no way out of it.
            if (e["file"].Ok && (name != Path.GetFileName(name) || name is "." or ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
                                 || !name.EndsWith(".json", StringComparison.OrdinalIgnoreCase)))
                e["file"].Fault($"\"{name}\" is not a file name; expected the name of a .json file in the levels folder");
            if (e.Ok) entries.Add((i, new SequenceEntry(scene, name)));
        }
        // Without a readable list the restart index has nothing to be checked against.
        int count = root["levels"].Ok ? list.Count : int.MaxValue;
        int restart = root["restartIndex"].Index(0, count - 1);
        var sequence = faults.Count == 0 ? new LevelSequenceFile(entries.Select(e => e.Item2).ToArray(), restart) : null;
        return (sequence, entries, levelText);
    }

    /// <summary>
    /// Faults found after the reading (by building the level) given their lines and columns in
    /// <paramref name="text"/>, or in the file of <paramref name="folder"/> they are about when it is
    /// null; without a readable text they carry no position.
    /// </summary>
    internal static IReadOnlyList<LevelFault> Locate(string folder, string file, string? text, IEnumerable<(string Path, string Message)> found)
    {
        var faults = new FaultList(file);
        foreach (var (path, message) in found) faults.Add(path, message);
        LevelText? levelText = null;
        text ??= ReadText(Path.Combine(folder, file), out _);
        if (text != null) LevelText.Parse(text.TrimStart('\uFEFF'), new FaultList(file), out levelText)?.Dispose();
        return faults.Resolve(levelText);
    }

    private static bool TooLarge(string text, FaultList faults)
    {
        if (text.Length <= MaxFileBytes / 3 || Encoding.UTF8.GetByteCount(text) <= MaxFileBytes) return false;
        faults.Add("", $"larger than {MaxFileBytes / (1024 * 1024)} MB, the cap of a level file");
        return true;
    }

    /// <summary>The text of the file at <paramref name="path"/>, or null and what keeps it from being read as a level file.</summary>
    private static string? ReadText(string path, out string? problem, bool inLevelsFolder = true)
    {
        string file = Path.GetFileName(path);
        problem = null;
        // A pipe waits for a writer and a device never ends: only a regular file is opened at all.
        var kind = FileKinds.Of(path);
        if (kind is FileKind.Folder or FileKind.Other)
        {
            problem = $"{file} is {FileKinds.Describe(kind)}; expected a level file";
            return null;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Read at most one byte past the cap, so a file that grows while it is read is caught too.
            var bytes = new byte[Math.Min(stream.Length, MaxFileBytes) + 1];
            int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (read > MaxFileBytes)
            {
                problem = $"{file} is larger than {MaxFileBytes / (1024 * 1024)} MB, the cap of a level file";
                return null;
            }
            return Encoding.UTF8.GetString(bytes, 0, read).TrimStart('\uFEFF');
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex is not (FileNotFoundException or DirectoryNotFoundException) ? $"{file} cannot be read ({ex.Message})"
                : inLevelsFolder ? $"{file} is not in the levels folder {Path.GetDirectoryName(path)}"
                : $"{path} does not exist";
            return null;
        }
    }
}

/// <summary>A checked set of levels: the sequence and each scene's level record.</summary>
public sealed class LevelLibrary
{
    private readonly IReadOnlyDictionary<string, LevelRecord> _levels;

    public LevelLibrary(string folder, LevelSequenceFile sequence, IReadOnlyDictionary<string, LevelRecord> levels)
    {
        Folder = folder;
        Sequence = sequence;
        _levels = levels;
    }

    /// <summary>The folder the files came from.</summary>
    public string Folder { get; }

    public LevelSequenceFile Sequence { get; }

    /// <summary>The level of a scene in the sequence.</summary>
    public LevelRecord this[string scene] => _levels[scene];

    /// <summary>The loading level of a scene; a scene of another kind is a caller's mistake.</summary>
    public LoadingLevel Loading(string scene) => this[scene] as LoadingLevel
        ?? throw new InvalidOperationException($"\"{scene}\" is not a loading level");

    /// <summary>The decorating level of a scene; a scene of another kind is a caller's mistake.</summary>
    public DecoratingLevel Decorating(string scene) => this[scene] as DecoratingLevel
        ?? throw new InvalidOperationException($"\"{scene}\" is not a decorating level");

    private static readonly Lazy<LevelLibrary> Shipped = new(() => LevelLoader.LoadFolder(LevelLoader.ShippedFolder));

    /// <summary>The levels that ship with the game, read once per process.</summary>
    public static LevelLibrary ShippedLevels => Shipped.Value;
}
