namespace Cartona.Engine.Tweens;

/// <summary>Anything whose opacity a fade can drive (interface groups, images, labels).</summary>
public interface IAlphaTarget
{
    /// <summary>Opacity, 0 transparent to 1 opaque.</summary>
    float Alpha { get; set; }
}
