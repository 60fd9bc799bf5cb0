using System.Numerics;
using Raylib_cs;
using EColor = Cartona.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Cartona.Desktop.Rendering;

/// <summary>A compiled shader and the material that draws with it.</summary>
internal unsafe class ShaderProgram : IDisposable
{
    public readonly Shader Shader;
    /// <summary>Shares its maps with every copy, so a colour set through one is seen by all.</summary>
    public readonly RMaterial Material;

    private readonly int _mvp;

    public ShaderProgram(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("A built-in shader failed to compile.");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        _mvp = Location("mvp");
    }

    /// <summary>
    /// Makes this program current for instanced draws from a stream under <paramref name="viewProj"/>
    /// (row-vector convention), until <see cref="End"/>. What the back end has batched is drawn first.
    /// </summary>
    public virtual void Begin(in Matrix4x4 viewProj)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(viewProj));
    }

    public virtual void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    protected int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetColor(EColor color) => Material.Maps[0].Color = Colors.ToRaylib(color);

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>The lit surface shader, with its light uniforms and the shadow map it reads.</summary>
internal sealed class LitProgram : ShaderProgram
{
    /// <summary>Texture unit of the shadow map.</summary>
    private const int ShadowUnit = 1;

    private readonly int _lightDir, _lightColor, _sky, _ground, _shadowsOn, _shadowStrength, _shadowTexel, _normalOffset, _lightVP, _wrap, _shadowMap;
    private uint _shadowTexture;

    public LitProgram(string vertex, string fragment) : base(vertex, fragment)
    {
        _shadowMap = Location("shadowMap");
        _lightDir = Location("lightDir");
        _lightColor = Location("lightColor");
        _sky = Location("skyColor");
        _ground = Location("groundColor");
        _shadowsOn = Location("shadowsOn");
        _shadowStrength = Location("shadowStrength");
        _shadowTexel = Location("shadowTexel");
        _normalOffset = Location("normalOffset");
        _lightVP = Location("lightVP");
        _wrap = Location("wrap");
    }

    public void SetLight(in LitFrame f)
    {
        Raylib.SetShaderValue(Shader, _lightDir, f.LightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, f.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sky, f.Sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ground, f.Ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _shadowsOn, f.ShadowsOn ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _shadowStrength, f.ShadowStrength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _shadowTexel, 1f / ShadowMap.Size, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _normalOffset, 0.05f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _wrap, f.Wrap, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(Shader, _lightVP, Matrix4x4.Transpose(f.LightViewProj));
        Raylib.SetShaderValue(Shader, _shadowMap, ShadowUnit, ShaderUniformDataType.Int);
        _shadowTexture = f.ShadowsOn ? f.ShadowTexture : 0;
    }

    public override void Begin(in Matrix4x4 viewProj)
    {
        base.Begin(viewProj);
        Rlgl.ActiveTextureSlot(ShadowUnit);
        Rlgl.EnableTexture(_shadowTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    public override void End()
    {
        base.End();
        Rlgl.ActiveTextureSlot(ShadowUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>An instance's surface: its colour and whether it ignores the light.</summary>
    public static Instance Surface(in Matrix4x4 transform, EColor color, bool unlit) =>
        new(transform, ToVector(color), unlit ? 1f : 0f);

    /// <summary>A colour as the shaders read it: bytes first, as the back end's colours are, so a surface looks as it did through them.</summary>
    public static Vector4 ToVector(EColor color)
    {
        var c = Colors.ToRaylib(color);
        return new Vector4(c.R, c.G, c.B, c.A) / 255f;
    }
}

/// <summary>The light uniforms of one frame, shared by both lit programs.</summary>
internal readonly record struct LitFrame(Vector3 LightDir, Vector3 LightColor, Vector3 Sky, Vector3 Ground, bool ShadowsOn, float ShadowStrength, float Wrap, Matrix4x4 LightViewProj, uint ShadowTexture);

/// <summary>The flat shader of outlines and silhouettes: shapes pushed out along their normals by pixels on screen.</summary>
internal sealed class OutlineProgram : ShaderProgram
{
    private readonly int _width, _screen, _viewProj, _dashed;

    public OutlineProgram() : base(Shaders.OutlineVertex, Shaders.OutlineFragment)
    {
        _width = Location("outlineWidth");
        _screen = Location("screenSize");
        _viewProj = Location("viewProj");
        _dashed = Location("dashed");
    }

    public void SetView(in SceneView view)
    {
        Raylib.SetShaderValueMatrix(Shader, _viewProj, Matrix4x4.Transpose(view.ViewProj));
        Raylib.SetShaderValue(Shader, _screen, new Vector2(view.Width, view.Height), ShaderUniformDataType.Vec2);
    }

    public void SetStyle(float width, bool dashed)
    {
        Raylib.SetShaderValue(Shader, _width, width, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _dashed, dashed ? 1f : 0f, ShaderUniformDataType.Float);
    }
}

/// <summary>Every shader the scene draws with, and the soft dot of blob shadows and sprites.</summary>
internal sealed class ScenePrograms : IDisposable
{
    public ScenePrograms(ShadowFilter filter)
    {
        var litFragment = Shaders.LitFragment(filter);
        Lit = new LitProgram(Shaders.LitVertexInstanced, litFragment);
        Depth = new ShaderProgram(Shaders.DepthVertexInstanced, Shaders.DepthFragment);
        Flat = new ShaderProgram(Shaders.FlatVertexInstanced, Shaders.FlatFragment);
        Outline = new OutlineProgram();
        var img = Raylib.GenImageGradientRadial(64, 64, 0.35f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        Dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(Dot, TextureFilter.Bilinear);
    }

    public readonly LitProgram Lit;
    /// <summary>Depth only: the shadow map's casters.</summary>
    public readonly ShaderProgram Depth;
    /// <summary>One flat colour per copy: silhouettes.</summary>
    public readonly ShaderProgram Flat;
    /// <summary>Drawn one mesh at a time through the back end: outlines' hulls.</summary>
    public readonly OutlineProgram Outline;
    public readonly Texture2D Dot;

    public void Dispose()
    {
        Raylib.UnloadTexture(Dot);
        Lit.Dispose();
        Depth.Dispose();
        Flat.Dispose();
        Outline.Dispose();
    }
}

/// <summary>Engine colours as the back end's bytes.</summary>
internal static class Colors
{
    public static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public static RColor ToRaylib(EColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
}
