namespace Cartona.Content.Bots;

/// <summary>
/// A bot's state lines naming a piece ("walking to sofa"), each made once and kept: a bot says what it
/// does every frame and switches between a few such lines, and a new string each time would be garbage.
/// </summary>
internal sealed class StateText
{
    /// <summary>Lines kept; a level has a few dozen pieces and a bot a few things to do with each.</summary>
    private const int Capacity = 128;

    private readonly (string Prefix, string Name, string Text)[] _made = new (string, string, string)[Capacity];
    private int _count, _next;

    public string About(string prefix, string name)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var m = ref _made[i];
            if (ReferenceEquals(m.Prefix, prefix) && string.Equals(m.Name, name, StringComparison.Ordinal)) return m.Text;
        }
        var text = prefix + name;
        // Past the capacity the oldest line gives way.
        _made[_next] = (prefix, name, text);
        _next = (_next + 1) % Capacity;
        if (_count < Capacity) _count++;
        return text;
    }
}
