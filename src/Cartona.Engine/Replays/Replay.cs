using System.Globalization;
using Cartona.Engine.Storage;

namespace Cartona.Engine.Replays;

/// <summary>
/// What a replay starts from: the build and level files it belongs to, the seed, the launch settings that
/// change play, the screen, and every stored key as it was when play began.
/// </summary>
public sealed record ReplayHeader
{
    public string Build { get; init; } = "";
    /// <summary>Hash of each level file (by file name) the game played from.</summary>
    public SortedDictionary<string, string> LevelFiles { get; init; } = new(StringComparer.Ordinal);
    public int Seed { get; init; } = 1;
    /// <summary>Launch settings that change play, by name; a missing name is the setting's default.</summary>
    public SortedDictionary<string, string> Settings { get; init; } = new(StringComparer.Ordinal);
    public int Width { get; init; }
    public int Height { get; init; }
    public List<ReplayStoredValue> Store { get; init; } = new();
    /// <summary>First frame a window shows; the frames before it are stepped without drawing (a saved stretch of a long session).</summary>
    public long ViewFrom { get; init; }

    /// <summary>The header's store values for a store that starts a replay.</summary>
    public void FillStore(IKeyValueStore store)
    {
        foreach (var v in Store)
        {
            switch (v.Kind)
            {
                case "int": store.SetInt(v.Key, int.Parse(v.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)); break;
                case "float": store.SetFloat(v.Key, BitConverter.Int32BitsToSingle(int.Parse(v.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture))); break;
                default: store.SetString(v.Key, v.Value); break;
            }
        }
    }

    /// <summary>Every stored key, as a header records it (floats by their bits, so they come back exactly).</summary>
    public static List<ReplayStoredValue> FromStore(IKeyValueStore store)
    {
        var list = new List<ReplayStoredValue>();
        foreach (var e in store.Snapshot())
        {
            list.Add(e.Value switch
            {
                int i => new ReplayStoredValue(e.Key, "int", i.ToString(CultureInfo.InvariantCulture)),
                float f => new ReplayStoredValue(e.Key, "float", BitConverter.SingleToInt32Bits(f).ToString(CultureInfo.InvariantCulture)),
                _ => new ReplayStoredValue(e.Key, "string", e.Value?.ToString() ?? ""),
            });
        }
        return list;
    }
}

/// <summary>One stored key of a replay's starting store; kind is "int", "float" (value: the float's bits) or "string".</summary>
public sealed record ReplayStoredValue(string Key, string Kind, string Value);

/// <summary>
/// A comparison point of a recording: the frame, the hash of the whole state at its end, and the entries
/// whose hash changed since the check before (by index into <see cref="Replay.Names"/>) or that went away.
/// </summary>
public sealed class StateCheck
{
    public long Frame { get; init; }
    public ulong Hash { get; init; }
    public List<(int Name, uint Hash)> Changed { get; } = new();
    public List<int> Removed { get; } = new();
}

/// <summary>A recording: its header, every frame's input record (<see cref="InputFrames.RecordSize"/> bytes each) and its checks.</summary>
public sealed class Replay
{
    public Replay(ReplayHeader header, byte[] input, List<string> names, List<StateCheck> checks)
    {
        if (input.Length % InputFrames.RecordSize != 0) throw new ArgumentException("The input is not a whole number of frames.", nameof(input));
        Header = header;
        Input = input;
        Names = names;
        Checks = checks;
    }

    public ReplayHeader Header { get; set; }
    /// <summary>The frames' records, one after the other; a test may change a byte to see the replay notice.</summary>
    public byte[] Input { get; }
    public List<string> Names { get; }
    public List<StateCheck> Checks { get; }
    public long FrameCount => Input.Length / InputFrames.RecordSize;

    /// <summary>The hash at the last check (the last frame of a finished recording).</summary>
    public ulong FinalHash => Checks.Count > 0 ? Checks[^1].Hash : 0;

    public InputFrame Frame(long index) => InputFrames.Read(Input.AsSpan(checked((int)(index * InputFrames.RecordSize)), InputFrames.RecordSize));
}
