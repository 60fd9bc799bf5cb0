// Loading and unloading of fonts and shape textures, warnings, and the frame: the draw order of the
// canvases and which drawer each graphic goes to. The drawers live in UiRenderer.*.cs.
using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Image = Cartona.Engine.UI.Image;
using Text = Cartona.Engine.UI.Text;

namespace Cartona.Desktop.UI;

/// <summary>
/// Draws the world's canvases on top of the 3D view: world-space canvases first (billboards at
/// their projected positions), then screen canvases by sort order. Panels and buttons are
/// nine-sliced from textures rendered once at start-up, circles and icons are pre-painted
/// textures, text uses the bundled font. Call <see cref="Draw"/> after the 3D pass, inside the
/// frame's drawing, with the render size.
/// </summary>
public static partial class UiRenderer
{
    private static readonly UiFonts Fonts = new();
    private static readonly UiIcons Icons = new();
    private static readonly Dictionary<string, ShapeTexture> Shapes = new(StringComparer.Ordinal);
    private static ShapeTexture? _disc, _discShadow, _ring;
    private static bool _loaded;
    private static readonly HashSet<string> WarnedShapes = new(StringComparer.Ordinal);
    private static readonly Vector2[] Outline8 =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    private static float _h; // render height of the frame being drawn

    /// <summary>Where the fonts are read from; the "fonts" folder beside the program by default.</summary>
    public static string FontDirectory { get; set; } = Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>
    /// Folder where the generated pictures are kept between runs (a "ui" folder is made in it); none when
    /// null, and every start makes them afresh.
    /// </summary>
    public static string? CacheDirectory { get; set; }

    /// <summary>Starts reading the kept pictures of <paramref name="cacheDirectory"/> ahead, before the window opens.</summary>
    public static void PrefetchCache(string cacheDirectory) => UiImageCache.Prefetch(Path.Combine(cacheDirectory, "ui"), FontDirectory);

    /// <summary>Where the renderer's warnings go (a missing font, an unknown shape); the drawn world's log when unset.</summary>
    public static Action<string>? Warn { get; set; }

    private static readonly List<string> PendingWarnings = new();
    private static World? _world;

    private static void Warning(string message)
    {
        if (Warn != null) Warn(message);
        else if (_world != null) _world.Log.Warning(message);
        else PendingWarnings.Add(message); // loaded before any world was drawn
    }

    /// <summary>
    /// Loads fonts and shape textures, and paints the icons of <paramref name="world"/> when given; call once
    /// after the window opens. Icons a world defines later are painted when it is first drawn.
    /// </summary>
    public static void Load(World? world = null)
    {
        if (_loaded) return;
        var cache = new UiImageCache(CacheDirectory == null ? null : Path.Combine(CacheDirectory, "ui"), FontDirectory);
        Fonts.Load(FontDirectory, Warning, cache);
        Shapes[UiShapes.Panel] = UiTextures.RoundedBox(cache, "panel", 160, 24, 34, 0, shadow: true, shadowOffset: 8, shadowBlur: 14, shadowAlpha: 0.30f);
        Shapes[UiShapes.Button] = UiTextures.RoundedBox(cache, "button", 160, 24, 34, 12, shadow: true, shadowOffset: 9, shadowBlur: 10, shadowAlpha: 0.34f, gloss: true);
        Shapes[UiShapes.Rounded] = UiTextures.RoundedBox(cache, "rounded", 128, 2, 30, 0, shadow: false);
        Shapes[UiShapes.Pill] = UiTextures.RoundedBox(cache, "pill", 128, 2, 62, 0, shadow: false);
        _disc = UiTextures.Disc(cache, "disc", 128, 1, 0, shadow: false);
        _discShadow = UiTextures.Disc(cache, "disc-shadow", 160, 18, 0, shadow: true);
        _ring = UiTextures.Disc(cache, "ring", 128, 1, 14, shadow: false);
        // Only the start reads and writes the cache: icons a world defines later are painted directly, so a
        // running level does no file work for them.
        Icons.Cache = cache;
        if (world != null) Icons.Update(world.UI.Icons, Fonts.Bold);
        Icons.Cache = null;
        UiImageCache.DropPrefetched();
        NativeHeap.Trim();
        _loaded = true;
    }

    /// <summary>
    /// The GL texture of a painted icon, for the level editor's panels; icons are painted upside down (a
    /// render target), so a drawer flips them.
    /// </summary>
    public static bool TryIconTexture(string name, out uint id)
    {
        id = Icons.TryGet(name, out var texture) ? texture.Id : 0;
        return id != 0;
    }

    public static void Unload()
    {
        if (!_loaded) return;
        foreach (var s in Shapes.Values) Raylib.UnloadTexture(s.Texture);
        Shapes.Clear();
        foreach (var s in new[] { _disc, _discShadow, _ring }) if (s != null) Raylib.UnloadTexture(s.Texture);
        _disc = _discShadow = _ring = null;
        _world = null;
        Icons.Unload();
        Fonts.Unload();
        _loaded = false;
    }

    /// <summary>Draws every shown canvas of the world for a render area of the given size.</summary>
    public static void Draw(World world, int width, int height)
    {
        if (!_loaded) Load();
        _world = world;
        if (PendingWarnings.Count > 0)
        {
            foreach (var m in PendingWarnings) Warning(m);
            PendingWarnings.Clear();
        }
        _h = height;
        var ui = world.UI;
        Icons.Update(ui.Icons, Fonts.Bold);
        // Texts are measured with the fonts they are drawn with.
        if (Fonts.RegularMetrics != null && !ReferenceEquals(ui.RegularFont, Fonts.RegularMetrics))
        {
            ui.RegularFont = Fonts.RegularMetrics;
            ui.BoldFont = Fonts.BoldMetrics!;
        }
        var worldList = ui.WorldDrawList;
        for (int i = 0; i < worldList.Count; i++) DrawGraphic(worldList[i]);
        var list = ui.ScreenDrawList;
        for (int i = 0; i < list.Count; i++) DrawGraphic(list[i]);
        // Leave nothing in the batch: a screenshot read right after this must see the whole UI.
        Rlgl.DrawRenderBatchActive();
    }

    private static void DrawGraphic(Graphic g)
    {
        if (!g.IsActiveAndEnabled) return;
        var color = g.DrawColor;
        if (color.A <= 0.002f) return;
        switch (g)
        {
            case Joystick j: DrawJoystick(j, color); break;
            case Image img: DrawImage(img, color); break;
            case Text t: DrawText(t, color); break;
        }
    }
}
