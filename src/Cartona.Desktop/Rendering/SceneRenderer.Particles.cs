// Particle effects: soft billboard sprites and confetti chips, streamed as quads.
using System.Numerics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Cartona.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Comes after the opaque and transparent passes, so particles blend over them. Particles are
    /// drawn in list order, without sorting by depth.
    /// </summary>
    private void DrawParticles(RenderingSystem rendering, Camera cam)
    {
        var effects = rendering.ParticleEffects;
        if (effects.Count == 0) return;
        var right = Space.ToRender(cam.Transform.Right);
        var up = Space.ToRender(cam.Transform.Up);
        Rlgl.DrawRenderBatchActive();
        // Depth is still tested, so solid objects hide particles, but particles write none and so
        // cannot cut holes in one another.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        // Soft sprites first, then the cubes with the plain white texture.
        Rlgl.SetTexture(_dot.Id);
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
                // Turns the camera's right and up axes by the roll, so the sprite spins while
                // still facing the camera. At 90 degrees rr becomes up * half and uu becomes
                // -right * half.
                var rr = (right * MathF.Cos(roll) + up * MathF.Sin(roll)) * half;
                var uu = (up * MathF.Cos(roll) - right * MathF.Sin(roll)) * half;
                var pos = Space.ToRender(p.Position);
                Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));
                Vertex(pos - rr - uu, 0, 1); Vertex(pos + rr - uu, 1, 1); Vertex(pos + rr + uu, 1, 0); Vertex(pos - rr + uu, 0, 0);
            }
        }
        Rlgl.End();
        // The default texture is a white pixel, so the chips show their vertex colour unchanged.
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
                // With size 0.2, half is 0.1 and the half extents are 0.1, 0.015 and 0.07, a chip
                // of 0.2 by 0.03 by 0.14.
                var ay = Space.ToRender(Vector3.Transform(Vector3.UnitY, q)) * (half * 0.15f);
                var az = Space.ToRender(Vector3.Transform(Vector3.UnitZ, q)) * (half * 0.7f);
                var pos = Space.ToRender(p.Position);
                // Fake light: faces turned up are brighter.
                float shade = 0.75f + 0.25f * MathF.Abs(Vector3.Normalize(ay).Y);
                // Shade runs from 0.75 for a chip standing on edge to 1 for one lying flat. The
                // absolute value gives both broad faces the same brightness.
                Rlgl.Color4ub(B(c.R * shade), B(c.G * shade), B(c.B * shade), B(c.A));
                Face(pos + ay, ax, az);
                Face(pos - ay, ax, az);
                // The four thin sides take a fixed 0.7, just below the darkest broad face, so the
                // edges stay visible at any angle.
                Rlgl.Color4ub(B(c.R * 0.7f), B(c.G * 0.7f), B(c.B * 0.7f), B(c.A));
                Face(pos + ax, ay, az);
                Face(pos - ax, ay, az);
                Face(pos + az, ax, ay);
                Face(pos - az, ax, ay);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Queued quads are drawn with the state in force at the flush, so this must precede
        // turning culling and depth writes back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();

        // Takes a centre and two half edges, and goes round the rim so the quad does not cross
        // itself. Winding differs between opposite faces, which works because culling is off.
        static void Face(Vector3 c, Vector3 u, Vector3 v)
        {
            Vertex(c - u - v, 0, 0); Vertex(c + u - v, 1, 0); Vertex(c + u + v, 1, 1); Vertex(c - u + v, 0, 1);
        }
    }

    /// <summary>
    /// The texture coordinate must be set first: Vertex3f stores the current coordinate and colour
    /// with the position, which is also why one Color4ub call covers several faces.
    /// </summary>
    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
