using System.Text.Json;
using Cartona.Engine.Storage;

namespace Cartona.Content.LevelFormat;

/// <summary>
/// Reads level files and checks them before anything is built: a file that cannot be played is a
/// <see cref="LevelFormatException"/> naming the file, the field and what was expected.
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

    private static readonly JsonDocumentOptions Options = new()
    {
        // Designers leave notes in their files; a trailing comma after the last entry is no fault either.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
    };

    /// <summary>The folder of the shipped levels, beside the program.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>Reads the sequence file of <paramref name="folder"/> and every level it names.</summary>
    public static LevelLibrary LoadFolder(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var sequence = ReadSequence(SequenceFile, ReadText(folder, SequenceFile, SequenceFile));
        var levels = new Dictionary<string, object>(StringComparer.Ordinal);
        for (int i = 0; i < sequence.Levels.Count; i++)
        {
            var entry = sequence.Levels[i];
            string where = $"levels[{i}].file";
            var level = ReadLevel(entry.File, ReadText(folder, entry.File, where));
            bool picking = entry.Scene.StartsWith(PickingPrefix, StringComparison.Ordinal);
            if (picking != level is LoadingLevel)
                throw new LevelFormatException(SequenceFile, where,
                    $"{entry.File} is a {(picking ? DecoratingKind : LoadingKind)} level; expected a {(picking ? LoadingKind : DecoratingKind)} level for the scene \"{entry.Scene}\"");
            levels[entry.Scene] = level;
        }
        return new LevelLibrary(folder, sequence, levels);
    }

    /// <summary>A level file's text read as a <see cref="LoadingLevel"/> or a <see cref="DecoratingLevel"/>.</summary>
    public static object ReadLevel(string file, string json)
    {
        var root = Parse(file, json, out var doc);
        using (doc)
        {
            root.IsObject("a level with a \"kind\"");
            return root["kind"].OneOf("level kind", [DecoratingKind, LoadingKind]) == LoadingKind
                ? LoadingReader.Read(root)
                : DecoratingReader.Read(root);
        }
    }

    public static LevelSequenceFile ReadSequence(string file, string json)
    {
        var root = Parse(file, json, out var doc);
        using (doc)
        {
            root.Object("the sequence", "levels", "restartIndex");
            var entries = new List<SequenceEntry>();
            var scenes = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var e in root["levels"].Array("levels", 1))
            {
                e.Object("a sequence entry", "scene", "file");
                string scene = e["scene"].String();
                if (!scene.StartsWith(PickingPrefix, StringComparison.Ordinal) && !scene.StartsWith(DecoratingPrefix, StringComparison.Ordinal))
                    throw e["scene"].Error($"\"{scene}\" names no kind of level; expected a name beginning with \"{PickingPrefix}\" or \"{DecoratingPrefix}\"");
                if (!scenes.TryAdd(scene, entries.Count))
                    throw e["scene"].Error($"\"{scene}\" is already levels[{scenes[scene]}]; expected scene names that differ");
                string name = e["file"].String();
                // The file is looked up in the levels folder only: no folders, no way out of it.
                if (name != Path.GetFileName(name) || name is "." or ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
                    || !name.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                    throw e["file"].Error($"\"{name}\" is not a file name; expected the name of a .json file in the levels folder");
                entries.Add(new SequenceEntry(scene, name));
            }
            int restart = root["restartIndex"].Int(0, entries.Count - 1);
            return new LevelSequenceFile(entries, restart);
        }
    }

    private static JsonField Parse(string file, string json, out JsonDocument doc)
    {
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException ex)
        {
            long line = (ex.LineNumber ?? 0) + 1;
            string detail = ex.Message;
            int cut = detail.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) detail = detail[..cut].TrimEnd('.', ' ');
            throw new LevelFormatException(file, $"line {line}", $"not valid JSON ({detail})");
        }
        var root = JsonField.Root(file, doc.RootElement);
        try
        {
            // The reader takes the first of two same-named fields; a designer meant one of them, not that.
            RefuseRepeatedFields(root, doc.RootElement, "");
        }
        catch
        {
            doc.Dispose();
            throw;
        }
        return root;
    }

    private static void RefuseRepeatedFields(JsonField root, JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                HashSet<string>? seen = null;
                foreach (var p in e.EnumerateObject())
                {
                    string at = path.Length == 0 ? p.Name : path + "." + p.Name;
                    if (!(seen ??= new HashSet<string>(StringComparer.Ordinal)).Add(p.Name))
                        throw new LevelFormatException(root.File, at, "given twice; expected each field once in an object");
                    RefuseRepeatedFields(root, p.Value, at);
                }
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray()) RefuseRepeatedFields(root, item, $"{path}[{i++}]");
                break;
        }
    }

    private static string ReadText(string folder, string file, string where)
    {
        string path = Path.Combine(folder, file);
        string at = file == SequenceFile ? "(file)" : where;
        // A pipe waits for a writer and a device never ends: only a regular file is opened at all.
        var kind = FileKinds.Of(path);
        if (kind is FileKind.Folder or FileKind.Other)
            throw new LevelFormatException(SequenceFile, at, $"{file} is {FileKinds.Describe(kind)}; expected a level file");
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Read at most one byte past the cap, so a file that grows while it is read is caught too.
            var bytes = new byte[Math.Min(stream.Length, MaxFileBytes) + 1];
            int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (read > MaxFileBytes)
                throw new LevelFormatException(SequenceFile, at, $"{file} is larger than {MaxFileBytes / (1024 * 1024)} MB, the cap of a level file");
            return System.Text.Encoding.UTF8.GetString(bytes, 0, read).TrimStart('\uFEFF');
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            string problem = ex is FileNotFoundException or DirectoryNotFoundException
                ? $"{file} is not in the levels folder {folder}"
                : $"{file} cannot be read ({ex.Message})";
            throw new LevelFormatException(SequenceFile, file == SequenceFile ? "(file)" : where, problem);
        }
    }
}

/// <summary>A checked set of levels: the sequence and each scene's level record.</summary>
public sealed class LevelLibrary
{
    private readonly IReadOnlyDictionary<string, object> _levels;

    public LevelLibrary(string folder, LevelSequenceFile sequence, IReadOnlyDictionary<string, object> levels)
    {
        Folder = folder;
        Sequence = sequence;
        _levels = levels;
    }

    /// <summary>The folder the files came from.</summary>
    public string Folder { get; }

    public LevelSequenceFile Sequence { get; }

    /// <summary>The <see cref="LoadingLevel"/> or <see cref="DecoratingLevel"/> of a scene in the sequence.</summary>
    public object this[string scene] => _levels[scene];

    private static readonly Lazy<LevelLibrary> Shipped = new(() => LevelLoader.LoadFolder(LevelLoader.ShippedFolder));

    /// <summary>The levels that ship with the game, read once per process.</summary>
    public static LevelLibrary ShippedLevels => Shipped.Value;
}
