namespace Zemko.Cartona;

/// <summary>The carry record of a pick-up item: how the workers' hands hold it.</summary>
// TODO: the standing spot, hand targets, poses and physics switching come with the item work.
public class PickUpItemsData
{
    /// <summary>How a worker holds an item: dragged behind, carried in both arms, or pushed ahead.</summary>
    public enum ObjectGrabType { Drag = 0, Carry = 1, Push = 2 }

    public ObjectGrabType objectGrabType = ObjectGrabType.Carry;
}
