using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona.Decoration;

/// <summary>The level-complete sound and the confetti, for every verdict.</summary>
public sealed class ConfettiManager : Component
{
    public SceneObject? _confetti;

    private readonly HubSubscriptions _hub = new();

    protected override void OnEnable() => _hub.Listen(EventManager.OnCustomerReview, OnCustomerReview);

    protected override void OnDisable() => _hub.RemoveAll();

    public void OnCustomerReview(int index)
    {
        SoundManager.Singleton?.DecoLevelCompleteSound();
        if (_confetti == null) return;
        _confetti.SetActive(true);
        // Shown again on a later review, the effect bursts again.
        _confetti.GetComponentInChildren<ParticleEffect>()?.Play();
    }
}
