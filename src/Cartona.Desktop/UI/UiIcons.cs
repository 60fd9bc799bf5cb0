using System.Numerics;
using Cartona.Engine.UI;
using Raylib_cs;

namespace Cartona.Desktop.UI;

/// <summary>
/// Procedural icons, each painted once into a 256-pixel texture (kept in the UI cache) and drawn scaled
/// with trilinear filtering (which also smooths the primitives' edges). Single-colour icons are
/// white with a soft dark rim so the image colour tints them; coin, dollar, clock, star, box and
/// face carry their own colours (leave the image colour white to see them as painted).
/// </summary>
internal sealed class UiIcons
{
    public const int Size = 256;
    private readonly Dictionary<string, Texture2D> _icons = new(StringComparer.Ordinal);
    private Font _font;
    private UiImageCache? _cache;

    private static readonly Color Rim = new(44, 32, 52, 255);
    private static readonly Color Ink = new(43, 45, 66, 255);
    private static readonly Color White = new(255, 255, 255, 255);

    public bool TryGet(string name, out Texture2D texture)
    {
        if (_icons.TryGetValue(name, out var t)) { texture = t; return true; }
        texture = default;
        return false;
    }

    public void Load(Font boldFont, UiImageCache cache)
    {
        _font = boldFont;
        _cache = cache;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Paint(UiShapes.Coin, Coin);
        Paint(UiShapes.Dollar, Dollar);
        Paint(UiShapes.Clock, Clock);
        Paint(UiShapes.Star, Star);
        Paint(UiShapes.Box, Box);
        Paint(UiShapes.Face, Face);
        Mono(UiShapes.Worker, Worker);
        Mono(UiShapes.Speed, Speed);
        Mono(UiShapes.Lock, Lock);
        Mono(UiShapes.SoundOn, g => Speaker(g, waves: true));
        Mono(UiShapes.SoundOff, g => { Speaker(g, waves: false); Cross(g, new Vector2(196, 128), 34, 16); });
        Mono(UiShapes.Vibration, g => Phone(g, slashed: false));
        Mono(UiShapes.VibrationOff, g => Phone(g, slashed: true));
        Mono(UiShapes.Hand, Hand);
        Mono(UiShapes.Gear, Gear);
        Mono(UiShapes.Arrow, g => Arrow(g, 0f));
        Mono(UiShapes.ArrowDown, g => Arrow(g, 90f));
        Mono(UiShapes.Check, Check);
        Mono(UiShapes.Cross, g => Cross(g, new Vector2(128, 128), 76, 36));
        Mono(UiShapes.Eye, Eye);
        Mono(UiShapes.RotateLeft, g => Rotate(g, clockwise: false));
        Mono(UiShapes.RotateRight, g => Rotate(g, clockwise: true));
        Mono(UiShapes.ZoomIn, g => Zoom(g, plus: true));
        Mono(UiShapes.ZoomOut, g => Zoom(g, plus: false));
        Mono(UiShapes.Play, Play);
        Mono(UiShapes.Bubble, Bubble);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Unload()
    {
        foreach (var t in _icons.Values) Raylib.UnloadTexture(t);
        _icons.Clear();
    }

    private void Paint(string name, Action paint)
    {
        if (!_cache!.TryLoad("icon-" + name, out var img, out _))
        {
            var rt = Raylib.LoadRenderTexture(Size, Size);
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            paint();
            Raylib.EndTextureMode();
            // Read back and kept with its mipmaps (icons are drawn far smaller than they are painted).
            // The rows stay in the render target's order, so the texture is the same as the target's.
            img = Raylib.LoadImageFromTexture(rt.Texture);
            Raylib.UnloadRenderTexture(rt);
            Raylib.ImageMipmaps(ref img);
            _cache.Store("icon-" + name, img);
        }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _icons[name] = tex;
    }

    /// <summary>Paints a single-colour icon: once grown in the rim colour, then in white.</summary>
    private void Mono(string name, Action<Pen> paint) => Paint(name, () =>
    {
        paint(new Pen(Rim, 9f));
        paint(new Pen(White, 0f));
    });

    private readonly record struct Pen(Color Color, float Grow)
    {
        public Color Or(Color detail) => Grow > 0 ? Color : detail;
    }

    // ---------------------------------------------------------------- drawing helpers (y grows down)

    private static void Circle(Pen p, Vector2 c, float r) => Raylib.DrawCircleV(c, r + p.Grow, p.Color);

    private static void Line(Pen p, Vector2 a, Vector2 b, float thick, bool roundEnds = true)
    {
        Raylib.DrawLineEx(a, b, thick + 2 * p.Grow, p.Color);
        if (roundEnds)
        {
            Raylib.DrawCircleV(a, thick * 0.5f + p.Grow, p.Color);
            Raylib.DrawCircleV(b, thick * 0.5f + p.Grow, p.Color);
        }
    }

    private static void RoundRect(Pen p, float x, float y, float w, float h, float radius)
    {
        var rec = new Rectangle(x - p.Grow, y - p.Grow, w + 2 * p.Grow, h + 2 * p.Grow);
        float r = (radius + p.Grow) / (MathF.Min(rec.Width, rec.Height) * 0.5f);
        Raylib.DrawRectangleRounded(rec, Math.Clamp(r, 0f, 1f), 12, p.Color);
    }

    private static void Poly(Pen p, params Vector2[] pts)
    {
        // Convex polygon as a fan from its centroid; grown by pushing points out from the centroid.
        var c = Vector2.Zero;
        foreach (var q in pts) c += q;
        c /= pts.Length;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = Grow(pts[i], c, p.Grow);
            var b = Grow(pts[(i + 1) % pts.Length], c, p.Grow);
            Raylib.DrawTriangle(c, a, b, p.Color);
        }
    }

    private static Vector2 Grow(Vector2 q, Vector2 c, float g)
    {
        var d = q - c;
        float len = d.Length();
        return len < 1e-3f ? q : q + d / len * g * 1.4f;
    }

    private static void Arc(Pen p, Vector2 c, float inner, float outer, float startDeg, float endDeg) =>
        Raylib.DrawRing(c, inner - p.Grow, outer + p.Grow, startDeg, endDeg, 48, p.Color);

    private void CenteredText(string s, float size, Vector2 center, Color color)
    {
        var m = Raylib.MeasureTextEx(_font, s, size, 0);
        Raylib.DrawTextEx(_font, s, center - m * 0.5f, size, 0, color);
    }

    // ---------------------------------------------------------------- coloured icons

    private void Coin()
    {
        var c = new Vector2(128, 128);
        Raylib.DrawCircleV(c + new Vector2(0, 8), 112, new Color(150, 90, 10, 255));
        Raylib.DrawCircleV(c, 112, new Color(232, 163, 23, 255));
        Raylib.DrawCircleV(c, 96, new Color(255, 201, 60, 255));
        Raylib.DrawRing(c, 74, 82, 0, 360, 64, new Color(232, 163, 23, 255));
        Raylib.DrawCircleSector(c + new Vector2(-30, -34), 26, 0, 360, 24, new Color(255, 235, 160, 140));
        CenteredText("$", 128, c + new Vector2(0, 4), new Color(205, 128, 18, 255));
    }

    private void Dollar()
    {
        Raylib.DrawRectangleRounded(new Rectangle(16, 60, 224, 144), 0.25f, 10, new Color(40, 130, 60, 255));
        Raylib.DrawRectangleRounded(new Rectangle(16, 52, 224, 144), 0.25f, 10, new Color(76, 196, 90, 255));
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(32, 68, 192, 112), 0.25f, 10, 6, new Color(200, 255, 200, 200));
        Raylib.DrawCircleV(new Vector2(128, 124), 42, new Color(40, 150, 60, 255));
        CenteredText("$", 84, new Vector2(128, 126), White);
    }

    private static void Clock()
    {
        var c = new Vector2(128, 136);
        Raylib.DrawRectangleRounded(new Rectangle(104, 4, 48, 30), 0.5f, 6, Ink);
        Raylib.DrawLineEx(new Vector2(204, 48), new Vector2(222, 30), 22, Ink);
        Raylib.DrawCircleV(c, 112, Ink);
        Raylib.DrawCircleV(c, 94, White);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            float len = i % 3 == 0 ? 18 : 9;
            Raylib.DrawLineEx(c + d * (84 - len), c + d * 84, i % 3 == 0 ? 10 : 6, Ink);
        }
        Raylib.DrawLineEx(c, c + new Vector2(0, -62), 14, Ink);
        Raylib.DrawLineEx(c, c + new Vector2(48, 22), 11, new Color(242, 84, 91, 255));
        Raylib.DrawCircleV(c, 13, Ink);
    }

    private static Vector2[] StarPoints(Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    private static void StarFan(Vector2 c, Vector2[] pts, Color color)
    {
        for (int i = 0; i < pts.Length; i++) Raylib.DrawTriangle(c, pts[i], pts[(i + 1) % pts.Length], color);
    }

    private static void Star()
    {
        var c = new Vector2(128, 136);
        StarFan(c, StarPoints(c + new Vector2(0, 6), 124, 58), new Color(200, 120, 10, 255));
        StarFan(c, StarPoints(c, 124, 58), new Color(232, 163, 23, 255));
        StarFan(c, StarPoints(c, 104, 48), new Color(255, 210, 63, 255));
        StarFan(c + new Vector2(-18, -22), StarPoints(c + new Vector2(-18, -22), 22, 10), new Color(255, 240, 180, 200));
    }

    private static void Box()
    {
        var side = new Color(176, 112, 56, 255);
        var front = new Color(214, 150, 86, 255);
        var top = new Color(236, 182, 120, 255);
        Raylib.DrawTriangle(new Vector2(24, 88), new Vector2(128, 120), new Vector2(128, 40), top);
        Raylib.DrawTriangle(new Vector2(128, 40), new Vector2(128, 120), new Vector2(232, 88), top);
        Raylib.DrawTriangle(new Vector2(24, 88), new Vector2(24, 196), new Vector2(128, 236), side);
        Raylib.DrawTriangle(new Vector2(24, 88), new Vector2(128, 236), new Vector2(128, 120), side);
        Raylib.DrawTriangle(new Vector2(128, 120), new Vector2(128, 236), new Vector2(232, 196), front);
        Raylib.DrawTriangle(new Vector2(128, 120), new Vector2(232, 196), new Vector2(232, 88), front);
        Raylib.DrawLineEx(new Vector2(76, 64), new Vector2(180, 104), 16, new Color(250, 220, 160, 255));
        Raylib.DrawLineEx(new Vector2(180, 104), new Vector2(180, 150), 16, new Color(250, 220, 160, 255));
    }

    private static void Face()
    {
        var c = new Vector2(128, 128);
        Raylib.DrawCircleV(c + new Vector2(0, 6), 112, new Color(200, 130, 20, 255));
        Raylib.DrawCircleV(c, 112, new Color(255, 210, 63, 255));
        Raylib.DrawCircleV(c + new Vector2(-40, -28), 16, Ink);
        Raylib.DrawCircleV(c + new Vector2(40, -28), 16, Ink);
        Raylib.DrawRing(c + new Vector2(0, 4), 52, 64, 20, 160, 32, Ink);
    }

    // ---------------------------------------------------------------- single-colour icons

    private static void Worker(Pen p)
    {
        RoundRect(p, 40, 150, 176, 96, 52);          // shoulders and body
        Circle(p, new Vector2(128, 102), 40);         // head
        Raylib.DrawCircleSector(new Vector2(128, 88), 50 + p.Grow, 180, 360, 24, p.Color); // hard hat dome
        RoundRect(p, 66, 80, 124, 18, 9);             // hat brim
    }

    private static void Speed(Pen p)
    {
        Poly(p, new Vector2(150, 12), new Vector2(70, 140), new Vector2(124, 140), new Vector2(110, 244));
        Poly(p, new Vector2(110, 244), new Vector2(190, 112), new Vector2(136, 112), new Vector2(150, 12));
        Line(p, new Vector2(24, 92), new Vector2(60, 92), 14);
        Line(p, new Vector2(12, 132), new Vector2(48, 132), 14);
        Line(p, new Vector2(28, 172), new Vector2(64, 172), 14);
    }

    private static void Lock(Pen p)
    {
        Arc(p, new Vector2(128, 112), 44, 66, 180, 360);
        RoundRect(p, 44, 108, 22, 24, 4);
        RoundRect(p, 190, 108, 22, 24, 4);
        RoundRect(p, 40, 116, 176, 124, 28);
        if (p.Grow == 0)
        {
            Raylib.DrawCircleV(new Vector2(128, 166), 18, Ink);
            Raylib.DrawRectangleRounded(new Rectangle(120, 170, 16, 40), 0.5f, 6, Ink);
        }
    }

    private static void Speaker(Pen p, bool waves)
    {
        RoundRect(p, 26, 92, 56, 72, 10);
        Poly(p, new Vector2(70, 96), new Vector2(140, 40), new Vector2(140, 216), new Vector2(70, 160));
        if (waves)
        {
            Arc(p, new Vector2(140, 128), 40, 56, -50, 50);
            Arc(p, new Vector2(140, 128), 76, 92, -50, 50);
        }
    }

    private static void Cross(Pen p, Vector2 c, float half, float thick)
    {
        Line(p, c + new Vector2(-half, -half), c + new Vector2(half, half), thick);
        Line(p, c + new Vector2(-half, half), c + new Vector2(half, -half), thick);
    }

    private static void Phone(Pen p, bool slashed)
    {
        RoundRect(p, 84, 36, 88, 184, 20);
        if (p.Grow == 0) Raylib.DrawRectangleRounded(new Rectangle(98, 58, 60, 130), 0.2f, 6, Ink);
        for (int side = -1; side <= 1; side += 2)
        {
            float x0 = 128 + side * 70;
            Line(p, new Vector2(x0, 70), new Vector2(x0 + side * 14, 98), 10);
            Line(p, new Vector2(x0 + side * 14, 98), new Vector2(x0, 126), 10);
            Line(p, new Vector2(x0, 126), new Vector2(x0 + side * 14, 154), 10);
            Line(p, new Vector2(x0 + side * 14, 154), new Vector2(x0, 182), 10);
        }
        if (slashed) Line(p, new Vector2(40, 40), new Vector2(216, 216), 20);
    }

    private static void Hand(Pen p)
    {
        RoundRect(p, 62, 8, 46, 150, 23);            // pointing finger, on the thumb side
        RoundRect(p, 104, 100, 40, 60, 20);          // folded fingers, lower than the pointing one
        RoundRect(p, 140, 108, 38, 54, 19);
        RoundRect(p, 174, 118, 34, 46, 17);
        RoundRect(p, 58, 126, 152, 104, 40);          // palm
        Poly(p, new Vector2(26, 150), new Vector2(64, 132), new Vector2(98, 192), new Vector2(66, 210)); // thumb
        RoundRect(p, 76, 206, 120, 44, 14);           // cuff
    }

    private static void Gear(Pen p)
    {
        var c = new Vector2(128, 128);
        for (int i = 0; i < 4; i++)
        {
            var rec = new Rectangle(c.X, c.Y, 56 + 2 * p.Grow, 240 + 2 * p.Grow);
            Raylib.DrawRectanglePro(rec, new Vector2(rec.Width / 2, rec.Height / 2), i * 45f, p.Color);
        }
        Circle(p, c, 86);
        if (p.Grow == 0) Raylib.DrawCircleV(c, 36, Ink);
    }

    private static void Arrow(Pen p, float angleDeg)
    {
        float a = angleDeg * MathF.PI / 180f;
        Vector2 R(float x, float y) => new Vector2(128 + x * MathF.Cos(a) - y * MathF.Sin(a), 128 + x * MathF.Sin(a) + y * MathF.Cos(a));
        Poly(p, R(-110, -30), R(10, -30), R(10, 30), R(-110, 30));
        Poly(p, R(0, -96), R(112, 0), R(0, 96));
    }

    private static void Check(Pen p)
    {
        Line(p, new Vector2(52, 136), new Vector2(104, 190), 40);
        Line(p, new Vector2(104, 190), new Vector2(206, 70), 40);
    }

    private static void Eye(Pen p)
    {
        Raylib.DrawEllipse(128, 128, 116 + p.Grow, 70 + p.Grow, p.Color);
        if (p.Grow == 0)
        {
            Raylib.DrawCircleV(new Vector2(128, 128), 46, Ink);
            Raylib.DrawCircleV(new Vector2(112, 112), 14, White);
        }
    }

    private static void Rotate(Pen p, bool clockwise)
    {
        // Drawn as the clockwise arrow, mirrored for the other way. Ring angles run clockwise on
        // screen (y down) from +x.
        var c = new Vector2(128, 140);
        float mirror = clockwise ? 1f : -1f;
        Vector2 M(Vector2 v) => new(128 + (v.X - 128) * mirror, v.Y);
        const float inner = 60, outer = 88, endDeg = -25f;
        if (clockwise) Arc(p, c, inner, outer, 130f, 360f + endDeg);
        else Arc(p, c, inner, outer, 180f - endDeg, 50f + 360f);
        float a = endDeg * MathF.PI / 180f;
        var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var tangent = new Vector2(-radial.Y, radial.X);
        var at = c + radial * ((inner + outer) * 0.5f);
        Poly(p, M(at + radial * 46), M(at + tangent * 50), M(at - radial * 46));
    }

    private static void Zoom(Pen p, bool plus)
    {
        var c = new Vector2(104, 104);
        Line(p, new Vector2(160, 160), new Vector2(222, 222), 36);
        Arc(p, c, 62, 86, 0, 360);
        Line(p, c + new Vector2(-30, 0), c + new Vector2(30, 0), 18);
        if (plus) Line(p, c + new Vector2(0, -30), c + new Vector2(0, 30), 18);
    }

    private static void Play(Pen p) => Poly(p, new Vector2(70, 30), new Vector2(220, 128), new Vector2(70, 226));

    private static void Bubble(Pen p)
    {
        RoundRect(p, 12, 24, 232, 160, 48);
        Poly(p, new Vector2(60, 170), new Vector2(120, 170), new Vector2(44, 236));
    }
}
