using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Tweens;

namespace Zemko.Cartona.Decoration;

/// <summary>Fades the overlay materials of one item: in when its region is done, out at the level's end.</summary>
public sealed class ItemsDisableColor
{
    private readonly Material[] _materials;

    public ItemsDisableColor(MeshRenderer[]? renderers)
    {
        renderers ??= Array.Empty<MeshRenderer>();
        _materials = new Material[renderers.Length];
        for (int i = 0; i < renderers.Length; i++) _materials[i] = renderers[i].InstanceMaterial();
    }

    public void SetDisableColor(float fadeValue, float duration)
    {
        var tweens = World.Current?.Tweens;
        if (tweens == null) return;
        foreach (var m in _materials) tweens.MaterialFade(m, fadeValue, duration).SetReusable();
    }
}
