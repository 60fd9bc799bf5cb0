/*
 * Streams the live particles into the back end's immediate-mode batch as camera-facing sprites and
 * as solid chips built from six quads. Draw walks the effect list twice, once per look, so each
 * look is queued under a single texture, and every corner goes through Vertex. The batch is
 * flushed before the depth and culling state changes and again before it is restored, so the
 * changed state covers exactly these quads. Particles are still depth tested but write no depth,
 * so they do not hide one another.
 */
using System.Numerics;
using Cartona.Engine.Scenes;
using Cartona.Engine.Rendering;
using Raylib_cs;
using static Cartona.Desktop.Rendering.Colors;

namespace Cartona.Desktop.Rendering;

/// <summary>Particle effects: soft billboard sprites and confetti chips, streamed as quads.</summary>
internal static class ParticlePass
{
    public static void Draw(RenderingSystem rendering, in SceneView view, Texture2D dot)
    {
        var effects = rendering.ParticleEffects;
        if (effects.Count == 0) return;
        var right = Space.ToRender(view.Camera.Transform.Right);
        var up = Space.ToRender(view.Camera.Transform.Up);
        // Queued geometry is drawn with the state in force at the flush, so earlier work must go
        // out before depth writes and culling are turned off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        // Soft sprites first, then the cubes with the plain white texture.
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        for (int e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            if (fx.Look != ParticleLook.Billboard) continue;
            var ps = fx.Particles;
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                var c = fx.ColorAt(p);
                float half = fx.SizeAt(p) * 0.5f;
                float roll = p.Spin.Z * MathUtil.Deg2Rad;
                // Turns the camera's axes by the roll within the screen plane: at 90 degrees rr
                // becomes up * half and uu becomes -right * half.
                var rr = (right * MathF.Cos(roll) + up * MathF.Sin(roll)) * half;
                var uu = (up * MathF.Cos(roll) - right * MathF.Sin(roll)) * half;
                var pos = Space.ToRender(p.Position);
                Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
                Vertex(pos - rr - uu, 0, 1); Vertex(pos + rr - uu, 1, 1); Vertex(pos + rr + uu, 1, 0); Vertex(pos - rr + uu, 0, 0);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        for (int e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            if (fx.Look != ParticleLook.Cube) continue;
            var ps = fx.Particles;
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                var c = fx.ColorAt(p);
                float half = fx.SizeAt(p) * 0.5f;
                var q = MathUtil.Euler(p.Spin);
                // Confetti: flat chips, thin along their local y.
                var ax = Space.ToRender(Vector3.Transform(Vector3.UnitX, q)) * half;
                // Half extents: a size of 0.2 gives 0.1 along x, 0.015 along y and 0.07 along z.
                var ay = Space.ToRender(Vector3.Transform(Vector3.UnitY, q)) * (half * 0.15f);
                var az = Space.ToRender(Vector3.Transform(Vector3.UnitZ, q)) * (half * 0.7f);
                var pos = Space.ToRender(p.Position);
                // Fake light: faces turned up are brighter.
                float shade = 0.75f + 0.25f * MathF.Abs(Vector3.Normalize(ay).Y);
                Rlgl.Color4ub(Byte(c.R * shade), Byte(c.G * shade), Byte(c.B * shade), Byte(c.A));
                Face(pos + ay, ax, az);
                Face(pos - ay, ax, az);
                // The rim stays at 0.7, below the broad faces' minimum, so the edges remain
                // distinct at any tilt.
                Rlgl.Color4ub(Byte(c.R * 0.7f), Byte(c.G * 0.7f), Byte(c.B * 0.7f), Byte(c.A));
                Face(pos + ax, ay, az);
                Face(pos - ax, ay, az);
                Face(pos + az, ax, ay);
                Face(pos - az, ax, ay);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Must precede the two restores below, or the queued particles would be drawn with culling
        // and depth writes back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();

        // Opposite faces get the same winding, so one of each pair faces inwards; this relies on
        // culling being off.
        static void Face(Vector3 c, Vector3 u, Vector3 v)
        {
            Vertex(c - u - v, 0, 0); Vertex(c + u - v, 1, 0); Vertex(c + u + v, 1, 1); Vertex(c - u + v, 0, 1);
        }
    }

    /// <summary>
    /// The texture coordinate is set first because Vertex3f records the current coordinate and
    /// colour with the position.
    /// </summary>
    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
