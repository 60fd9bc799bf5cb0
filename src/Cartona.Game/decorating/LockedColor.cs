using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;

namespace Zemko.Cartona.Decoration;

/// <summary>
/// Scenery of one region with a locked look (its material opaque, the glow material clear) and an
/// unlocked look (the other way round), faded over a second as regions start and finish. The glow
/// material is that of a second renderer set with the scene, since a renderer here carries one material.
/// </summary>
public sealed class LockedColor : Component
{
    public const float FadeDuration = 1f;

    public int _regionID;
    public bool _isEmmiter;
    /// <summary>The renderer whose material glows in the unlocked look; needed when <see cref="_isEmmiter"/>.</summary>
    public MeshRenderer? _emissionRenderer;

    private Material? _material;
    private Material? _emmissionMat;

    protected override void OnCreate()
    {
        _material = GetComponent<MeshRenderer>()?.InstanceMaterial();
        if (_isEmmiter) _emmissionMat = _emissionRenderer?.InstanceMaterial();
        Listen(EventManager.OnStartGame, OnStartGame);
        Listen(EventManager.OnRegionStart, OnRegionStart);
        Listen(EventManager.OnRegionComplete, OnRegionComplete);
        Listen(EventManager.OnLevelComplete, OnLevelComplete);
    }

    public void OnStartGame()
    {
        if (_regionID != 0) Locked();
    }

    public void OnRegionStart(int Id)
    {
        if (Id == _regionID) Unlocked();
    }

    public void OnRegionComplete(int Id)
    {
        if (Id == _regionID) Locked();
    }

    public void OnLevelComplete()
    {
        Unlocked();
        UnSubScribe();
    }

    private void Locked()
    {
        TweenMaterial(1f, FadeDuration);
        EmmiterFade(0f, FadeDuration);
    }

    private void Unlocked()
    {
        TweenMaterial(0f, FadeDuration);
        EmmiterFade(1f, FadeDuration);
    }

    public void TweenMaterial(float fadeValue, float duration)
    {
        if (_material != null) World.Tweens.MaterialFade(_material, fadeValue, duration).SetReusable();
    }

    public void EmmiterFade(float fadeValue, float duration)
    {
        if (_isEmmiter && _emmissionMat != null) World.Tweens.MaterialFade(_emmissionMat, fadeValue, duration).SetReusable();
    }

    public void UnSubScribe()
    {
        StopListening(EventManager.OnStartGame, OnStartGame);
        StopListening(EventManager.OnRegionStart, OnRegionStart);
        StopListening(EventManager.OnRegionComplete, OnRegionComplete);
        StopListening(EventManager.OnLevelComplete, OnLevelComplete);
    }
}
