using Cartona.Engine.Rendering;

namespace Cartona.Desktop.Rendering;

/// <summary>
/// Tells renderers that have stood still for a while from those that move, by watching their transform
/// versions from frame to frame. Still ones go into drawings that are kept (the static shadow map) and
/// are redrawn only when one of them changes; a renderer seen for the first time counts as still, so a
/// freshly loaded scene is cached at once.
/// </summary>
internal sealed class MotionTracker
{
    /// <summary>Frames a moved renderer must keep still before it counts as still again.</summary>
    public const int SettleFrames = 30;

    private readonly Dictionary<MeshRenderer, State> _states = new(ReferenceEqualityComparer.Instance);

    private sealed class State
    {
        public int Version;
        public int StillFrames;
    }

    /// <summary>Call once a frame per renderer: true when it has not moved for <see cref="SettleFrames"/> frames.</summary>
    public bool IsStill(MeshRenderer r)
    {
        int version = r.Transform.Version;
        if (!_states.TryGetValue(r, out var s))
        {
            _states[r] = new State { Version = version, StillFrames = SettleFrames };
            return true;
        }
        if (s.Version != version)
        {
            s.Version = version;
            s.StillFrames = 0;
            return false;
        }
        if (s.StillFrames < SettleFrames) s.StillFrames++;
        return s.StillFrames >= SettleFrames;
    }

    /// <summary>
    /// Drops what it knows when the scene changes, or when it holds far more renderers than are live (the
    /// rest were destroyed); the live ones then count as still until they next move.
    /// </summary>
    public void Trim(int liveRenderers, bool sceneChanged)
    {
        if (sceneChanged || _states.Count > 2 * liveRenderers + 256) _states.Clear();
    }
}
