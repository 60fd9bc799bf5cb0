namespace Cartona.Desktop.UI;

/// <summary>A generated picture (mipmaps included, in the back end's memory) and the data kept beside it.</summary>
internal readonly record struct KeptPicture(Raylib_cs.Image Image, byte[] Extra);

/// <summary>How one of the UI's shape textures is painted and laid out (sizes in texture pixels).</summary>
internal sealed record UiShapePicture(string Name, int Size, float Pad, float Radius, float Lip, bool NineSlice, Func<Raylib_cs.Image> Paint);

/// <summary>
/// The UI's generated pictures that need no graphics context: the shape textures and the font atlases.
/// A first start paints them on a worker thread while the window opens (see <see cref="UiImageCache.Prefetch"/>);
/// the window's start then only uploads them.
/// </summary>
internal static class UiPictures
{
    public static readonly UiShapePicture Panel = new("panel", 160, 24, 34, 0, true,
        () => UiTextures.PaintRoundedBox(160, 24, 34, 0, shadow: true, shadowOffset: 8, shadowBlur: 14, shadowAlpha: 0.30f));
    public static readonly UiShapePicture Button = new("button", 160, 24, 34, 12, true,
        () => UiTextures.PaintRoundedBox(160, 24, 34, 12, shadow: true, shadowOffset: 9, shadowBlur: 10, shadowAlpha: 0.34f, gloss: true));
    public static readonly UiShapePicture Rounded = new("rounded", 128, 2, 30, 0, true, () => UiTextures.PaintRoundedBox(128, 2, 30, 0, shadow: false));
    public static readonly UiShapePicture Pill = new("pill", 128, 2, 62, 0, true, () => UiTextures.PaintRoundedBox(128, 2, 62, 0, shadow: false));
    public static readonly UiShapePicture Disc = new("disc", 128, 1, 128 * 0.5f - 1, 0, false, () => UiTextures.PaintDisc(128, 1, 0, shadow: false));
    public static readonly UiShapePicture DiscShadow = new("disc-shadow", 160, 18, 160 * 0.5f - 18, 0, false, () => UiTextures.PaintDisc(160, 18, 0, shadow: true));
    public static readonly UiShapePicture Ring = new("ring", 128, 1, 128 * 0.5f - 1, 0, false, () => UiTextures.PaintDisc(128, 1, 14, shadow: false));

    private static readonly UiShapePicture[] Shapes = { Panel, Button, Rounded, Pill, Disc, DiscShadow, Ring };

    /// <summary>Every such picture by its name in the cache, each with what makes it (null when it cannot be made).</summary>
    public static IEnumerable<(string Name, Func<KeptPicture?> Make)> All(string fontDirectory)
    {
        foreach (var s in Shapes) yield return (s.Name, () => new KeptPicture(s.Paint(), Array.Empty<byte>()));
        var cps = UiFonts.Codepoints();
        foreach (var file in new[] { UiFonts.RegularFile, UiFonts.BoldFile })
        {
            var path = Path.Combine(fontDirectory, file);
            yield return (UiFonts.CacheName(path, cps), () => File.Exists(path) ? UiFonts.Rasterize(path, cps) : null);
        }
    }
}
