using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.UI;
using Raylib_cs;
using EColor = Cartona.Engine.Rendering.Color;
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
public static class UiRenderer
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

    /// <summary>Loads fonts, shape textures and icons; call once after the window opens.</summary>
    public static void Load()
    {
        if (_loaded) return;
        Fonts.Load(FontDirectory, Warning);
        Shapes[UiShapes.Panel] = UiTextures.RoundedBox(160, 24, 34, 0, shadow: true, shadowOffset: 8, shadowBlur: 14, shadowAlpha: 0.30f);
        Shapes[UiShapes.Button] = UiTextures.RoundedBox(160, 24, 34, 12, shadow: true, shadowOffset: 9, shadowBlur: 10, shadowAlpha: 0.34f, gloss: true);
        Shapes[UiShapes.Rounded] = UiTextures.RoundedBox(128, 2, 30, 0, shadow: false);
        Shapes[UiShapes.Pill] = UiTextures.RoundedBox(128, 2, 62, 0, shadow: false);
        _disc = UiTextures.Disc(128, 1, 0, shadow: false);
        _discShadow = UiTextures.Disc(160, 18, 0, shadow: true);
        _ring = UiTextures.Disc(128, 1, 14, shadow: false);
        Icons.Load(Fonts.Bold);
        _loaded = true;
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

    // ---------------------------------------------------------------- geometry

    /// <summary>An element's frame in window space: pivot position, pixel size, pivot fraction, rotation.</summary>
    private readonly struct Frame
    {
        public readonly Vector2 Pivot;    // window pixels, y down
        public readonly Vector2 Size;     // pixels
        public readonly Vector2 PivotOff; // from the element's top-left to the pivot, pixels
        public readonly float Rotation;   // degrees clockwise on screen
        public readonly Vector2 Stretch;  // x and y scale relative to the smaller one (a squashed flip)

        public Frame(RectTransform rt, float h)
        {
            var p = rt.ScreenPivot;
            Pivot = new Vector2(p.X, h - p.Y);
            Size = rt.ScreenSize;
            var pv = rt.Pivot;
            PivotOff = new Vector2(pv.X * Size.X, (1f - pv.Y) * Size.Y);
            Rotation = -rt.ScreenRotation;
            var local = rt.Size;
            var k = new Vector2(local.X > 0 ? Size.X / local.X : 1f, local.Y > 0 ? Size.Y / local.Y : 1f);
            float m = MathF.Max(k.X, k.Y);
            Stretch = m > 0 ? k / m : Vector2.One;
        }

        public Frame(Vector2 pivot, Vector2 size, Vector2 pivotOff, float rotation, Vector2 stretch)
        {
            Pivot = pivot; Size = size; PivotOff = pivotOff; Rotation = rotation; Stretch = stretch;
        }

        /// <summary>
        /// The largest square (before any squash from scaling) centred in this frame: icons keep their
        /// proportions in any rectangle yet still squash when the element is scaled unevenly.
        /// </summary>
        public Frame CenteredSquare()
        {
            var unsquashed = new Vector2(Stretch.X > 0 ? Size.X / Stretch.X : 0f, Stretch.Y > 0 ? Size.Y / Stretch.Y : 0f);
            float side = MathF.Min(unsquashed.X, unsquashed.Y);
            var size = new Vector2(side * Stretch.X, side * Stretch.Y);
            var centre = Size * 0.5f;
            return new Frame(Pivot, size, PivotOff - centre + size * 0.5f, Rotation, Stretch);
        }

        public Frame Inflate(float d) => new(Pivot, Size + new Vector2(2 * d), PivotOff + new Vector2(d), Rotation, Stretch);

        /// <summary>Window position of a point given relative to the element's top-left.</summary>
        public Vector2 ToWindow(Vector2 local)
        {
            var d = local - PivotOff;
            if (Rotation == 0f) return Pivot + d;
            float a = Rotation * MathF.PI / 180f;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            return Pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        }
    }

    /// <summary>Draws part of a texture into a box given relative to the element's top-left.</summary>
    private static void Quad(Texture2D tex, Rectangle src, in Frame f, float x, float y, float w, float h, RColor c)
    {
        if (w <= 0f || h <= 0f) return;
        Raylib.DrawTexturePro(tex, src, new Rectangle(f.Pivot.X, f.Pivot.Y, w, h), f.PivotOff - new Vector2(x, y), f.Rotation, c);
    }

    private static RColor ToRl(EColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    // ---------------------------------------------------------------- images

    private static void DrawImage(Image img, EColor color)
    {
        var rt = img.RectTransform;
        var f = new Frame(rt, _h);
        if (f.Size.X < 0.5f || f.Size.Y < 0.5f) return;
        var c = ToRl(color);
        float scale = rt.ScreenScale;

        if (img.FillMethod == FillMethod.Radial360) { DrawRadial(img, f, c, scale); return; }

        bool scissor = false;
        if (img.FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            if (img.FillAmount <= 0f) return;
            if (img.FillAmount < 1f) { BeginFillScissor(img, rt); scissor = true; }
        }
        DrawShape(img, f, c, scale);
        if (scissor) { Rlgl.DrawRenderBatchActive(); Raylib.EndScissorMode(); }
    }

    private static void BeginFillScissor(Image img, RectTransform rt)
    {
        Rlgl.DrawRenderBatchActive();
        var r = rt.ScreenRect; // bottom-left origin
        float x = r.X, y = r.Y, w = r.Width, h = r.Height;
        // Keep room for shadows below and beside the shape.
        float pad = 40f;
        if (img.FillMethod == FillMethod.Horizontal)
        {
            float fw = w * img.FillAmount;
            if (img.FillOrigin == FillOrigin.Right) x += w - fw;
            w = fw;
            y -= pad; h += 2 * pad;
        }
        else
        {
            float fh = h * img.FillAmount;
            if (img.FillOrigin == FillOrigin.Top) y += h - fh;
            h = fh;
            x -= pad; w += 2 * pad;
        }
        int top = (int)MathF.Floor(_h - (y + h));
        Raylib.BeginScissorMode((int)MathF.Floor(x), top, (int)MathF.Ceiling(w), (int)MathF.Ceiling(h));
    }

    private static void DrawShape(Image img, in Frame f, RColor c, float scale)
    {
        var shape = img.Shape ?? UiShapes.Rect;
        if (Shapes.TryGetValue(shape, out var st))
        {
            float radius = img.CornerRadius > 0 ? img.CornerRadius * scale
                : shape == UiShapes.Pill ? MathF.Min(f.Size.X, f.Size.Y) * 0.5f
                : 34f * scale;
            NineSlice(st, f, radius, c);
            return;
        }
        switch (shape)
        {
            case UiShapes.Circle:
                Stretch(_disc!, Aspect(img, f), c);
                return;
            case UiShapes.Ring:
                Stretch(_ring!, Aspect(img, f), c);
                return;
            case UiShapes.Rect:
                Raylib.DrawRectanglePro(new Rectangle(f.Pivot.X, f.Pivot.Y, f.Size.X, f.Size.Y), f.PivotOff, f.Rotation, c);
                return;
        }
        if (Icons.TryGet(shape, out var icon))
        {
            var sq = Aspect(img, f);
            Quad(icon, new Rectangle(0, 0, UiIcons.Size, -UiIcons.Size), sq, 0, 0, sq.Size.X, sq.Size.Y, c);
            return;
        }
        if (WarnedShapes.Add(shape)) Warning($"Unknown UI shape \"{shape}\"; drawn as a rectangle.");
        Raylib.DrawRectanglePro(new Rectangle(f.Pivot.X, f.Pivot.Y, f.Size.X, f.Size.Y), f.PivotOff, f.Rotation, c);
    }

    private static Frame Aspect(Image img, in Frame f) =>
        img.PreserveAspect ? f.CenteredSquare() : f;

    private static void Stretch(ShapeTexture st, in Frame f, RColor c)
    {
        // Textures with a shadow margin draw the margin outside the element.
        float k = st.Pad > 0 ? f.Size.X / (st.Size - 2 * st.Pad) : 1f;
        var g = st.Pad > 0 ? f.Inflate(st.Pad * k) : f;
        Quad(st.Texture, new Rectangle(0, 0, st.Size, st.Size), g, 0, 0, g.Size.X, g.Size.Y, c);
    }

    /// <summary>
    /// Nine patches with corners scaled to the wanted radius; the texture's shadow margin lands
    /// outside the element so the element's rectangle is exactly the shape.
    /// </summary>
    private static void NineSlice(ShapeTexture st, in Frame frame, float radiusPx, RColor c)
    {
        float k = radiusPx / st.Radius;
        // Corners may not overlap: shrink them on small elements.
        float shapeW = frame.Size.X, shapeH = frame.Size.Y;
        float maxK = MathF.Min(shapeW / (2 * st.Radius), shapeH / (2 * st.Radius + st.Lip));
        if (k > maxK) k = maxK;
        if (k <= 0f) return;
        var f = frame.Inflate(st.Pad * k);
        float b = st.Pad + st.Radius;          // texture border left/right/top
        float bb = st.Pad + st.Radius + st.Lip; // bottom border with the lip
        float s = st.Size;
        float dl = b * k, dt = b * k, db = bb * k;
        float w = f.Size.X, h = f.Size.Y;
        float cw = w - 2 * dl, ch = h - dt - db;
        float sc = s - 2 * b, scv = s - b - bb;
        var tex = st.Texture;
        // rows: top, middle, bottom; columns: left, centre, right
        Span<float> sy = stackalloc float[] { 0, b, s - bb }, sh = stackalloc float[] { b, scv, bb };
        Span<float> dy = stackalloc float[] { 0, dt, h - db }, dh = stackalloc float[] { dt, ch, db };
        Span<float> sx = stackalloc float[] { 0, b, s - b }, sw = stackalloc float[] { b, sc, b };
        Span<float> dx = stackalloc float[] { 0, dl, w - dl }, dw = stackalloc float[] { dl, cw, dl };
        for (int r = 0; r < 3; r++)
        for (int col = 0; col < 3; col++)
            Quad(tex, new Rectangle(sx[col], sy[r], sw[col], sh[r]), f, dx[col], dy[r], dw[col], dh[r], c);
    }

    /// <summary>Radial fill as a textured triangle fan around the centre, clockwise from the origin side.</summary>
    private static void DrawRadial(Image img, in Frame frame, RColor c, float scale)
    {
        float amount = img.FillAmount;
        if (amount <= 0f) return;
        var shape = img.Shape ?? UiShapes.Circle;
        Texture2D tex; float pad = 0f, size = 1f;
        var f = frame;
        if (shape == UiShapes.Ring && _ring != null) { tex = _ring.Texture; size = _ring.Size; f = Aspect(img, frame); }
        else if (Shapes.TryGetValue(shape, out var st)) { tex = st.Texture; pad = st.Pad; size = st.Size; }
        else if (Icons.TryGet(shape, out var icon)) { tex = icon; size = UiIcons.Size; f = Aspect(img, frame); }
        else { tex = _disc!.Texture; size = _disc.Size; if (shape == UiShapes.Circle) f = Aspect(img, frame); }
        bool flipV = Icons.TryGet(shape, out _);
        if (pad > 0f)
        {
            // Spread the texture's shadow margin outside the element, as the other draws do.
            float k = f.Size.X / (size - 2 * pad);
            f = f.Inflate(pad * k);
            pad = 0f;
        }

        float w = f.Size.X, h = f.Size.Y;
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        // Start direction on screen (y down): bottom, right, top, left.
        float start = (int)img.FillOrigin switch { 1 => 0f, 2 => -90f, 3 => 180f, _ => 90f };
        float sweep = 360f * amount * (img.FillClockwise ? 1f : -1f);
        int segments = Math.Max(3, (int)MathF.Ceiling(64 * amount));

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Begin before binding: a change of draw mode resets the batch's texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vector2 prev = Boundary(start);
        for (int i = 1; i <= segments; i++)
        {
            var next = Boundary(start + sweep * i / segments);
            Vertex(centre); Vertex(prev); Vertex(next);
            prev = next;
        }
        Rlgl.SetTexture(0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        Vector2 Boundary(float deg)
        {
            float a = deg * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float tx = MathF.Abs(d.X) > 1e-5f ? centre.X / MathF.Abs(d.X) : float.MaxValue;
            float ty = MathF.Abs(d.Y) > 1e-5f ? centre.Y / MathF.Abs(d.Y) : float.MaxValue;
            return centre + d * MathF.Min(tx, ty);
        }

        void Vertex(Vector2 local)
        {
            float u = (pad + local.X / w * (size - 2 * pad)) / size;
            float v = (pad + local.Y / h * (size - 2 * pad)) / size;
            if (flipV) v = 1f - v;
            Rlgl.TexCoord2f(u, v);
            var p = f.ToWindow(local);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    // ---------------------------------------------------------------- text

    private static void DrawText(Text t, EColor color)
    {
        if (t.Value.Length == 0) return;
        var rt = t.RectTransform;
        var f = new Frame(rt, _h);
        float scale = rt.ScreenScale;
        float fontPx = t.FontSize * scale;
        if (fontPx < 1f) return;
        var font = t.Bold ? Fonts.Bold : Fonts.Regular;
        if (t.RendererState is not TextLayout layout) t.RendererState = layout = new TextLayout();
        float boxW = MathF.Round(f.Size.X);
        if (!layout.Matches(t, fontPx, boxW)) layout.Build(t, font, fontPx, boxW);

        float size = layout.Size;
        float lineH = size * t.LineSpacing;
        float blockH = lineH * (layout.LineCount - 1) + size;
        int col = (int)t.Alignment % 3;        // 0 left, 1 centre, 2 right
        int row = (int)t.Alignment / 3;        // 0 top, 1 middle, 2 bottom
        float y0 = row switch { 0 => 0f, 1 => (f.Size.Y - blockH) * 0.5f, _ => f.Size.Y - blockH };

        var main = ToRl(color);
        float outline = t.OutlineWidth * scale;
        var oc = t.OutlineColor;
        var outlineColor = ToRl(oc with { A = oc.A * color.A });
        var shadowColor = ToRl(new EColor(0.1f, 0.06f, 0.04f, 0.35f * color.A));
        float shadowOff = MathF.Max(2f, size * 0.06f) + outline * 0.6f;

        var utf8 = layout.Utf8;
        for (int i = 0; i < layout.LineCount; i++)
        {
            if (layout.ByteLength[i] == 0) continue;
            int line = layout.ByteStart[i];
            float lw = layout.Widths[i];
            float x = col switch { 0 => 0f, 1 => (f.Size.X - lw) * 0.5f, _ => f.Size.X - lw };
            var at = new Vector2(x, y0 + i * lineH);
            if (t.Shadow) TextAt(font, utf8, line, f, at + new Vector2(0, shadowOff), size, shadowColor);
            if (outline >= 0.5f)
                foreach (var d in Outline8) TextAt(font, utf8, line, f, at + d * outline, size, outlineColor);
            TextAt(font, utf8, line, f, at, size, main);
        }
    }

    private static unsafe void TextAt(Font font, byte[] utf8, int offset, in Frame f, Vector2 local, float size, RColor c)
    {
        fixed (byte* p = &utf8[offset]) Raylib.DrawTextPro(font, (sbyte*)p, f.Pivot, f.PivotOff - local, f.Rotation, size, 0f, c);
    }

    // ---------------------------------------------------------------- joystick

    private static void DrawJoystick(Joystick j, EColor color)
    {
        if (!j.IsHeld && !j.ShowWhenIdle) return;
        float alpha = j.IsHeld ? 1f : 0.55f;
        float r = j.RangePixels;
        if (r < 2f) return;
        var basePos = j.BaseScreenPosition;
        var knobPos = j.KnobScreenPosition;
        var b = new Vector2(basePos.X, _h - basePos.Y);
        var k = new Vector2(knobPos.X, _h - knobPos.Y);
        float outer = r * 1.25f;

        var disc = ToRl(new EColor(0.1f, 0.08f, 0.12f, 0.28f * color.A * alpha));
        var rim = ToRl(new EColor(color.R, color.G, color.B, 0.8f * color.A * alpha));
        var knob = ToRl(new EColor(color.R, color.G, color.B, color.A * alpha));
        Square(_disc!, b, outer, disc);
        Square(_ring!, b, outer, rim);
        // The knob's texture carries its own soft shadow outside the disc.
        var ks = _discShadow!;
        float knobR = r * 0.5f;
        float scale = knobR / (ks.Size * 0.5f - ks.Pad);
        Square(ks, k, ks.Size * 0.5f * scale, knob);
        Square(_disc!, k, knobR * 0.72f, ToRl(new EColor(0.92f, 0.92f, 0.95f, color.A * alpha)));
    }

    private static void Square(ShapeTexture st, Vector2 centre, float halfSide, RColor c) =>
        Raylib.DrawTexturePro(st.Texture, new Rectangle(0, 0, st.Size, st.Size),
            new Rectangle(centre.X - halfSide, centre.Y - halfSide, halfSide * 2, halfSide * 2), Vector2.Zero, 0f, c);
}
