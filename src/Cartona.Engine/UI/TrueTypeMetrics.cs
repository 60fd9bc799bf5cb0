using System.Buffers.Binary;

namespace Cartona.Engine.UI;

/// <summary>
/// Advance widths read from a TrueType file's own tables ('head', 'hhea', 'hmtx', 'cmap'), so text
/// is measured headless exactly as the window's glyph atlas measures it: a size is the ascender-to-
/// descender height, and advances are whole pixels at the atlas size (<see cref="AtlasSize"/>), scaled
/// from there, as an atlas rasterised at that size stores them.
/// </summary>
public sealed class TrueTypeMetrics : IFontMetrics
{
    /// <summary>The pixel size the window rasterises the bundled fonts at.</summary>
    public const int DefaultAtlasSize = 96;

    private readonly Dictionary<int, int> _atlasAdvance = new();
    private readonly int[] _latin = new int[256];   // the common case without a dictionary look-up
    private int _fallback;                          // advance of '?', used for characters the font lacks

    private TrueTypeMetrics(int atlasSize) => AtlasSize = atlasSize;

    public int AtlasSize { get; }

    /// <summary>Design units per em, from 'head'.</summary>
    public int UnitsPerEm { get; private set; }

    /// <summary>Ascender and descender in design units, from 'hhea'.</summary>
    public int Ascender { get; private set; }
    public int Descender { get; private set; }

    public float Advance(int codepoint, float size)
    {
        int px = (uint)codepoint < 256u ? _latin[codepoint] : _atlasAdvance.GetValueOrDefault(codepoint, _fallback);
        return px * size / AtlasSize;
    }

    /// <summary>Reads a font file; a missing, short or malformed file is an <see cref="InvalidDataException"/> or an IO error.</summary>
    public static TrueTypeMetrics Load(string path, int atlasSize = DefaultAtlasSize) => Parse(File.ReadAllBytes(path), atlasSize);

    /// <summary>Reads the font in <paramref name="data"/>; malformed data is an <see cref="InvalidDataException"/>.</summary>
    public static TrueTypeMetrics Parse(ReadOnlySpan<byte> data, int atlasSize = DefaultAtlasSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(atlasSize);
        try
        {
            var m = new TrueTypeMetrics(atlasSize);
            m.Read(data);
            return m;
        }
        catch (ArgumentOutOfRangeException e) { throw new InvalidDataException("The font's tables run past its end.", e); }
        catch (IndexOutOfRangeException e) { throw new InvalidDataException("The font's tables run past its end.", e); }
    }

    private void Read(ReadOnlySpan<byte> data)
    {
        var head = Table(data, "head");
        var hhea = Table(data, "hhea");
        var hmtx = Table(data, "hmtx");
        var cmap = Table(data, "cmap");
        UnitsPerEm = U16(head, 18);
        Ascender = I16(hhea, 4);
        Descender = I16(hhea, 6);
        int longMetrics = U16(hhea, 34);
        if (UnitsPerEm == 0 || Ascender - Descender <= 0 || longMetrics == 0) throw new InvalidDataException("The font has no usable metrics.");
        // A line of `size` pixels spans ascender to descender.
        float scale = (float)AtlasSize / (Ascender - Descender);

        var map = CharacterMap(cmap);
        _fallback = AtlasAdvance(hmtx, map.GetValueOrDefault('?'), longMetrics, scale);
        foreach (var (cp, glyph) in map) _atlasAdvance[cp] = AtlasAdvance(hmtx, glyph, longMetrics, scale);
        for (int c = 0; c < 256; c++) _latin[c] = _atlasAdvance.GetValueOrDefault(c, _fallback);
    }

    private static int AtlasAdvance(ReadOnlySpan<byte> hmtx, int glyph, int longMetrics, float scale)
    {
        int g = Math.Min(glyph, longMetrics - 1);  // glyphs past the long metrics share the last advance
        return (int)(U16(hmtx, g * 4) * scale);    // whole pixels, truncated, as the atlas keeps them
    }

    /// <summary>Code point to glyph from the Unicode subtable: the full-range format 12 when present, else format 4.</summary>
    private static Dictionary<int, int> CharacterMap(ReadOnlySpan<byte> cmap)
    {
        int count = U16(cmap, 2);
        int format4 = -1, format12 = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = 4 + i * 8;
            int platform = U16(cmap, rec), encoding = U16(cmap, rec + 2);
            int offset = (int)U32(cmap, rec + 4);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            int format = U16(cmap, offset);
            if (format == 12) format12 = offset;
            else if (format == 4) format4 = offset;
        }
        var map = new Dictionary<int, int>();
        if (format12 >= 0) ReadFormat12(cmap[format12..], map);
        else if (format4 >= 0) ReadFormat4(cmap[format4..], map);
        else throw new InvalidDataException("The font has no Unicode character map.");
        return map;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> t, Dictionary<int, int> map)
    {
        int segments = U16(t, 6) / 2;
        int ends = 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(t, ends + s * 2), start = U16(t, starts + s * 2);
            int delta = I16(t, deltas + s * 2), rangeOffset = U16(t, ranges + s * 2);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts from its own place in the table to the glyph id array.
                    glyph = U16(t, ranges + s * 2 + rangeOffset + (c - start) * 2);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = glyph;
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> t, Dictionary<int, int> map)
    {
        long groups = U32(t, 12);
        for (long g = 0; g < groups; g++)
        {
            int at = 16 + (int)g * 12;
            long start = U32(t, at), end = U32(t, at + 4), glyph = U32(t, at + 8);
            if (end > 0x10FFFF || end < start) throw new InvalidDataException("The font's character map has a bad range.");
            for (long c = start; c <= end; c++, glyph++) if (glyph != 0) map[(int)c] = (int)glyph;
        }
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> data, string tag)
    {
        int count = U16(data, 4);
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + i * 16;
            if (data[rec] == tag[0] && data[rec + 1] == tag[1] && data[rec + 2] == tag[2] && data[rec + 3] == tag[3])
            {
                long offset = U32(data, rec + 8), length = U32(data, rec + 12);
                if (offset + length > data.Length) throw new InvalidDataException($"The font's '{tag}' table runs past its end.");
                return data.Slice((int)offset, (int)length);
            }
        }
        throw new InvalidDataException($"The font has no '{tag}' table.");
    }

    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    private static int I16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));
    private static long U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
