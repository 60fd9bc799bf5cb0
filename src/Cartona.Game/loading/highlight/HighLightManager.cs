using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>The overview of all remaining items: on from the HUD's request until the player's next press.</summary>
public sealed class HighLightManager : Component
{
    internal bool _IsEnabled;
    // The press that asked for the overview may be the one still reported in this frame.
    private long _startFrame = -1;

    private readonly HubSubscriptions _hub = new();

    protected override void OnEnable() => _hub.Listen(EventManager.OnHighlighObjects, HighlightAllObjects);

    protected override void OnDisable() => _hub.RemoveAll();

    public void HighlightAllObjects()
    {
        SoundManager.Singleton?.PlayEagleViewSound();
        _IsEnabled = true;
        _startFrame = Time.FrameCount;
    }

    protected override void OnUpdate()
    {
        if (!_IsEnabled || !World.Input.PointerPressed || Time.FrameCount == _startFrame) return;
        _IsEnabled = false;
        DisableHighlight();
    }

    public void DisableHighlight() => EventManager.OnDisableHighlights?.Invoke();
}
