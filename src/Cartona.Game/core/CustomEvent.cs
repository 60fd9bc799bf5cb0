namespace Zemko.Cartona;

/// <summary>
/// The listener list of one event object: an ordered sequence that a raise reads once and walks, so a
/// listener that subscribes or unsubscribes during a raise changes only later raises. A list without
/// listeners is absent (no snapshot), so a raise with nobody listening is one null test.
/// <para>
/// A published snapshot is never changed: a change builds the next one and publishes it. Snapshots are
/// reused rather than dropped, so a level whose items unsubscribe one by one allocates nothing once the
/// lists have reached their size: a replaced snapshot goes back to the spares at once when no raise of
/// this event is under way, and otherwise when the last one ends. Writers take a lock of their own (so
/// concurrent writers lose nothing); raises take none.
/// </para>
/// </summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    /// <summary>An immutable run of listeners while published; spare ones hold only empty slots.</summary>
    internal sealed class Snapshot
    {
        public readonly TDelegate?[] Items;
        public int Count;
        public Snapshot? Next; // link in the spare or retired chain

        public Snapshot(int capacity) => Items = new TDelegate?[capacity];
    }

    private const int MaxSpare = 4;

    private readonly object _gate = new();
    private Snapshot? _current;
    private int _raising;
    private Snapshot? _spare;
    private int _spareCount;
    private Snapshot? _retired;

    /// <summary>
    /// The snapshot to walk, or null when nobody listens; every non-null answer must be paired with
    /// <see cref="EndRead"/>, which lets snapshots replaced meanwhile be reused.
    /// </summary>
    public Snapshot? BeginRead()
    {
        if (Volatile.Read(ref _current) == null) return null;
        Interlocked.Increment(ref _raising);
        // Read again after counting: the first read may have been replaced and reused since.
        var s = Volatile.Read(ref _current);
        if (s == null) EndRead();
        return s;
    }

    public void EndRead()
    {
        if (Interlocked.Decrement(ref _raising) == 0 && Volatile.Read(ref _retired) != null) ReuseRetired();
    }

    /// <summary>Appends <paramref name="listener"/>.</summary>
    public void Add(TDelegate listener)
    {
        lock (_gate)
        {
            var old = _current;
            int n = old?.Count ?? 0;
            var next = Rent(n + 1);
            if (old != null) Array.Copy(old.Items, next.Items, n);
            next.Items[n] = listener;
            next.Count = n + 1;
            Publish(old, next);
        }
    }

    /// <summary>
    /// Removes the last listener equal to <paramref name="listener"/>. Delegates compare by target and
    /// method, so a fresh wrapper around the same handler removes the one added earlier.
    /// </summary>
    public void Remove(TDelegate listener)
    {
        lock (_gate)
        {
            var old = _current;
            if (old == null) return;
            int at = -1;
            for (int i = old.Count - 1; i >= 0; i--)
            {
                if (old.Items[i]!.Equals(listener)) { at = i; break; }
            }
            // Nothing to remove: the list stays as it is, which is the same as publishing it again.
            if (at < 0) return;
            Snapshot? next = null;
            if (old.Count > 1)
            {
                next = Rent(old.Count - 1);
                Array.Copy(old.Items, 0, next.Items, 0, at);
                Array.Copy(old.Items, at + 1, next.Items, at, old.Count - at - 1);
                next.Count = old.Count - 1;
            }
            Publish(old, next);
        }
    }

    public int Count
    {
        get
        {
            var s = BeginRead();
            if (s == null) return 0;
            int n = s.Count;
            EndRead();
            return n;
        }
    }

    /// <summary>True while some listener has <paramref name="target"/> as its target object.</summary>
    public bool HasListenerOn(object target)
    {
        var s = BeginRead();
        if (s == null) return false;
        try
        {
            for (int i = 0; i < s.Count; i++) if (ReferenceEquals(s.Items[i]!.Target, target)) return true;
            return false;
        }
        finally
        {
            EndRead();
        }
    }

    /// <summary>A copy of the listeners now subscribed, or null when there are none.</summary>
    public Delegate[]? ToArray()
    {
        var s = BeginRead();
        if (s == null) return null;
        try
        {
            var copy = new Delegate[s.Count];
            Array.Copy(s.Items, copy, s.Count);
            return copy;
        }
        finally
        {
            EndRead();
        }
    }

    // Under the lock.
    private void Publish(Snapshot? old, Snapshot? next)
    {
        // A full fence between publishing and looking at the raise count: a raise that still got the old
        // snapshot has counted itself by now.
        Interlocked.Exchange(ref _current, next);
        if (old == null) return;
        if (Volatile.Read(ref _raising) == 0) Keep(old);
        else
        {
            old.Next = _retired;
            Volatile.Write(ref _retired, old);
        }
    }

    private void ReuseRetired()
    {
        lock (_gate)
        {
            // A raise begun since the count reached zero reads the published snapshot, never a retired one;
            // one still counted may hold any of them, and its own end comes back here.
            if (Volatile.Read(ref _raising) != 0) return;
            var s = _retired;
            Volatile.Write(ref _retired, null);
            while (s != null)
            {
                var next = s.Next;
                Keep(s);
                s = next;
            }
        }
    }

    // Under the lock. A spare big enough, or a new snapshot with room to grow.
    private Snapshot Rent(int count)
    {
        Snapshot? prev = null;
        for (var s = _spare; s != null; prev = s, s = s.Next)
        {
            if (s.Items.Length < count) continue;
            if (prev == null) _spare = s.Next; else prev.Next = s.Next;
            s.Next = null;
            _spareCount--;
            return s;
        }
        return new Snapshot(Math.Max(4, count * 2));
    }

    // Under the lock. Empties the snapshot so it holds no dead listener's target alive.
    private void Keep(Snapshot s)
    {
        Array.Clear(s.Items, 0, s.Count);
        s.Count = 0;
        s.Next = null;
        if (_spareCount >= MaxSpare)
        {
            // Keep the larger ones: a list that grew is likely to grow again.
            var smallest = SmallestSpare(out var beforeSmallest);
            if (smallest == null || smallest.Items.Length >= s.Items.Length) return;
            if (beforeSmallest == null) _spare = smallest.Next; else beforeSmallest.Next = smallest.Next;
            _spareCount--;
        }
        s.Next = _spare;
        _spare = s;
        _spareCount++;
    }

    private Snapshot? SmallestSpare(out Snapshot? before)
    {
        Snapshot? best = null;
        before = null;
        for (Snapshot? prev = null, s = _spare; s != null; prev = s, s = s.Next)
        {
            if (best != null && s.Items.Length >= best.Items.Length) continue;
            best = s;
            before = prev;
        }
        return best;
    }
}

/// <summary>
/// An event without payload. Listeners are called in subscription order on an immutable snapshot, so
/// subscribing or unsubscribing during a raise only changes later raises. Raising allocates nothing,
/// and neither do subscribing and unsubscribing once the list has reached its size. An exception from a
/// listener ends the raise and reaches the sender.
/// </summary>
public sealed class CustomEvent : IEventObject
{
    private readonly ListenerList<Action> _action = new();

    /// <summary>Appends a listener; the same listener may be added more than once.</summary>
    public void AddListener(Action listener)
    {
        if (listener == null) return;
        _action.Add(listener);
    }

    /// <summary>Removes the last listener equal to this one (same target, same operation).</summary>
    public void RemoveListener(Action listener)
    {
        if (listener == null) return;
        _action.Remove(listener);
    }

    public void Invoke()
    {
        var list = _action.BeginRead();
        if (list == null) return;
        try
        {
            var items = list.Items;
            for (int i = 0; i < list.Count; i++) items[i]!();
        }
        finally
        {
            _action.EndRead();
        }
    }

    /// <summary>Listeners now subscribed; for tests and debug views.</summary>
    public int ListenerCount => _action.Count;

    /// <summary>True while some listener has <paramref name="target"/> as its target object.</summary>
    public bool HasListenerOn(object target) => _action.HasListenerOn(target);

    Delegate[]? IEventObject.Listeners => _action.ToArray();

    void IEventObject.RemoveListener(Delegate listener) => RemoveListener((Action)listener);
}

/// <summary>An event with one payload value; see <see cref="CustomEvent"/>.</summary>
public sealed class CustomEvent<T> : IEventObject
{
    private readonly ListenerList<Action<T>> _action = new();

    public void AddListener(Action<T> listener)
    {
        if (listener == null) return;
        _action.Add(listener);
    }

    public void RemoveListener(Action<T> listener)
    {
        if (listener == null) return;
        _action.Remove(listener);
    }

    public void Invoke(T pram)
    {
        var list = _action.BeginRead();
        if (list == null) return;
        try
        {
            var items = list.Items;
            for (int i = 0; i < list.Count; i++) items[i]!(pram);
        }
        finally
        {
            _action.EndRead();
        }
    }

    public int ListenerCount => _action.Count;

    public bool HasListenerOn(object target) => _action.HasListenerOn(target);

    Delegate[]? IEventObject.Listeners => _action.ToArray();

    void IEventObject.RemoveListener(Delegate listener) => RemoveListener((Action<T>)listener);
}

/// <summary>An event with two payload values; see <see cref="CustomEvent"/>.</summary>
public sealed class CustomEvent<T1, T2> : IEventObject
{
    private readonly ListenerList<Action<T1, T2>> _action = new();

    public void AddListener(Action<T1, T2> listener)
    {
        if (listener == null) return;
        _action.Add(listener);
    }

    public void RemoveListener(Action<T1, T2> listener)
    {
        if (listener == null) return;
        _action.Remove(listener);
    }

    public void Invoke(T1 param1, T2 param2)
    {
        var list = _action.BeginRead();
        if (list == null) return;
        try
        {
            var items = list.Items;
            for (int i = 0; i < list.Count; i++) items[i]!(param1, param2);
        }
        finally
        {
            _action.EndRead();
        }
    }

    public int ListenerCount => _action.Count;

    public bool HasListenerOn(object target) => _action.HasListenerOn(target);

    Delegate[]? IEventObject.Listeners => _action.ToArray();

    void IEventObject.RemoveListener(Delegate listener) => RemoveListener((Action<T1, T2>)listener);
}

/// <summary>What the subscription helper and the leak check need of any of the three event objects.</summary>
internal interface IEventObject
{
    /// <summary>A copy of the listeners now subscribed; null when there are none.</summary>
    Delegate[]? Listeners { get; }

    void RemoveListener(Delegate listener);
}
