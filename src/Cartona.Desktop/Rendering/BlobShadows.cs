using System.Numerics;
using Raylib_cs;

namespace Cartona.Desktop.Rendering;

/// <summary>Soft discs on the floor under things that stand on it, where no depth texture can be made.</summary>
internal sealed class BlobShadows
{
    private Blob[] _blobs = new Blob[64];
    private int _count;

    public void Reset() => _count = 0;

    /// <summary>A disc under a visible caster standing on the floor; walls and other big pieces get none.</summary>
    public void Offer(GpuMesh gpu, Vector3 centre, Vector3 scale)
    {
        float halfWidth = 0.5f * MathF.Max((gpu.BoundsMax.X - gpu.BoundsMin.X) * MathF.Abs(scale.X), (gpu.BoundsMax.Z - gpu.BoundsMin.Z) * MathF.Abs(scale.Z));
        float bottom = centre.Y - 0.5f * (gpu.BoundsMax.Y - gpu.BoundsMin.Y) * MathF.Abs(scale.Y);
        if (!(halfWidth < 1.5f && bottom < 0.6f)) return;
        if (_count == _blobs.Length) Array.Resize(ref _blobs, _blobs.Length * 2);
        _blobs[_count++] = new Blob(centre, halfWidth * 1.3f + 0.05f);
    }

    public void Draw(Texture2D dot)
    {
        if (_count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(40, 40, 60, 90);
        for (int i = 0; i < _count; i++)
        {
            var b = _blobs[i];
            float y = 0.004f, r = b.Radius;
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(b.Centre.X - r, y, b.Centre.Z - r);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(b.Centre.X - r, y, b.Centre.Z + r);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.Centre.X + r, y, b.Centre.Z + r);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(b.Centre.X + r, y, b.Centre.Z - r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private readonly record struct Blob(Vector3 Centre, float Radius);
}
