using System.Numerics;
using Cartona.Engine.Navigation;
using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>
/// The carry record of one item: where a worker stands to take it, where the hands go before and after
/// the lift, how it is held, and the physics switches of its life (standing in the house, held, thrown,
/// dropped). Owned by the item's <see cref="PickUpItems"/>.
/// </summary>
public sealed class PickUpItemsData
{
    /// <summary>How the hands hold an item; only a carried item stops colliding while held.</summary>
    public enum ObjectGrabType { Drag = 0, Carry = 1, Push = 2 }

    /// <summary>Raised when the hands fasten the item; no component of the loading level listens.</summary>
    public event Action? OnItemPicked;

    /// <summary>Where a worker stands to take the item; its rotation is the facing it turns to first.</summary>
    public Transform? StandingPosition;
    /// <summary>Hand targets at the grab: 0 right, 1 left.</summary>
    public Transform?[] HandsPosition = new Transform?[2];
    public Vector3 HipRotation;
    /// <summary>Hand targets once lifted: 0 right, 1 left.</summary>
    public Transform?[] HandsAfterGrabPos = new Transform?[2];
    public Vector3 HipRotationAfterGrab;
    public Vector3 NeckRotationAfterGrab;
    public Rigidbody? rigidbody;
    public NavObstacle? meshObstacle;
    public BoxCollider? collider;
    public ObjectGrabType objectGrabType;

    /// <summary>The hands' joint is attached: the item stops carving and its body follows the joint.</summary>
    public void GrabMe()
    {
        if (meshObstacle != null) meshObstacle.Enabled = false;
        // Held pieces touch nothing: a dragged or pushed piece that kept colliding fought the hands' joint
        // whenever it met the floor, a wall or a piece it was walked into, and tipped over or flew off.
        if (collider != null) collider.IsTrigger = true;
        if (rigidbody != null)
        {
            rigidbody.IsKinematic = false;
            rigidbody.WakeUp();
        }
        OnItemPicked?.Invoke();
    }

    /// <summary>In flight only the tween moves the item.</summary>
    public void DisablePhysics()
    {
        if (rigidbody != null) rigidbody.IsKinematic = true;
        if (collider != null) collider.IsTrigger = true;
    }

    /// <summary>Dropped: the item falls where it is and lies there.</summary>
    public void EnablePhysics()
    {
        if (collider != null) collider.IsTrigger = false;
        if (rigidbody == null) return;
        rigidbody.IsKinematic = false;
        rigidbody.UseGravity = true;
        rigidbody.WakeUp();
    }
}
