using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using Cartona.Engine.Scenes;
using Cartona.Engine.Storage;

namespace Cartona.Engine.Replays;

/// <summary>An object whose transform a replay compares; the game says which, and what kind each is.</summary>
public readonly record struct TrackedObject(string Kind, SceneObject Object);

/// <summary>One named part of the state and its hash: a stored key, or an object's transform.</summary>
public readonly record struct StateEntry(string Name, uint Hash);

/// <summary>
/// Takes the state a replay compares: every stored key with its value, and the transforms (world position,
/// rotation, scale, active flag) of the objects the game tracks. Entries are named so a difference can be
/// told by name ("key Cash", "worker Player"); the whole state's hash runs over them in order. Names are
/// kept per object until a scene loads, so a probe allocates little once its objects were seen.
/// </summary>
public sealed class StateProbe
{
    private readonly Action<World, List<TrackedObject>> _collect;
    private readonly List<TrackedObject> _objects = new();
    private readonly Dictionary<SceneObject, string> _names = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _used = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _keyNames = new(StringComparer.Ordinal);
    private readonly List<StoredEntry> _keys = new();
    private readonly XxHash3 _whole = new();
    private static readonly Comparison<StoredEntry> ByKey = (a, b) => string.CompareOrdinal(a.Key, b.Key);
    private int _sceneLoads = -1;

    /// <param name="collect">Adds the objects to compare, in an order that play decides (creation order).</param>
    public StateProbe(Action<World, List<TrackedObject>> collect) => _collect = collect ?? throw new ArgumentNullException(nameof(collect));

    /// <summary>Fills <paramref name="entries"/> with the state now and returns the hash of all of it.</summary>
    public ulong Take(World world, List<StateEntry> entries)
    {
        entries.Clear();
        _keys.Clear();
        _keys.AddRange(world.Store.Snapshot());
        _keys.Sort(ByKey);
        Span<byte> buffer = stackalloc byte[48];
        foreach (var k in _keys)
        {
            if (!_keyNames.TryGetValue(k.Key, out var name)) _keyNames[k.Key] = name = "key " + k.Key;
            entries.Add(new StateEntry(name, HashValue(k, buffer)));
        }

        int loads = world.Scenes.History.Count;
        if (loads != _sceneLoads)
        {
            // A new scene's objects are new objects: names are given again, so they do not grow "#2" forever.
            _sceneLoads = loads;
            _names.Clear();
            _used.Clear();
        }
        _objects.Clear();
        _collect(world, _objects);
        foreach (var o in _objects)
        {
            if (o.Object.IsDestroyed) continue;
            if (!_names.TryGetValue(o.Object, out var name))
            {
                string baseName = o.Kind + " " + o.Object.Path;
                name = baseName;
                for (int n = 2; !_used.Add(name); n++) name = baseName + " #" + n;
                _names[o.Object] = name;
            }
            entries.Add(new StateEntry(name, HashTransform(o.Object, buffer)));
        }

        _whole.Reset();
        foreach (var e in entries)
        {
            _whole.Append(MemoryMarshal.AsBytes(e.Name.AsSpan()));
            BinaryPrimitives.WriteUInt32LittleEndian(buffer, e.Hash);
            _whole.Append(buffer[..4]);
        }
        return _whole.GetCurrentHashAsUInt64();
    }

    private static uint HashValue(in StoredEntry entry, Span<byte> buffer)
    {
        buffer[0] = (byte)entry.Kind;
        switch (entry.Value)
        {
            case int i: BinaryPrimitives.WriteInt32LittleEndian(buffer[1..], i); return (uint)XxHash3.HashToUInt64(buffer[..5]);
            case float f: BinaryPrimitives.WriteSingleLittleEndian(buffer[1..], f); return (uint)XxHash3.HashToUInt64(buffer[..5]);
            default: return (uint)XxHash3.HashToUInt64(MemoryMarshal.AsBytes((entry.Value?.ToString() ?? "").AsSpan()), entry.Kind.GetHashCode());
        }
    }

    private static uint HashTransform(SceneObject obj, Span<byte> buffer)
    {
        var t = obj.Transform;
        var p = t.Position;
        var r = t.Rotation;
        var s = t.LocalScale;
        Span<float> v = MemoryMarshal.Cast<byte, float>(buffer[..40]);
        v[0] = p.X; v[1] = p.Y; v[2] = p.Z;
        v[3] = r.X; v[4] = r.Y; v[5] = r.Z; v[6] = r.W;
        v[7] = s.X; v[8] = s.Y; v[9] = s.Z;
        buffer[40] = obj.ActiveInHierarchy ? (byte)1 : (byte)0;
        return (uint)XxHash3.HashToUInt64(buffer[..41]);
    }

    /// <summary>The readable value of a stored key now, for a message about a difference.</summary>
    public static string Describe(World world, string entryName)
    {
        if (!entryName.StartsWith("key ", StringComparison.Ordinal)) return entryName;
        string key = entryName[4..];
        foreach (var k in world.Store.Snapshot())
            if (k.Key == key) return $"stored key \"{key}\" (now {k.Value})";
        return $"stored key \"{key}\" (now missing)";
    }
}
