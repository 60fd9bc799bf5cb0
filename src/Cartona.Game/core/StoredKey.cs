using Cartona.Engine.Storage;

namespace Zemko.Cartona;

/// <summary>
/// One stored key: its name (from <see cref="PlayerPrefNames"/> or <see cref="AnalyticalEventNames"/>)
/// and the kind of value it holds. The subclasses add what a damaged value reads as and the range play
/// keeps it in; <see cref="StoredKeys"/> declares every key once, and <see cref="StoredProgress"/> is
/// the one way to read and write them.
/// </summary>
public abstract class StoredKey
{
    private protected StoredKey(string name, StoredKind kind)
    {
        Name = name;
        Kind = kind;
    }

    /// <summary>The key's name in the store; it never changes, or existing players' progress is lost.</summary>
    public string Name { get; }

    /// <summary>The kind of value stored under <see cref="Name"/>.</summary>
    public StoredKind Kind { get; }

    public override string ToString() => Name;
}

/// <summary>A number key: the value a damaged entry reads as, and the range a stored value is clamped to.</summary>
public abstract class StoredNumber<T> : StoredKey
{
    private readonly Func<UpgradeSettings?, T> _start;
    private readonly Func<UpgradeSettings?, (double Min, double Max)> _range;

    private protected StoredNumber(string name, StoredKind kind, Func<UpgradeSettings?, T> start, Func<UpgradeSettings?, (double Min, double Max)> range)
        : base(name, kind)
    {
        _start = start;
        _range = range;
    }

    /// <summary>The key's starting value under <paramref name="upgrades"/>: what the first run stores and a damaged value reads as.</summary>
    public T Start(UpgradeSettings? upgrades) => _start(upgrades);

    /// <summary>The values play can produce; a stored value outside them is clamped when read.</summary>
    public (double Min, double Max) Range(UpgradeSettings? upgrades) => _range(upgrades);
}

/// <summary>A whole-number key. A value of another kind reads as its starting value; one outside its range is clamped.</summary>
public sealed class StoredInt : StoredNumber<int>
{
    internal StoredInt(string name, Func<UpgradeSettings?, int> start, Func<UpgradeSettings?, (double Min, double Max)> range)
        : base(name, StoredKind.Int, start, range) { }
}

/// <summary>A number key, read the same way as <see cref="StoredInt"/>; a value that is not a finite number reads as its start.</summary>
public sealed class StoredFloat : StoredNumber<float>
{
    internal StoredFloat(string name, Func<UpgradeSettings?, float> start, Func<UpgradeSettings?, (double Min, double Max)> range)
        : base(name, StoredKind.Float, start, range) { }
}

/// <summary>A text key; a value of another kind reads as the empty text.</summary>
public sealed class StoredText : StoredKey
{
    internal StoredText(string name) : base(name, StoredKind.String) { }
}

/// <summary>A key whose presence is its meaning; when set, it holds its own name as text.</summary>
public sealed class StoredMark : StoredKey
{
    internal StoredMark(string name) : base(name, StoredKind.String) { }
}
