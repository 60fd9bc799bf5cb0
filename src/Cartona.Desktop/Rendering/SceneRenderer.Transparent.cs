// Transparent renderers, drawn back to front without writing depth.
using System.Numerics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Raylib_cs;
using EColor = Cartona.Engine.Rendering.Color;
using RMaterial = Raylib_cs.Material;

namespace Cartona.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    private void DrawTransparent()
    {
        if (_transparentCount == 0) return;
        // A span sort with a kept comparison: the array sort with a comparer object makes a delegate each call.
        _transparent.AsSpan(0, _transparentCount).Sort(BackToFront);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparentCount; i++)
        {
            ref var t = ref _transparent[i];
            _litMat.Maps[0].Color = ToRaylib(t.Color);
            Raylib.SetShaderValue(_lit, _litLoc.Unlit, t.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
            if (t.Mirrored) Rlgl.SetCullFace(0);
            Raylib.DrawMesh(t.Gpu.Mesh, _litMat, t.Transform);
            if (t.Mirrored) Rlgl.SetCullFace(1);
            DrawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private readonly record struct TransparentItem(GpuMesh Gpu, Matrix4x4 Transform, EColor Color, bool Unlit, float Depth, bool Mirrored);

    private static int FartherFirst(TransparentItem a, TransparentItem b) => b.Depth.CompareTo(a.Depth);
}
