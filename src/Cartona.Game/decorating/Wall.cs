using System.Numerics;
using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona.Decoration;

/// <summary>What a wall hands to a hanging item that touches it.</summary>
public struct WallData
{
    /// <summary>Carried, not consulted.</summary>
    public Transform? WallTransform;
    /// <summary>Carried, not consulted.</summary>
    public float Height;
    /// <summary>Local rotation (x, y, 0) a hanging item takes when it touches the wall, degrees.</summary>
    public Vector2 Angle;
}

/// <summary>
/// A wall piece of one region (its object is tagged "Wall"). Only the active region's walls can be
/// touched: the collider comes on when the region starts and goes off for good when it completes.
/// </summary>
public sealed class Wall : Component
{
    public int _regionID;
    public WallData _wallData;

    private Collider? _collider;

    public WallData WallData => _wallData;

    protected override void OnCreate()
    {
        _collider = GetComponent<Collider>();
        if (_collider != null) _collider.Enabled = false;
    }

    protected override void OnEnable()
    {
        EventManager.OnRegionStart.AddListener(OnRegionStart);
        EventManager.OnRegionComplete.AddListener(OnRegionComplete);
    }

    protected override void OnDisable() => UnSubscribe();

    public void OnRegionStart(int ID)
    {
        if (ID == _regionID && _collider != null) _collider.Enabled = true;
    }

    public void OnRegionComplete(int ID)
    {
        if (ID != _regionID) return;
        if (_collider != null) _collider.Enabled = false;
        UnSubscribe();
    }

    public void UnSubscribe()
    {
        EventManager.OnRegionStart.RemoveListener(OnRegionStart);
        EventManager.OnRegionComplete.RemoveListener(OnRegionComplete);
    }
}
