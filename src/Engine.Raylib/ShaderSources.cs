// GLSL sources of the backend's one surface shader. A uniform chooses between the lit look
// (one directional light, ambient, specular, emission), the unlit look and the x-ray look
// (fresnel-like edge glow, drawn without depth writes, back to front).
namespace Jingluo.Engine.RaylibBackend;

internal static class ShaderSources
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragLightSpace;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragLightSpace = lightVP * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragLightSpace;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 lightDir;      // direction the light travels, world space
        uniform vec4 lightColor;
        uniform vec4 ambient;
        uniform vec4 emission;
        uniform vec4 specColor;
        uniform float shininess;
        uniform int mode;           // 0 lit, 1 unlit, 2 x-ray
        uniform vec2 texOffset;
        uniform int shadowMode;     // 0 off, 1 hard, 2 soft
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        uniform float shadowStrength;   // share of the direct light a shadow takes away
        uniform float shadowBias;       // one shadow texel's width in depth units
        out vec4 finalColor;

        float shadowFactor(vec3 n)
        {
            if (shadowMode == 0) return 1.0;
            vec3 p = fragLightSpace.xyz / fragLightSpace.w * 0.5 + 0.5;
            if (p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0 || p.z > 1.0) return 1.0;
            // Surfaces turned away from the light get a larger bias against self-shadowing stripes.
            float bias = shadowBias * (1.5 + 4.0 * (1.0 - abs(dot(n, -lightDir))));
            float dark = 1.0 - shadowStrength;
            if (shadowMode == 1)
                return p.z - bias > texture(shadowMap, p.xy).r ? dark : 1.0;
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r ? dark : 1.0;
            return lit / 9.0;
        }

        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord + texOffset);
            vec4 base = tex * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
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

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(gl_FragCoord.z, 0.0, 0.0, 1.0); }
        """;
}
