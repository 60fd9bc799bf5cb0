using System.Numerics;
using Raylib_cs;

namespace Cartona.Desktop.UI;

/// <summary>
/// A shape texture made once on the CPU (and kept in the UI cache): the shape's face is white (the image colour
/// tints it), darker parts (a button's lip) are grey, the shadow is black, so tinting keeps shading.
/// <see cref="Pad"/> is the margin around the shape (room for the shadow), <see cref="Radius"/> the
/// corner radius and <see cref="Lip"/> the extra bottom border, all in texture pixels.
/// </summary>
internal sealed class ShapeTexture
{
    public Texture2D Texture;
    public int Size;
    public float Pad;
    public float Radius;
    public float Lip;
    public bool NineSlice;
}

/// <summary>Generates the soft, anti-aliased shape textures the UI draws panels and circles from.</summary>
internal static class UiTextures
{
    private static float SdRoundBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    private static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// A rounded box of <paramref name="radius"/> inside a square texture with <paramref name="pad"/>
    /// margin; optional soft drop shadow, darker bottom lip and top-to-bottom shading. With its mipmaps;
    /// touches no graphics state.
    /// </summary>
    public static unsafe Raylib_cs.Image PaintRoundedBox(int size, float pad, float radius, float lip, bool shadow, float shadowOffset = 8f, float shadowBlur = 12f, float shadowAlpha = 0.32f, bool gloss = false)
    {
        var img = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        var px = (Color*)img.Data;
        var center = new Vector2(size * 0.5f);
        var half = new Vector2(size * 0.5f - pad);
        // The face sits above the lip: same width, shorter by the lip, flush with the top.
        var faceHalf = new Vector2(half.X, half.Y - lip * 0.5f);
        var faceCenter = center - new Vector2(0, lip * 0.5f);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f); // y grows downward in the image
            float a = 0f; Vector3 rgb = Vector3.Zero; // premultiplied accumulation, back to front
            if (shadow)
            {
                float ds = SdRoundBox(p - center - new Vector2(0, shadowOffset), half, radius);
                float sa = shadowAlpha * (1f - SmoothStep(-shadowBlur * 0.5f, shadowBlur, ds));
                a = sa; rgb = Vector3.Zero;
            }
            if (lip > 0f)
            {
                float cl = Coverage(SdRoundBox(p - center, half, radius));
                var c = new Vector3(0.66f);
                rgb = c * cl + rgb * (1f - cl); a = cl + a * (1f - cl);
            }
            float cf = Coverage(SdRoundBox(p - faceCenter, faceHalf, radius));
            float shade = 1f;
            if (gloss)
            {
                float t = Math.Clamp((p.Y - (faceCenter.Y - faceHalf.Y)) / (2f * faceHalf.Y), 0f, 1f);
                shade = t < 0.42f ? 1f : 1f - (t - 0.42f) * 0.16f;
            }
            var fc = new Vector3(shade);
            rgb = fc * cf + rgb * (1f - cf); a = cf + a * (1f - cf);

            // Fully transparent texels keep a white colour so filtering leaves no dark fringe
            // where there is no shadow.
            Vector3 straight = a > 0.0001f ? rgb / a : (shadow ? Vector3.Zero : Vector3.One);
            px[y * size + x] = new Color(ToByte(straight.X), ToByte(straight.Y), ToByte(straight.Z), ToByte(a));
        }
        return WithMipmaps(img);
    }

    /// <summary>A disc, optionally a ring of the given thickness, optionally with a soft shadow; as <see cref="PaintRoundedBox"/>.</summary>
    public static unsafe Raylib_cs.Image PaintDisc(int size, float pad, float ringThickness, bool shadow)
    {
        var img = Raylib.GenImageColor(size, size, new Color(255, 255, 255, 0));
        var px = (Color*)img.Data;
        var center = new Vector2(size * 0.5f);
        float r = size * 0.5f - pad;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float a = 0f; float v = 0f;
            if (shadow)
            {
                float ds = (p - center - new Vector2(0, r * 0.08f)).Length() - r;
                a = 0.35f * (1f - SmoothStep(-r * 0.1f, r * 0.22f, ds));
            }
            float d = (p - center).Length() - r;
            float c = Coverage(d);
            if (ringThickness > 0f) c *= Coverage(-(d + ringThickness));
            v = 1f * c + v * (1f - c); a = c + a * (1f - c);
            float straight = a > 0.0001f ? v / a : (shadow ? 0f : 1f);
            px[y * size + x] = new Color(ToByte(straight), ToByte(straight), ToByte(straight), ToByte(a));
        }
        return WithMipmaps(img);
    }

    // Mipmaps are made on the processor once and kept with the picture: panels and discs are drawn smaller
    // than their textures on small screens.
    private static Raylib_cs.Image WithMipmaps(Raylib_cs.Image img)
    {
        Raylib.ImageMipmaps(ref img);
        return img;
    }

    /// <summary>The texture of <paramref name="shape"/>: its kept picture when the cache has one, else painted (and kept).</summary>
    public static ShapeTexture Load(UiImageCache cache, UiShapePicture shape)
    {
        if (!cache.TryLoad(shape.Name, out var img, out _))
        {
            img = shape.Paint();
            cache.Store(shape.Name, img);
        }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return new ShapeTexture { Texture = tex, Size = shape.Size, Pad = shape.Pad, Radius = shape.Radius, Lip = shape.Lip, NineSlice = shape.NineSlice };
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
