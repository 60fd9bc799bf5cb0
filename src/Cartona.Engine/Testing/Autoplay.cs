using Cartona.Engine.Input;

namespace Cartona.Engine.Testing;

/// <summary>
/// The bots a game offers, each for the scenes whose names begin with a prefix ("Picking Level"). A
/// bot adds a player's steps to a fresh <see cref="PlaySession"/>; it is built anew each time such a
/// scene loads, a retry included. The longest matching prefix wins, so a bot for one level can stand
/// beside the bot for its kind.
/// </summary>
public sealed class BotRegistry
{
    private readonly List<(string Prefix, Action<PlaySession> Build)> _bots = new();

    /// <summary>Adds (or replaces) the bot for scenes beginning with <paramref name="scenePrefix"/>.</summary>
    public void Add(string scenePrefix, Action<PlaySession> build)
    {
        ArgumentNullException.ThrowIfNull(scenePrefix);
        ArgumentNullException.ThrowIfNull(build);
        _bots.RemoveAll(b => b.Prefix == scenePrefix);
        _bots.Add((scenePrefix, build));
    }

    public int Count => _bots.Count;

    /// <summary>The bot for a scene, or null when none fits.</summary>
    public Action<PlaySession>? For(string sceneName)
    {
        Action<PlaySession>? best = null;
        int bestLength = -1;
        foreach (var (prefix, build) in _bots)
        {
            if (prefix.Length > bestLength && sceneName.StartsWith(prefix, StringComparison.Ordinal))
            {
                best = build;
                bestLength = prefix.Length;
            }
        }
        return best;
    }
}

/// <summary>
/// Lets bots play the game through a scripted input device that feeds the world's input, so they go
/// the way a player's input goes (hit testing, the on-screen stick, keys). On every scene load it
/// starts that scene's bot; the bot's session then advances at the start of each frame's input poll
/// and never blocks the frame. A bot that fails is logged and rests until the next scene load; the
/// failure stays in <see cref="Failure"/> so a host can end the run on it instead of playing on blind.
/// </summary>
public sealed class Autoplay : IDisposable
{
    private readonly World _world;
    private readonly BotRegistry _bots;

    /// <summary>Starts bots on every scene load from now on; <paramref name="device"/> must be (or be inside) the world's input device.</summary>
    public Autoplay(World world, BotRegistry bots, ScriptedInputDevice device)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _bots = bots ?? throw new ArgumentNullException(nameof(bots));
        Device = device ?? throw new ArgumentNullException(nameof(device));
        world.Scenes.SceneLoaded += OnSceneLoaded;
    }

    public ScriptedInputDevice Device { get; }

    /// <summary>The running (or last) bot session, null before the first scene with a bot.</summary>
    public PlaySession? Session { get; private set; }

    /// <summary>The first failure of any bot in this run (the session's message), or null while none failed.</summary>
    public string? Failure { get; private set; }

    private void OnSceneLoaded(string scene)
    {
        Session?.Detach();
        // Whatever the last bot held down is let go, as a player's hand leaves the screen between levels.
        Device.ClearQueue();
        Device.Release().ReleaseAllKeys().SetAxis(GamepadAxis.LeftX, 0f).SetAxis(GamepadAxis.LeftY, 0f).SetGamepadConnected(false);
        var build = _bots.For(scene);
        if (build == null)
        {
            Session = null;
            Device.BeforePoll = null;
            _world.Log.Info($"Autoplay: no bot for \"{scene}\".");
            return;
        }
        var session = new PlaySession(_world, Device, $"bot for \"{scene}\"");
        try { build(session); }
        catch (Exception e)
        {
            _world.Log.Error($"Autoplay: the bot for \"{scene}\" could not be made: {e.Message}");
            Session = null;
            Device.BeforePoll = null;
            return;
        }
        Session = session;
        Device.BeforePoll = () =>
        {
            session.Advance();
            if (session.Status != PlaySessionStatus.Running) Report(session);
        };
    }

    private void Report(PlaySession session)
    {
        if (Device.BeforePoll == null) return;
        Device.BeforePoll = null;
        if (session.Status == PlaySessionStatus.Failed)
        {
            _world.Log.Warning($"Autoplay: {session.Failure}");
            Failure ??= session.Failure;
        }
        else _world.Log.Info($"Autoplay: {session.Name} is done.");
    }

    public void Dispose()
    {
        _world.Scenes.SceneLoaded -= OnSceneLoaded;
        Session?.Detach();
        Device.BeforePoll = null;
    }
}

/// <summary>
/// A bot's scripted device laid over a real one (the window's): the pointer and the sticks are the
/// bot's, while keys held on the real keyboard still count, so the window's own keys keep working.
/// </summary>
public sealed class OverlayInputDevice(IInputDevice under, ScriptedInputDevice bot) : IInputDevice
{
    public void Poll(ref RawInputState state)
    {
        under.Poll(ref state);
        var keys = state.Keys;
        var pressed = state.KeysPressed;
        int w = state.ScreenWidth, h = state.ScreenHeight;
        ((IInputDevice)bot).Poll(ref state);
        state.Keys.UnionWith(keys);
        state.KeysPressed.UnionWith(pressed);
        if (w > 0 && h > 0) { state.ScreenWidth = w; state.ScreenHeight = h; }
    }
}
