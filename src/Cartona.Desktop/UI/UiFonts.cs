using System.Numerics;
using Cartona.Engine.UI;
using Raylib_cs;

namespace Cartona.Desktop.UI;

/// <summary>
/// The bundled fonts, loaded once at the largest size the screens use, with mipmaps so smaller
/// sizes stay smooth, and the glyphs the game's texts need (Latin-1 and a few symbols).
/// </summary>
internal sealed unsafe class UiFonts
{
    /// <summary>Glyph size the atlases are rasterised at, pixels; headless metrics assume the same.</summary>
    public const int BaseSize = TrueTypeMetrics.DefaultAtlasSize;

    private static readonly int[] ExtraCodepoints =
    {
        0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
        0x2605, 0x2606, 0x2713, 0x2717, 0x00D7, 0x2764,
    };

    public Font Regular;
    public Font Bold;
    public bool Loaded;

    /// <summary>The loaded fonts' own advances, handed to the worlds drawn so layout measures what is drawn.</summary>
    public RaylibFontMetrics? RegularMetrics, BoldMetrics;

    /// <summary>The characters the atlases hold.</summary>
    internal static int[] Codepoints()
    {
        var codepoints = new List<int>();
        for (int c = 32; c <= 126; c++) codepoints.Add(c);
        for (int c = 160; c <= 255; c++) codepoints.Add(c);
        codepoints.AddRange(ExtraCodepoints);
        return codepoints.ToArray();
    }

    public void Load(string directory, Action<string> warn, UiImageCache cache)
    {
        var cps = Codepoints();
        Regular = LoadOne(Path.Combine(directory, "DejaVuSans.ttf"), cps, warn, cache);
        Bold = LoadOne(Path.Combine(directory, "DejaVuSans-Bold.ttf"), cps, warn, cache);
        RegularMetrics = new RaylibFontMetrics(Regular);
        BoldMetrics = new RaylibFontMetrics(Bold);
        Loaded = true;
    }

    private static Font LoadOne(string path, int[] cps, Action<string> warn, UiImageCache cache)
    {
        if (!File.Exists(path))
        {
            warn($"Font \"{Path.GetFileName(path)}\" is missing; using the built-in font.");
            return Raylib.GetFontDefault();
        }
        string name = "font-" + Path.GetFileNameWithoutExtension(path) + "-" + BaseSize + "-" + cps.Length;
        if (cache.TryLoad(name, out var atlas, out var table) && TryFromTable(atlas, table, out var cached)) return cached;
        var font = Raylib.LoadFontEx(path, BaseSize, cps, cps.Length);
        if (font.GlyphCount <= 0)
        {
            warn($"Font \"{Path.GetFileName(path)}\" could not be read; using the built-in font.");
            return Raylib.GetFontDefault();
        }
        // The atlas and its glyph table are kept, so later starts skip rasterising the glyphs; the
        // mipmaps keep smaller sizes smooth.
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageMipmaps(ref image);
        cache.Store(name, image, ToTable(font));
        Raylib.UnloadTexture(font.Texture);
        font.Texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    private static byte[] ToTable(Font font)
    {
        using var s = new MemoryStream();
        using (var w = new BinaryWriter(s))
        {
            w.Write(font.BaseSize); w.Write(font.GlyphCount); w.Write(font.GlyphPadding);
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                var r = font.Recs[i];
                w.Write(g.Value); w.Write(g.OffsetX); w.Write(g.OffsetY); w.Write(g.AdvanceX);
                w.Write(r.X); w.Write(r.Y); w.Write(r.Width); w.Write(r.Height);
            }
        }
        return s.ToArray();
    }

    /// <summary>
    /// A font from a kept atlas and glyph table. The glyph tables go into the back end's own memory, so
    /// unloading the font frees them as it frees a font it loaded itself; glyphs carry no images of their
    /// own (drawing reads only the atlas).
    /// </summary>
    private static bool TryFromTable(Raylib_cs.Image atlas, byte[] table, out Font font)
    {
        font = default;
        try
        {
            using var r = new BinaryReader(new MemoryStream(table));
            int baseSize = r.ReadInt32(), count = r.ReadInt32(), padding = r.ReadInt32();
            if (count <= 0 || count > 65536 || table.Length != 12 + count * 32) { Raylib.UnloadImage(atlas); return false; }
            var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * count));
            var recs = (Rectangle*)Raylib.MemAlloc((uint)(sizeof(Rectangle) * count));
            for (int i = 0; i < count; i++)
            {
                glyphs[i] = new GlyphInfo { Value = r.ReadInt32(), OffsetX = r.ReadInt32(), OffsetY = r.ReadInt32(), AdvanceX = r.ReadInt32() };
                recs[i] = new Rectangle(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            }
            var texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.UnloadImage(atlas);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            font = new Font { BaseSize = baseSize, GlyphCount = count, GlyphPadding = padding, Texture = texture, Recs = recs, Glyphs = glyphs };
            return true;
        }
        catch (EndOfStreamException)
        {
            Raylib.UnloadImage(atlas);
            return false;
        }
    }

    public void Unload()
    {
        if (!Loaded) return;
        var def = Raylib.GetFontDefault();
        if (Regular.Texture.Id != def.Texture.Id) Raylib.UnloadFont(Regular);
        if (Bold.Texture.Id != def.Texture.Id) Raylib.UnloadFont(Bold);
        RegularMetrics = BoldMetrics = null;
        Loaded = false;
    }
}

/// <summary>
/// Advances of a loaded font's glyphs, read once: what the native text measure sums (a glyph's advance,
/// or its width and offset when it has none, at the font's base size; '?' for a missing character).
/// </summary>
internal sealed class RaylibFontMetrics : IFontMetrics
{
    private readonly Dictionary<int, int> _advance = new();
    private readonly int[] _latin = new int[256];
    private readonly int _fallback;
    private readonly float _baseSize;

    public unsafe RaylibFontMetrics(Font font)
    {
        _baseSize = Math.Max(1, font.BaseSize);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            int advance = g.AdvanceX != 0 || font.Recs == null ? g.AdvanceX : (int)font.Recs[i].Width + g.OffsetX;
            _advance.TryAdd(g.Value, advance);
        }
        // Like the native look-up: a missing character takes '?', or the first glyph when there is none.
        _fallback = _advance.TryGetValue('?', out int q) ? q : font.GlyphCount > 0 ? _advance.GetValueOrDefault(font.Glyphs[0].Value) : 0;
        for (int c = 0; c < 256; c++) _latin[c] = _advance.GetValueOrDefault(c, _fallback);
    }

    public float Advance(int codepoint, float size)
    {
        int px = (uint)codepoint < 256u ? _latin[codepoint] : _advance.GetValueOrDefault(codepoint, _fallback);
        return px * size / _baseSize;
    }
}
