using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Cartona.Content.LevelFormat;

/// <summary>
/// One value of a level file with the path that leads to it, read strictly: every typed read names
/// what it expected, and an object read names its known fields, so an error points at the exact field.
/// A missing field is a field that does not exist; reading it fails, reading it with a fallback gives
/// the fallback.
/// </summary>
internal readonly struct JsonField
{
    private readonly JsonElement _value;

    private JsonField(string file, string path, JsonElement value, bool exists)
    {
        File = file;
        Path = path;
        _value = value;
        Exists = exists;
    }

    public string File { get; }
    public string Path { get; }
    public bool Exists { get; }

    public static JsonField Root(string file, JsonElement value) => new(file, "", value, true);

    /// <summary>An error at this field.</summary>
    public LevelFormatException Error(string problem) => new(File, Path.Length == 0 ? "(top level)" : Path, problem);

    /// <summary>Checks this is an object holding only <paramref name="known"/> fields.</summary>
    public JsonField Object(string what, params string[] known)
    {
        Expect(JsonValueKind.Object, what);
        foreach (var p in _value.EnumerateObject())
            if (System.Array.IndexOf(known, p.Name) < 0)
                throw Child(p.Name, p.Value).Error($"unknown field; {what} has the fields {string.Join(", ", known)}");
        return this;
    }

    /// <summary>Checks this is an object, whatever its fields.</summary>
    public void IsObject(string what) => Expect(JsonValueKind.Object, what);

    /// <summary>The field <paramref name="name"/> of this object, existing or not.</summary>
    public JsonField this[string name] =>
        _value.ValueKind == JsonValueKind.Object && _value.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null
            ? Child(name, v)
            : new JsonField(File, Join(name), default, false);

    public IReadOnlyList<JsonField> Array(string what, int min = 0)
    {
        Expect(JsonValueKind.Array, $"a list of {what}");
        int length = _value.GetArrayLength();
        if (length > LevelLoader.MaxListEntries)
            throw Error($"{length} given; at most {LevelLoader.MaxListEntries} {what} in one list (the cap of a level file)");
        var list = new List<JsonField>(length);
        int i = 0;
        foreach (var e in _value.EnumerateArray())
            list.Add(new JsonField(File, $"{Path}[{i++}]", e, true));
        if (list.Count < min) throw Error($"{list.Count} given; at least {min} {what} expected");
        return list;
    }

    /// <summary>An optional list: absent is empty.</summary>
    public IReadOnlyList<JsonField> ArrayOrEmpty(string what) => Exists ? Array(what) : System.Array.Empty<JsonField>();

    public float Number()
    {
        Expect(JsonValueKind.Number, "a number");
        double d = _value.GetDouble();
        if (!double.IsFinite(d) || Math.Abs(d) > 1e6) throw Error($"{Show()} is out of range; expected a number of metres, degrees or seconds");
        return (float)d;
    }

    public float Number(float fallback) => Exists ? Number() : fallback;

    /// <summary>A number within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public float Number(float min, float max, string unit)
    {
        float v = Number();
        if (v < min || v > max) throw Error($"{Show()} is out of range; expected {unit} from {F(min)} to {F(max)}");
        return v;
    }

    public float Positive(string unit)
    {
        float v = Number();
        if (v <= 0f) throw Error($"{Show()} is not above 0; expected {unit} above 0");
        return v;
    }

    public int Int(int min, int max)
    {
        Expect(JsonValueKind.Number, "a whole number");
        if (!_value.TryGetInt32(out int v)) throw Error($"{Show()} is not a whole number; expected a whole number from {min} to {max}");
        if (v < min || v > max) throw Error($"{v} is out of range; expected a whole number from {min} to {max}");
        return v;
    }

    public string String()
    {
        Expect(JsonValueKind.String, "a text");
        string s = _value.GetString()!;
        if (string.IsNullOrWhiteSpace(s)) throw Error("is empty; expected a text");
        return s;
    }

    public string? StringOrNull() => Exists ? String() : null;

    public bool Bool(bool fallback)
    {
        if (!Exists) return fallback;
        if (_value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error($"{Show()} is not true or false; expected true or false");
        return _value.GetBoolean();
    }

    /// <summary>A name from a closed set; an unknown one lists the set.</summary>
    public string OneOf(string what, IEnumerable<string> known)
    {
        if (!Exists || _value.ValueKind != JsonValueKind.String)
            throw Error($"{(Exists ? Show() + " is " + KindName(_value.ValueKind) : "missing")}; expected a {what}, one of {string.Join(", ", known)}");
        string s = String();
        if (!known.Contains(s, StringComparer.Ordinal))
            throw Error($"unknown {what} \"{s}\"; known {what}s: {string.Join(", ", known)}");
        return s;
    }

    public TEnum Enum<TEnum>(string what, TEnum fallback) where TEnum : struct, System.Enum
    {
        if (!Exists) return fallback;
        string s = OneOf(what, System.Enum.GetNames<TEnum>());
        return System.Enum.Parse<TEnum>(s);
    }

    /// <summary>[x, y, z].</summary>
    public Vector3 Vec3()
    {
        var n = Numbers(3, "[x, y, z]");
        return new Vector3(n[0], n[1], n[2]);
    }

    public Vector3 Vec3(Vector3 fallback) => Exists ? Vec3() : fallback;

    /// <summary>Two numbers: [x, z] on the ground, or [width, depth].</summary>
    public Vector2 Vec2(string shape)
    {
        var n = Numbers(2, shape);
        return new Vector2(n[0], n[1]);
    }

    /// <summary>Two numbers each above 0.</summary>
    public Vector2 Size2(string shape)
    {
        var v = Vec2(shape);
        if (v.X <= 0f || v.Y <= 0f) throw Error($"{Show()} has a side that is not above 0; expected {shape} in metres, each above 0");
        return v;
    }

    /// <summary>Three numbers each above 0.</summary>
    public Vector3 Size3()
    {
        var v = Vec3();
        if (v.X <= 0f || v.Y <= 0f || v.Z <= 0f) throw Error($"{Show()} has a side that is not above 0; expected [width, height, depth] in metres, each above 0");
        return v;
    }

    /// <summary>True for a number, false for a text: for fields that take either (an index or an id).</summary>
    public bool IsNumber => Exists && _value.ValueKind == JsonValueKind.Number;

    private float[] Numbers(int count, string shape)
    {
        if (_value.ValueKind != JsonValueKind.Array || _value.GetArrayLength() != count ||
            _value.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number))
        {
            if (!Exists) throw Error($"missing; expected {shape}");
            throw Error($"{Show()} is not {count} numbers; expected {shape}");
        }
        var result = new float[count];
        int i = 0;
        foreach (var e in _value.EnumerateArray())
        {
            double d = e.GetDouble();
            if (!double.IsFinite(d) || Math.Abs(d) > 1e6) throw Error($"{Show()} is out of range; expected {shape}");
            result[i++] = (float)d;
        }
        return result;
    }

    private void Expect(JsonValueKind kind, string what)
    {
        if (!Exists) throw Error($"missing; expected {what}");
        if (_value.ValueKind != kind) throw Error($"{Show()} is {KindName(_value.ValueKind)}; expected {what}");
    }

    private JsonField Child(string name, JsonElement value) => new(File, Join(name), value, true);

    private string Join(string name) => Path.Length == 0 ? name : Path + "." + name;

    /// <summary>The value as it stands in the file, shortened.</summary>
    private string Show()
    {
        string raw = _value.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }

    private static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "empty",
    };

    internal static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
