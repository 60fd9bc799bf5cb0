using System.Numerics;
using Cartona.Engine.UI;
using Raylib_cs;
using EColor = Cartona.Engine.Rendering.Color;

namespace Cartona.Desktop.UI;

/// <summary>
/// Paints the icons a world's content describes (<see cref="IconSet"/>), each once into a 256-pixel
/// texture, drawn scaled with trilinear filtering (which also smooths the primitives' edges). An icon is
/// painted the first time a frame is about to draw it: a level shows a handful of the set's icons, and
/// painting (or uploading) every one made the start wait and kept tens of megabytes of textures nobody
/// saw. Painted icons are kept with their mipmaps in the UI cache under a hash of their description, so a
/// later run uploads them instead.
/// </summary>
internal sealed class UiIcons
{
    public const int Size = IconDrawing.Size;
    private readonly Dictionary<string, (IconDrawing Drawing, Texture2D Texture)> _icons = new(StringComparer.Ordinal);
    // Described but not painted yet.
    private readonly Dictionary<string, IconDrawing> _pending = new(StringComparer.Ordinal);
    private IconSet? _set;
    private int _version = -1;
    private Font _font;

    /// <summary>Where painted icons are kept between runs; none when null.</summary>
    public UiImageCache? Cache { get; set; }

    /// <summary>A painted icon's texture; an icon described but not painted yet is not found (see <see cref="PaintDrawn"/>).</summary>
    public bool TryGet(string name, out Texture2D texture)
    {
        if (_icons.TryGetValue(name, out var icon)) { texture = icon.Texture; return true; }
        texture = default;
        return false;
    }

    /// <summary>Takes in what of <paramref name="set"/> changed; cheap when nothing did. Nothing is painted here.</summary>
    public void Update(IconSet set, Font boldFont)
    {
        if (ReferenceEquals(set, _set) && set.Version == _version) return;
        _set = set;
        _version = set.Version;
        _font = boldFont;
        foreach (var name in set.Names)
        {
            if (!set.TryGet(name, out var drawing)) continue;
            if (_icons.TryGetValue(name, out var had))
            {
                if (ReferenceEquals(had.Drawing, drawing)) continue;
                Raylib.UnloadTexture(had.Texture);
                _icons.Remove(name);
            }
            _pending[name] = drawing;
        }
    }

    /// <summary>
    /// Paints the icons that <paramref name="graphics"/> (a frame's draw list, before any of it is drawn) may
    /// draw: painting switches the render target, which must not happen inside the frame's UI.
    /// </summary>
    public void PaintDrawn(IReadOnlyList<Graphic> graphics)
    {
        if (_pending.Count == 0) return;
        bool started = false;
        for (int i = 0; i < graphics.Count; i++)
        {
            if (graphics[i] is not Engine.UI.Image { Shape: { } shape } image || !image.IsActiveAndEnabled) continue;
            if (!_pending.Remove(shape, out var drawing)) continue;
            if (!started)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                started = true;
            }
            _icons[shape] = (drawing, Paint(shape, drawing));
        }
        if (started)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>Paints every icon described and not painted yet (for screens that look icons up outside a frame's UI).</summary>
    public void PaintAll()
    {
        if (_pending.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var (name, drawing) in _pending) _icons[name] = (drawing, Paint(name, drawing));
        _pending.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Unload()
    {
        foreach (var icon in _icons.Values) Raylib.UnloadTexture(icon.Texture);
        _icons.Clear();
        _pending.Clear();
        _set = null;
        _version = -1;
    }

    private Texture2D Paint(string name, IconDrawing drawing)
    {
        string? key = Cache == null ? null : $"{UiImageCache.IconPrefix}{name}-{Fingerprint(drawing):x16}";
        Raylib_cs.Image img = default;
        if (key == null || !Cache!.TryLoad(key, out img, out _))
        {
            var rt = Raylib.LoadRenderTexture(Size, Size);
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            foreach (var step in drawing.Steps) Draw(step);
            Raylib.EndTextureMode();
            // Read back and kept with its mipmaps (icons are drawn far smaller than they are painted).
            // The rows stay in the render target's order, so the texture is the same as the target's.
            img = Raylib.LoadImageFromTexture(rt.Texture);
            Raylib.UnloadRenderTexture(rt);
            Raylib.ImageMipmaps(ref img);
            if (key != null) Cache!.Store(key, img);
        }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>A hash of every step of a drawing, the same in every run (a changed description is painted anew).</summary>
    private static ulong Fingerprint(IconDrawing drawing)
    {
        ulong h = 14695981039346656037UL;
        foreach (var step in drawing.Steps)
            foreach (char c in FormattableString.Invariant($"{step.Kind}|{step.Color.R}|{step.Color.G}|{step.Color.B}|{step.Color.A}|{step.A.X}|{step.A.Y}|{step.B.X}|{step.B.Y}|{step.C.X}|{step.C.Y}|{step.P0}|{step.P1}|{step.P2}|{step.P3}|{step.Segments}|{step.Text};"))
                h = (h ^ c) * 1099511628211UL;
        return h;
    }

    private void Draw(in IconStep s)
    {
        var c = ToRl(s.Color);
        switch (s.Kind)
        {
            case IconStepKind.Circle: Raylib.DrawCircleV(s.A, s.P0, c); break;
            case IconStepKind.Line: Raylib.DrawLineEx(s.A, s.B, s.P0, c); break;
            case IconStepKind.RoundedRect: Raylib.DrawRectangleRounded(new Rectangle(s.A, s.B), s.P0, s.Segments, c); break;
            case IconStepKind.RoundedRectOutline: Raylib.DrawRectangleRoundedLinesEx(new Rectangle(s.A, s.B), s.P0, s.Segments, s.P1, c); break;
            case IconStepKind.Triangle: Raylib.DrawTriangle(s.A, s.B, s.C, c); break;
            case IconStepKind.Ring: Raylib.DrawRing(s.A, s.P0, s.P1, s.P2, s.P3, s.Segments, c); break;
            case IconStepKind.Sector: Raylib.DrawCircleSector(s.A, s.P0, s.P2, s.P3, s.Segments, c); break;
            case IconStepKind.Ellipse: Raylib.DrawEllipse((int)s.A.X, (int)s.A.Y, s.P0, s.P1, c); break;
            case IconStepKind.TurnedRect:
                Raylib.DrawRectanglePro(new Rectangle(s.A.X, s.A.Y, s.B.X, s.B.Y), s.B * 0.5f, s.P0, c);
                break;
            case IconStepKind.Text:
                var text = s.Text ?? "";
                var m = Raylib.MeasureTextEx(_font, text, s.P0, 0);
                Raylib.DrawTextEx(_font, text, s.A - m * 0.5f, s.P0, 0, c);
                break;
        }
    }

    private static Color ToRl(EColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));
}
