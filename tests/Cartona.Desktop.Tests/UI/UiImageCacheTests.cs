/*
 * Stores small hand-made pictures in a cache folder and loads them back, checking which changes
 * turn a hit into a miss. Files on disk are shared by cache objects made for the same folders,
 * while pictures read ahead are held statically, outside any one cache object. The fonts folder
 * counts as well, because its contents decide whether stored pictures are still valid. Pictures
 * live in native memory, so the tests unload each one they make or load.
 */
using Cartona.Desktop.UI;
using Raylib_cs;

namespace Cartona.Desktop.Tests.UI;

public unsafe class UiImageCacheTests : IDisposable
{
    private readonly TempDir _temp = new();
    private string _dir => _temp.Path;
    private readonly string _fonts;

    public UiImageCacheTests()
    {
        _fonts = Path.Combine(_dir, "fonts");
        Directory.CreateDirectory(_fonts);
        File.WriteAllText(Path.Combine(_fonts, "A.ttf"), "one");
    }

    public void Dispose() { _temp.Dispose(); }

    /// <summary>
    /// The bytes count up from the seed, so the last one, at index 83, shows whether the smallest
    /// mipmap survived too. The memory comes from Raylib's allocator because UnloadImage frees it.
    /// </summary>
    private static Image Picture(byte seed)
    {
        // 4 × 4 RGBA with its 2 × 2 and 1 × 1 mipmaps: 64 + 16 + 4 bytes.
        var data = (byte*)Raylib.MemAlloc(84);
        for (int i = 0; i < 84; i++) data[i] = (byte)(seed + i);
        return new Image { Data = data, Width = 4, Height = 4, Mipmaps = 3, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    [Fact]
    public void A_stored_picture_comes_back_whole_until_a_font_changes_and_a_damaged_file_is_a_miss()
    {
        var cacheDir = Path.Combine(_dir, "ui");
        var cache = new UiImageCache(cacheDir, _fonts);
        var img = Picture(7);
        cache.Store("panel", img, new byte[] { 1, 2, 3 });
        Raylib.UnloadImage(img);

        // A new cache object has nothing from the Store call in memory, so a hit here has to come
        // from disk.
        Assert.True(new UiImageCache(cacheDir, _fonts).TryLoad("panel", out var back, out var extra));
        Assert.Equal((4, 4, 3, PixelFormat.UncompressedR8G8B8A8), (back.Width, back.Height, back.Mipmaps, back.Format));
        Assert.Equal(new byte[] { 1, 2, 3 }, extra);
        Assert.Equal((byte)(7 + 83), ((byte*)back.Data)[83]);
        Raylib.UnloadImage(back);
        // A name that was never stored is a miss, even with another picture in the folder.
        Assert.False(cache.TryLoad("button", out _, out _));

        // Another font file: another stamp; its first store clears the old pictures.
        File.WriteAllText(Path.Combine(_fonts, "A.ttf"), "two, longer");
        var changed = new UiImageCache(cacheDir, _fonts);
        Assert.False(changed.TryLoad("panel", out _, out _));
        img = Picture(9);
        changed.Store("disc", img);
        Raylib.UnloadImage(img);
        // Only the disc is left; the panel stored under the earlier font is gone.
        Assert.Single(Directory.GetFiles(cacheDir));

        var file = Directory.GetFiles(cacheDir)[0];
        // Thirty bytes cannot hold the 84 bytes of pixels, so the file has to be rejected.
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..30]);
        Assert.False(changed.TryLoad("disc", out _, out _));
        // Without a cache folder a load is simply a miss.
        Assert.False(new UiImageCache(null, _fonts).TryLoad("disc", out _, out _));
    }

    // Read ahead before the window opens: a picture comes from what was read even once its file is gone, one
    // stored later or for another folder still comes from disk, and what nobody asked for is freed.
    [Fact]
    public void Pictures_read_ahead_are_handed_out_once_and_the_rest_still_come_from_disk()
    {
        var cacheDir = Path.Combine(_dir, "ui");
        var cache = new UiImageCache(cacheDir, _fonts);
        // The seed is also stored as the extra byte, which tells the three pictures apart when
        // they come back.
        foreach (var (name, seed) in new[] { ("panel", (byte)3), ("button", (byte)5), ("ring", (byte)8) })
        {
            var img = Picture(seed);
            cache.Store(name, img, new[] { seed });
            Raylib.UnloadImage(img);
        }
        UiImageCache.Prefetch(cacheDir, _fonts);
        try
        {
            Assert.True(cache.TryLoad("panel", out var panel, out var extra)); // waits for the reading
            Assert.Equal(new byte[] { 3 }, extra);
            Raylib.UnloadImage(panel);
            // With its file deleted, the button can only come from what was read ahead.
            foreach (var f in Directory.GetFiles(cacheDir, "button-*")) File.Delete(f);
            Assert.True(cache.TryLoad("button", out var button, out _));
            Assert.Equal((byte)(5 + 83), ((byte*)button.Data)[83]);
            Raylib.UnloadImage(button);
            Assert.False(cache.TryLoad("button", out _, out _)); // handed out once; its file is gone

            var later = Picture(11);
            // Stored after the reading ahead, so this picture can only be found on disk.
            cache.Store("pill", later);
            Raylib.UnloadImage(later);
            Assert.True(cache.TryLoad("pill", out var pill, out _));
            Raylib.UnloadImage(pill);
        }
        finally
        {
            // The read-ahead pictures are static, so they are dropped even when an assertion
            // fails, or they would carry over into other tests.
            UiImageCache.DropPrefetched();
        }
        Assert.True(cache.TryLoad("ring", out var ring, out _)); // from disk once the rest is dropped
        Raylib.UnloadImage(ring);
    }
}
