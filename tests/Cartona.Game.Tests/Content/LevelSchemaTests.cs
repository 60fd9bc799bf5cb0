using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Cartona.Content.LevelFormat;
using Json.Schema;

namespace Cartona.Game.Tests.Content;

/// <summary>
/// levels/level.schema.json and levels/sequence.schema.json, the formats an editor completes and checks
/// against, held to the reader: the shipped files meet them, and the schemas and the reader agree field by
/// field on the fields there are, their types and bounds, and which of them a file must have.
/// </summary>
public class LevelSchemaTests
{
    private static readonly JsonDocumentOptions WithComments = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly string SchemaText = File.ReadAllText(Path.Combine(LevelLoader.ShippedFolder, "level.schema.json"));
    private static readonly JsonSchema Schema = JsonSchema.FromText(SchemaText);
    private static readonly JsonNode SchemaNode = JsonNode.Parse(SchemaText)!;

    private static readonly string SequenceSchemaText = File.ReadAllText(Path.Combine(LevelLoader.ShippedFolder, "sequence.schema.json"));
    private static readonly JsonSchema SequenceSchema = JsonSchema.FromText(SequenceSchemaText);
    private static readonly JsonNode SequenceSchemaNode = JsonNode.Parse(SequenceSchemaText)!;

    private static bool IsSequence(string file) => file == LevelLoader.SequenceFile;

    /// <summary>The faults our reader finds in a level or sequence file.</summary>
    private static IReadOnlyList<LevelFault> Check(string file, string text) =>
        IsSequence(file) ? LevelLoader.CheckSequence(file, text).Faults : LevelLoader.CheckLevel(file, text).Faults;

    private static string Shipped(string file) => File.ReadAllText(Path.Combine(LevelLoader.ShippedFolder, file));

    private static string[] ShippedLevelFiles() => Directory.GetFiles(LevelLoader.ShippedFolder, "*.json")
        .Select(Path.GetFileName).Where(f => f is not (LevelLoader.SequenceFile or "level.schema.json" or "sequence.schema.json")).Order(StringComparer.Ordinal).ToArray()!;

    private static EvaluationResults Evaluate(string file, string text)
    {
        using var doc = JsonDocument.Parse(text, WithComments);
        return (IsSequence(file) ? SequenceSchema : Schema).Evaluate(doc.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
    }

    private static string Errors(EvaluationResults r) => string.Join("; ",
        (r.Details ?? []).Where(d => d.Errors != null).SelectMany(d => d.Errors!.Select(e => $"{d.InstanceLocation}: {e.Value}")));

    [Fact]
    public void Every_shipped_level_file_meets_the_schema_and_the_reader()
    {
        var files = ShippedLevelFiles();
        Assert.Equal(LevelLibrary.ShippedLevels.Sequence.Levels.Select(l => l.File).Order(StringComparer.Ordinal), files);
        foreach (var file in files.Append(LevelLoader.SequenceFile))
        {
            var result = Evaluate(file, Shipped(file));
            Assert.True(result.IsValid, $"{file}: {Errors(result)}");
            Assert.Empty(Check(file, Shipped(file)));
        }
    }

    [Theory]
    [InlineData("picking-1.json", "items[2].kind", "\"sofaa\"")]
    [InlineData("picking-1.json", "countdownSeconds", "0")]
    [InlineData("picking-1.json", "items[0].colour", "\"red\"")]
    [InlineData("decorating-1.json", "regions[0].cards[0].hanging", "1")]
    [InlineData("decorating-1.json", "room.walls[0].region", "-1")]
    [InlineData("sequence.json", "levels[1].scene", "\"Shop 1\"")]
    [InlineData("sequence.json", "levels[1].file", "\"../picking-1.json\"")]
    public void The_schema_refuses_what_the_reader_refuses_field_by_field(string file, string path, string value)
    {
        string text = Edit(Shipped(file), path, JsonNode.Parse(value));
        Assert.False(Evaluate(file, text).IsValid);
        Assert.Contains(Check(file, text), f => f.Path == path);
    }

    // ---- the schema and the reader in agreement ----

    /// <summary>
    /// The shipped files with the optional fields none of them uses, so that every field the reader knows
    /// is read from some file and held to the schema.
    /// </summary>
    private static IEnumerable<(string File, string Text)> Fixtures()
    {
        foreach (var file in ShippedLevelFiles().Append(LevelLoader.SequenceFile)) yield return (file, Shipped(file));
        yield return ("every-loading-field.json", Edits(Shipped("picking-1.json"),
            ("camera.landscape", """{ "position": [0.3, 10, -12], "lookAt": [0.3, 0.2, 0.8], "fieldOfView": 40 }"""),
            ("camera.fit", """{ "height": 9 }"""),
            ("waitingArea.yaw", "0"),
            ("truck.start.yaw", "0"),
            ("street.car.startDelay", "1"),
            ("house.walls[1].doors", """[ { "at": 0, "width": 1, "height": 2 } ]"""),
            ("house.walls[1].hangAngle", "[0, -90]"),
            ("house.props[0].yaw", "10"),
            ("house.props[0].scale", "1"),
            ("items[0].grab", "\"Carry\""),
            ("items[0].flight.flip", "[0, 0, 0]"),
            ("items[1].flight.shrink", "false"),
            ("items[4].flight.scaleDownFactor", "0.6"),
            ("items[5].stackedOn", "3"),
            ("items[5].position", "[-1.7, 0.85, 2.2]")));
        yield return ("every-decorating-field.json", Edits(Shipped("decorating-1.json"),
            ("room.walls[0].doors", """[ { "at": 0, "width": 1, "height": 2 } ]"""),
            ("room.walls[0].hangAngle", "[0, 0]"),
            ("room.scenery[0].region", "0"),
            ("room.scenery[0].emitter", "false"),
            ("regions[0].cards[0].hanging", "false")));
        // A region with no wall of its own, and so only standing cards, is read the same as any other.
        yield return ("a-region-without-walls.json", Edits(Shipped("decorating-1.json"),
            ("room.walls[1].region", null),
            ("regions[1].cards", """[ { "kind": "tv" }, { "kind": "plant" } ]""")));
    }

    private static string Edits(string text, params (string Path, string? Json)[] edits)
    {
        foreach (var (path, json) in edits) text = Edit(text, path, json == null ? null : JsonNode.Parse(json));
        return text;
    }

    /// <summary>The text with the field at <paramref name="path"/> set (added when new), or removed for null.</summary>
    private static string Edit(string text, string path, JsonNode? value)
    {
        var root = JsonNode.Parse(text, documentOptions: WithComments)!;
        var steps = Regex.Matches(path, @"[^.\[\]]+|\[\d+\]").Select(m => m.Value).ToArray();
        JsonNode parent = root;
        foreach (var step in steps[..^1]) parent = step[0] == '[' ? parent[int.Parse(step[1..^1])]! : parent[step]!;
        string last = steps[^1];
        if (last[0] == '[') parent[int.Parse(last[1..^1])] = value;
        else if (value == null) parent.AsObject().Remove(last);
        else parent[last] = value;
        return root.ToJsonString();
    }

    private static List<(string Path, FieldRead Read)> Reads(string file, string text)
    {
        var log = new ReadLog();
        var faults = IsSequence(file) ? LevelLoader.CheckSequence(file, text, log).Faults : LevelLoader.Level(file, text, log).Faults;
        Assert.True(faults.Count == 0, $"{file}: {string.Join("; ", faults)}");
        return log.Reads;
    }

    /// <summary>A path with its list indices left out: the shape of a field, whichever entry it is in.</summary>
    private static string Shape(string path) => Regex.Replace(path, @"\[\d+\]", "[]");

    [Fact]
    public void Every_field_the_reader_knows_is_in_the_schema_with_its_type_and_bounds_and_the_schema_has_no_other()
    {
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        // Each kind of object the reader reads (known by its fields, wherever it stands) and the fields read from one.
        var known = new Dictionary<string, (string Shape, IReadOnlyList<string> Fields)>(StringComparer.Ordinal);
        var read = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (file, text) in Fixtures())
        {
            string kind = IsSequence(file) ? "sequence" : JsonNode.Parse(text, documentOptions: WithComments)!["kind"]!.GetValue<string>();
            var reads = Reads(file, text);
            var objects = reads.Where(x => x.Read.Type == "object").GroupBy(x => x.Path).ToDictionary(g => g.Key, g => string.Join(",", g.First().Read.Names!));
            foreach (var (path, r) in reads)
            {
                int cut = Math.Max(path.LastIndexOf('.'), -1);
                if (!path.EndsWith(']') && objects.TryGetValue(cut < 0 ? "" : path[..cut], out var holder))
                    read.Add(holder + "." + path[(cut + 1)..]);
                string shape = Shape(path);
                if (r.Type == "object") known.TryAdd(string.Join(",", r.Names!), (shape, r.Names!));
                var nodes = SchemaAt(kind, path).ToArray();
                if (nodes.Length == 0)
                {
                    problems.Add($"{shape}: read as {r.Type}, not in the schema");
                    continue;
                }
                if (!nodes.Any(n => Agrees(n, r, out _)))
                {
                    Agrees(nodes[0], r, out var why);
                    problems.Add($"{shape}: read as {Describe(r)}; the schema says {why}");
                }
            }
        }
        // Every field of every kind of object the reader reads was read from some file, so its type was held above.
        foreach (var (kind, (shape, fields)) in known)
            foreach (var field in fields)
                if (!read.Contains(kind + "." + field))
                    problems.Add($"{(shape.Length == 0 ? field : shape + "." + field)}: known to the reader but in no fixture; give it a value in Fixtures()");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_field_the_reader_needs_is_one_the_schema_requires()
    {
        // Each field of each object, once per shape and file: taken away, the reader refuses the file at
        // the field (or at its object, for the fields of which one must be given) exactly when the schema does.
        var problems = new List<string>();
        foreach (var (file, text) in Fixtures())
        {
            var whole = Evaluate(file, text);
            Assert.True(whole.IsValid, $"{file}: {Errors(whole)}");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var root = JsonNode.Parse(text, documentOptions: WithComments)!;
            foreach (var (path, _) in Fields(root, ""))
            {
                if (!seen.Add(Shape(path))) continue;
                string without = Edit(text, path, null);
                var faults = Check(file, without);
                string parent = path.Contains('.') ? path[..path.LastIndexOf('.')] : "";
                bool reader = faults.Any(f => f.Path == path || (f.Path == parent && parent.Length > 0));
                bool schema = !Evaluate(file, without).IsValid;
                if (reader != schema)
                    problems.Add($"{file}: without {path} the reader {(reader ? "refuses" : "accepts")} the file, the schema {(schema ? "refuses" : "accepts")} it");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Every field of every object in <paramref name="node"/>, with its path.</summary>
    private static IEnumerable<(string Path, JsonNode? Value)> Fields(JsonNode? node, string path)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (name, value) in o.ToArray())
                {
                    string at = path.Length == 0 ? name : path + "." + name;
                    yield return (at, value);
                    foreach (var inner in Fields(value, at)) yield return inner;
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                    foreach (var inner in Fields(a[i], $"{path}[{i}]")) yield return inner;
                break;
        }
    }

    // ---- reading the schema ----

    /// <summary>
    /// The schema nodes a value at <paramref name="path"/> of a level of <paramref name="kind"/> (or of the
    /// "sequence") must meet; more than one where it takes either.
    /// </summary>
    private static IEnumerable<JsonObject> SchemaAt(string kind, string path)
    {
        // The kind itself is read before the level's own fields are known.
        if (path == "kind" && kind != "sequence") return Alternatives(SchemaNode["properties"]!["kind"]!);
        IEnumerable<JsonObject> nodes = Alternatives(kind == "sequence" ? SequenceSchemaNode : SchemaNode["$defs"]![kind + "Level"]!);
        foreach (Match step in Regex.Matches(path, @"[^.\[\]]+|\[\d+\]"))
            nodes = nodes.SelectMany(n => step.Value[0] == '['
                ? n["items"] is { } items ? Alternatives(items) : []
                : Properties(n).TryGetValue(step.Value, out var p) ? Alternatives(p) : []).ToArray();
        return nodes;
    }

    /// <summary>A node with its reference followed and a "null allowed" left out; each branch of a choice.</summary>
    private static IEnumerable<JsonObject> Alternatives(JsonNode node)
    {
        var o = node.AsObject();
        if (o["anyOf"] is JsonArray any && o["$ref"] == null && o["type"] == null)
            return any.Where(b => b!["type"]?.GetValue<string>() != "null").SelectMany(b => Alternatives(b!));
        return [o];
    }

    private static JsonObject? Referenced(JsonObject o) =>
        o["$ref"]?.GetValue<string>() is { } r ? SchemaNode["$defs"]![r["#/$defs/".Length..]]!.AsObject() : null;

    /// <summary>The node's properties and those of the node it refers to.</summary>
    private static Dictionary<string, JsonNode> Properties(JsonObject o)
    {
        var result = Referenced(o) is { } r ? Properties(r) : new Dictionary<string, JsonNode>(StringComparer.Ordinal);
        if (o["properties"] is JsonObject props)
            foreach (var (name, value) in props) result[name] = value!;
        return result;
    }

    /// <summary>A keyword of the node or of the node it refers to.</summary>
    private static JsonNode? Keyword(JsonObject o, string name) => o[name] ?? (Referenced(o) is { } r ? Keyword(r, name) : null);

    private static double? Number(JsonObject o, string name) => Keyword(o, name)?.GetValue<double>();

    private static bool Agrees(JsonObject node, FieldRead read, out string why)
    {
        string? type = Keyword(node, "type")?.GetValue<string>();
        why = $"type {type ?? "(none)"}, minimum {Number(node, "minimum")}, exclusiveMinimum {Number(node, "exclusiveMinimum")}, maximum {Number(node, "maximum")}";
        switch (read.Type)
        {
            case "object":
                var names = Properties(node).Keys.Order(StringComparer.Ordinal).ToArray();
                why = $"type {type} with the fields {string.Join(", ", names)}";
                bool closed = Keyword(node, "additionalProperties")?.GetValue<bool>() == false || Keyword(node, "unevaluatedProperties")?.GetValue<bool>() == false;
                return type == "object" && closed && names.SequenceEqual(read.Names!.Order(StringComparer.Ordinal));
            case "array":
                why = $"type {type}, minItems {Number(node, "minItems")}, maxItems {Number(node, "maxItems")}";
                return type == "array" && (Number(node, "minItems") ?? 0) == read.Min && Number(node, "maxItems") == read.Max;
            case "numbers":
                why = $"type {type}, minItems {Number(node, "minItems")}, maxItems {Number(node, "maxItems")}";
                return type == "array" && Number(node, "minItems") == read.Length && Number(node, "maxItems") == read.Length
                       && Agrees(Alternatives(Keyword(node, "items")!).Single(), read with { Type = "number", Length = null }, out _);
            case "number" or "integer":
                bool lower = read.ExclusiveMin
                    ? Number(node, "exclusiveMinimum") == read.Min && Number(node, "minimum") == null
                    : Number(node, "minimum") == read.Min && Number(node, "exclusiveMinimum") == null;
                return type == read.Type && lower && Number(node, "maximum") == read.Max;
            case "index":
                return type == "integer" && Number(node, "minimum") == read.Min && Number(node, "maximum") == null;
            case "string":
                return type == "string" && Keyword(node, "pattern")?.GetValue<string>() == "\\S";
            case "boolean":
                return type == "boolean";
            case "enum":
                var values = Keyword(node, "enum")?.AsArray().Select(v => v!.GetValue<string>()).Order(StringComparer.Ordinal).ToArray()
                             ?? (Keyword(node, "const") is { } c ? [c.GetValue<string>()] : []);
                why = $"one of {string.Join(", ", values)}";
                return values.SequenceEqual(read.Names!.Order(StringComparer.Ordinal));
            default:
                why = $"nothing the reader reads as {read.Type}";
                return false;
        }
    }

    private static string Describe(FieldRead r) => r.Type switch
    {
        "object" => $"an object of {string.Join(", ", r.Names!)}",
        "enum" => $"one of {string.Join(", ", r.Names!)}",
        _ => $"{r.Type} (min {r.Min}{(r.ExclusiveMin ? " exclusive" : "")}, max {r.Max}, length {r.Length})",
    };
}
