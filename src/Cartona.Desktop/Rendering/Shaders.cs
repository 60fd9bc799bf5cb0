namespace Cartona.Desktop.Rendering;

/// <summary>
/// GLSL 3.30 sources. Lit surfaces: Lambert from one directional light and sky/ground ambient, found per
/// vertex, and a filtered shadow-map lookup per pixel. Meshes draw instanced: the model matrix, colour
/// and unlit flag are per-instance attributes pinned to slots 8–13 (see <see cref="InstanceStream"/>):
/// the instance slots of a mesh's vertex array stay pointed at the instance buffer, and a slot the
/// linker picked freely could be the one the mesh keeps its normals in.
/// </summary>
internal static class Shaders
{
    // Ambient and direct light are found per vertex: the furniture is flat-faced, so on its faces this is
    // exactly what a pixel would find, and on round pieces the difference does not show; a software renderer
    // is spared a normalised normal and the light sums per pixel, a quarter of a loading level's shading.
    // The facing toward the light rides in the shadow coordinate's fourth part, for the lookup's test.
    // The shadow-map coordinate is found per vertex and interpolated: the light's view is orthographic, so
    // it is linear across a triangle, and a fragment is spared a matrix product. The lookup point is pushed
    // off the surface along its normal, further where the light grazes it, so curved and slanted faces do
    // not shadow themselves in stripes.
    private const string LitVertexBody = @"
uniform mat4 lightVP;
uniform float normalOffset;
uniform vec3 lightDir;
uniform vec3 skyColor;
uniform vec3 groundColor;
uniform float wrap;
out vec4 fragLight;
out vec4 fragShadow;
void emit(vec4 world, vec3 n)
{
    float d = dot(n, -lightDir);
    fragLight = vec4(mix(groundColor, skyColor, n.y * 0.5 + 0.5), max((d + wrap) / (1.0 + wrap), 0.0));
    float ndl = max(d, 0.0);
    float graze = 1.0 + 3.0 * (1.0 - ndl);
    vec4 l = lightVP * vec4(world.xyz + n * normalOffset * graze, 1.0);
    fragShadow = vec4(l.xyz * 0.5 + 0.5, d);
    // The depth bias grows the same way: a face the light grazes spans many depths within one texel, and
    // a single filtered lookup there would speckle it.
    fragShadow.z -= 0.002 * graze;
}
";

    public const string LitVertexInstanced = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
layout(location = 8) in mat4 instanceTransform;
layout(location = 12) in vec4 instanceColor;
layout(location = 13) in float instanceUnlit;
uniform mat4 mvp;
flat out vec4 fragColor;
flat out float fragUnlit;
" + LitVertexBody + @"
void main()
{
    fragColor = instanceColor;
    fragUnlit = instanceUnlit;
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    // The cofactor matrix is the inverse transpose up to a scale that normalising removes, and costs three
    // cross products instead of an inverse per vertex.
    mat3 m = mat3(instanceTransform);
    mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
    emit(world, normalize(cof * vertexNormal));
    gl_Position = mvp * world;
}
";

    /// <summary>
    /// The lit fragment shader with a shadow filter: <see cref="ShadowFilter.Tent"/> and
    /// <see cref="ShadowFilter.Bilinear"/> need a depth texture that compares on lookup with bilinear
    /// filtering; <see cref="ShadowFilter.Box"/> compares nine plain lookups by hand.
    /// </summary>
    public static string LitFragment(ShadowFilter filter) =>
        "#version 330\n#define SHADOW_" + filter.ToString().ToUpperInvariant() + "\n" + LitFragmentBody;

    private const string LitFragmentBody = @"
in vec4 fragLight;
in vec4 fragShadow;
flat in vec4 fragColor;
flat in float fragUnlit;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 skyColor;
uniform vec3 groundColor;
#ifdef SHADOW_BOX
uniform sampler2D shadowMap;
#else
uniform sampler2DShadow shadowMap;
#endif
uniform int shadowsOn;
uniform float shadowStrength;
uniform float shadowTexel;
out vec4 finalColor;

float lightVisibility()
{
    vec3 p = fragShadow.xyz;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float z = p.z;
#if defined(SHADOW_TENT)
    // Four bilinear compares half a texel apart: a smooth 3 × 3 tent.
    float h = 0.5 * shadowTexel;
    return 0.25 * (texture(shadowMap, vec3(p.xy + vec2(-h, -h), z)) + texture(shadowMap, vec3(p.xy + vec2(h, -h), z))
                 + texture(shadowMap, vec3(p.xy + vec2(-h, h), z)) + texture(shadowMap, vec3(p.xy + vec2(h, h), z)));
#elif defined(SHADOW_BILINEAR)
    // One bilinear compare: edges a texel soft without stair steps, at the price of one lookup.
    return texture(shadowMap, vec3(p.xy, z));
#else
    // 3 × 3 taps a texel apart: a soft edge a couple of texels wide instead of stair steps.
    float lit = 0.0;
    for (int y = -1; y <= 1; y++)
        for (int x = -1; x <= 1; x++)
            lit += z <= texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r ? 1.0 : 0.0;
    return lit / 9.0;
#endif
}

void main()
{
    vec3 albedo = fragColor.rgb;
    float vis = 1.0;
    if (shadowsOn == 1 && fragShadow.w > 0.0) vis = lightVisibility();
    vec3 ambient = fragLight.rgb;
    float diffuse = fragLight.w;
    vec3 direct = lightColor * diffuse * (1.0 - shadowStrength * (1.0 - vis));
    vec3 lit = albedo * (ambient + direct);
    finalColor = vec4(mix(lit, albedo, fragUnlit), fragColor.a);
}
";

    public const string DepthVertex = @"#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
";

    public const string DepthVertexInstanced = @"#version 330
in vec3 vertexPosition;
layout(location = 8) in mat4 instanceTransform;
uniform mat4 mvp;
void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
";

    /// <summary>Flat colour per copy: the shapes of silhouetted things where something stands in front of them.</summary>
    public const string FlatVertexInstanced = @"#version 330
in vec3 vertexPosition;
layout(location = 8) in mat4 instanceTransform;
layout(location = 12) in vec4 instanceColor;
uniform mat4 mvp;
flat out vec4 fragColor;
void main()
{
    fragColor = instanceColor;
    gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
}
";

    public const string FlatFragment = @"#version 330
flat in vec4 fragColor;
out vec4 finalColor;
void main() { finalColor = fragColor; }
";

    public const string DepthFragment = @"#version 330
out vec4 finalColor;
void main() { finalColor = vec4(1.0); }
";

    /// <summary>Inverted hull: vertices pushed out along the normal by a fixed number of pixels on screen.</summary>
    public const string OutlineVertex = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matNormal;
uniform mat4 viewProj;
uniform vec2 screenSize;
uniform float outlineWidth;
void main()
{
    vec4 clip = mvp * vec4(vertexPosition, 1.0);
    vec3 worldNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    vec2 dir = (viewProj * vec4(worldNormal, 0.0)).xy;
    float len = length(dir);
    if (len > 1e-6) clip.xy += dir / len * outlineWidth * 2.0 / screenSize * clip.w;
    gl_Position = clip;
}
";

    public const string OutlineFragment = @"#version 330
uniform vec4 colDiffuse;
uniform float dashed;
out vec4 finalColor;
void main()
{
    // Diagonal bands across the screen cut a thin hull into dashes.
    bool gap = dashed > 0.5 && mod(floor((gl_FragCoord.x + gl_FragCoord.y) / 7.0), 2.0) < 1.0;
    finalColor = gap ? vec4(colDiffuse.rgb * 0.2, colDiffuse.a) : colDiffuse;
}
";
}

/// <summary>How the lit shader filters its shadow-map lookups.</summary>
internal enum ShadowFilter
{
    /// <summary>Nine plain lookups compared by hand: for a map that cannot compare in the sampler.</summary>
    Box,
    /// <summary>One bilinear compare: the cheapest soft edge, for software rendering.</summary>
    Bilinear,
    /// <summary>Four bilinear compares: the smoothest edge, for hardware that does them for free.</summary>
    Tent,
}
