using System.Globalization;
using System.Runtime.CompilerServices;
using Cartona.Engine;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Storage;

namespace Zemko.Cartona;

/// <summary>
/// The one way to the stored keys of a world (<see cref="StoredKeys"/>). Every read is checked: a value
/// of another kind, or one the store could not read, reads as the key's starting value; a number outside
/// what play can produce (negative cash, a countdown that is not a finite number, more workers than the
/// upgrade allows) is clamped. Each such key is reported once per run in a warning that names it, and
/// the stored value is left as it is until the game next writes the key. Writes take the key's own
/// kind; a change that spans keys is one group (<see cref="Batch"/>), so a kill never leaves half of it.
/// </summary>
public sealed class StoredProgress
{
    private static readonly ConditionalWeakTable<World, StoredProgress> All = new();

    private readonly World _world;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    private StoredProgress(World world) => _world = world;

    /// <summary>The stored progress of <paramref name="world"/>.</summary>
    public static StoredProgress For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return All.GetValue(world, static w => new StoredProgress(w));
    }

    /// <summary>The upgrade tables that give the starting values and the limits; set by the first-run initialiser.</summary>
    public UpgradeSettings? Upgrades { get; set; }

    /// <summary>The world's log, where developer commands on stored values report.</summary>
    public Log Log => _world.Log;

    private IKeyValueStore Store => _world.Store;

    // ---------------------------------------------------------------- reads

    /// <summary>The whole number under <paramref name="key"/>; an absent key reads as 0.</summary>
    public int Get(StoredInt key) => Get(key, 0);

    /// <summary>The whole number under <paramref name="key"/>; an absent key reads as <paramref name="whenAbsent"/>.</summary>
    public int Get(StoredInt key, int whenAbsent)
    {
        ArgumentNullException.ThrowIfNull(key);
        var store = Store;
        if (!store.HasKey(key.Name)) return whenAbsent;
        int fallback = key.Start(Upgrades);
        if (!Readable(key, fallback.ToString(CultureInfo.InvariantCulture))) return fallback;
        int value = store.GetInt(key.Name);
        var (min, max) = key.Range(Upgrades);
        int clamped = (int)Math.Clamp(value, Math.Max(min, int.MinValue), Math.Min(max, int.MaxValue));
        if (clamped != value) Report(key.Name, $"holds {value}, outside {Describe(min)} to {Describe(max)}; it reads as {clamped}");
        return clamped;
    }

    /// <summary>The number under <paramref name="key"/>; an absent key reads as 0.</summary>
    public float Get(StoredFloat key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var store = Store;
        // Every stored number is an upgrade value: without the tables there is no start to fall back on and
        // no range, and the reader's own guard decides.
        if (!store.HasKey(key.Name) || Upgrades == null) return store.GetFloat(key.Name);
        float fallback = key.Start(Upgrades);
        if (!Readable(key, Describe(fallback))) return fallback;
        float value = store.GetFloat(key.Name);
        if (!float.IsFinite(value))
        {
            Report(key.Name, $"holds {Describe(value)}, not a finite number; it reads as {Describe(fallback)}");
            return fallback;
        }
        var (min, max) = key.Range(Upgrades);
        float clamped = (float)Math.Clamp(value, min, max);
        if (clamped != value) Report(key.Name, $"holds {Describe(value)}, outside {Describe(min)} to {Describe(max)}; it reads as {Describe(clamped)}");
        return clamped;
    }

    /// <summary>The text under <paramref name="key"/>; absent or of another kind, the empty text.</summary>
    public string Get(StoredText key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var store = Store;
        if (store.HasKey(key.Name) && !Readable(key, "no text")) return "";
        return store.GetString(key.Name);
    }

    /// <summary>True when <paramref name="key"/> is present, even with a value that cannot be read.</summary>
    public bool Has(StoredKey key) => Store.HasKey(key.Name);

    /// <summary>True when <paramref name="key"/> holds a readable value of its own kind.</summary>
    public bool HoldsReadable(StoredKey key) => Store.TryGetKind(key.Name, out var k) && k == key.Kind;

    /// <summary>Reads every key once, so each problem of the stored progress is reported at start.</summary>
    public void CheckAll()
    {
        foreach (var key in StoredKeys.All)
        {
            switch (key)
            {
                case StoredInt i: Get(i); break;
                case StoredFloat f: Get(f); break;
                case StoredText t: Get(t); break;
                // A mark means what its presence says; its value is never read.
            }
        }
    }

    // ---------------------------------------------------------------- writes

    public void Set(StoredInt key, int value) => Store.SetInt(key.Name, value);

    public void Set(StoredFloat key, float value) => Store.SetFloat(key.Name, value);

    public void Set(StoredText key, string value) => Store.SetString(key.Name, value);

    /// <summary>Sets <paramref name="key"/>: it then holds its own name.</summary>
    public void Set(StoredMark key) => Store.SetString(key.Name, key.Name);

    public void Delete(StoredKey key) => Store.DeleteKey(key.Name);

    /// <summary>Stores the starting value under <paramref name="upgrades"/> of each of <paramref name="keys"/>, in order, as one group.</summary>
    public void SetStart(IEnumerable<StoredKey> keys, UpgradeSettings upgrades)
    {
        ArgumentNullException.ThrowIfNull(upgrades);
        Batch(() =>
        {
            foreach (var key in keys)
            {
                switch (key)
                {
                    case StoredInt i: Set(i, i.Start(upgrades)); break;
                    case StoredFloat f: Set(f, f.Start(upgrades)); break;
                    default: throw new ArgumentException($"\"{key.Name}\" has no starting value.", nameof(keys));
                }
            }
        });
    }

    /// <inheritdoc cref="IKeyValueStore.BeginBatch"/>
    public IStoreBatch BeginBatch() => Store.BeginBatch();

    /// <inheritdoc cref="KeyValueStoreBatches.Batch"/>
    public void Batch(Action changes) => Store.Batch(changes);

    // ---------------------------------------------------------------- the store's health

    /// <summary>Every key with its value, ordered by key, for debug views.</summary>
    public IReadOnlyList<StoredEntry> Snapshot() => Store.Snapshot();

    /// <inheritdoc cref="IKeyValueStore.SaveState"/>
    public SaveState SaveState => Store.SaveState;

    /// <inheritdoc cref="IKeyValueStore.UnsavedGroups"/>
    public int UnsavedGroups => Store.UnsavedGroups;

    /// <inheritdoc cref="IKeyValueStore.RetryUnsaved"/>
    public bool RetryUnsaved() => Store.RetryUnsaved();

    // ---------------------------------------------------------------- checks

    /// <summary>Reports a problem of <paramref name="key"/> once per run.</summary>
    internal void Report(string key, string problem)
    {
        if (_reported.Add(key)) _world.Log.Warning($"Stored progress: \"{key}\" {problem}.");
    }

    private bool Readable(StoredKey key, string fallback)
    {
        // A value the store could not read at all was reported by the store when it opened.
        if (!Store.TryGetKind(key.Name, out var kind)) return false;
        if (kind == key.Kind) return true;
        Report(key.Name, $"holds {Name(kind)} where {Name(key.Kind)} belongs; it reads as {fallback}");
        return false;
    }

    private static string Name(StoredKind kind) => kind switch
    {
        StoredKind.Int => "a whole number",
        StoredKind.Float => "a number",
        _ => "text",
    };

    private static string Describe(double value) => value switch
    {
        double.PositiveInfinity => "no limit",
        double.NegativeInfinity => "no limit",
        _ => value.ToString(CultureInfo.InvariantCulture),
    };
}
