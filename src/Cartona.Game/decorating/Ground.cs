using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona.Decoration;

/// <summary>
/// A floor piece of one region: a card drop and an item release read its ground ID to tell whether the
/// item stands on its own region. Its region handlers exist but are wired to nothing, so every floor
/// stays touchable for the whole level (an item over another region's floor is rejected by the ID).
/// </summary>
public sealed class Ground : Component
{
    /// <summary>The region index this floor belongs to.</summary>
    public int GroundID { get; set; }

    private Collider? _collider;

    protected override void OnEnable() => _collider ??= GetComponent<Collider>();

    public void OnRegionStart(int ID)
    {
        if (ID == GroundID) ToogleCollider(true);
    }

    public void OnRegionComplete(int ID)
    {
        if (ID == GroundID) ToogleCollider(false);
    }

    public void ToogleCollider(bool state)
    {
        if (_collider != null) _collider.Enabled = state;
    }

    public void UnSubScribe() { }
}
