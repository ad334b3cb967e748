namespace Chiselwork.Desktop.Rendering;

/// <summary>The GLSL 330 programs of the 3D view.</summary>
internal static class Shaders
{
    /// <summary>
    /// The lit program's source for one variant: how it shades, whether it looks up the shadow map
    /// (once, or twice for soft shadows) and whether it reads a texture. Each is a variant of its own
    /// because software OpenGL runs both sides of a branch and sets up every interpolated value of
    /// every triangle, used or not.
    /// </summary>
    public static string Lit(string source, in LitVariant variant)
    {
        var defines = new System.Text.StringBuilder("#version 330\n");
        defines.Append(variant.Shading switch { Shading.PerVertex => "#define PER_VERTEX\n", Shading.Unlit => "#define UNLIT\n", _ => "" });
        if (variant.Shading != Shading.Unlit && variant.Shadows != ShadowLookup.None) defines.Append("#define SHADOWS\n");
        if (variant.Shading != Shading.Unlit && variant.Shadows == ShadowLookup.Soft) defines.Append("#define SOFT_SHADOWS\n");
        if (variant.Textured) defines.Append("#define TEXTURED\n");
        if (variant.WorldSpace) defines.Append("#define WORLD_SPACE\n");
        return source.Replace("#version 330\n", defines.ToString(), StringComparison.Ordinal);
    }

    // One directional light and a sky/ground ambient. Blinn-Phong highlights grow stronger and
    // tighter with smoothness; a fresnel rim brightens glancing edges of glossy surfaces. Matte
    // surfaces are lit per vertex (the pieces are flat-faced, so their diffuse light is the same
    // either way), glossy ones per pixel. Only the shadow look-up is always per pixel. What follows
    // from the material alone (the highlight's exponent and strength, the rim's) comes in per batch
    // (see LitProgram.SetBatch): software OpenGL would otherwise work it out again for every pixel.
    private const string Lighting = """
        uniform float uMetallic;
        uniform float uShininess;
        uniform float uHighlightStrength;
        uniform float uRimStrength;
        uniform vec3 uCameraPos;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uSkyAmbient;
        uniform vec3 uGroundAmbient;

        // The light a surface gets, split into what shadows take away (direct, highlight) and what
        // they leave (ambient, rim). tint: the highlight colour of metals.
        void light(vec3 n, vec3 worldPos, vec3 tint, out vec3 ambient, out vec3 direct, out vec3 highlight, out vec3 rim)
        {
            vec3 v = normalize(uCameraPos - worldPos);
            vec3 l = -uLightDir;
            float ndl = max(dot(n, l), 0.0);
            ambient = mix(uGroundAmbient, uSkyAmbient, n.y * 0.5 + 0.5);
            direct = uLightColor * ndl;
            vec3 h = normalize(l + v);
            float spot = pow(max(dot(n, h), 0.0), uShininess) * uHighlightStrength;
            highlight = mix(vec3(1.0), tint, uMetallic) * uLightColor * spot * ndl;
            float f = 1.0 - max(dot(n, v), 0.0);
            float f2 = f * f;
            rim = (f2 * f2 * f * uRimStrength) * (uSkyAmbient + uLightColor * 0.25);
        }

        // Where a surface point looks up the light's depth map (map coordinates and depth, 0..1):
        // nudged out along the normal, the more the more the surface turns from the light (a slope
        // needs more room than a face-on surface). uShadowFromWorld and uNormalOffset are declared
        // by the stage using it.
        vec3 shadowMapPosition(vec3 worldPos, vec3 n, float ndl)
        {
            return (uShadowFromWorld * vec4(worldPos + n * (uNormalOffset * (2.5 - 2.0 * ndl)), 1.0)).xyz;
        }

        // How much nearer the light the depth compared is: in world units (the map's depth spans
        // uShadowDepthScale's inverse), more on slopes. Linear in n.l, so lit per vertex it can be
        // taken off the vertex's depth and interpolated with it.
        float shadowDepthBias(float ndl)
        {
            return (0.01 + 0.04 * (1.0 - ndl)) * uShadowDepthScale;
        }
        """;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in vec4 instanceColor;
        uniform mat4 uViewProj;
        uniform mat4 uShadowFromWorld;
        uniform float uNormalOffset;
        uniform float uShadowDepthScale;
        // Software OpenGL sets up every interpolated value of every triangle on the one drawing
        // thread (the pixels are shaded on all the others), four numbers at a time: the lit
        // variants fill their spare fourth places with the texture coordinate, u with the light or
        // the normal and v with the depth map's position.
        #if defined(UNLIT)
        out vec4 vColor;
        #ifdef TEXTURED
        out vec2 vUv;
        #endif
        #else
        #ifdef PER_VERTEX
        // The light already applied to the surface's colour: what shadows leave (ambient, rim) with
        // the opacity, and what they take away (direct light, highlight).
        out vec4 vUnshadowed;
        out vec4 vShadowedU;
        #else
        out vec4 vColor;
        out vec4 vNormalU;
        // Without shadows the world position comes back from the pixel's own depth (see the
        // fragment side); with them the places it saves here are already taken.
        #ifdef SHADOWS
        out vec3 vWorldPos;
        #endif
        #endif
        #if defined(SHADOWS) || defined(TEXTURED)
        out vec4 vMapV;
        #endif
        #endif
        """ + "\n" + Lighting + "\n" + """
        void main()
        {
            // A merged mesh's vertices are in world space, tinted and with their normals turned already.
            #ifdef WORLD_SPACE
            vec4 world = vec4(vertexPosition, 1.0);
            vec4 color = vertexColor;
            #else
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            vec4 color = vertexColor * instanceColor;
            #endif
            gl_Position = uViewProj * world;
            #ifdef TEXTURED
            vec2 uv = vertexTexCoord;
            #else
            vec2 uv = vec2(0.0);
            #endif
            #ifdef UNLIT
            vColor = color;
            #ifdef TEXTURED
            vUv = uv;
            #endif
            #else
            // The normal matrix is the inverse transpose; up to a positive scale (normalized here)
            // that is the cofactor matrix, signed by the determinant.
            #ifdef WORLD_SPACE
            vec3 n = vertexNormal;
            #else
            mat3 m = mat3(instanceModel);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float handedness = dot(m[0], cofactor[0]) < 0.0 ? -1.0 : 1.0;
            vec3 n = normalize(handedness * (cofactor * vertexNormal));
            #endif
            float ndl = max(dot(n, -uLightDir), 0.0);
            #ifdef PER_VERTEX
            vec3 ambient, direct, highlight, rim;
            light(n, world.xyz, color.rgb, ambient, direct, highlight, rim);
            vec3 diffuse = color.rgb * (1.0 - uMetallic * 0.5);
            vUnshadowed = vec4(diffuse * ambient + rim, color.a);
            vShadowedU = vec4(diffuse * direct + highlight, uv.x);
            #else
            vColor = color;
            vNormalU = vec4(n, uv.x);
            #ifdef SHADOWS
            vWorldPos = world.xyz;
            #endif
            #endif
            #if defined(SHADOWS) && defined(PER_VERTEX)
            vMapV = vec4(shadowMapPosition(world.xyz, n, ndl) - vec3(0.0, 0.0, shadowDepthBias(ndl)), uv.y);
            #elif defined(SHADOWS)
            vMapV = vec4(shadowMapPosition(world.xyz, n, ndl), uv.y);
            #elif defined(TEXTURED)
            vMapV = vec4(0.0, 0.0, 0.0, uv.y);
            #endif
            #endif
        }
        """;

    public const string LitFragment = """
        #version 330
        #if defined(UNLIT)
        in vec4 vColor;
        #ifdef TEXTURED
        in vec2 vUv;
        #endif
        #else
        #ifdef PER_VERTEX
        in vec4 vUnshadowed;
        in vec4 vShadowedU;
        #define vUv vec2(vShadowedU.w, vMapV.w)
        #else
        in vec4 vColor;
        in vec4 vNormalU;
        #ifdef SHADOWS
        in vec3 vWorldPos;
        #endif
        #define vUv vec2(vNormalU.w, vMapV.w)
        #endif
        #if defined(SHADOWS) || defined(TEXTURED)
        in vec4 vMapV;
        #endif
        #endif
        uniform int uLit;
        uniform sampler2D uMainTex;
        uniform sampler2DShadow uShadowMap;
        uniform mat4 uShadowFromWorld;
        uniform mat4 uWorldFromWindow;
        uniform float uNormalOffset;
        uniform float uShadowTexel;
        uniform float uShadowStrength;
        uniform float uShadowDepthScale;
        out vec4 fragColor;
        """ + "\n" + Lighting + "\n" + """

        #ifdef SHADOWS
        // The depth map compares in the sampler: each look-up is four compared texels blended by
        // position (a bilinear edge); the soft form takes two of them a texel apart.
        // p: from shadowMapPosition; bias: what of shadowDepthBias is not taken off p.z yet.
        float shadowFactor(vec3 p, float bias)
        {
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float depth = p.z - bias;
            #ifdef SOFT_SHADOWS
            vec2 d = vec2(0.7, -0.7) * uShadowTexel;
            float lit = 0.5 * (texture(uShadowMap, vec3(p.xy + d, depth)) + texture(uShadowMap, vec3(p.xy - d, depth)));
            #else
            float lit = texture(uShadowMap, vec3(p.xy, depth));
            #endif
            return mix(1.0, lit, uShadowStrength);
        }
        #endif

        void main()
        {
            #ifdef TEXTURED
            vec4 tex = texture(uMainTex, vUv);
            #else
            vec4 tex = vec4(1.0);
            #endif
            #if defined(UNLIT)
            fragColor = vColor * tex;
            #elif defined(PER_VERTEX)
            // The texture tints the whole light here (highlight and rim too: on matte surfaces they
            // are faint), which keeps the interpolated values few.
            #ifdef SHADOWS
            float shadow = shadowFactor(vMapV.xyz, 0.0);
            #else
            float shadow = 1.0;
            #endif
            fragColor = vec4(tex.rgb * (vUnshadowed.rgb + vShadowedU.rgb * shadow), tex.a * vUnshadowed.a);
            #else
            vec4 base = vColor * tex;
            if (uLit == 0) { fragColor = base; return; }
            vec3 n = normalize(vNormalU.xyz);
            #ifdef SHADOWS
            vec3 worldPos = vWorldPos;
            #else
            vec4 world = uWorldFromWindow * vec4(gl_FragCoord.xyz, 1.0);
            vec3 worldPos = world.xyz / world.w;
            #endif
            vec3 ambient, direct, highlight, rim;
            light(n, worldPos, base.rgb, ambient, direct, highlight, rim);
            // Where n.l is zero the shadow multiplies nothing: no test needed.
            float ndl = max(dot(n, -uLightDir), 0.0);
            #ifdef SHADOWS
            float shadow = shadowFactor(vMapV.xyz, shadowDepthBias(ndl));
            #else
            float shadow = 1.0;
            #endif
            vec3 diffuse = base.rgb * (1.0 - uMetallic * 0.5);
            fragColor = vec4(diffuse * (ambient + direct * shadow) + highlight * shadow + rim, base.a);
            #endif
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

    // Edge-aware smoothing of a finished frame, in two passes over the window. The first marks in
    // the window's depth where a pixel's neighbourhood has enough contrast to be an edge (and
    // copies the frame there when it was drawn into the frame texture); the second, drawn behind
    // that mark, runs the filter.
    // Software OpenGL skips a block of pixels whose depth test fails throughout before shading
    // it, where a branch in the shader would still pay for both sides: flat areas (most of a
    // frame) cost one cheap pass.
    private const string EdgeSmoothingCommon = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 uTexel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        // A neighbour's luma; past the frame's border the border texel stands in.
        float lumaAt(ivec2 at, ivec2 last) { return luma(texelFetch(texture0, clamp(at, ivec2(0), last), 0).rgb); }

        // The neighbourhood is read texel by texel (no filtering: cheaper in software); the frame
        // texture and the window share their bottom-left origin, so the pixel is the texel.
        // Returns the pixel's colour; lNW..lSE are the diagonal neighbours' lumas.
        vec3 neighbourhood(out float lM, out float lNW, out float lNE, out float lSW, out float lSE)
        {
            ivec2 at = ivec2(gl_FragCoord.xy);
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 m = texelFetch(texture0, at, 0).rgb;
            lNW = lumaAt(at + ivec2(-1, -1), last);
            lNE = lumaAt(at + ivec2(1, -1), last);
            lSW = lumaAt(at + ivec2(-1, 1), last);
            lSE = lumaAt(at + ivec2(1, 1), last);
            lM = luma(m);
            return m;
        }

        // Whether the contrast around a pixel is an edge worth smoothing.
        bool isEdge(float lM, float lNW, float lNE, float lSW, float lSE, out float lMin, out float lMax)
        {
            lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            return lMax - lMin >= max(0.04, lMax * 0.125);
        }
        """;

    /// <summary>The first pass: depth 1 on edges, 0 elsewhere (written with the depth test set to always pass), and the frame's colour where colour writes are on.</summary>
    public const string EdgeMarkFragment = EdgeSmoothingCommon + "\n" + """
        void main()
        {
            float lM, lNW, lNE, lSW, lSE, lMin, lMax;
            vec3 m = neighbourhood(lM, lNW, lNE, lSW, lSE);
            gl_FragDepth = isEdge(lM, lNW, lNE, lSW, lSE, lMin, lMax) ? 1.0 : 0.0;
            finalColor = vec4(m, 1.0);
        }
        """;

    /// <summary>A plain copy of the frame texture, texel for texel (the part of the frame with no edges to smooth).</summary>
    public const string FrameCopyFragment = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = vec4(texelFetch(texture0, ivec2(gl_FragCoord.xy), 0).rgb, 1.0); }
        """;

    /// <summary>The second pass's quad, at depth one half: in front of the edges' mark, behind the rest.</summary>
    public const string EdgeFilterVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            gl_Position.z = 0.0;
        }
        """;

    // The filter: the luma of the four diagonal neighbours gives the edge's direction; two and
    // then four samples along it are blended, and the wider blend is kept unless it reaches
    // outside the neighbourhood's luma range (then it crossed another edge). On its own (where the
    // two passes cannot be made) it is the whole smoothing: flat areas keep their own colour.
    public const string EdgeFilterFragment = EdgeSmoothingCommon + "\n" + """
        void main()
        {
            float lM, lNW, lNE, lSW, lSE, lMin, lMax;
            vec3 m = neighbourhood(lM, lNW, lNE, lSW, lSE);
            if (!isEdge(lM, lNW, lNE, lSW, lSE, lMin, lMax)) { finalColor = vec4(m, 1.0); return; }
            vec2 uv = gl_FragCoord.xy * uTexel;
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * uTexel;
            vec3 a = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lB = luma(b);
            finalColor = vec4((lB < lMin || lB > lMax) ? a : b, 1.0);
        }
        """;
}
