namespace Zemko.Cartona;

/// <summary>The enumerations that several components of the loading level exchange.</summary>
public static class Enums
{
    public enum NpcState { Idel = 0, Walking = 1, Following = 2 }

    public enum ItemAssignment { Nope = 0, ItemAssigned = 1 }

    public enum CutSceneStatus { None = 0, Starting = 1, Ending = 2 }

    public enum AnimationType { Fixed = 0, Blend = 1 }

    /// <summary>Stacking role of an item.</summary>
    public enum ItemType { Normal = 0, BottomItem = 1, TopItem = 2 }

    /// <summary>How a worker is moved: by its navigation agent, or by the player's joystick.</summary>
    public enum PlayerControllerState { NavMesh = 0, CharacterController = 1 }

    public enum PlayerActionState { Idel = 0, ReadyToPick = 1, ItemPickedUp = 2 }

    /// <summary>Who has claimed an item.</summary>
    public enum ItemState { NotAssigned = 0, Assigned = 1, ObjectOnTop = 2, InAIHand = 3, InPlayerHand = 4 }

    /// <summary>Flight style of a thrown item.</summary>
    public enum ThrowableType { Straight = 0, SpinAround = 1, FlipHorizontal = 2 }

    /// <summary>Spin axis of a thrown item.</summary>
    public enum Angles { None = 0, X_Axis = 1, Y_Axis = 2, Z_Axis = 3 }

    /// <summary>Sign of a cash change the HUD shows: positive when the stored cash grew.</summary>
    public enum GenericStates { Positive = 0, Negative = 1 }
}

/// <summary>A standing or a wall-hung decorating item.</summary>
public enum DecoratingItemType { Normal = 0, Hanging = 1 }

/// <summary>Interaction state of a decorating item.</summary>
public enum DecorateItemInteractState { UnSelected = 0, Selected = 1, Dragging = 2 }
