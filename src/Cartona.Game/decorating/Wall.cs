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

    /// <summary>Into the region from the wall's face: the way a piece hung on it faces.</summary>
    public Vector3 Inward
    {
        get
        {
            float yaw = _wallData.Angle.Y * MathF.PI / 180f;
            return new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        }
    }

    /// <summary>The wall's collider while its region is the active one; none otherwise.</summary>
    public Collider? ActiveCollider => _collider is { Enabled: true } ? _collider : null;

    protected override void OnCreate()
    {
        _collider = GetComponent<Collider>();
        if (_collider != null) _collider.Enabled = false;
        Listen(EventManager.OnRegionStart, OnRegionStart);
        Listen(EventManager.OnRegionComplete, OnRegionComplete);
    }

    /// <summary>
    /// Where a piece hangs on the wall's face near <paramref name="near"/>: the point on the face moved
    /// along the wall just far enough that a piece <paramref name="halfWidth"/> either side of it stays
    /// on the wall. False when the wall is shorter than the piece or does not reach from
    /// <paramref name="bottom"/> to <paramref name="top"/>.
    /// </summary>
    public bool FacePoint(Vector3 near, float halfWidth, float bottom, float top, out Vector3 onFace)
    {
        onFace = default;
        if (_collider == null) return false;
        var t = _collider.Transform;
        var size = (_collider as BoxCollider)?.Size ?? Vector3.One;
        var scale = t.LossyScale;
        size = new Vector3(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y), MathF.Abs(size.Z * scale.Z));
        var centre = _collider.Bounds.Center;
        if (top > centre.Y + size.Y * 0.5f + 0.001f || bottom < centre.Y - size.Y * 0.5f - 0.001f) return false;
        float room = size.X * 0.5f - halfWidth;
        if (room < 0f) return false;
        var inward = Inward;
        var along = new Vector3(inward.Z, 0f, -inward.X);
        float s = Math.Clamp(Vector3.Dot(near - centre, along), -room, room);
        onFace = centre + along * s + inward * (size.Z * 0.5f);
        onFace.Y = near.Y;
        return true;
    }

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

    /// <summary>Stops hearing the regions for good: the wall's own region is done.</summary>
    public void UnSubscribe()
    {
        StopListening(EventManager.OnRegionStart, OnRegionStart);
        StopListening(EventManager.OnRegionComplete, OnRegionComplete);
    }
}
