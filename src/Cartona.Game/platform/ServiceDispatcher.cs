using Cartona.Engine;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona.Platform;

/// <summary>
/// Runs callbacks of the local service stand-ins on a later frame, the way a real SDK answers after a
/// round trip. Lives on a persistent object of its own, made on first use.
/// </summary>
public sealed class ServiceDispatcher : Component
{
    public const string ObjectName = "[Platform Services]";

    private readonly List<(long Frame, Action Callback)> _queue = new();
    private readonly List<Action> _due = new();

    /// <summary>Runs <paramref name="callback"/> on the next frame of <paramref name="world"/>.</summary>
    public static void NextFrame(World world, Action callback)
    {
        var root = world.FindRoot(ObjectName);
        var dispatcher = root?.GetComponent<ServiceDispatcher>();
        if (dispatcher == null)
        {
            var obj = world.CreateObject(ObjectName, keepAcrossLoads: true);
            dispatcher = obj.AddComponent<ServiceDispatcher>();
        }
        dispatcher._queue.Add((world.Time.FrameCount, callback));
    }

    protected override void OnUpdate()
    {
        if (_queue.Count == 0) return;
        long now = Time.FrameCount;
        for (int i = 0; i < _queue.Count; i++)
        {
            if (_queue[i].Frame < now) { _due.Add(_queue[i].Callback); _queue.RemoveAt(i); i--; }
        }
        for (int i = 0; i < _due.Count; i++) _due[i]();
        _due.Clear();
    }
}
