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

    /// <summary>The bundled fonts' files in the fonts folder.</summary>
    public const string RegularFile = "DejaVuSans.ttf", BoldFile = "DejaVuSans-Bold.ttf";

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
        Regular = LoadOne(Path.Combine(directory, RegularFile), cps, warn, cache);
        Bold = LoadOne(Path.Combine(directory, BoldFile), cps, warn, cache);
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
        if (cache.TryLoad(CacheName(path, cps), out var atlas, out var table) && TryFromTable(atlas, table, out var cached)) return cached;
        if (Rasterize(path, cps) is { } made && TryFromTable(made.Image, made.Extra, out var font)) return font;
        warn($"Font \"{Path.GetFileName(path)}\" could not be read; using the built-in font.");
        return Raylib.GetFontDefault();
    }

    /// <summary>The name the atlas of the font at <paramref name="path"/> is kept under in the UI cache.</summary>
    internal static string CacheName(string path, int[] cps) => "font-" + Path.GetFileNameWithoutExtension(path) + "-" + BaseSize + "-" + cps.Length;

    /// <summary>
    /// The atlas (with mipmaps, which keep smaller sizes smooth) and glyph table of the font at
    /// <paramref name="path"/>, as the back end lays them out when it loads a font; null when the file
    /// cannot be read as a font. Touches no graphics state, so it may run on any thread, and the start
    /// makes both fonts on a worker thread while the window opens.
    /// </summary>
    internal static KeptPicture? Rasterize(string path, int[] cps)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (data.Length == 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, c, cps.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, BaseSize, GlyphPadding, 0);
        var font = new Font { BaseSize = BaseSize, GlyphCount = cps.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
        var table = ToTable(font);
        Raylib.UnloadFontData(glyphs, cps.Length);
        Raylib.MemFree(recs);
        Raylib.ImageMipmaps(ref atlas);
        return new KeptPicture(atlas, table);
    }

    // The back end's own padding around each glyph of a font it loads from a file.
    private const int GlyphPadding = 4;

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
