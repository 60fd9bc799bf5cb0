// The library's world for the loaded scene: made with the first body, set up with our broad-phase rules, and
// disposed when the scene unloads or the module goes.

using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using JWorld = Jitter2.World;

namespace Cartona.Engine.Physics;

internal sealed class PhysicsScene
{
    private readonly ContactFilter _filter;
    private readonly JWorld.WorldStep _preSubStep;
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    public PhysicsScene(LayerContacts layers, CharacterSet characters)
    {
        _filter = new ContactFilter(layers);
        _preSubStep = characters.OnPreSubStep;
    }

    /// <summary>The library world, or null until the scene's first body.</summary>
    public JWorld? World { get; private set; }

    /// <summary>True while the world exists and is not disposed (a body or constraint can still be taken out).</summary>
    public bool IsLive => World != null && !World.IsDisposed;

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (World != null) World.Gravity = value.ToJ();
        }
    }

    public JWorld Ensure()
    {
        if (World != null) return World;
        var w = new JWorld
        {
            SubstepCount = PhysicsWorld.Substeps,
            Gravity = _gravity.ToJ(),
            BroadPhaseFilter = _filter,
        };
        w.PreSubStep += _preSubStep;
        w.DynamicTree.Filter = TreePairs.Keep;
        PairSetTrim.Apply(w.DynamicTree);
        World = w;
        return w;
    }

    public void Dispose()
    {
        var w = World;
        if (w == null) return;
        w.PreSubStep -= _preSubStep;
        w.Dispose();
        World = null;
    }

    /// <summary>Keeps triggers, carried bodies and layers that ignore each other out of the solver.</summary>
    private sealed class ContactFilter(LayerContacts layers) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            if (a.IsTrigger || b.IsTrigger) return false;
            if (layers.Ignores(a.Collider.Layer, b.Collider.Layer)) return false;
            return !a.Record.Ignores(b.Record);
        }
    }
}
