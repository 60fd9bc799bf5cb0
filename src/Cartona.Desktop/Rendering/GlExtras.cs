using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cartona.Desktop.Rendering;

/// <summary>
/// The few GL calls the back end's own layer does not offer: the renderer's name, a depth texture's
/// compare mode, the depth comparison, and framebuffer copies (the library's own copy takes no filter). They go through the function pointers the back end's library
/// loaded for itself, so they reach the same context; where a build of the library does not export them,
/// the callers keep their plain paths.
/// </summary>
internal static unsafe class GlExtras
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlRenderer = 0x1F01;
    private const int GlTextureMinFilter = 0x2801, GlTextureMagFilter = 0x2800, GlLinear = 0x2601;
    private const int GlTextureCompareMode = 0x884C, GlCompareRefToTexture = 0x884E;
    private const int GlTextureCompareFunc = 0x884D;
    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlDepthBufferBit = 0x100, GlColorBufferBit = 0x4000, GlSampleBuffers = 0x80A8;
    private const int GlDepthComponent = 0x1902, GlDepthComponent16 = 0x81A5, GlUnsignedShort = 0x1403;

    private static bool _looked;
    // Addresses of the library's variables that hold the loaded functions: read at each call, since a
    // window made again loads them again.
    private static nint _bindTextureSlot, _texParameteriSlot, _getStringSlot, _texImage2DSlot, _depthFuncSlot, _blitSlot, _getIntegerSlot;

    /// <summary>Depth comparisons: the back end's usual one, and the one that passes only behind what is drawn.</summary>
    public const int DepthLequal = 0x0203, DepthGreater = 0x0204;

    private static void Look()
    {
        if (_looked) return;
        _looked = true;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return;
            _bindTextureSlot = Slot(lib, "glad_glBindTexture");
            _texParameteriSlot = Slot(lib, "glad_glTexParameteri");
            _getStringSlot = Slot(lib, "glad_glGetString");
            _texImage2DSlot = Slot(lib, "glad_glTexImage2D");
            _depthFuncSlot = Slot(lib, "glad_glDepthFunc");
            _blitSlot = Slot(lib, "glad_glBlitFramebuffer");
            _getIntegerSlot = Slot(lib, "glad_glGetIntegerv");
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            _bindTextureSlot = _texParameteriSlot = _getStringSlot = _texImage2DSlot = _depthFuncSlot = _blitSlot = _getIntegerSlot = 0;
        }
    }

    private static nint Slot(nint lib, string name) => NativeLibrary.TryGetExport(lib, name, out var slot) ? slot : 0;

    private static nint Function(nint slot) => slot == 0 ? 0 : *(nint*)slot;

    /// <summary>The GL renderer's name (after the window opened), or null when it cannot be read.</summary>
    public static string? RendererName()
    {
        Look();
        var getString = (delegate* unmanaged[Cdecl]<int, byte*>)Function(_getStringSlot);
        if (getString == null) return null;
        var s = getString(GlRenderer);
        return s == null ? null : Marshal.PtrToStringUTF8((nint)s);
    }

    /// <summary>
    /// Makes a depth texture compare on lookup with bilinear filtering, so one lookup of a shadow sampler
    /// returns the lit fraction of four texels. False when the call is not available.
    /// </summary>
    public static bool TryMakeComparingDepth(uint texture)
    {
        Look();
        var bindTexture = (delegate* unmanaged[Cdecl]<int, uint, void>)Function(_bindTextureSlot);
        var texParameteri = (delegate* unmanaged[Cdecl]<int, int, int, void>)Function(_texParameteriSlot);
        if (bindTexture == null || texParameteri == null) return false;
        bindTexture(GlTexture2D, texture);
        texParameteri(GlTexture2D, GlTextureMinFilter, GlLinear);
        texParameteri(GlTexture2D, GlTextureMagFilter, GlLinear);
        texParameteri(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
        texParameteri(GlTexture2D, GlTextureCompareFunc, DepthLequal);
        bindTexture(GlTexture2D, 0);
        return true;
    }

    /// <summary>
    /// Gives a depth texture 16-bit storage. The back end asks for plain depth, which a software renderer
    /// stores in 32 bits; a light's view fitted tightly around the scene needs far less, and the shadow
    /// maps are the largest textures the game keeps. False when the call is not available.
    /// </summary>
    public static bool TryNarrowDepth(uint texture, int width, int height)
    {
        Look();
        var bindTexture = (delegate* unmanaged[Cdecl]<int, uint, void>)Function(_bindTextureSlot);
        var texImage2D = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, void*, void>)Function(_texImage2DSlot);
        if (bindTexture == null || texImage2D == null) return false;
        bindTexture(GlTexture2D, texture);
        texImage2D(GlTexture2D, 0, GlDepthComponent16, width, height, 0, GlDepthComponent, GlUnsignedShort, null);
        bindTexture(GlTexture2D, 0);
        return true;
    }

    /// <summary>Sets the depth comparison; false when the call is not available (nothing changed).</summary>
    public static bool TrySetDepthFunc(int func)
    {
        Look();
        var depthFunc = (delegate* unmanaged[Cdecl]<int, void>)Function(_depthFuncSlot);
        if (depthFunc == null) return false;
        depthFunc(func);
        return true;
    }

    /// <summary>
    /// Stretches the colour of framebuffer <paramref name="from"/> (its whole <paramref name="width"/> ×
    /// <paramref name="height"/>) over the window's framebuffer, filtered. False when the call is not
    /// available or the window is multisampled, where a stretching copy is not allowed (nothing done).
    /// </summary>
    public static bool TryStretchColor(uint from, int width, int height, int windowWidth, int windowHeight)
    {
        Look();
        var blit = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, int, void>)Function(_blitSlot);
        var getInteger = (delegate* unmanaged[Cdecl]<int, int*, void>)Function(_getIntegerSlot);
        if (blit == null || getInteger == null) return false;
        int sampleBuffers = 0;
        getInteger(GlSampleBuffers, &sampleBuffers);
        if (sampleBuffers != 0) return false;
        Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        blit(0, 0, width, height, 0, 0, windowWidth, windowHeight, GlColorBufferBit, GlLinear);
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        return true;
    }

    /// <summary>Copies a rectangle of depth from one framebuffer into the same place in another of the same format.</summary>
    public static void CopyDepth(uint from, uint to, int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to);
        // The library hands its arguments straight to the GL call, which takes corners, not sizes: passing a
        // size here copied the wrong rectangle for any patch away from the origin, and the shadows of moving
        // casters were left behind as trails.
        BlitFramebuffer(x, y, x + width, y + height, x, y, x + width, y + height, GlDepthBufferBit);
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
    }

    // The binding's declaration of this call takes no arguments; the library's takes nine (source and
    // destination corners, then the buffer mask).
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
