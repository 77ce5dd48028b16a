// GLSL sources of the backend's one surface shader. A uniform chooses between the lit look
// (one directional light, ambient, specular, emission), the unlit look, the x-ray look
// (fresnel-like edge glow, drawn without depth writes, back to front) and the highlight look (lit, outlined).
namespace Jingluo.Engine.RaylibBackend;

/// <summary>
/// Holds the GLSL text of the renderer's shader stages as constants, so a mistake in it shows only
/// when the driver compiles or links a program, not when the C# is built. Vertex and Fragment form
/// one program, and their varyings must agree in name and type. DepthVertex and DepthFragment form
/// a second one, built in ShadowMap's constructor; the depth texture it fills is the kind of map
/// that Fragment compares against through shadowMap. EdgeFilterFragment and CopyFragment are
/// fragment stages only and need a vertex stage that outputs fragTexCoord. Both of these write
/// alpha 1, whatever alpha the source image holds.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// Lighting works in world space from matModel and matNormal, while the place on screen comes
    /// from mvp alone, so the matrices must describe the same object or shading and shadows drift
    /// away from the drawn surface. The normal goes in with w = 0, which keeps any translation in
    /// matNormal out of it. It is normalised here so that each corner weighs equally in the
    /// interpolation, and again in Fragment, because a blend of unit vectors is shorter than one.
    /// Fragment rebuilds the texture coordinate from the two w components, so a change to this
    /// packing must be made in both stages.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        // Two varyings: the world position with the texture's u, the normal with its v. A software rasteriser
        // keeps set-up data for every varying of every triangle it bins, so each one fewer is memory saved; the
        // position in the light's view is worked out per pixel instead (the light's transform is affine, so
        // that is what interpolating it would give).
        out vec4 fragPosition;
        out vec4 fragNormal;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = vec4(world.xyz, vertexTexCoord.x);
            fragNormal = vec4(normalize((matNormal * vec4(vertexNormal, 0.0)).xyz), vertexTexCoord.y);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The normal is turned to the viewer before any mode branches. Modes 1, 2 and 3 return before
    /// shadowFactor is called, so only the lit look receives shadows. X-ray alpha grows from 0.12
    /// of the base face-on to all of it edge-on; at a dot of 0.5 it is 0.12 + 0.88 × 0.25 = 0.34. A
    /// shadow dims direct and specular light but not ambient or emission: strength 0.6 leaves 0.4
    /// in full shadow. Points beyond the map's sides or far end count as lit. With a unit lightDir
    /// the bias runs from 1.5 to 5.5 times shadowBias. Shininess 0.25 gives exponent 32.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec4 fragPosition;
        in vec4 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 lightDir;      // direction the light travels, world space
        uniform vec4 lightColor;
        uniform vec4 ambient;
        uniform vec4 emission;
        uniform vec4 specColor;
        uniform float shininess;
        uniform int mode;           // 0 lit, 1 unlit, 2 x-ray, 3 highlight (lit, with a rim of specColor)
        uniform vec2 texOffset;
        uniform int shadowMode;     // 0 off, 1 hard, 2 soft
        uniform sampler2DShadow shadowMap;  // compares in the sampler: nearest (hard) or bilinear 2×2 (soft)
        uniform float shadowStrength;   // share of the direct light a shadow takes away
        uniform float shadowBias;       // one shadow texel's width in depth units
        uniform mat4 lightVP;
        out vec4 finalColor;

        float shadowFactor(vec3 n)
        {
            if (shadowMode == 0) return 1.0;
            vec4 lightSpace = lightVP * vec4(fragPosition.xyz, 1.0);
            vec3 p = lightSpace.xyz / lightSpace.w * 0.5 + 0.5;
            if (p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0 || p.z > 1.0) return 1.0;
            // Surfaces turned away from the light get a larger bias against self-shadowing stripes.
            float bias = shadowBias * (1.5 + 4.0 * (1.0 - abs(dot(n, -lightDir))));
            // The share of the texels around the point that see the light; soft filtering weighs the four
            // nearest by the point's place between them, which smooths the edge over one texel in one read.
            float lit = texture(shadowMap, vec3(p.xy, p.z - bias));
            return mix(1.0 - shadowStrength, 1.0, lit);
        }

        void main()
        {
            vec4 tex = texture(texture0, vec2(fragPosition.w, fragNormal.w) + texOffset);
            vec4 base = tex * colDiffuse;
            vec3 n = normalize(fragNormal.xyz);
            vec3 v = normalize(viewPos - fragPosition.xyz);
            if (dot(n, v) < 0.0) n = -n;   // two-sided: light the side the viewer sees
            if (mode == 1) { finalColor = base + vec4(emission.rgb, 0.0); return; }
            if (mode == 2)
            {
                float rim = 1.0 - abs(dot(n, v));
                float a = base.a * clamp(0.12 + 0.88 * rim * rim, 0.0, 1.0);
                finalColor = vec4(base.rgb + emission.rgb, a);
                return;
            }
            vec3 l = normalize(-lightDir);
            float diff = max(dot(n, l), 0.0);
            if (mode == 3)
            {
                float edge = smoothstep(0.45, 0.9, 1.0 - abs(dot(n, v)));
                vec3 core = base.rgb * (ambient.rgb + lightColor.rgb * diff) + emission.rgb;
                finalColor = vec4(mix(core, specColor.rgb, edge), base.a);
                return;
            }
            float sh = shadowFactor(n);
            vec3 h = normalize(l + v);
            float specular = diff > 0.0 ? pow(max(dot(n, h), 0.0), max(shininess * 128.0, 1.0)) : 0.0;
            vec3 rgb = base.rgb * (ambient.rgb + lightColor.rgb * diff * sh)
                     + specColor.rgb * specular * lightColor.rgb * sh
                     + emission.rgb;
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// Depth-only pass for the shadow map.
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// ShadowMap attaches only a depth texture to its framebuffer, so the colour written here is
    /// not kept there; the map is filled by the depth test's own writes. That stored depth is on
    /// the 0 to 1 scale which shadowFactor reaches with its * 0.5 + 0.5: a clip depth of 0.2 is
    /// stored as 0.6 and compared as 0.6 less the bias. No offset is added in this pass, so the
    /// bias is applied only at lookup. The light's projection is orthographic, which makes depth
    /// linear, so one bias scale fits the whole range: a texel 0.01 wide over a depth of 10 gives
    /// 0.001.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(gl_FragCoord.z, 0.0, 0.0, 1.0); }
        """;

    /// Edge smoothing of the anti-aliasing pass: where the luminance around a pixel varies more than the
    /// thresholds, the edge's direction is estimated from the neighbours' luminance and the image is averaged
    /// along it (up to span pixels); the wider average is kept unless it overshoots the local range. Green
    /// stands for luminance. The pixel and its four neighbours are fetched whole (no filtering), so most
    /// pixels (not on an edge) cost five plain reads; an edge pixel adds four filtered ones.
    public const string EdgeFilterFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float span;
        uniform float edgeMin;
        uniform float edgeRel;
        out vec4 finalColor;

        void main()
        {
            vec2 uv = fragTexCoord;
            ivec2 size = textureSize(texture0, 0), last = size - 1;
            ivec2 p = ivec2(uv * vec2(size));
            vec4 centre = texelFetch(texture0, p, 0);
            // Up and down the rows, left and right; the image's border repeats outwards.
            float lM = centre.g;
            float lA = texelFetch(texture0, ivec2(p.x, min(p.y + 1, last.y)), 0).g;
            float lB = texelFetch(texture0, ivec2(p.x, max(p.y - 1, 0)), 0).g;
            float lC = texelFetch(texture0, ivec2(max(p.x - 1, 0), p.y), 0).g;
            float lD = texelFetch(texture0, ivec2(min(p.x + 1, last.x), p.y), 0).g;
            float lMin = min(lM, min(min(lA, lB), min(lC, lD)));
            float lMax = max(lM, max(max(lA, lB), max(lC, lD)));
            if (lMax - lMin < max(edgeMin, lMax * edgeRel)) { finalColor = vec4(centre.rgb, 1.0); return; }
            vec2 dir = vec2(-(lA - lB), lC - lD) * 2.0;
            float reduce = max((lA + lB + lC + lD) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-span), vec2(span)) * texel;
            vec3 nearAvg = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb
                                + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 wideAvg = nearAvg * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb
                                                 + texture(texture0, uv + dir * 0.5).rgb);
            finalColor = vec4((wideAvg.g < lMin || wideAvg.g > lMax) ? nearAvg : wideAvg, 1.0);
        }
        """;

    /// The same pass where the image is flat: the pixel as it is, opaque.
    public const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;

        void main()
        {
            ivec2 p = ivec2(fragTexCoord * vec2(textureSize(texture0, 0)));
            finalColor = vec4(texelFetch(texture0, p, 0).rgb, 1.0);
        }
        """;
}
