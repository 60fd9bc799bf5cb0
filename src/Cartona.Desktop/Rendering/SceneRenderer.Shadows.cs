// The light's view, the patch of ground the shadow map must cover, and the blob shadows that stand in
// when no depth texture can be made. The map itself is ShadowMap.
using System.Numerics;
using Cartona.Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Cartona.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    /// <summary>A view rotation looking along the light (no translation: an orthographic light needs none).</summary>
    private static Matrix4x4 LightRotation(Vector3 lightDir)
    {
        var up = MathF.Abs(lightDir.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY;
        return Matrix4x4.CreateLookAt(Vector3.Zero, lightDir, up);
    }

    /// <summary>Farthest ground the shadow map reaches along the view, in metres from the camera.</summary>
    public const float ShadowDistance = 20f;

    /// <summary>
    /// Widens the shadow map's light-space extent to the patch of ground (y = 0) the view sees, so shadows of
    /// casters outside the view still land on the visible floor.
    /// </summary>
    private void AddGroundFootprint(Camera cam, int width, int height, Matrix4x4 lightRotation)
    {
        for (int k = 0; k < 4; k++)
        {
            var ray = cam.ScreenPointToRay(new Vector2((k & 1) == 0 ? 0f : width, (k & 2) == 0 ? 0f : height));
            float d = ShadowDistance;
            if (ray.Direction.Y < -1e-4f) d = MathF.Min(d, -ray.Origin.Y / ray.Direction.Y);
            if (d < 0f) d = 0f;
            var p = Vector3.Transform(Space.ToRender(ray.GetPoint(d)), lightRotation);
            _shadow.Need(new Vector2(p.X, p.Y), new Vector2(p.X, p.Y));
        }
    }

    private void DrawBlobs()
    {
        if (_blobCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(40, 40, 60, 90);
        for (int i = 0; i < _blobCount; i++)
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
