using System.Globalization;
using System.Text.Json.Nodes;

namespace Cartona.Editor;

/// <summary>Field paths as the loader writes them in its messages: <c>regions[1].cards[0].kind</c>.</summary>
public static class FieldPath
{
    /// <summary>The node a path leads to, or null when any step of it is missing.</summary>
    public static JsonNode? Find(JsonNode? root, string path)
    {
        var node = root;
        foreach (var (name, index) in Steps(path))
        {
            if (node == null) return null;
            if (name.Length > 0) node = node is JsonObject o && o.TryGetPropertyValue(name, out var v) ? v : null;
            if (index >= 0) node = node is JsonArray a && index < a.Count ? a[index] : null;
        }
        return node;
    }

    /// <summary>Each step: a field name (empty for a bare index) and an index (-1 for none).</summary>
    public static IEnumerable<(string Name, int Index)> Steps(string path)
    {
        foreach (var part in path.Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            int open = part.IndexOf('[', StringComparison.Ordinal);
            if (open < 0) { yield return (part, -1); continue; }
            yield return (part[..open], -1);
            int at = open;
            while (at >= 0 && at < part.Length)
            {
                int close = part.IndexOf(']', at);
                if (close < 0) break;
                if (int.TryParse(part.AsSpan(at + 1, close - at - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int i))
                    yield return ("", i);
                at = part.IndexOf('[', close);
            }
        }
    }
}
