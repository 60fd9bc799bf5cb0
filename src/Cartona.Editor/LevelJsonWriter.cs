using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cartona.Editor;

/// <summary>
/// Writes a level's tree the way the shipped files are laid out: short objects and lists of numbers on
/// one line, longer ones a field or an entry a line, two spaces an indent.
/// </summary>
public static class LevelJsonWriter
{
    private const int LineWidth = 110;

    private static readonly JsonSerializerOptions Scalar = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Writes the members of <paramref name="obj"/>, one a line, at <paramref name="depth"/> indents.</summary>
    public static void WriteMembers(StringBuilder sb, JsonObject obj, int depth)
    {
        int i = 0;
        foreach (var (name, value) in obj)
        {
            Indent(sb, depth);
            sb.Append(Quote(name)).Append(": ");
            Write(sb, value, depth, LineWidth - depth * 2 - name.Length - 4);
            if (++i < obj.Count) sb.Append(',');
            sb.Append('\n');
        }
    }

    private static void Write(StringBuilder sb, JsonNode? node, int depth, int room)
    {
        string? inline = Inline(node);
        if (inline != null && inline.Length <= room)
        {
            sb.Append(inline);
            return;
        }
        switch (node)
        {
            case JsonObject o:
                sb.Append("{\n");
                WriteMembers(sb, o, depth + 1);
                Indent(sb, depth);
                sb.Append('}');
                break;
            case JsonArray a:
                sb.Append("[\n");
                for (int i = 0; i < a.Count; i++)
                {
                    Indent(sb, depth + 1);
                    Write(sb, a[i], depth + 1, LineWidth - (depth + 1) * 2 - 1);
                    if (i + 1 < a.Count) sb.Append(',');
                    sb.Append('\n');
                }
                Indent(sb, depth);
                sb.Append(']');
                break;
            default:
                sb.Append(inline);
                break;
        }
    }

    /// <summary>The node on one line, or null when it holds a list of objects (those always take a line each).</summary>
    private static string? Inline(JsonNode? node)
    {
        switch (node)
        {
            case null: return "null";
            case JsonValue v: return v.ToJsonString(Scalar);
            case JsonArray a:
            {
                if (a.Count == 0) return "[]";
                var parts = new List<string>(a.Count);
                foreach (var e in a)
                {
                    if (e is JsonObject) return null;
                    var s = Inline(e);
                    if (s == null) return null;
                    parts.Add(s);
                }
                bool nested = a.Any(e => e is JsonArray);
                return nested ? "[ " + string.Join(", ", parts) + " ]" : "[" + string.Join(", ", parts) + "]";
            }
            case JsonObject o:
            {
                if (o.Count == 0) return "{}";
                var parts = new List<string>(o.Count);
                foreach (var (name, value) in o)
                {
                    if (value is JsonArray inner && inner.Any(e => e is JsonObject)) return null;
                    var s = Inline(value);
                    if (s == null) return null;
                    parts.Add(Quote(name) + ": " + s);
                }
                return "{ " + string.Join(", ", parts) + " }";
            }
            default: return node.ToJsonString(Scalar);
        }
    }

    private static string Quote(string name) => JsonSerializer.Serialize(name, Scalar);

    private static void Indent(StringBuilder sb, int depth) => sb.Append(' ', depth * 2);
}
