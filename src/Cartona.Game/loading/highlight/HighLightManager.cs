using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>
/// The overview of all remaining items: on from the HUD's request until the player's next press. On a
/// phone that is the next touch; at a desk the player may never touch the pointer, so the next steering
/// key, pad stick push or action key (Enter, Space, pad south) ends it as well.
/// </summary>
public sealed class HighLightManager : Component
{
    public bool _IsEnabled;
    // The press that asked for the overview may be the one still reported in this frame.
    private long _startFrame = -1;
    // A stick already leaning when the overview began is not a new push.
    private bool _stickWasPushed;

    protected override void OnCreate() => Listen(EventManager.OnHighlighObjects, HighlightAllObjects);

    public void HighlightAllObjects()
    {
        SoundManager.Singleton?.PlayEagleViewSound();
        _IsEnabled = true;
        _startFrame = Time.FrameCount;
        _stickWasPushed = DesktopPresses.StickPushed(World.Input);
    }

    protected override void OnUpdate()
    {
        // With no overview showing the stick is not followed: the overview's start takes its lean afresh.
        if (!_IsEnabled) return;
        var input = World.Input;
        bool stick = DesktopPresses.StickPushed(input);
        bool stickPush = stick && !_stickWasPushed;
        _stickWasPushed = stick;
        if (Time.FrameCount == _startFrame) return;
        if (!input.PointerPressed && !stickPush && !DesktopPresses.SteerPressed(input) && !DesktopPresses.ActionPressed(input)) return;
        _IsEnabled = false;
        DisableHighlight();
    }

    public void DisableHighlight() => EventManager.OnDisableHighlights?.Invoke();
}
