// Images: nine-sliced panels and buttons, discs, rings, icons, fill scissoring and radial fills.
using System.Numerics;
using Cartona.Engine.UI;
using Raylib_cs;
using EColor = Cartona.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using Image = Cartona.Engine.UI.Image;

namespace Cartona.Desktop.UI;

public static partial class UiRenderer
{
    /// <summary>
    /// Draws one image: the frame is worked out first, then either DrawRadial takes over completely
    /// or DrawShape runs, clipped when a horizontal or vertical fill is partial. Elements under
    /// half a pixel on either side draw nothing.
    /// </summary>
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
            // An empty fill draws nothing and a full one needs no clip, so only amounts strictly
            // between 0 and 1 pay for the batch flushes around a scissor.
            if (img.FillAmount <= 0f) return;
            if (img.FillAmount < 1f) { BeginFillScissor(img, rt); scissor = true; }
        }
        DrawShape(img, f, c, scale);
        // Draws are queued in a batch, so the shape must be flushed while the scissor is still on,
        // or it would come out unclipped.
        if (scissor) { Rlgl.DrawRenderBatchActive(); Raylib.EndScissorMode(); }
    }

    private static void BeginFillScissor(Image img, RectTransform rt)
    {
        // What is already queued belongs to earlier elements and must be drawn before this clip
        // applies.
        Rlgl.DrawRenderBatchActive();
        var r = rt.ScreenRect; // bottom-left origin
        float x = r.X, y = r.Y, w = r.Width, h = r.Height;
        // Keep room for shadows below and beside the shape.
        float pad = 40f;
        if (img.FillMethod == FillMethod.Horizontal)
        {
            float fw = w * img.FillAmount;
            // The kept strip hugs the origin side: 200 pixels wide at 0.25 from the right gives fw
            // = 50 and moves x by 150. Padding goes on the other axis only, so the fill's edge
            // stays exact.
            if (img.FillOrigin == FillOrigin.Right) x += w - fw;
            w = fw;
            y -= pad; h += 2 * pad;
        }
        else
        {
            float fh = h * img.FillAmount;
            // y points up here, so a fill from the top raises the bottom edge: a height of 100 at
            // 0.3 moves y up by 70.
            if (img.FillOrigin == FillOrigin.Top) y += h - fh;
            h = fh;
            x -= pad; w += 2 * pad;
        }
        // The scissor wants a top edge measured downwards: with _h = 720, y = 100 and h = 50, top
        // is 570.
        int top = (int)MathF.Floor(_h - (y + h));
        Raylib.BeginScissorMode((int)MathF.Floor(x), top, (int)MathF.Ceiling(w), (int)MathF.Ceiling(h));
    }

    private static void DrawShape(Image img, in Frame f, RColor c, float scale)
    {
        // Look-up order matters: a nine-sliced shape wins over the built-in names, and those win
        // over an icon of the same name.
        var shape = img.Shape ?? UiShapes.Rect;
        if (Shapes.TryGetValue(shape, out var st))
        {
            // An explicit radius is in layout units, hence the scale; a pill takes half its
            // shorter side, already in pixels (200 by 60 gives 30). NineSlice may still shrink the
            // result.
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
            // The negative source height turns the icon upright, because its texture keeps the
            // render target's bottom-up rows.
            Quad(icon, new Rectangle(0, 0, UiIcons.Size, -UiIcons.Size), sq, 0, 0, sq.Size.X, sq.Size.Y, c);
            return;
        }
        // Add succeeds only the first time a name is seen, so an unknown shape warns once and not
        // on every draw.
        if (WarnedShapes.Add(shape)) Warning($"Unknown UI shape \"{shape}\"; drawn as a rectangle.");
        Raylib.DrawRectanglePro(new Rectangle(f.Pivot.X, f.Pivot.Y, f.Size.X, f.Size.Y), f.PivotOff, f.Rotation, c);
    }

    private static Frame Aspect(Image img, in Frame f) =>
        img.PreserveAspect ? f.CenteredSquare() : f;

    private static void Stretch(ShapeTexture st, in Frame f, RColor c)
    {
        // Textures with a shadow margin draw the margin outside the element.
        float k = st.Pad > 0 ? f.Size.X / (st.Size - 2 * st.Pad) : 1f;
        // k is window pixels per texture pixel, so the margin grows with the shape: a 112-pixel
        // element over a 224-pixel shape area gives 0.5, and a 16-pixel margin adds 8 on each
        // side.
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
        // Height must hold two corners plus the lip: radius 40 and lip 8 in a 60-pixel-high
        // element cap k at 60 / 88, about 0.68.
        float maxK = MathF.Min(shapeW / (2 * st.Radius), shapeH / (2 * st.Radius + st.Lip));
        if (k > maxK) k = maxK;
        if (k <= 0f) return;
        var f = frame.Inflate(st.Pad * k);
        float b = st.Pad + st.Radius;          // texture border left/right/top
        float bb = st.Pad + st.Radius + st.Lip; // bottom border with the lip
        float s = st.Size;
        float dl = b * k, dt = b * k, db = bb * k;
        float w = f.Size.X, h = f.Size.Y;
        // The cap on k keeps both middle spans from going negative; at the cap one is about zero,
        // and Quad skips patches without area.
        float cw = w - 2 * dl, ch = h - dt - db;
        float sc = s - 2 * b, scv = s - b - bb;
        var tex = st.Texture;
        // rows: top, middle, bottom; columns: left, centre, right
        Span<float> sy = stackalloc float[] { 0, b, s - bb }, sh = stackalloc float[] { b, scv, bb };
        Span<float> dy = stackalloc float[] { 0, dt, h - db }, dh = stackalloc float[] { dt, ch, db };
        Span<float> sx = stackalloc float[] { 0, b, s - b }, sw = stackalloc float[] { b, sc, b };
        Span<float> dx = stackalloc float[] { 0, dl, w - dl }, dw = stackalloc float[] { dl, cw, dl };
        // All patches share the frame's pivot and rotation, so they stay joined when the element
        // is turned.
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
        // Nine-sliced shapes are sampled here as one stretched texture, and a name found nowhere
        // falls back to the disc.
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
            // The inflated frame now covers the whole texture, margin included, so Vertex must map
            // it edge to edge.
            pad = 0f;
        }

        float w = f.Size.X, h = f.Size.Y;
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        // Start direction on screen (y down): bottom, right, top, left.
        float start = (int)img.FillOrigin switch { 1 => 0f, 2 => -90f, 3 => 180f, _ => 90f };
        // With y down, growing angles run clockwise on screen: 0.25 clockwise from the bottom
        // sweeps 90 to 180 degrees, ending at the left.
        float sweep = 360f * amount * (img.FillClockwise ? 1f : -1f);
        // A full turn takes 64 triangles and 0.25 takes 16; tiny amounts still get 3.
        int segments = Math.Max(3, (int)MathF.Ceiling(64 * amount));

        Rlgl.DrawRenderBatchActive();
        // The triangles' winding flips with the sweep direction, so culling would hide one of
        // them. The flushes on both sides keep this state from touching other draws.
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

        // Casts a ray from the centre to the frame's edge, taking the nearer of the vertical and
        // horizontal sides. In a 100 by 60 frame, 0 degrees gives (100, 30) and 45 degrees gives
        // (80, 60). A near-zero component is ruled out to avoid dividing by it.
        Vector2 Boundary(float deg)
        {
            float a = deg * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float tx = MathF.Abs(d.X) > 1e-5f ? centre.X / MathF.Abs(d.X) : float.MaxValue;
            float ty = MathF.Abs(d.Y) > 1e-5f ? centre.Y / MathF.Abs(d.Y) : float.MaxValue;
            return centre + d * MathF.Min(tx, ty);
        }

        // Texture coordinates come from the unrotated position while ToWindow turns the vertex, so
        // the picture rotates with the element. The coordinate must be set before the vertex it
        // belongs to.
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
}
