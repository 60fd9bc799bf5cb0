using System.Numerics;
using Raylib_cs;
using EColor = Cartona.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Cartona.Desktop.Rendering;

/// <summary>A compiled shader and the material that draws with it.</summary>
internal unsafe class ShaderProgram : IDisposable
{
    // Indices into a shader's location table.
    protected const int LocMatrixModel = 9;
    protected const int LocMapMetalness = 16;

    public readonly Shader Shader;
    /// <summary>Shares its maps with every copy, so a colour set through one is seen by all.</summary>
    public readonly RMaterial Material;

    public ShaderProgram(string vertex, string fragment, bool instanced = false)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("A built-in shader failed to compile.");
        if (instanced) Shader.Locs[LocMatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    protected int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetColor(EColor color) => Material.Maps[0].Color = Colors.ToRaylib(color);

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>The lit surface shader (one model matrix or instanced), with its light and surface uniforms.</summary>
internal sealed unsafe class LitProgram : ShaderProgram
{
    private readonly int _lightDir, _lightColor, _sky, _ground, _shadowsOn, _shadowStrength, _shadowTexel, _normalOffset, _lightVP, _unlit, _wrap;

    public LitProgram(string vertex, string fragment, bool instanced) : base(vertex, fragment, instanced)
    {
        Shader.Locs[LocMapMetalness] = Location("shadowMap");
        _lightDir = Location("lightDir");
        _lightColor = Location("lightColor");
        _sky = Location("skyColor");
        _ground = Location("groundColor");
        _shadowsOn = Location("shadowsOn");
        _shadowStrength = Location("shadowStrength");
        _shadowTexel = Location("shadowTexel");
        _normalOffset = Location("normalOffset");
        _lightVP = Location("lightVP");
        _unlit = Location("unlit");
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
        Material.Maps[(int)MaterialMapIndex.Metalness].Texture = new Texture2D
        {
            Id = f.ShadowsOn ? f.ShadowTexture : 0, Width = ShadowMap.Size, Height = ShadowMap.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32,
        };
    }

    /// <summary>Colour and whether the surface ignores the light.</summary>
    public void SetSurface(EColor color, bool unlit)
    {
        SetColor(color);
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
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
        Lit = new LitProgram(Shaders.LitVertex, litFragment, instanced: false);
        LitInstanced = new LitProgram(Shaders.LitVertexInstanced, litFragment, instanced: true);
        Depth = new ShaderProgram(Shaders.DepthVertex, Shaders.DepthFragment);
        DepthInstanced = new ShaderProgram(Shaders.DepthVertexInstanced, Shaders.DepthFragment, instanced: true);
        Outline = new OutlineProgram();
        var img = Raylib.GenImageGradientRadial(64, 64, 0.35f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        Dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(Dot, TextureFilter.Bilinear);
    }

    public readonly LitProgram Lit, LitInstanced;
    public readonly ShaderProgram Depth, DepthInstanced;
    public readonly OutlineProgram Outline;
    public readonly Texture2D Dot;

    public void SetLight(in LitFrame frame)
    {
        Lit.SetLight(frame);
        LitInstanced.SetLight(frame);
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(Dot);
        Lit.Dispose();
        LitInstanced.Dispose();
        Depth.Dispose();
        DepthInstanced.Dispose();
        Outline.Dispose();
    }
}

/// <summary>Engine colours as the back end's bytes.</summary>
internal static class Colors
{
    public static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public static RColor ToRaylib(EColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
}
