using System.Text.RegularExpressions;

namespace Cartona.Engine.Storage;

/// <summary>The kind of a value in a side-table column.</summary>
public enum SideColumnKind { Integer, Real, Text }

/// <summary>A column of a side table; every column holds a value in every row.</summary>
public readonly record struct SideColumn(string Name, SideColumnKind Kind);

/// <summary>
/// The shape of a table a service keeps beside the keys in the store's own file (the game's level
/// reports): rows appended under a growing id, of which the newest <see cref="Keep"/> are kept. The
/// names are code's own, never a player's, and are checked to be plain identifiers.
/// </summary>
public sealed partial class SideTable
{
    /// <param name="name">The table's name in the file.</param>
    /// <param name="owner">Who keeps it, as the log names it ("Level analytics").</param>
    /// <param name="row">What one row is, as the log names it ("a level report").</param>
    /// <param name="columns">The columns after the row id, in the order rows give their values.</param>
    /// <param name="keep">Rows kept; the oldest go first.</param>
    public SideTable(string name, string owner, string row, IReadOnlyList<SideColumn> columns, int keep)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(columns);
        ArgumentOutOfRangeException.ThrowIfLessThan(keep, 1);
        if (columns.Count == 0) throw new ArgumentException("A side table needs at least one column.", nameof(columns));
        CheckName(name, nameof(name));
        foreach (var c in columns)
        {
            CheckName(c.Name, nameof(columns));
            if (string.Equals(c.Name, IdColumn, StringComparison.OrdinalIgnoreCase))
                throw new ArgumentException($"\"{IdColumn}\" is the row id every side table has.", nameof(columns));
        }
        Name = name;
        Owner = owner;
        Row = row;
        Columns = columns.ToArray();
        Keep = keep;
    }

    /// <summary>The row id column every side table starts with.</summary>
    public const string IdColumn = "id";

    public string Name { get; }
    public string Owner { get; }
    public string Row { get; }
    public IReadOnlyList<SideColumn> Columns { get; }
    public int Keep { get; }

    private static void CheckName(string name, string parameter)
    {
        ArgumentNullException.ThrowIfNull(name, parameter);
        if (!Identifier().IsMatch(name))
            throw new ArgumentException($"\"{name}\" is not a plain name (letters, digits and underscores, not starting with a digit).", parameter);
    }

    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]*$")]
    private static partial Regex Identifier();
}

/// <summary>
/// The side tables of a store (<see cref="IKeyValueStore.SideTables"/>): a row appended inside a group of
/// changes (<see cref="IKeyValueStore.BeginBatch"/>) is saved in that group's commit, so the row and the
/// keys it describes survive a kill together or not at all; a row outside a group is a commit of its own.
/// </summary>
public interface ISideTables
{
    /// <summary>Null while rows reach the disk; otherwise why they do not.</summary>
    string? SaveProblem { get; }

    /// <summary>
    /// Appends one row to <paramref name="table"/>, making the table first if the file has none. A table
    /// of that name with other columns was not made by its owner: it is renamed, kept, and a table of the
    /// right shape is made in its place, with a warning. <paramref name="values"/> come in column order
    /// (a whole number, a number or a text each, as the column's kind). A row that fails is undone alone
    /// (the keys of its group are still saved) and logged. False when nothing was written.
    /// </summary>
    bool Append(SideTable table, params object[] values);
}
