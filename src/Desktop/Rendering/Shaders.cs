namespace Chiselwork.Desktop.Rendering;

/// <summary>The GLSL 330 programs of the 3D view.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in vec4 instanceColor;
        uniform mat4 uViewProj;
        out vec3 vWorldPos;
        out vec3 vNormal;
        out vec4 vColor;
        out vec2 vUv;
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            vWorldPos = world.xyz;
            // The normal matrix is the inverse transpose; up to a positive scale (normalized later)
            // that is the cofactor matrix, signed by the determinant.
            mat3 m = mat3(instanceModel);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float handedness = dot(m[0], cofactor[0]) < 0.0 ? -1.0 : 1.0;
            vNormal = handedness * (cofactor * vertexNormal);
            vColor = vertexColor * instanceColor;
            vUv = vertexTexCoord;
            gl_Position = uViewProj * world;
        }
        """;

    // One directional light and a sky/ground ambient. Blinn-Phong highlights grow stronger and
    // tighter with smoothness; a fresnel rim brightens glancing edges of glossy surfaces. Shadows:
    // filtered look-ups of the light's depth map, from a point nudged along the normal.
    public const string LitFragment = """
        #version 330
        in vec3 vWorldPos;
        in vec3 vNormal;
        in vec4 vColor;
        in vec2 vUv;
        uniform float uSmoothness;
        uniform float uMetallic;
        uniform int uLit;
        uniform sampler2D uMainTex;
        uniform vec3 uCameraPos;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uSkyAmbient;
        uniform vec3 uGroundAmbient;
        uniform int uShadows;
        uniform sampler2D uShadowMap;
        uniform mat4 uLightViewProj;
        uniform float uShadowTexel;
        uniform float uShadowStrength;
        uniform float uNormalOffset;
        uniform int uSoftShadows;
        out vec4 fragColor;

        float bilinearLit(vec2 uv, float depth)
        {
            vec2 t = uv / uShadowTexel - 0.5;
            vec2 f = fract(t);
            vec2 b = (floor(t) + 0.5) * uShadowTexel;
            float c00 = depth > texture(uShadowMap, b).r ? 0.0 : 1.0;
            float c10 = depth > texture(uShadowMap, b + vec2(uShadowTexel, 0.0)).r ? 0.0 : 1.0;
            float c01 = depth > texture(uShadowMap, b + vec2(0.0, uShadowTexel)).r ? 0.0 : 1.0;
            float c11 = depth > texture(uShadowMap, b + vec2(uShadowTexel)).r ? 0.0 : 1.0;
            return mix(mix(c00, c10, f.x), mix(c01, c11, f.x), f.y);
        }

        float shadowFactor(vec3 n, float ndl)
        {
            vec4 lp = uLightViewProj * vec4(vWorldPos + n * uNormalOffset * (2.5 - 2.0 * ndl), 1.0);
            vec3 p = lp.xyz / lp.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = 0.0015 + 0.003 * (1.0 - ndl);
            if (uSoftShadows == 0)
                return mix(1.0, (p.z - bias) > texture(uShadowMap, p.xy).r ? 0.0 : 1.0, uShadowStrength);
            // Two bilinear look-ups (four compared texels each, blended by position), a texel apart:
            // a smooth edge about two texels wide.
            vec2 d = vec2(0.7, -0.7) * uShadowTexel;
            float lit = 0.5 * (bilinearLit(p.xy + d, p.z - bias) + bilinearLit(p.xy - d, p.z - bias));
            return mix(1.0, lit, uShadowStrength);
        }

        void main()
        {
            vec4 base = vColor * texture(uMainTex, vUv);
            if (uLit == 0) { fragColor = base; return; }
            vec3 n = normalize(vNormal);
            vec3 v = normalize(uCameraPos - vWorldPos);
            vec3 l = -uLightDir;
            float ndl = max(dot(n, l), 0.0);
            float shadow = (uShadows != 0 && ndl > 0.0) ? shadowFactor(n, ndl) : 1.0;
            vec3 ambient = mix(uGroundAmbient, uSkyAmbient, n.y * 0.5 + 0.5);
            float s = clamp(uSmoothness, 0.0, 1.0);
            vec3 h = normalize(l + v);
            float shininess = exp2(2.0 + s * 9.0);
            float highlightStrength = mix(0.03, 1.0, s * s);
            float highlight = pow(max(dot(n, h), 0.0), shininess) * highlightStrength * (shininess + 8.0) / 25.0;
            vec3 highlightColor = mix(vec3(1.0), base.rgb, clamp(uMetallic, 0.0, 1.0));
            float fresnel = pow(1.0 - max(dot(n, v), 0.0), 5.0);
            vec3 rim = fresnel * s * (uSkyAmbient + uLightColor * 0.25) * 0.8;
            vec3 diffuse = base.rgb * (1.0 - uMetallic * 0.5);
            vec3 color = diffuse * (ambient + uLightColor * ndl * shadow)
                       + highlightColor * uLightColor * highlight * ndl * shadow
                       + rim;
            fragColor = vec4(color, base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceModel;
        uniform mat4 uLightViewProj;
        void main() { gl_Position = uLightViewProj * (instanceModel * vec4(vertexPosition, 1.0)); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 fragColor;
        void main() { fragColor = vec4(1.0); }
        """;
}
