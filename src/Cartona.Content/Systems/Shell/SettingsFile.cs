/*
 * Turns the settings file into checked PlayerSettings and back. Load parses the file through
 * ReadObject and hands the root to a Reader, whose methods return null for a member that is
 * missing or refused, so the value already in the new PlayerSettings stands. Save reads the file
 * again, replaces only the members it owns and swaps the result in through a side file. Read and
 * write failures of the expected kinds become log warnings or a plain null or false, not
 * exceptions.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Input;
using Zemko.Cartona.Platform;

namespace Cartona.Content.Systems.Shell;

/// <summary>
/// Reads and writes <see cref="PlayerSettings"/> in the settings file of the data folder, the file that
/// also holds the outside services' configuration: members this class does not know are kept as they
/// are. Reading is bounded like that configuration's (a file over the size limit is not read) and each
/// member is checked: a missing one takes its default quietly, a bad one (wrong type, out of bounds, an
/// unknown key name) takes its default with a warning naming it, and a broken file leaves every default
/// with one warning. Writing goes to a side file first, then replaces the old one, so a kill mid-write
/// leaves the old settings, not half of the new ones.
/// </summary>
public static class SettingsFile
{
    public const string FileName = AdsSdkConfiguration.SettingsFileName;

    public static PlayerSettings Load(string? dataDir, Log log)
    {
        var settings = new PlayerSettings();
        // Without a data folder the defaults are returned with no warning.
        if (string.IsNullOrEmpty(dataDir)) return settings;
        var root = ReadObject(Path.Combine(dataDir, FileName), log, warn: true);
        if (root == null) return settings;
        var reader = new Reader(root, log);
        if (reader.Int("masterVolume", PlayerSettings.MinVolume, PlayerSettings.MaxVolume) is int m) settings.MasterVolume = m;
        if (reader.Int("effectsVolume", PlayerSettings.MinVolume, PlayerSettings.MaxVolume) is int e) settings.EffectsVolume = e;
        // The range check lets through values between steps, and the setter then rounds them: 110
        // becomes 100, and 115 becomes 125.
        if (reader.Int("uiScale", PlayerSettings.MinUiScale, PlayerSettings.MaxUiScale) is int s) settings.UiScale = s;
        if (reader.Bool("fullscreen") is bool f) settings.Fullscreen = f;
        if (reader.Bool("reducedMotion") is bool r) settings.ReducedMotion = r;
        // Null is a meaningful result here, standing for no remembered placement, so it is
        // assigned without a test.
        settings.Window = reader.Window("window");
        reader.Keys("keys", settings.Keys);
        return settings;
    }

    /// <summary>Writes the settings; false (and a warning) when the file could not be written.</summary>
    public static bool Save(string? dataDir, PlayerSettings settings, Log log)
    {
        if (string.IsNullOrEmpty(dataDir)) return false;
        var path = Path.Combine(dataDir, FileName);
        try
        {
            // Starting from the file's present content is what carries other owners' members over.
            // A missing file gives an empty object, and warnings are off because Load reports on
            // reading.
            var root = ReadObject(path, log, warn: false) ?? new JsonObject();
            root["masterVolume"] = settings.MasterVolume;
            root["effectsVolume"] = settings.EffectsVolume;
            root["uiScale"] = settings.UiScale;
            root["fullscreen"] = settings.Fullscreen;
            root["reducedMotion"] = settings.ReducedMotion;
            // With no placement to store, a window member already in the file stays as it is.
            if (settings.Window is { } w)
                root["window"] = new JsonObject { ["width"] = w.Width, ["height"] = w.Height, ["x"] = w.X, ["y"] = w.Y };
            // Built anew rather than merged, so an action back on its default key disappears from
            // the file. Sorting keeps the order the same from one save to the next.
            var keys = new JsonObject();
            foreach (var kv in settings.Keys.OrderBy(k => k.Key, StringComparer.Ordinal)) keys[kv.Key] = kv.Value.ToString();
            root["keys"] = keys;
            // The side file lies in the same folder, so the move stays on one volume and can be a
            // rename instead of a copy.
            var side = path + ".new";
            File.WriteAllText(side, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(side, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings: {FileName} could not be written ({ex.Message}); the changes last until the game closes.");
            return false;
        }
    }

    /// <summary>
    /// Gives null for a missing file, an oversized one, broken JSON and a root that is not an
    /// object alike; only the warning tells them apart, and a missing file gets none.
    /// </summary>
    private static JsonObject? ReadObject(string path, Log log, bool warn)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // Checked before parsing, so an oversized file is never loaded into memory as a tree.
            if (stream.Length > AdsSdkConfiguration.MaxSettingsBytes)
            {
                if (warn) log.Warning($"Settings: {FileName} is larger than {AdsSdkConfiguration.MaxSettingsBytes / 1024} KB and is not read; every setting takes its default.");
                return null;
            }
            if (JsonNode.Parse(stream, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) is JsonObject obj) return obj;
            if (warn) log.Warning($"Settings: {FileName} is not a JSON object; every setting takes its default.");
            return null;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            if (warn) log.Warning($"Settings: {FileName} could not be read ({ex.GetType().Name}); every setting takes its default.");
            return null;
        }
    }

    private readonly struct Reader(JsonObject root, Log log)
    {
        /// <summary>
        /// A JSON null also comes back as a null node, so "fullscreen": null counts as missing and
        /// draws no warning.
        /// </summary>
        private JsonNode? Member(string name) => root.TryGetPropertyValue(name, out var node) ? node : null;

        /// <summary>
        /// Only logs; the caller has to return or keep the fallback that the text names.
        /// </summary>
        private void Bad(string name, string why, string fallback) =>
            log.Warning($"Settings: \"{name}\" in {FileName} {why}; using {fallback}.");

        public int? Int(string name, int min, int max)
        {
            var node = Member(name);
            if (node == null) return null;
            // Text such as "50" fails on the value kind, and 50.5 fails in TryGetInt32; both get
            // the whole-number warning.
            if (node is JsonValue v && v.TryGetValue<JsonElement>(out var el) && el.ValueKind == JsonValueKind.Number && el.TryGetInt32(out int n))
            {
                // Out-of-range numbers are refused, not clamped: a uiScale of 300 leaves the
                // default 100, though the setter alone would have made it 200.
                if (n >= min && n <= max) return n;
                Bad(name, $"is {n}, outside {min} to {max}", "the default");
                return null;
            }
            Bad(name, $"is not a whole number ({node.ToJsonString()})", "the default");
            return null;
        }

        public bool? Bool(string name)
        {
            var node = Member(name);
            if (node == null) return null;
            if (node is JsonValue v && v.TryGetValue<JsonElement>(out var el) && el.ValueKind is JsonValueKind.True or JsonValueKind.False)
                return el.GetBoolean();
            Bad(name, "is not true or false", "the default");
            return null;
        }

        public WindowPlacement? Window(string name)
        {
            var node = Member(name);
            if (node == null) return null;
            if (node is JsonObject o)
            {
                var inner = new Reader(o, log);
                // All four members must pass, and the chain stops at the first that fails. A bad
                // width is therefore warned about twice, once by its own name and once as the
                // window; a missing one only as the window.
                if (inner.Int("width", PlayerSettings.MinWindowSide, PlayerSettings.MaxWindowSide) is int w
                    && inner.Int("height", PlayerSettings.MinWindowSide, PlayerSettings.MaxWindowSide) is int h
                    && inner.Int("x", -PlayerSettings.MaxWindowOffset, PlayerSettings.MaxWindowOffset) is int x
                    && inner.Int("y", -PlayerSettings.MaxWindowOffset, PlayerSettings.MaxWindowOffset) is int y)
                    return new WindowPlacement(w, h, x, y);
            }
            Bad(name, "is not a window of width, height, x and y in bounds", "a window sized from the screen");
            return null;
        }

        public void Keys(string name, Dictionary<string, Key> into)
        {
            var node = Member(name);
            if (node == null) return;
            if (node is not JsonObject o)
            {
                Bad(name, "is not an object of action names and keys", "the default keys");
                return;
            }
            var taken = new HashSet<Key>();
            foreach (var (action, value) in o)
            {
                // An unknown action is skipped on its own, and the remaining entries are still
                // read.
                if (KeyBindings.Find(action) == null)
                {
                    Bad($"{name}.{action}", "names no action", "nothing");
                    continue;
                }
                string? text = value is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
                // Enum.TryParse also accepts digits, so the int test turns away a number that
                // happens to match a defined key. Names must match in case, and None is refused
                // because it would leave the action without a key.
                if (text == null || !Enum.TryParse<Key>(text, ignoreCase: false, out var key) || key == Key.None || !Enum.IsDefined(key)
                    || int.TryParse(text, out _))
                {
                    Bad($"{name}.{action}", "is not a key name", "its default key");
                    continue;
                }
                into[action] = key;
            }
            // Two actions on one key would make the file the judge of which one wins; neither does.
            var clash = KeyBindings.FirstConflict(into);
            // Checked after the whole loop and against defaults too. Hint on R with turn on H is a
            // valid swap, while pause on H alone clashes with hint's default.
            if (clash != null)
            {
                Bad(name, $"puts two actions on {clash}", "the default keys");
                // Every binding goes, not just the clashing pair, which puts all actions back on
                // their defaults, and those are all different.
                into.Clear();
            }
        }
    }
}
