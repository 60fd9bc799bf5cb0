using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona.Decoration;

/// <summary>The level-complete sound and the confetti, for every verdict.</summary>
public sealed class ConfettiManager : Component
{
    [Required] public SceneObject _confetti = null!;

    protected override void OnCreate() => Listen(EventManager.OnCustomerReview, OnCustomerReview);

    public void OnCustomerReview(int index)
    {
        SoundManager.Singleton?.DecoLevelCompleteSound();
        _confetti.SetActive(true);
        // Shown again on a later review, the effect bursts again.
        _confetti.GetComponentInChildren<ParticleEffect>()?.Play();
    }
}
