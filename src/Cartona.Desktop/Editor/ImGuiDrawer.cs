/*
 * Turns the panels' draw data into triangles in raylib's batch. Load must run first, with the
 * window open, because its texture id is what the draw commands refer to. Draw then belongs
 * between BeginDrawing and EndDrawing, after the scene, so that the panels lie on top. Dispose
 * releases the texture while the window still exists.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using ImGuiNET;
using Raylib_cs;

namespace Cartona.Desktop.Editor;

/// <summary>
/// Draws the tool panels' vertex lists with the window's batch: one texture (the font atlas), clipped
/// per command by the scissor, in the window's top-left pixel space.
/// </summary>
internal sealed class ImGuiDrawer : IDisposable
{
    private Texture2D _font;

    /// <summary>Uploads the panels' font atlas; returns the id the panels refer to it by.</summary>
    public unsafe IntPtr Load(IntPtr pixels, int width, int height)
    {
        // Points at the caller's pixels without copying them, so the buffer must hold width ×
        // height × 4 bytes until the upload below is done.
        var image = new Image
        {
            Data = (void*)pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        _font = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(_font, TextureFilter.Bilinear);
        return new IntPtr(_font.Id);
    }

    public unsafe void Draw(ImDrawDataPtr data, int screenHeight)
    {
        if (data.NativePtr == null || data.CmdListsCount == 0) return;
        // Draws what is already queued before the state changes, which would otherwise apply to it
        // too.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        for (int n = 0; n < data.CmdListsCount; n++)
        {
            var list = data.CmdListsRange[n];
            var vertices = (ImDrawVert*)list.VtxBuffer.Data;
            // The indices are 16 bits wide, matching the panels' index buffer; another width would
            // scramble the triangles.
            var indices = (ushort*)list.IdxBuffer.Data;
            for (int c = 0; c < list.CmdBuffer.Size; c++)
            {
                var cmd = list.CmdBuffer[c];
                if (cmd.UserCallback != IntPtr.Zero) continue;
                var clip = cmd.ClipRect;
                // ClipRect holds two corners, not a size: (10, 20, 110, 70) gives 100 by 50. On a
                // screen 720 high the scissor then starts at row 720 - 70 = 650.
                int x = (int)clip.X, y = (int)clip.Y, w = (int)(clip.Z - clip.X), h = (int)(clip.W - clip.Y);
                if (w <= 0 || h <= 0) continue;
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(x, screenHeight - (y + h), w, h); // GL counts scissor rows from the bottom
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.SetTexture((uint)cmd.TextureId.ToInt64());
                for (uint i = 0; i + 2 < cmd.ElemCount; i += 3)
                {
                    // Makes room for a whole triangle, so a full batch is flushed between
                    // triangles and not inside one.
                    Rlgl.CheckRenderBatchLimit(3);
                    for (uint k = 0; k < 3; k++)
                    {
                        // IdxOffset finds the command's place in the index list, and VtxOffset
                        // shifts the index read there, which lets a list hold more vertices than
                        // 16 bits can number.
                        var v = vertices[indices[cmd.IdxOffset + i + k] + cmd.VtxOffset];
                        uint col = v.col;
                        // Red sits in the lowest byte and alpha in the highest: 0xFF0000FF is
                        // opaque red. Colour and texture position must be set before Vertex2f,
                        // which stores the vertex with them.
                        Rlgl.Color4ub((byte)col, (byte)(col >> 8), (byte)(col >> 16), (byte)(col >> 24));
                        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                        Rlgl.Vertex2f(v.pos.X, v.pos.Y);
                    }
                }
                Rlgl.End();
                // The scissor acts when the batch is drawn, not when it is filled, so these
                // triangles go out before the next command moves it.
                Rlgl.DrawRenderBatchActive();
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        // An id of 0 means Load never ran or the texture is already gone; the reset below makes a
        // second call harmless.
        if (_font.Id != 0) Raylib.UnloadTexture(_font);
        _font = default;
    }
}
