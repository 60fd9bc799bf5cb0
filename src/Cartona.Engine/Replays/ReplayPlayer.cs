using Cartona.Engine.Input;

namespace Cartona.Engine.Replays;

/// <summary>The first difference a replay found: the check's frame, the last frame that still matched, and what differs.</summary>
public sealed record ReplayMismatch(long Frame, long LastMatchedFrame, string What)
{
    public override string ToString() =>
        $"the replay differs at frame {Frame} (the state still matched at frame {LastMatchedFrame}): {What}";
}

/// <summary>
/// Plays a recording back into a world made as the recording's header says: each frame it sets the screen
/// size, the host's focus and its close requests as recorded, hands the recorded input to the world's input as its device, and
/// gives the host the frame's recorded length to step. After the frames the recording checked, it compares
/// the state; the first difference names the entry that differs.
/// </summary>
public sealed class ReplayPlayer : IDisposable
{
    private readonly World _world;
    private readonly Replay _replay;
    private readonly StateProbe _probe;
    private readonly Device _device = new();
    private readonly List<StateEntry> _entries = new();
    private readonly Dictionary<string, uint> _recorded = new(StringComparer.Ordinal);
    private readonly List<string> _recordedOrder = new();
    private readonly IInputDevice? _previousDevice;
    private int _nextCheck;
    private long _lastMatched;

    public ReplayPlayer(World world, Replay replay, StateProbe probe)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _replay = replay ?? throw new ArgumentNullException(nameof(replay));
        _probe = probe ?? throw new ArgumentNullException(nameof(probe));
        _previousDevice = world.Input.Device;
        world.Input.Device = _device;
    }

    /// <summary>What the host does with a recorded press of the window's close button, before that frame is stepped.</summary>
    public Action? CloseAsked { get; set; }

    /// <summary>Frames played so far.</summary>
    public long Frame { get; private set; }
    public bool Done => Frame >= _replay.FrameCount;
    public int ChecksPassed => _nextCheck;
    /// <summary>The hash of the state at the latest check that matched.</summary>
    public ulong LastHash { get; private set; }
    /// <summary>The first difference found, once there is one.</summary>
    public ReplayMismatch? Mismatch { get; private set; }
    /// <summary>First frame a window shows (see <see cref="ReplayHeader.ViewFrom"/>).</summary>
    public long ViewFrom => _replay.Header.ViewFrom;
    public long FrameCount => _replay.FrameCount;
    public int CheckCount => _replay.Checks.Count;

    /// <summary>Sets up the next frame (screen size, focus, input) and returns the length to step it by.</summary>
    public float BeginFrame()
    {
        if (Done) throw new InvalidOperationException("The replay has no more frames.");
        var frame = _replay.Frame(Frame);
        // First, as the host answers its close button before anything else of the frame.
        if (frame.CloseAsked) CloseAsked?.Invoke();
        _device.Next = frame.State;
        _world.Rendering.SetScreenSize(frame.State.ScreenWidth, frame.State.ScreenHeight);
        if (frame.Focus is bool focused) _world.Pause.ReportFocus(focused);
        return frame.Dt;
    }

    /// <summary>After the host stepped the frame: the comparison, when the recording checked this frame.</summary>
    public ReplayMismatch? EndFrame()
    {
        Frame++;
        var checks = _replay.Checks;
        if (_nextCheck >= checks.Count || checks[_nextCheck].Frame != Frame) return null;
        var check = checks[_nextCheck];
        foreach (var (name, hash) in check.Changed)
        {
            var n = _replay.Names[name];
            if (!_recorded.ContainsKey(n)) _recordedOrder.Add(n);
            _recorded[n] = hash;
        }
        foreach (int name in check.Removed)
        {
            _recorded.Remove(_replay.Names[name]);
            _recordedOrder.Remove(_replay.Names[name]);
        }
        ulong now = _probe.Take(_world, _entries);
        if (now != check.Hash) return Mismatch = new ReplayMismatch(Frame, _lastMatched, FirstDifference());
        _nextCheck++;
        _lastMatched = Frame;
        LastHash = now;
        return null;
    }

    /// <summary>Plays every frame left, stepping the world itself; stops at the first difference.</summary>
    public ReplayMismatch? PlayToEnd(Action<float>? step = null)
    {
        while (!Done)
        {
            float dt = BeginFrame();
            if (step != null) step(dt);
            else _world.Step(dt);
            if (EndFrame() is { } mismatch) return mismatch;
        }
        return null;
    }

    private string FirstDifference()
    {
        var here = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in _entries)
        {
            here.Add(e.Name);
            if (!_recorded.TryGetValue(e.Name, out var hash)) return $"{StateProbe.Describe(_world, e.Name)} is here but was not in the recording";
            if (hash != e.Hash) return $"{StateProbe.Describe(_world, e.Name)} differs";
        }
        foreach (var name in _recordedOrder)
            if (!here.Contains(name)) return $"{name} was in the recording but is not here";
        return "the order of the state's parts differs";
    }

    public void Dispose()
    {
        if (_world.Input.Device == _device) _world.Input.Device = _previousDevice;
    }

    /// <summary>Hands the world the recorded state of the frame being played.</summary>
    private sealed class Device : IInputDevice
    {
        public RawInputState Next;
        public void Poll(ref RawInputState state) => state = Next;
    }
}
