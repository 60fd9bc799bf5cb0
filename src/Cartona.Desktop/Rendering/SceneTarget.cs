using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Cartona.Desktop.Rendering;

/// <summary>
/// Where the 3D scene is drawn: straight into the window at a scale of 1, otherwise into a smaller
/// offscreen target that is stretched over the window afterwards, so the interface drawn next stays at
/// full resolution and sharp. On a software renderer nearly all of a frame's cost is paid per pixel, so
/// the scene's pixel count is the lever that matters.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    /// <summary>Smallest scale accepted; below it labels in the world stop being readable.</summary>
    public const float MinScale = 0.5f;

    private readonly float _fixed;
    private readonly int _pixelBudget;
    private RenderTexture2D _texture;
    private bool _made;
    private bool _offscreen;

    private SceneTarget(float fixedScale, int pixelBudget)
    {
        _fixed = Math.Clamp(fixedScale, MinScale, 1f);
        _pixelBudget = pixelBudget;
    }

    /// <summary>The scene at one scale of the window's resolution, whatever its size.</summary>
    public static SceneTarget Fixed(float scale) => new(scale, 0);

    /// <summary>
    /// The scene at the scale that keeps it within <paramref name="pixels"/>, never below
    /// <see cref="MinScale"/> nor above 1, so a resized or fullscreen window keeps its cost.
    /// </summary>
    public static SceneTarget Budgeted(int pixels) => new(1f, Math.Max(1, pixels));

    /// <summary>Fraction of the window's width and height the scene is drawn at, for a window of that size.</summary>
    public float ScaleFor(int width, int height) =>
        _pixelBudget == 0 ? _fixed : Math.Clamp(MathF.Sqrt(_pixelBudget / MathF.Max(1f, (float)width * height)), MinScale, 1f);

    /// <summary>Size of the scene's pixels for a window of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public (int Width, int Height) SizeFor(int width, int height)
    {
        float scale = ScaleFor(width, height);
        return scale >= 1f ? (width, height) : (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));
    }

    /// <summary>
    /// Makes the target current for a window of the given size and returns the framebuffer the scene draws
    /// into (0: the window itself) with its size.
    /// </summary>
    public (uint Framebuffer, int Width, int Height) Begin(int width, int height)
    {
        var (w, h) = SizeFor(width, height);
        _offscreen = w != width || h != height;
        if (!_offscreen) return (0, w, h);
        if (!_made || _texture.Texture.Width != w || _texture.Texture.Height != h)
        {
            Release();
            _texture = Raylib.LoadRenderTexture(w, h);
            // Bilinear stretching: nearest would make the lower resolution look blocky on every edge.
            Raylib.SetTextureFilter(_texture.Texture, TextureFilter.Bilinear);
            _made = true;
        }
        Raylib.BeginTextureMode(_texture);
        return (_texture.Id, w, h);
    }

    /// <summary>Ends the scene's drawing and, when it went offscreen, stretches it over the window.</summary>
    public void End(int width, int height)
    {
        if (!_offscreen) return;
        Raylib.EndTextureMode();
        var tex = _texture.Texture;
        // A render texture's rows run bottom up: a negative source height turns it the right way round.
        var source = new Rectangle(0, 0, tex.Width, -tex.Height);
        var dest = new Rectangle(0, 0, width, height);
        // A filtered framebuffer copy skips the blending and the tint a textured quad pays per window pixel:
        // on a software renderer 2-3 ms of processor time a frame at 1280 x 720.
        if (GlExtras.TryStretchColor(_texture.Id, tex.Width, tex.Height, width, height)) return;
        Raylib.DrawTexturePro(tex, source, dest, System.Numerics.Vector2.Zero, 0f, RColor.White);
    }

    private void Release()
    {
        if (!_made) return;
        Raylib.UnloadRenderTexture(_texture);
        _made = false;
    }

    public void Dispose() => Release();
}
