using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cartona.Desktop.Rendering;

/// <summary>
/// The few GL calls the back end's own layer does not offer: the renderer's name, a depth texture's
/// compare mode, and a framebuffer copy. They go through the function pointers the back end's library
/// loaded for itself, so they reach the same context; where a build of the library does not export them,
/// the callers keep their plain paths.
/// </summary>
internal static unsafe class GlExtras
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlRenderer = 0x1F01;
    private const int GlTextureMinFilter = 0x2801, GlTextureMagFilter = 0x2800, GlLinear = 0x2601;
    private const int GlTextureCompareMode = 0x884C, GlCompareRefToTexture = 0x884E;
    private const int GlTextureCompareFunc = 0x884D, GlLequal = 0x0203;
    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlDepthBufferBit = 0x100;

    private static bool _looked;
    private static delegate* unmanaged[Cdecl]<int, uint, void> _bindTexture;
    private static delegate* unmanaged[Cdecl]<int, int, int, void> _texParameteri;
    private static delegate* unmanaged[Cdecl]<int, byte*> _getString;

    private static void Look()
    {
        if (_looked) return;
        _looked = true;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return;
            _bindTexture = (delegate* unmanaged[Cdecl]<int, uint, void>)Pointer(lib, "glad_glBindTexture");
            _texParameteri = (delegate* unmanaged[Cdecl]<int, int, int, void>)Pointer(lib, "glad_glTexParameteri");
            _getString = (delegate* unmanaged[Cdecl]<int, byte*>)Pointer(lib, "glad_glGetString");
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            _bindTexture = null; _texParameteri = null; _getString = null;
        }
    }

    // The exports are variables holding the loaded function pointers, so read through them.
    private static nint Pointer(nint lib, string name) =>
        NativeLibrary.TryGetExport(lib, name, out var slot) && slot != 0 ? *(nint*)slot : 0;

    /// <summary>The GL renderer's name (after the window opened), or null when it cannot be read.</summary>
    public static string? RendererName()
    {
        Look();
        if (_getString == null) return null;
        var s = _getString(GlRenderer);
        return s == null ? null : Marshal.PtrToStringUTF8((nint)s);
    }

    /// <summary>
    /// Makes a depth texture compare on lookup with bilinear filtering, so one lookup of a shadow sampler
    /// returns the lit fraction of four texels. False when the call is not available.
    /// </summary>
    public static bool TryMakeComparingDepth(uint texture)
    {
        Look();
        if (_bindTexture == null || _texParameteri == null) return false;
        _bindTexture(GlTexture2D, texture);
        _texParameteri(GlTexture2D, GlTextureMinFilter, GlLinear);
        _texParameteri(GlTexture2D, GlTextureMagFilter, GlLinear);
        _texParameteri(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
        _texParameteri(GlTexture2D, GlTextureCompareFunc, GlLequal);
        _bindTexture(GlTexture2D, 0);
        return true;
    }

    /// <summary>Copies the depth of one framebuffer into another of the same size and format.</summary>
    public static void CopyDepth(uint from, uint to, int size)
    {
        Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to);
        BlitFramebuffer(0, 0, size, size, 0, 0, size, size, GlDepthBufferBit);
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
    }

    // The binding's declaration of this call takes no arguments; the library's takes nine.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
