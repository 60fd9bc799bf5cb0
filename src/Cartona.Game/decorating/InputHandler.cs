using System.Numerics;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona.Decoration;

public interface IInputHandler
{
    bool IsInputPressed();
    bool IsInputReleased();
}

/// <summary>A finger-down flag kept from the input's finger notifications. Nothing reads it; the pointer handling reads the pointer itself.</summary>
public sealed class InputHandler : Component, IInputHandler
{
    private bool isInputPressed;

    protected override void OnEnable()
    {
        World.Input.FingerDown += OnFingerDown;
        World.Input.FingerUp += OnFingerUp;
    }

    protected override void OnDisable()
    {
        World.Input.FingerDown -= OnFingerDown;
        World.Input.FingerUp -= OnFingerUp;
    }

    private void OnFingerDown(Vector2 position) => isInputPressed = true;

    private void OnFingerUp(Vector2 position) => isInputPressed = false;

    public bool IsInputPressed() => isInputPressed;

    public bool IsInputReleased() => !isInputPressed;
}

public interface IDecorateItemMove
{
    void MoveToPosition(Vector3 position);
    void MoveToPosition(Vector3 rayPosition, Vector3 CamPosition);
}

/// <summary>A mover that moves nothing; items move themselves.</summary>
public sealed class ItemMover : Component, IDecorateItemMove
{
    public void MoveToPosition(Vector3 position) { }

    public void MoveToPosition(Vector3 rayPosition, Vector3 CamPosition) { }
}
