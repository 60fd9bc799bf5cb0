using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cartona.Desktop.UI;

/// <summary>
/// Keeps the UI's generated pictures (shape textures, painted icons, font atlases with their glyph
/// tables) in the data folder, so later starts upload them instead of making them again. Each file is
/// named for a stamp of what made it: the build of this program and the bundled font files, so a new
/// build or a changed font makes the pictures afresh and clears the old files. A missing, damaged or
/// unwritable cache only costs the time to make the pictures.
/// </summary>
internal sealed unsafe class UiImageCache
{
    private const uint Magic = 0x31495543; // "CUI1"
    private readonly string? _dir;
    private readonly string _stamp;
    private bool _swept;

    /// <summary>A cache in <paramref name="directory"/> (none when null) for pictures made from the fonts in <paramref name="fontDirectory"/>.</summary>
    public UiImageCache(string? directory, string fontDirectory)
    {
        _dir = directory;
        _stamp = Stamp(fontDirectory);
    }

    private static string Stamp(string fontDirectory) =>
        FixedHash(typeof(UiImageCache).Assembly.ManifestModule.ModuleVersionId + "|" + FontPart(fontDirectory)).ToString("x16", CultureInfo.InvariantCulture);

    private static string FontPart(string fontDirectory)
    {
        try
        {
            if (!Directory.Exists(fontDirectory)) return "";
            var parts = Directory.GetFiles(fontDirectory).Order(StringComparer.Ordinal)
                .Select(f => new FileInfo(f)).Select(i => $"{i.Name}:{i.Length}:{i.LastWriteTimeUtc.Ticks}");
            return string.Join("|", parts);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }

    private static ulong FixedHash(string s)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in s) h = (h ^ c) * 1099511628211UL;
        return h;
    }

    private string? PathOf(string name) => _dir == null ? null : Path.Combine(_dir, $"{name}-{_stamp}.bin");

    /// <summary>An image (mipmaps included) and extra data stored under a name, or false.</summary>
    public bool TryLoad(string name, out Image image, out byte[] extra)
    {
        image = default;
        extra = Array.Empty<byte>();
        var path = PathOf(name);
        if (path == null) return false;
        if (TakePrefetched(path, out var read)) { image = read.Image; extra = read.Extra; return read.Ok; }
        if (!File.Exists(path)) return false;
        var loaded = Read(path);
        image = loaded.Image;
        extra = loaded.Extra;
        return loaded.Ok;
    }

    private readonly record struct Loaded(bool Ok, Image Image, byte[] Extra);

    /// <summary>
    /// One kept picture read from disk straight into memory the back end frees with the image. Touches no
    /// graphics state, so it may run on any thread.
    /// </summary>
    private static Loaded Read(string path)
    {
        var none = new Loaded(false, default, Array.Empty<byte>());
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            using var r = new BinaryReader(file);
            long size = file.Length;
            if (size < 28 || r.ReadUInt32() != Magic) return none;
            int width = r.ReadInt32(), height = r.ReadInt32(), mipmaps = r.ReadInt32(), format = r.ReadInt32();
            int length = r.ReadInt32();
            if (width <= 0 || height <= 0 || mipmaps <= 0 || length <= 0 || length > size - 28) return none;
            var data = Raylib.MemAlloc((uint)length);
            try
            {
                file.ReadExactly(new Span<byte>(data, length));
                int extraLength = r.ReadInt32();
                if (extraLength < 0 || extraLength > size - 28 - length) { Raylib.MemFree(data); return none; }
                var extra = r.ReadBytes(extraLength);
                if (extra.Length != extraLength) { Raylib.MemFree(data); return none; }
                return new Loaded(true, new Image { Data = data, Width = width, Height = height, Mipmaps = mipmaps, Format = (PixelFormat)format }, extra);
            }
            catch
            {
                Raylib.MemFree(data);
                throw;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return none;
        }
    }

    // Read ahead on a worker thread while the window opens, so the start only uploads them.
    private static Task<Dictionary<string, Loaded>>? s_prefetch;

    /// <summary>
    /// Starts reading every picture kept for this build in <paramref name="directory"/> on a worker thread; the
    /// caches made for that folder take them from there. Call before the window opens.
    /// </summary>
    public static void Prefetch(string? directory, string fontDirectory)
    {
        if (directory == null || s_prefetch != null) return;
        s_prefetch = Task.Run(() =>
        {
            var found = new Dictionary<string, Loaded>(StringComparer.Ordinal);
            try
            {
                if (!Directory.Exists(directory)) return found;
                string suffix = $"-{Stamp(fontDirectory)}.bin";
                foreach (var f in Directory.GetFiles(directory, "*.bin"))
                    if (f.EndsWith(suffix, StringComparison.Ordinal)) found[f] = Read(f);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return found;
        });
    }

    private static bool TakePrefetched(string path, out Loaded loaded)
    {
        loaded = default;
        var task = s_prefetch;
        if (task == null) return false;
        var found = task.GetAwaiter().GetResult();
        lock (found) return found.Remove(path, out loaded);
    }

    /// <summary>Frees what was read ahead and not asked for (a picture of a shape no longer drawn).</summary>
    public static void DropPrefetched()
    {
        var task = s_prefetch;
        s_prefetch = null;
        if (task == null) return;
        var found = task.GetAwaiter().GetResult();
        lock (found)
        {
            foreach (var l in found.Values) if (l.Ok) Raylib.UnloadImage(l.Image);
            found.Clear();
        }
    }

    /// <summary>Stores an image (its mipmaps too) and extra data; failures are ignored.</summary>
    public void Store(string name, Image image, ReadOnlySpan<byte> extra = default)
    {
        var path = PathOf(name);
        if (path == null || image.Data == null) return;
        try
        {
            Directory.CreateDirectory(_dir!);
            Sweep();
            int length = 0, w = image.Width, h = image.Height;
            for (int m = 0; m < image.Mipmaps; m++)
            {
                length += Raylib.GetPixelDataSize(Math.Max(1, w), Math.Max(1, h), image.Format);
                w /= 2; h /= 2;
            }
            using var s = new MemoryStream();
            using (var wr = new BinaryWriter(s, System.Text.Encoding.UTF8, leaveOpen: true))
            {
                wr.Write(Magic);
                wr.Write(image.Width); wr.Write(image.Height); wr.Write(image.Mipmaps); wr.Write((int)image.Format);
                wr.Write(length);
                wr.Write(new ReadOnlySpan<byte>(image.Data, length));
                wr.Write(extra.Length);
                wr.Write(extra);
            }
            // Written aside and moved into place, so a reader never sees half a file.
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, s.ToArray());
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Deletes pictures of other stamps (an older build or other fonts), once per run.</summary>
    private void Sweep()
    {
        if (_swept) return;
        _swept = true;
        foreach (var f in Directory.GetFiles(_dir!, "*.bin"))
            if (!f.EndsWith($"-{_stamp}.bin", StringComparison.Ordinal)) File.Delete(f);
    }
}
