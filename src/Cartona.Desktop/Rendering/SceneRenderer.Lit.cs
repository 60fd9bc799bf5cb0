// The lit pass: light and ambient uniforms, and opaque batches drawn one by one or instanced.
using System.Numerics;
using Cartona.Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Cartona.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Both lit programs get the same values, because uniforms belong to a single program and a
    /// batch is handed materials for both. Draw calls this after the shadow pass, which supplies
    /// lightVP, and before DrawOpaque and DrawTransparent, which then change just the tint and the
    /// unlit flag.
    /// </summary>
    private void SetLitUniforms(RenderingSystem rendering, Light? light, Vector3 lightDir, bool shadows, Matrix4x4 lightVP)
    {
        // With no light, a constant 0.9 white still shines along the fallback direction Draw
        // picks, while shadow strength and wrap fall to 0.
        var lc = light == null ? new Vector3(0.9f) : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        var sky = new Vector3(rendering.AmbientSky.R, rendering.AmbientSky.G, rendering.AmbientSky.B);
        var ground = new Vector3(rendering.AmbientGround.R, rendering.AmbientGround.G, rendering.AmbientGround.B);
        float strength = light?.ShadowStrength ?? 0f;
        // Wraps the depth texture's id in the struct a material map holds. Id 0 goes with
        // shadowsOn = 0, for which the fragment shader skips its lookup.
        var shadowTexture = new Texture2D { Id = shadows ? _shadow.Texture : 0, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        var vpRl = Matrix4x4.Transpose(lightVP);
        Apply(_lit, _litLoc, ref _litMat);
        Apply(_litInstanced, _litInstancedLoc, ref _litInstancedMat);

        void Apply(Shader s, LitLocations loc, ref RMaterial mat)
        {
            Raylib.SetShaderValue(s, loc.LightDir, lightDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, loc.LightColor, lc, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, loc.Sky, sky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, loc.Ground, ground, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, loc.ShadowsOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(s, loc.ShadowStrength, strength, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, loc.ShadowTexel, 1f / ShadowMapSize, ShaderUniformDataType.Float);
            // World-space push along the normal, which the vertex shader multiplies by 1 to 4:
            // 0.05 on a face square to the light, 0.2 where the light only grazes it.
            Raylib.SetShaderValue(s, loc.NormalOffset, 0.05f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, loc.Wrap, light?.Wrap ?? 0f, ShaderUniformDataType.Float);
            Raylib.SetShaderValueMatrix(s, loc.LightVP, vpRl);
            // The metalness slot carries the shadow map: Load pointed that slot's shader location
            // at shadowMap, so drawing with the material binds it.
            mat.Maps[(int)MaterialMapIndex.Metalness].Texture = shadowTexture;
        }
    }

    private void DrawOpaque()
    {
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            // This test must stay ahead of the Material read, which is assumed non-null from here
            // on.
            if (b.Count == 0) continue;
            var m = b.Material!;
            var c = ToRaylib(m.Color);
            // The fragment shader mixes by this value: 1 gives the plain tint, 0 the fully lit
            // colour.
            float unlit = m.Unlit ? 1f : 0f;
            _litMat.Maps[0].Color = c;
            _litInstancedMat.Maps[0].Color = c;
            Raylib.SetShaderValue(_lit, _litLoc.Unlit, unlit, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_litInstanced, _litInstancedLoc.Unlit, unlit, ShaderUniformDataType.Float);
            DrawCalls += b.Draw(_litMat, _litInstancedMat, cullFront: false);
        }
    }

    /// <summary>
    /// Locations are settled when a program is linked, so each lit program needs its own set, read
    /// after it has loaded.
    /// </summary>
    private readonly struct LitLocations
    {
        public LitLocations(Shader s)
        {
            // The names must match the GLSL uniforms exactly. A name the linked program lacks
            // yields -1, and setting location -1 does nothing.
            LightDir = Raylib.GetShaderLocation(s, "lightDir");
            LightColor = Raylib.GetShaderLocation(s, "lightColor");
            Sky = Raylib.GetShaderLocation(s, "skyColor");
            Ground = Raylib.GetShaderLocation(s, "groundColor");
            ShadowsOn = Raylib.GetShaderLocation(s, "shadowsOn");
            ShadowStrength = Raylib.GetShaderLocation(s, "shadowStrength");
            ShadowTexel = Raylib.GetShaderLocation(s, "shadowTexel");
            NormalOffset = Raylib.GetShaderLocation(s, "normalOffset");
            LightVP = Raylib.GetShaderLocation(s, "lightVP");
            Unlit = Raylib.GetShaderLocation(s, "unlit");
            Wrap = Raylib.GetShaderLocation(s, "wrap");
        }

        public readonly int Wrap;
        public readonly int LightDir, LightColor, Sky, Ground, ShadowsOn, ShadowStrength, ShadowTexel, NormalOffset, LightVP, Unlit;
    }
}
