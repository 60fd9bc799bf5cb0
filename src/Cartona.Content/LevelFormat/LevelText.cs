using System.Text;
using System.Text.Json;

namespace Cartona.Content.LevelFormat;

/// <summary>
/// A level file's text as bytes with its lines: parses it (a text that is not JSON is one fault at the
/// place the parser stopped), finds fields given twice, and tells the line and column of a field path.
/// The paths are the reader's own: <c>a.b[3].c</c>, the first of two same-named fields.
/// </summary>
internal sealed class LevelText
{
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        // Designers leave notes in their files; a trailing comma after the last entry is no fault either.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
    };

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = DocumentOptions.CommentHandling,
        AllowTrailingCommas = DocumentOptions.AllowTrailingCommas,
        MaxDepth = DocumentOptions.MaxDepth,
    };

    private readonly byte[] _bytes;
    private readonly List<int> _lineStarts = [0];

    private LevelText(string text)
    {
        _bytes = Encoding.UTF8.GetBytes(text);
        for (int i = 0; i < _bytes.Length; i++)
            if (_bytes[i] == (byte)'\n') _lineStarts.Add(i + 1);
    }

    /// <summary>
    /// Parses <paramref name="text"/> (a byte-order mark at its start skipped); null (and the one fault in
    /// <paramref name="faults"/>) when it is not JSON. A field given twice is a fault at its second name;
    /// the document is still read.
    /// </summary>
    public static JsonDocument? Parse(string text, FaultList faults, out LevelText levelText)
    {
        levelText = new LevelText(text.TrimStart('\uFEFF'));
        if (!levelText.Walk(null, faults)) return null;
        try
        {
            return JsonDocument.Parse(levelText._bytes, DocumentOptions);
        }
        catch (JsonException ex)
        {
            // The walk above reads with the same options; this is only the last word.
            faults.Add("", NotJson(ex), levelText.OffsetOf(ex));
            return null;
        }
    }

    /// <summary>The byte offset of each of <paramref name="paths"/> and of every field holding one.</summary>
    public IReadOnlyDictionary<string, long> Offsets(IEnumerable<string> paths)
    {
        var wanted = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in paths)
            for (string at = p; wanted.Add(at) && at.Length > 0; at = Parent(at)) { }
        var found = new Dictionary<string, long>(StringComparer.Ordinal);
        Walk((path, offset) =>
        {
            if (wanted.Contains(path)) found.TryAdd(path, offset);
        }, null);
        return found;
    }

    /// <summary>Line and column (from 1; the column in characters) of a byte offset.</summary>
    public (int Line, int Column) LineColumn(long offset)
    {
        int at = (int)Math.Clamp(offset, 0, _bytes.Length);
        int line = _lineStarts.BinarySearch(at);
        if (line < 0) line = ~line - 1;
        int start = _lineStarts[line];
        return (line + 1, Encoding.UTF8.GetCharCount(_bytes, start, at - start) + 1);
    }

    /// <summary>The path of the field holding <paramref name="path"/> ("" for a field of the top level).</summary>
    public static string Parent(string path)
    {
        int cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
        return cut < 0 ? "" : path[..cut];
    }

    private sealed class Frame(string path, bool list)
    {
        public string Path { get; } = path;
        public bool List { get; } = list;
        public int Index { get; set; }
        public string? Field { get; set; }
        public HashSet<string>? Names { get; set; }
    }

    /// <summary>
    /// Reads the text token by token, telling <paramref name="visit"/> each field's path and where it
    /// starts (its name in an object, its value in a list). False when the text is not JSON.
    /// </summary>
    private bool Walk(Action<string, long>? visit, FaultList? faults)
    {
        var reader = new Utf8JsonReader(_bytes, ReaderOptions);
        var stack = new Stack<Frame>();
        try
        {
            while (reader.Read())
            {
                long offset = reader.TokenStartIndex;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                    {
                        var frame = stack.Peek();
                        string name = reader.GetString()!;
                        string path = frame.Path.Length == 0 ? name : frame.Path + "." + name;
                        // The reader takes the first of two same-named fields; a designer meant one of them, not that.
                        if (!(frame.Names ??= new HashSet<string>(StringComparer.Ordinal)).Add(name))
                        {
                            faults?.Add(path, "given twice; expected each field once in an object", offset);
                            path += "\u0000"; // the second is never the one a path names
                        }
                        frame.Field = path;
                        visit?.Invoke(path, offset);
                        break;
                    }
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        stack.Pop();
                        break;
                    default:
                    {
                        string path = "";
                        if (stack.TryPeek(out var frame))
                        {
                            if (frame.List)
                            {
                                path = $"{frame.Path}[{frame.Index++}]";
                                visit?.Invoke(path, offset);
                            }
                            else
                            {
                                path = frame.Field!;
                            }
                        }
                        else
                        {
                            visit?.Invoke(path, offset);
                        }
                        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                            stack.Push(new Frame(path, reader.TokenType == JsonTokenType.StartArray));
                        break;
                    }
                }
            }
            return true;
        }
        catch (JsonException ex)
        {
            faults?.Add(stack.TryPeek(out var frame) ? frame.Path.Replace("\u0000", "", StringComparison.Ordinal) : "", NotJson(ex), OffsetOf(ex));
            return false;
        }
    }

    private long OffsetOf(JsonException ex)
    {
        int line = (int)Math.Clamp(ex.LineNumber ?? 0, 0, _lineStarts.Count - 1);
        return Math.Min(_lineStarts[line] + (ex.BytePositionInLine ?? 0), _bytes.Length);
    }

    private static string NotJson(JsonException ex)
    {
        string detail = ex.Message;
        int cut = detail.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) detail = detail[..cut].TrimEnd('.', ' ');
        return $"not valid JSON ({detail})";
    }
}
