namespace Cartona.Editor;

/// <summary>
/// Undo and redo over whole-file snapshots: a level file is a few kilobytes, so a snapshot per change is
/// cheap and can never drift from the edit that made it.
/// </summary>
public sealed class EditHistory
{
    private const int Limit = 500;
    private readonly List<(string Label, string Text)> _states = new();
    private int _at = -1;

    /// <summary>Starts the history at a loaded file.</summary>
    public void Reset(string text)
    {
        _states.Clear();
        _states.Add(("Opened", text));
        _at = 0;
    }

    /// <summary>Records a change; anything that was undone is dropped, as in every editor.</summary>
    public void Record(string label, string text)
    {
        if (_at >= 0 && _states[_at].Text == text) return;
        _states.RemoveRange(_at + 1, _states.Count - _at - 1);
        _states.Add((label, text));
        if (_states.Count > Limit) _states.RemoveAt(0);
        _at = _states.Count - 1;
    }

    public bool CanUndo => _at > 0;
    public bool CanRedo => _at + 1 < _states.Count;

    /// <summary>The text before the last change, or null when there is none.</summary>
    public string? Undo() => CanUndo ? _states[--_at].Text : null;

    public string? Redo() => CanRedo ? _states[++_at].Text : null;

    /// <summary>The changes in order, and which one the file stands at now.</summary>
    public IReadOnlyList<(string Label, string Text)> States => _states;
    public int Position => _at;
}
