using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cartona.Editor;

/// <summary>
/// A level file being edited: its JSON tree, the comments at its top (kept through every save) and its
/// file name. The session commits each edit, so the history and the checks see it.
/// </summary>
public sealed class LevelDocument
{
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
    };

    private LevelDocument(string fileName, JsonObject root, IReadOnlyList<string> header)
    {
        FileName = fileName;
        Root = root;
        Header = header;
    }

    /// <summary>The file's name, used in fault messages.</summary>
    public string FileName { get; }

    /// <summary>The tree as it stands. Changed in place by the editor, which then commits the change.</summary>
    public JsonObject Root { get; private set; }

    /// <summary>The comment lines at the top of the file, as written (each starting with <c>//</c> or <c>/*</c>).</summary>
    public IReadOnlyList<string> Header { get; }

    /// <summary>"loading" or "decorating", or empty when the file does not say.</summary>
    public string Kind => Root["kind"] is JsonValue v && v.TryGetValue(out string? s) ? s : "";

    /// <summary>
    /// Reads a file's text. Text that is not a JSON object is refused with the reason, since there is no
    /// tree to edit; every other fault is the checker's to report.
    /// </summary>
    public static LevelDocument Parse(string fileName, string text, out string? error)
    {
        error = null;
        JsonNode? node;
        try { node = JsonNode.Parse(text, documentOptions: ReadOptions); }
        catch (JsonException e)
        {
            error = $"{fileName}: line {(e.LineNumber ?? 0) + 1}: not JSON: {e.Message}";
            return Empty(fileName);
        }
        if (node is not JsonObject root)
        {
            error = $"{fileName}: the file is not a JSON object";
            return Empty(fileName);
        }
        return new LevelDocument(fileName, root, HeaderOf(text));
    }

    private static LevelDocument Empty(string fileName) => new(fileName, new JsonObject(), Array.Empty<string>());

    /// <summary>The text as the editor writes it: the header comments, then the tree in the shipped files' layout.</summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        foreach (var line in Header) sb.Append("  ").Append(line).Append('\n');
        LevelJsonWriter.WriteMembers(sb, Root, 1);
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>Replaces the tree with one read from <paramref name="text"/> (undo and redo); false when it does not read.</summary>
    public bool Restore(string text)
    {
        try
        {
            if (JsonNode.Parse(text, documentOptions: ReadOptions) is not JsonObject root) return false;
            Root = root;
            return true;
        }
        catch (JsonException) { return false; }
    }

    /// <summary>The node at a field path such as <c>items[3].position</c>, or null.</summary>
    public JsonNode? At(string path) => FieldPath.Find(Root, path);

    // The comments between the start of the file and its first field: a level's description.
    private static List<string> HeaderOf(string text)
    {
        var lines = new List<string>();
        int i = 0;
        bool opened = false;
        while (i < text.Length)
        {
            char c = text[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (c == '{' && !opened) { opened = true; i++; continue; }
            if (c == '/' && i + 1 < text.Length && text[i + 1] == '/')
            {
                int end = text.IndexOf('\n', i);
                if (end < 0) end = text.Length;
                lines.Add(text[i..end].TrimEnd());
                i = end;
                continue;
            }
            if (c == '/' && i + 1 < text.Length && text[i + 1] == '*')
            {
                int end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? text.Length : end + 2;
                lines.AddRange(text[i..end].Split('\n').Select(l => l.Trim()));
                i = end;
                continue;
            }
            break;
        }
        return lines;
    }

    /// <summary>A number as the files hold it: millimetres at most, so a drag leaves no float noise.</summary>
    public static JsonValue Number(float value) =>
        JsonValue.Create(Math.Round((double)value, 3, MidpointRounding.AwayFromZero));

    /// <summary>An array of numbers (<c>[x, y, z]</c>).</summary>
    public static JsonArray Numbers(params float[] values)
    {
        var a = new JsonArray();
        foreach (var v in values) a.Add(Number(v));
        return a;
    }
}
