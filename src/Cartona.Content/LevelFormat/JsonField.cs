using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Cartona.Content.LevelFormat;

/// <summary>
/// One value of a level file with the path that leads to it, read strictly: every typed read names
/// what it expected, and an object read names its known fields, so a fault points at the exact field.
/// A read that finds a fault records it and gives a stand-in value, so the check goes on and finds the
/// file's other faults; the record built from stand-ins is never handed out. A missing field is a field
/// that does not exist; reading it is a fault, reading it with a fallback gives the fallback. The fields
/// of a value that is not an object are "dead": already at fault through it, they tell nothing more.
/// </summary>
internal readonly struct JsonField
{
    private const double NumberCap = 1e6;

    private readonly JsonElement _value;
    private readonly FaultList _faults;
    private readonly bool _dead;

    private JsonField(FaultList faults, string path, JsonElement value, bool exists, bool dead = false)
    {
        _faults = faults;
        Path = path;
        _value = value;
        Exists = exists && !dead;
        _dead = dead;
    }

    public string File => _faults.File;
    public string Path { get; }
    public bool Exists { get; }

    public static JsonField Root(FaultList faults, JsonElement value) => new(faults, "", value, true);

    /// <summary>Records a fault at this field (none for a dead one: its holder's fault says it).</summary>
    public void Fault(string problem)
    {
        if (!_dead) _faults.Add(Path, problem);
    }

    /// <summary>No fault found at this field or inside it so far: a check spanning fields may trust its values.</summary>
    public bool Ok => !_dead && !_faults.AnyAt(Path);

    /// <summary>Checks this is an object holding only <paramref name="known"/> fields.</summary>
    public JsonField Object(string what, params string[] known)
    {
        Log(new FieldRead("object", Names: known));
        if (!Expect(JsonValueKind.Object, what)) return this;
        foreach (var p in _value.EnumerateObject())
            if (System.Array.IndexOf(known, p.Name) < 0)
                Child(p.Name, p.Value).Fault($"unknown field; {what} has the fields {string.Join(", ", known)}");
        return this;
    }

    /// <summary>Checks this is an object, whatever its fields.</summary>
    public bool IsObject(string what) => Expect(JsonValueKind.Object, what);

    /// <summary>The field <paramref name="name"/> of this object, existing or not; dead when this is no object.</summary>
    public JsonField this[string name]
    {
        get
        {
            if (_dead || !Exists || _value.ValueKind != JsonValueKind.Object) return new JsonField(_faults, Join(name), default, false, dead: true);
            return _value.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null
                ? Child(name, v)
                : new JsonField(_faults, Join(name), default, false);
        }
    }

    public IReadOnlyList<JsonField> Array(string what, int min = 0)
    {
        Log(new FieldRead("array", min, LevelLoader.MaxListEntries));
        if (!Expect(JsonValueKind.Array, $"a list of {what}")) return [];
        int length = _value.GetArrayLength();
        if (length > LevelLoader.MaxListEntries)
        {
            // Its entries are not read: the cap is there so that no file makes the checks slow.
            Fault($"{length} given; at most {LevelLoader.MaxListEntries} {what} in one list (the cap of a level file)");
            return [];
        }
        var list = new List<JsonField>(length);
        int i = 0;
        foreach (var e in _value.EnumerateArray())
            list.Add(new JsonField(_faults, $"{Path}[{i++}]", e, true));
        if (list.Count < min) Fault($"{list.Count} given; at least {min} {what} expected");
        return list;
    }

    /// <summary>An optional list: absent is empty.</summary>
    public IReadOnlyList<JsonField> ArrayOrEmpty(string what) => Exists ? Array(what) : [];

    public float Number()
    {
        Log(new FieldRead("number", -NumberCap, NumberCap));
        return NumberCore();
    }

    public float Number(float fallback) => Exists ? Number() : fallback;

    /// <summary>A number within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public float Number(float min, float max, string unit)
    {
        Log(new FieldRead("number", Exact(min), Exact(max)));
        float v = NumberCore(out bool read);
        if (read && (v < min || v > max))
        {
            Fault($"{Show()} is out of range; expected {unit} from {F(min)} to {F(max)}");
            return min;
        }
        return v;
    }

    public float Positive(string unit)
    {
        Log(new FieldRead("number", 0, NumberCap, ExclusiveMin: true));
        float v = NumberCore(out bool read);
        if (read && v <= 0f)
        {
            Fault($"{Show()} is not above 0; expected {unit} above 0");
            return 1f;
        }
        return read ? v : 1f;
    }

    public int Int(int min, int max)
    {
        Log(new FieldRead("integer", min, max));
        return IntCore(min, max);
    }

    /// <summary>
    /// A whole number from <paramref name="min"/> to a bound that depends on the rest of the file (an
    /// index into a list); <paramref name="outOfRange"/> words the fault of a number outside.
    /// </summary>
    public int Index(int min, int max, Func<int, string>? outOfRange = null)
    {
        Log(new FieldRead("index", min));
        return IntCore(min, max, outOfRange);
    }

    public string String()
    {
        Log(new FieldRead("string"));
        if (!Expect(JsonValueKind.String, "a text")) return "";
        string s = _value.GetString()!;
        if (string.IsNullOrWhiteSpace(s)) Fault("is empty; expected a text");
        return s;
    }

    public string? StringOrNull() => Exists ? String() : null;

    public bool Bool(bool fallback)
    {
        Log(new FieldRead("boolean"));
        if (!Exists) return fallback;
        if (_value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            Fault($"{Show()} is not true or false; expected true or false");
            return fallback;
        }
        return _value.GetBoolean();
    }

    /// <summary>A name from a closed set; an unknown one lists the set. The stand-in is the set's first.</summary>
    public string OneOf(string what, IEnumerable<string> known)
    {
        var names = known as IReadOnlyList<string> ?? known.ToArray();
        Log(new FieldRead("enum", Names: names));
        if (_dead) return names[0];
        if (!Exists || _value.ValueKind != JsonValueKind.String)
        {
            Fault($"{(Exists ? Show() + " is " + KindName(_value.ValueKind) : "missing")}; expected a {what}, one of {string.Join(", ", names)}");
            return names[0];
        }
        string s = _value.GetString()!;
        if (!names.Contains(s, StringComparer.Ordinal))
        {
            Fault(string.IsNullOrWhiteSpace(s) ? "is empty; expected a text" : $"unknown {what} \"{s}\"; known {what}s: {string.Join(", ", names)}");
            return names[0];
        }
        return s;
    }

    public TEnum Enum<TEnum>(string what, TEnum fallback) where TEnum : struct, System.Enum
    {
        if (!Exists)
        {
            Log(new FieldRead("enum", Names: System.Enum.GetNames<TEnum>()));
            return fallback;
        }
        string s = OneOf(what, System.Enum.GetNames<TEnum>());
        return Ok ? System.Enum.Parse<TEnum>(s) : fallback;
    }

    /// <summary>[x, y, z].</summary>
    public Vector3 Vec3()
    {
        Log(new FieldRead("numbers", -NumberCap, NumberCap, Length: 3));
        var n = Numbers(3, "[x, y, z]");
        return new Vector3(n[0], n[1], n[2]);
    }

    public Vector3 Vec3(Vector3 fallback) => Exists ? Vec3() : fallback;

    /// <summary>Two numbers: [x, z] on the ground, or [width, depth].</summary>
    public Vector2 Vec2(string shape)
    {
        Log(new FieldRead("numbers", -NumberCap, NumberCap, Length: 2));
        var n = Numbers(2, shape);
        return new Vector2(n[0], n[1]);
    }

    /// <summary>Two numbers each above 0.</summary>
    public Vector2 Size2(string shape)
    {
        Log(new FieldRead("numbers", 0, NumberCap, ExclusiveMin: true, Length: 2));
        var n = Numbers(2, shape, positive: true);
        return new Vector2(n[0], n[1]);
    }

    /// <summary>Three numbers each above 0.</summary>
    public Vector3 Size3()
    {
        Log(new FieldRead("numbers", 0, NumberCap, ExclusiveMin: true, Length: 3));
        var n = Numbers(3, "[width, height, depth]", positive: true);
        return new Vector3(n[0], n[1], n[2]);
    }

    /// <summary>True for a number, false for a text: for fields that take either (an index or an id).</summary>
    public bool IsNumber => Exists && _value.ValueKind == JsonValueKind.Number;

    /// <summary>A whole number in range, without its own read logged; the stand-in is <paramref name="min"/>.</summary>
    private int IntCore(int min, int max, Func<int, string>? outOfRange = null)
    {
        if (!Expect(JsonValueKind.Number, "a whole number")) return min;
        if (!_value.TryGetInt32(out int v))
        {
            Fault($"{Show()} is not a whole number; expected a whole number from {min} to {max}");
            return min;
        }
        if (v < min || v > max)
        {
            Fault(outOfRange?.Invoke(v) ?? $"{v} is out of range; expected a whole number from {min} to {max}");
            return min;
        }
        return v;
    }

    private float NumberCore() => NumberCore(out _);

    private float NumberCore(out bool read)
    {
        read = false;
        if (!Expect(JsonValueKind.Number, "a number")) return 0f;
        double d = _value.GetDouble();
        if (!double.IsFinite(d) || Math.Abs(d) > NumberCap)
        {
            Fault($"{Show()} is out of range; expected a number of metres, degrees or seconds");
            return 0f;
        }
        read = true;
        return (float)d;
    }

    /// <summary>
    /// A list of <paramref name="count"/> numbers. A list of another length is a fault at the list; a
    /// value in it that is no number, out of range or (for a size) not above 0 is a fault at that value.
    /// </summary>
    private float[] Numbers(int count, string shape, bool positive = false)
    {
        var result = new float[count];
        if (positive) System.Array.Fill(result, 1f);
        if (_dead) return result;
        if (!Exists)
        {
            Fault($"missing; expected {shape}");
            return result;
        }
        if (_value.ValueKind != JsonValueKind.Array || _value.GetArrayLength() != count)
        {
            Fault($"{Show()} is not {count} numbers; expected {shape}");
            return result;
        }
        int i = 0;
        foreach (var e in _value.EnumerateArray())
        {
            var n = new JsonField(_faults, $"{Path}[{i}]", e, true);
            if (e.ValueKind != JsonValueKind.Number)
                n.Fault($"{n.Show()} is {KindName(e.ValueKind)}; expected a number in {shape}");
            else if (e.GetDouble() is var d && (!double.IsFinite(d) || Math.Abs(d) > NumberCap))
                n.Fault($"{n.Show()} is out of range; expected {shape}");
            else if (positive && d <= 0)
                n.Fault($"{n.Show()} is not above 0; expected {shape} in metres, each above 0");
            else
                result[i] = (float)d;
            i++;
        }
        return result;
    }

    private bool Expect(JsonValueKind kind, string what)
    {
        if (_dead) return false;
        if (!Exists)
        {
            Fault($"missing; expected {what}");
            return false;
        }
        if (_value.ValueKind != kind)
        {
            Fault($"{Show()} is {KindName(_value.ValueKind)}; expected {what}");
            return false;
        }
        return true;
    }

    private void Log(FieldRead read) => _faults.Log?.Add(Path, read);

    /// <summary>A bound as it is written (0.2, not the float nearest it).</summary>
    private static double Exact(float v) => double.Parse(v.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    private JsonField Child(string name, JsonElement value) => new(_faults, Join(name), value, true);

    private string Join(string name) => Path.Length == 0 ? name : Path + "." + name;

    /// <summary>The value as it stands in the file on one line, shortened.</summary>
    private string Show()
    {
        string raw = _value.GetRawText();
        if (raw.Length > 400) raw = raw[..400];
        if (raw.Contains('\n')) raw = System.Text.RegularExpressions.Regex.Replace(raw, @"\s*\n\s*", "");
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
