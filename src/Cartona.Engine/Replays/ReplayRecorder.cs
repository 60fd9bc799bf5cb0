using Cartona.Engine.Input;

namespace Cartona.Engine.Replays;

/// <summary>
/// Records a world's play from its first frame: every frame's input at the snapshot (with the frame's
/// length and the host's focus), and once a second of recorded time a check of the state. The host calls
/// <see cref="FrameEnded"/> after each step. Finished minutes are kept compressed, so a long session costs
/// little memory; past <see cref="ReplayFile.MaxFrames"/> the recording stops (and says so once).
/// </summary>
public sealed class ReplayRecorder : IInputRecorder, IDisposable
{
    private readonly World _world;
    private readonly StateProbe _probe;
    private readonly ReplayHeader _header;
    private readonly byte[] _chunk = new byte[ReplayFile.ChunkFrames * InputFrames.RecordSize];
    private readonly List<byte[]> _done = new();
    private readonly List<string> _names = new();
    private readonly Dictionary<string, int> _nameIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, uint> _previous = new(StringComparer.Ordinal);
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private readonly List<StateEntry> _entries = new();
    private readonly List<StateCheck> _checks = new();
    private readonly List<(long Frame, double Time)> _seconds = new();
    private long _frames;
    private long _lastSecond;
    private double _time;
    private bool _full;
    private bool _closeAsked;

    /// <summary>Starts recording <paramref name="world"/>; <paramref name="header"/> must describe how it was started.</summary>
    public ReplayRecorder(World world, StateProbe probe, ReplayHeader header)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _probe = probe ?? throw new ArgumentNullException(nameof(probe));
        _header = header ?? throw new ArgumentNullException(nameof(header));
        world.Input.Recorder = this;
    }

    /// <summary>
    /// The host saw the window's close button before the coming frame. It is no input of the world's, yet
    /// the game answers it (a question, a pause), so it goes into that frame's record for a replay to repeat.
    /// </summary>
    public void CloseAsked() => _closeAsked = true;

    /// <summary>Frames recorded so far.</summary>
    public long Frames => _frames;

    /// <summary>The hash at the latest check.</summary>
    public ulong LastHash => _checks.Count > 0 ? _checks[^1].Hash : 0;

    void IInputRecorder.Record(in RawInputState state, float dt, bool? focus)
    {
        if (_full) return;
        if (_frames >= ReplayFile.MaxFrames)
        {
            _full = true;
            _world.Log.Warning("The replay recording is full (eight hours); the rest of this session is not recorded.");
            return;
        }
        int slot = (int)(_frames % ReplayFile.ChunkFrames);
        InputFrames.Write(_chunk.AsSpan(slot * InputFrames.RecordSize, InputFrames.RecordSize), state, dt, focus, _closeAsked);
        _closeAsked = false;
        _frames++;
        _time += dt;
        if (slot == ReplayFile.ChunkFrames - 1) _done.Add(InputFrames.Compress(_chunk));
    }

    /// <summary>After each step: a check when a new second of recorded time began.</summary>
    public void FrameEnded()
    {
        if (_full || _frames == 0) return;
        long second = (long)_time;
        if (second <= _lastSecond) return;
        _lastSecond = second;
        _seconds.Add((_frames, _time));
        Check();
    }

    private void Check()
    {
        if (_checks.Count > 0 && _checks[^1].Frame == _frames) return;
        ulong hash = _probe.Take(_world, _entries);
        var check = new StateCheck { Frame = _frames, Hash = hash };
        _seen.Clear();
        foreach (var e in _entries)
        {
            _seen.Add(e.Name);
            if (_previous.TryGetValue(e.Name, out var before) && before == e.Hash) continue;
            if (!_nameIndex.TryGetValue(e.Name, out int index))
            {
                index = _names.Count;
                _names.Add(e.Name);
                _nameIndex[e.Name] = index;
            }
            check.Changed.Add((index, e.Hash));
            _previous[e.Name] = e.Hash;
        }
        if (_previous.Count > _seen.Count)
        {
            foreach (var name in _previous.Keys)
                if (!_seen.Contains(name)) check.Removed.Add(_nameIndex[name]);
            foreach (int index in check.Removed) _previous.Remove(_names[index]);
        }
        _checks.Add(check);
    }

    /// <summary>
    /// The recording so far, ending with a check of the state now. <paramref name="viewFrom"/> is the first
    /// frame a window replay draws.
    /// </summary>
    public Replay ToReplay(long viewFrom = 0)
    {
        if (!_full) Check();
        var input = new byte[_frames * InputFrames.RecordSize];
        int chunkBytes = _chunk.Length;
        for (int c = 0; c < _done.Count; c++)
            if (!InputFrames.TryDecompress(_done[c], input.AsSpan(c * chunkBytes, chunkBytes))) throw new InvalidOperationException("A recorded chunk did not come back.");
        int rest = (int)(_frames % ReplayFile.ChunkFrames) * InputFrames.RecordSize;
        _chunk.AsSpan(0, rest).CopyTo(input.AsSpan(_done.Count * chunkBytes));
        var checks = new List<StateCheck>(_checks);
        return new Replay(_header with { ViewFrom = viewFrom }, input, new List<string>(_names), checks);
    }

    /// <summary>
    /// The frame after which at least the last <paramref name="seconds"/> of recorded time run (a whole-second
    /// check at or before that moment; 0 for a shorter recording).
    /// </summary>
    public long FrameSecondsAgo(double seconds)
    {
        double from = _time - seconds;
        long frame = 0;
        foreach (var (f, time) in _seconds)
        {
            if (time > from) break;
            frame = f;
        }
        return frame;
    }

    public void Dispose()
    {
        if (_world.Input.Recorder == this) _world.Input.Recorder = null;
    }
}
