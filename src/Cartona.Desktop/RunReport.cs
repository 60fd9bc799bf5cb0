using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Storage;

namespace Cartona.Desktop;

/// <summary>
/// The JSON written by --report at exit: frame figures, the error count, every stored key, then the game's
/// own sections at the top level. A game section that cannot be serialised becomes an error entry
/// instead of losing the whole report; a game section named like a host field is dropped with a warning.
/// </summary>
public static class RunReport
{
    private static readonly string[] HostFields =
        { "frames", "simSeconds", "wallSeconds", "frameMsMean", "frameMsP99", "allocatedBytesPerFrame", "startToFirstFrameSeconds", "errors", "unsavedGroups", "store" };

    // The report is read by people and scripts, not embedded in HTML: keep quotes in JSON texts readable.
    private static readonly System.Text.Encodings.Web.JavaScriptEncoder ReportEncoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private static readonly JsonSerializerOptions SectionOptions = new()
    {
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        ReferenceHandler = ReferenceHandler.IgnoreCycles,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DictionaryKeyPolicy = null,
    };

    /// <summary>
    /// Builds the report text. "errors" is <paramref name="log"/>'s error count after the game's sections
    /// were serialised, so a section that failed is counted too. "unsavedGroups" counts the groups of
    /// changes the disk refused and still holds in memory (0 when everything was saved).
    /// </summary>
    public static string ToJson(FrameStats stats, IReadOnlyList<StoredEntry> store, IReadOnlyDictionary<string, object?> sections, Log log, int unsavedGroups = 0)
    {
        var written = new List<(string Name, byte[] Json)>(sections.Count);
        foreach (var (name, value) in sections)
        {
            if (Array.IndexOf(HostFields, name) >= 0)
            {
                log.Warning($"Run report: the game's section \"{name}\" has the name of a host field and is left out.");
                continue;
            }
            try
            {
                written.Add((name, JsonSerializer.SerializeToUtf8Bytes(value, value?.GetType() ?? typeof(object), SectionOptions)));
            }
            catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or JsonException or ArgumentException)
            {
                log.Error($"Run report: the section \"{name}\" could not be written ({ex.Message}).");
                written.Add((name, JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["error"] = ex.Message })));
            }
        }

        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = ReportEncoder }))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", stats.Frames);
            Number(w, "simSeconds", stats.SimSeconds);
            Number(w, "wallSeconds", stats.WallSeconds);
            Number(w, "frameMsMean", stats.FrameMsMean);
            Number(w, "frameMsP99", stats.FrameMsP99);
            Number(w, "allocatedBytesPerFrame", stats.AllocatedBytesPerFrame);
            Number(w, "startToFirstFrameSeconds", stats.StartToFirstFrameSeconds);
            w.WriteNumber("errors", log.ErrorCount);
            w.WriteNumber("unsavedGroups", unsavedGroups);

            w.WriteStartObject("store");
            foreach (var e in store)
            {
                switch (e.Value)
                {
                    case int i: w.WriteNumber(e.Key, i); break;
                    case float f when float.IsFinite(f): w.WriteNumber(e.Key, f); break;
                    case float f: w.WriteString(e.Key, f.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                    default: w.WriteString(e.Key, e.Value?.ToString()); break;
                }
            }
            w.WriteEndObject();

            foreach (var (name, json) in written)
            {
                // Re-read so the section is indented with the rest of the report.
                using var doc = JsonDocument.Parse(json);
                w.WritePropertyName(name);
                doc.RootElement.WriteTo(w);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Writes the report through a temporary file, so a reader never sees half a report.</summary>
    public static void Write(string path, string json)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = full + ".tmp";
        File.WriteAllText(temp, json, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        File.Move(temp, full, overwrite: true);
    }

    // Figures are rounded so that reports compare well in a diff; NaN cannot occur but would be invalid JSON.
    private static void Number(Utf8JsonWriter w, string name, double value) =>
        w.WriteNumber(name, double.IsFinite(value) ? Math.Round(value, 4) : 0);
}
