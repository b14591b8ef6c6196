using Curbside.Platform.Rendering;

namespace Curbside.Platform.Raylib.Rendering;

/// <summary>
/// GLSL 330 sources of the renderer. Mesh shaders read the vertex layout of <see cref="GpuVertex"/> at
/// fixed locations and the world matrix per instance (three rows at 8..10, colour at 11); with
/// <c>raylibUniforms</c> the same shaders take raylib's <c>matModel</c> and <c>colDiffuse</c> instead,
/// so a plain <c>DrawMesh</c> can use them (the benchmark compares the two). World space is the game's
/// (left-handed, Y up); matrices are uploaded for column-vector use.
/// </summary>
public static class Shaders
{
    private const string InstancedInputs = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 8) in vec4 instanceRow0;
        layout(location = 9) in vec4 instanceRow1;
        layout(location = 10) in vec4 instanceRow2;
        layout(location = 11) in vec4 instanceColor;

        """;

    private const string RaylibInputs = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform vec4 colDiffuse;
        #define instanceRow0 vec4(matModel[0][0], matModel[1][0], matModel[2][0], matModel[3][0])
        #define instanceRow1 vec4(matModel[0][1], matModel[1][1], matModel[2][1], matModel[3][1])
        #define instanceRow2 vec4(matModel[0][2], matModel[1][2], matModel[2][2], matModel[3][2])
        #define instanceColor colDiffuse

        """;

    private const string LitVertexBody = """
        uniform mat4 viewProjection;

        out vec3 fragWorld;
        out vec4 fragColor;
        #ifdef LIT
        out vec3 fragNormal;
        #endif
        #ifdef TEXTURE
        uniform vec4 uvTransform;
        out vec2 fragUv;
        #endif
        #ifdef SHADOWS
        uniform mat4 lightViewProjection;
        uniform vec3 sunDirection;
        uniform float shadowNormalOffset;
        out vec3 fragShadow;
        #ifdef DOUBLE_SIDED
        out vec3 fragShadowOffset;
        #endif
        #endif

        void main()
        {
        #ifdef WORLD_SPACE
            // Merged static scenery: vertices and unit normals are in world space already (identity rows).
            vec3 world = vertexPosition;
        #else
            vec4 local = vec4(vertexPosition, 1.0);
            vec3 world = vec3(dot(instanceRow0, local), dot(instanceRow1, local), dot(instanceRow2, local));
        #endif
            fragWorld = world;
            fragColor = vertexColor * instanceColor;
        #if defined(LIT) && defined(WORLD_SPACE)
            vec3 n = vertexNormal;
            fragNormal = n;
        #elif defined(LIT)
            // Normals by the inverse transpose of the upper 3x3, built from cross products of its rows.
            vec3 r0 = instanceRow0.xyz;
            vec3 r1 = instanceRow1.xyz;
            vec3 r2 = instanceRow2.xyz;
            vec3 c0 = cross(r1, r2);
            vec3 c1 = cross(r2, r0);
            vec3 c2 = cross(r0, r1);
            vec3 n = vec3(dot(c0, vertexNormal), dot(c1, vertexNormal), dot(c2, vertexNormal)) * sign(dot(r0, c0));
            float len = length(n);
            n = len > 1e-12 ? n / len : vec3(0.0, 1.0, 0.0);
            fragNormal = n;
        #endif
        #ifdef TEXTURE
            // Texture rows are stored top first; texture coordinates start at the bottom.
            fragUv = vec2(vertexTexCoord.x * uvTransform.x + uvTransform.z, 1.0 - (vertexTexCoord.y * uvTransform.y + uvTransform.w));
        #endif
        #ifdef SHADOWS
            // Normal offset: surfaces seen edge-on by the sun look up their shadow a little outside themselves.
            float ndl = dot(n, sunDirection);
            vec3 offset = n * (shadowNormalOffset * (0.35 + sqrt(max(1.0 - ndl * ndl, 0.0))));
            fragShadow = (lightViewProjection * vec4(world + offset, 1.0)).xyz * 0.5 + 0.5;
        #ifdef DOUBLE_SIDED
            // The back side looks up its shadow on the other side of the surface.
            fragShadowOffset = (lightViewProjection * vec4(offset, 0.0)).xyz * 0.5;
        #endif
        #endif
            gl_Position = viewProjection * vec4(world, 1.0);
        }
        """;

    private const string LitFragmentBody = """
        in vec3 fragWorld;
        in vec4 fragColor;
        #ifdef LIT
        in vec3 fragNormal;
        uniform vec3 sunDirection;      // towards the sun
        uniform vec3 sunLight;          // colour times intensity, linear
        uniform vec3 ambientSky;        // linear
        uniform vec3 ambientGround;     // linear
        #endif
        #ifdef LOCAL_LIGHTS
        uniform int localLightCount;
        uniform vec4 localPositionRange[LOCAL_LIGHT_SLOTS];     // xyz position, w 1 / range
        uniform vec4 localColorCone[LOCAL_LIGHT_SLOTS];         // rgb linear light, w cos of the cone's half angle (-2: a point light)
        uniform vec4 localDirectionEdge[LOCAL_LIGHT_SLOTS];     // xyz where a spot shines, w 1 / width of its soft edge in cosines
        #endif
        #ifdef TEXTURE
        in vec2 fragUv;
        uniform sampler2D albedoMap;
        #endif
        #ifdef HIGHLIGHT
        uniform float shininess;
        #endif
        #ifdef SHADOWS
        in vec3 fragShadow;
        #ifdef DOUBLE_SIDED
        in vec3 fragShadowOffset;
        #endif
        uniform vec4 shadowParams;      // x texel size, y strength, w depth bias
        #endif
        uniform vec3 cameraPosition;
        uniform vec4 fogParams;         // rgb colour, a density (0: no fog)
        uniform vec4 surface;           // x highlight strength, w blend (0 opaque, 1 alpha, 2 additive)
        uniform vec3 emission;          // linear when lit
        out vec4 finalColor;

        #ifdef SHADOWS
        // 3x3 texel percentage-closer filter. With hardware comparison each tap is a bilinear 2x2, so four
        // taps half a texel off centre cover the 3x3 block with tent weights; otherwise nine point taps.
        float shadowAt(vec3 p, float bias)
        {
            float t = shadowParams.x * 0.5;
            float z = p.z - bias;
        #ifdef SHADOW_BILINEAR
            return (SHADOW_TAP(p.xy + vec2(-t, -t), z) + SHADOW_TAP(p.xy + vec2(t, t), z)
                + SHADOW_TAP(p.xy + vec2(t, -t), z) + SHADOW_TAP(p.xy + vec2(-t, t), z)) * 0.25;
        #else
            float sum = 0.0;
            for (int y = -1; y <= 1; y++)
            {
                for (int x = -1; x <= 1; x++)
                {
                    sum += SHADOW_TAP(p.xy + vec2(float(x), float(y)) * (2.0 * t), z);
                }
            }

            return sum * (1.0 / 9.0);
        #endif
        }
        #endif

        void main()
        {
            vec4 base = fragColor;
        #ifdef TEXTURE
            base *= texture(albedoMap, fragUv);
        #endif
        #ifdef LIT
            vec3 n = normalize(fragNormal);
        #ifdef DOUBLE_SIDED
            // Front faces wind clockwise on screen, which GL calls back faces.
            if (gl_FrontFacing) n = -n;
        #endif
            float light = max(dot(n, sunDirection), 0.0);
        #ifdef SHADOWS
            vec3 shadowPos = fragShadow;
        #ifdef DOUBLE_SIDED
            if (gl_FrontFacing) shadowPos -= 2.0 * fragShadowOffset;
        #endif
            vec2 c = shadowPos.xy * 2.0 - 1.0;
            float edge = dot(c, c);
            if (light > 0.0 && edge < 1.0 && shadowPos.z < 1.0)
            {
                float slope = min(sqrt(1.0 - light * light) / light, 4.0);
                float s = shadowAt(shadowPos, shadowParams.w * (1.0 + slope));
                s = mix(s, 1.0, smoothstep(0.75, 1.0, edge));
                light *= 1.0 - shadowParams.y * (1.0 - s);
            }
        #endif
            // Light in (approximately) linear space: albedo squared, lights given linear; back with a
            // square root after a soft shoulder above 0.8.
            vec3 incoming = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunLight * light;
        #ifdef LOCAL_LIGHTS
            // Point and spot lights: a smooth fall-off that reaches 0 at the range, the spot's cone
            // with a soft edge; no shadows.
            for (int i = 0; i < localLightCount; i++)
            {
                vec3 to = localPositionRange[i].xyz - fragWorld;
                float d = length(to);
                float x = d * localPositionRange[i].w;
                if (x >= 1.0) continue;
                vec3 l = to / max(d, 1e-4);
                float w = 1.0 - x * x;
                float reach = w * w / (1.0 + 4.0 * x * x) * max(dot(n, l), 0.0);
                vec4 cc = localColorCone[i];
                if (cc.w > -1.5)
                {
                    float s = clamp((dot(-l, localDirectionEdge[i].xyz) - cc.w) * localDirectionEdge[i].w, 0.0, 1.0);
                    reach *= s * s * (3.0 - 2.0 * s);
                }

                incoming += cc.rgb * reach;
            }
        #endif
            vec3 linear = base.rgb * base.rgb * incoming + emission;
        #ifdef HIGHLIGHT
            vec3 h = normalize(sunDirection + normalize(cameraPosition - fragWorld));
            linear += sunLight * (pow(max(dot(n, h), 0.0), shininess) * surface.x * light);
        #endif
            vec3 over = max(linear - 0.8, 0.0);
            linear = min(linear, 0.8) + over / (1.0 + over * 5.0);
            vec3 color = sqrt(linear);
        #else
            vec3 color = base.rgb + emission;
        #endif
        #ifdef FOG
            float fd = length(fragWorld - cameraPosition) * fogParams.a;
            float fog = exp(-fd * fd);
            color = surface.w > 1.5 ? color * fog : mix(fogParams.rgb, color, fog);
        #endif
        #ifdef GRADE
            color = gradeColor(color, surface.w > 1.5 ? 0.0 : 1.0);
        #endif
            finalColor = vec4(color, surface.w > 0.5 ? base.a : 1.0);
        }
        """;

    /// <summary>
    /// The colour grade and vignette of the Vignette post shader, applied where a pixel is drawn (see
    /// <see cref="FeaturesFor"/>): saturation about the luma, a warm shift, corners darkened. The grade is
    /// affine in the colour, so alpha blending after it gives what grading the blended picture gave;
    /// additive surfaces take only its linear part (<c>offset</c> 0), since the shift is in what they add to.
    /// With <c>gradeParams</c> (0, 1, 0) it changes nothing.
    /// </summary>
    private const string GradeFunction = """
        uniform vec4 gradeParams;       // x vignette, y saturation, z warmth
        uniform vec2 gradeTexel;        // 1 / the picture's size in pixels
        vec3 gradeColor(vec3 c, float offset)
        {
            float luma = dot(c, vec3(0.299, 0.587, 0.114));
            float w = gradeParams.z * offset;
            c = mix(vec3(luma), c, gradeParams.y) + vec3(w, w * 0.3, -w);
            vec2 d = gl_FragCoord.xy * gradeTexel - 0.5;
            float fall = clamp(dot(d, d) * 2.0, 0.0, 1.0);
            return clamp(c * (1.0 - gradeParams.x * fall * fall), 0.0, 1.0);
        }

        """;

    private const string HardwareShadowPrologue = """
        uniform sampler2DShadow shadowMap;
        #define SHADOW_BILINEAR 1
        #define SHADOW_TAP(uv, depth) texture(shadowMap, vec3(uv, depth))

        """;

    private const string ManualShadowPrologue = """
        uniform sampler2D shadowMap;
        #define SHADOW_TAP(uv, depth) step(depth, texture(shadowMap, uv).r)

        """;

    private const string DepthVertexBody = """
        uniform mat4 viewProjection;

        void main()
        {
            vec4 local = vec4(vertexPosition, 1.0);
            vec3 world = vec3(dot(instanceRow0, local), dot(instanceRow1, local), dot(instanceRow2, local));
            gl_Position = viewProjection * vec4(world, 1.0);
        }
        """;

    /// <summary>Depth-only pass: colour is not written.</summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>A triangle that covers the screen, at the far plane (the sky draws behind everything).</summary>
    public const string FullScreenVertex = """
        #version 330
        layout(location = 0) in vec2 vertexPosition;
        uniform float depth;
        out vec2 fragUv;
        out vec2 fragNdc;
        void main()
        {
            fragNdc = vertexPosition;
            fragUv = vertexPosition * 0.5 + 0.5;
            gl_Position = vec4(vertexPosition, depth, 1.0);
        }
        """;

    public const string SkyFragment = Version + GradeFunction + """
        in vec2 fragNdc;
        uniform vec3 rayRight;      // camera right times tan(fov/2) times aspect
        uniform vec3 rayUp;         // camera up times tan(fov/2)
        uniform vec3 rayForward;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec4 fogParams;     // rgb colour, a 1 when fog is on
        uniform vec3 sunDirection;
        uniform vec4 sunGlow;       // rgb colour, a 1 when there is a sun
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(rayForward + fragNdc.x * rayRight + fragNdc.y * rayUp);
            float y = dir.y;
            vec3 c;
            if (y >= 0.0)
            {
                float t = 1.0 - pow(1.0 - y, 2.5);
                c = mix(skyHorizon, skyTop, t);
            }
            else
            {
                c = mix(skyHorizon, skyGround, sqrt(min(-y * 3.0, 1.0)));
            }

            if (fogParams.a > 0.5)
            {
                // Fogged ground fades to the fog colour, so the sky meets it there.
                float haze = y >= 0.0 ? exp(-y * 9.0) : 1.0;
                c = mix(c, fogParams.rgb, haze);
            }

            float s = max(dot(dir, sunDirection), 0.0);
            c += sunGlow.rgb * sunGlow.a * (pow(s, 900.0) * 1.5 + pow(s, 24.0) * 0.18);
            finalColor = vec4(gradeColor(c, 1.0), 1.0);
        }
        """;

    public const string CopyFragment = """
        #version 330
        in vec2 fragUv;
        uniform sampler2D source;
        out vec4 finalColor;
        void main() { finalColor = vec4(texture(source, fragUv).rgb, 1.0); }
        """;

    /// <summary>Twelve taps from the pixel towards the centre; <c>blurWidth</c> is how far they reach.</summary>
    public const string RadialBlurFragment = """
        #version 330
        in vec2 fragUv;
        uniform sampler2D source;
        uniform float blurWidth;
        uniform float centerX;
        uniform float centerY;
        out vec4 finalColor;
        void main()
        {
            vec2 center = vec2(centerX, centerY);
            vec2 dir = fragUv - center;
            vec3 sum = vec3(0.0);
            for (int i = 0; i < 12; i++)
            {
                float scale = 1.0 - blurWidth * (float(i) / 11.0);
                sum += texture(source, center + dir * scale).rgb;
            }

            finalColor = vec4(sum / 12.0, 1.0);
        }
        """;

    /// <summary>
    /// A colour grade and a vignette in one cheap pass: saturation about the pixel's luma, a warm shift
    /// (red up, blue down by <c>warmth</c>), then corners darkened by up to <c>vignette</c>. One unfiltered
    /// read per pixel: the software rasteriser pays for every tap.
    /// </summary>
    public const string VignetteFragment = """
        #version 330
        in vec2 fragUv;
        uniform sampler2D source;
        uniform vec2 texel;
        uniform float vignette;
        uniform float saturation;
        uniform float warmth;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texelFetch(source, ivec2(fragUv / texel), 0).rgb;
            float luma = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(luma), c, saturation) + vec3(warmth, warmth * 0.3, -warmth);
            vec2 d = fragUv - 0.5;
            float fall = clamp(dot(d, d) * 2.0, 0.0, 1.0);
            c *= 1.0 - vignette * fall * fall;
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    /// <summary>Copies texel for texel (source and destination of one size): cheaper than a filtered read.</summary>
    public const string ExactCopyFragment = """
        #version 330
        uniform sampler2D source;
        out vec4 finalColor;
        void main() { finalColor = vec4(texelFetch(source, ivec2(gl_FragCoord.xy), 0).rgb, 1.0); }
        """;

    /// <summary>
    /// A fast approximate edge smoother (in the manner of FXAA): finds the edge direction from the luma of
    /// the four diagonal neighbours and blends along it where the contrast is strong. Neighbours are read
    /// unfiltered (texel centres), only the two or four taps along the edge are filtered.
    /// </summary>
    public const string EdgeSmoothFragment = """
        #version 330
        in vec2 fragUv;
        uniform sampler2D source;
        uniform vec2 texel;
        out vec4 finalColor;
        const vec3 lumaWeights = vec3(0.299, 0.587, 0.114);
        void main()
        {
            ivec2 p = ivec2(fragUv / texel);
            ivec2 hi = textureSize(source, 0) - 1;
            vec3 rgbM = texelFetch(source, p, 0).rgb;
            vec3 rgbNW = texelFetch(source, clamp(p + ivec2(-1, -1), ivec2(0), hi), 0).rgb;
            vec3 rgbNE = texelFetch(source, clamp(p + ivec2(1, -1), ivec2(0), hi), 0).rgb;
            vec3 rgbSW = texelFetch(source, clamp(p + ivec2(-1, 1), ivec2(0), hi), 0).rgb;
            vec3 rgbSE = texelFetch(source, clamp(p + ivec2(1, 1), ivec2(0), hi), 0).rgb;
            float lumaM = dot(rgbM, lumaWeights);
            float lumaNW = dot(rgbNW, lumaWeights);
            float lumaNE = dot(rgbNE, lumaWeights);
            float lumaSW = dot(rgbSW, lumaWeights);
            float lumaSE = dot(rgbSE, lumaWeights);
            float lumaMin = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
            float lumaMax = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));
            vec2 dir = vec2(-((lumaNW + lumaNE) - (lumaSW + lumaSE)), (lumaNW + lumaSW) - (lumaNE + lumaSE));
            float reduce = max((lumaNW + lumaNE + lumaSW + lumaSE) * (0.25 / 8.0), 1.0 / 128.0);
            float rcpDirMin = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * rcpDirMin, vec2(-8.0), vec2(8.0)) * texel;
            vec2 centre = (vec2(p) + 0.5) * texel;
            vec3 rgbA = 0.5 * (texture(source, centre + dir * (1.0 / 3.0 - 0.5)).rgb + texture(source, centre + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 rgbB = rgbA * 0.5 + 0.25 * (texture(source, centre - dir * 0.5).rgb + texture(source, centre + dir * 0.5).rgb);
            float lumaB = dot(rgbB, lumaWeights);
            vec3 smoothed = (lumaB < lumaMin || lumaB > lumaMax) ? rgbA : rgbB;
            // Flat areas keep their pixel.
            finalColor = vec4(lumaMax - lumaMin < max(0.04, lumaMax * 0.125) ? rgbM : smoothed, 1.0);
        }
        """;

    public const string ParticleVertex = """
        #version 330
        layout(location = 0) in vec2 vertexPosition;
        layout(location = 8) in vec4 particle;        // xyz centre, w size
        layout(location = 9) in vec4 particleColor;
        layout(location = 10) in vec4 particleSpin;   // x rotation in radians
        uniform mat4 viewProjection;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        out vec2 fragUv;
        out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
            float c = cos(particleSpin.x);
            float s = sin(particleSpin.x);
            // Positive angles turn the quad clockwise on screen.
            vec2 r = vec2(c * vertexPosition.x + s * vertexPosition.y, -s * vertexPosition.x + c * vertexPosition.y) * particle.w;
            vec3 world = particle.xyz + cameraRight * r.x + cameraUp * r.y;
            fragUv = vec2(vertexPosition.x + 0.5, 0.5 - vertexPosition.y);
            fragColor = particleColor;
            fragWorld = world;
            gl_Position = viewProjection * vec4(world, 1.0);
        }
        """;

    public const string ParticleFragment = Version + GradeFunction + """
        in vec2 fragUv;
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform sampler2D particleTexture;
        uniform vec4 particleParams;    // x 1 when textured, y 1 when additive
        uniform vec3 cameraPosition;
        uniform vec4 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 t;
            if (particleParams.x > 0.5)
            {
                t = texture(particleTexture, fragUv);
            }
            else
            {
                float d = clamp(1.0 - length(fragUv * 2.0 - 1.0), 0.0, 1.0);
                t = vec4(1.0, 1.0, 1.0, d * d * (3.0 - 2.0 * d));
            }

            vec4 c = t * fragColor;
            float fd = length(fragWorld - cameraPosition) * fogParams.a;
            float fog = exp(-fd * fd);
            c.rgb = particleParams.y > 0.5 ? c.rgb * fog : mix(fogParams.rgb, c.rgb, fog);
            c.rgb = gradeColor(c.rgb, particleParams.y > 0.5 ? 0.0 : 1.0);
            finalColor = c;
        }
        """;

    /// <summary>The surface shader's vertex stage with the given features.</summary>
    public static string LitVertex(LitFeatures features, bool raylibUniforms = false) =>
        Version + Defines(features) + (raylibUniforms ? RaylibInputs : InstancedInputs) + LitVertexBody;

    /// <summary>The surface shader's fragment stage; hardware depth comparison needs the shadow map's compare mode set.</summary>
    public static string LitFragment(LitFeatures features, bool hardwareShadows) =>
        Version + Defines(features) + ((features & LitFeatures.Shadows) == 0 ? string.Empty : hardwareShadows ? HardwareShadowPrologue : ManualShadowPrologue)
        + ((features & LitFeatures.Grade) == 0 ? string.Empty : GradeFunction) + LitFragmentBody;

    /// <summary>The shadow-map pass's vertex stage.</summary>
    public static string DepthVertex(bool raylibUniforms = false) => Version + (raylibUniforms ? RaylibInputs : InstancedInputs) + DepthVertexBody;

    /// <summary>
    /// Which shader features a surface needs: lighting (not for unlit or additive kinds), a texture, a
    /// highlight (smoothness above <see cref="HighlightThreshold"/>), shadows (when it receives them and the sun
    /// casts them), lit back faces, point and spot lights (only in frames that have some in view) and fog
    /// (only in frames that have it). Each combination is its own small program: the software rasteriser
    /// pays for every instruction of a shader, taken branches or not, so a day scene's shaders carry no
    /// light loop at all, and a clear day's no fog.
    /// </summary>
    public static LitFeatures FeaturesFor(MaterialKind kind, bool textured, float smoothness, bool receivesShadows, bool doubleSided, bool localLights = false, bool fog = false)
    {
        var lit = kind is MaterialKind.Lit or MaterialKind.Transparent;
        var f = textured ? LitFeatures.Texture : LitFeatures.None;
        f |= fog ? LitFeatures.Fog : LitFeatures.None;
        if (lit)
        {
            f |= LitFeatures.Lit;
            f |= smoothness > HighlightThreshold ? LitFeatures.Highlight : LitFeatures.None;
            f |= receivesShadows ? LitFeatures.Shadows : LitFeatures.None;
            f |= doubleSided ? LitFeatures.DoubleSided : LitFeatures.None;
            f |= localLights ? LitFeatures.LocalLights : LitFeatures.None;
        }

        return f;
    }

    /// <summary>Smoothness at or below which a surface has no highlight.</summary>
    public const float HighlightThreshold = 0.25f;

    /// <summary>Strength of the sun's highlight for a smoothness: 0 up to the threshold, 0.8 at 1.</summary>
    public static float HighlightStrength(float smoothness)
    {
        var s = Math.Max(Math.Clamp(smoothness, 0f, 1f) - HighlightThreshold, 0f) / (1f - HighlightThreshold);
        return 0.8f * s * s;
    }

    /// <summary>Blinn-Phong exponent for a smoothness: 4 (broad) to 1024 (tight).</summary>
    public static float Shininess(float smoothness) => MathF.Pow(2f, 2f + (Math.Clamp(smoothness, 0f, 1f) * 8f));

    private const string Version = "#version 330\n";

    private static string Defines(LitFeatures f)
    {
        var d = (f & LitFeatures.LocalLights) != 0 ? $"#define LOCAL_LIGHT_SLOTS {LocalLights.MaxLights}\n" : string.Empty;
        foreach (var (flag, name) in FeatureNames)
        {
            if ((f & flag) != 0)
            {
                d += $"#define {name} 1\n";
            }
        }

        return d;
    }

    private static readonly (LitFeatures Flag, string Name)[] FeatureNames =
    [
        (LitFeatures.Lit, "LIT"),
        (LitFeatures.Texture, "TEXTURE"),
        (LitFeatures.Highlight, "HIGHLIGHT"),
        (LitFeatures.Shadows, "SHADOWS"),
        (LitFeatures.DoubleSided, "DOUBLE_SIDED"),
        (LitFeatures.LocalLights, "LOCAL_LIGHTS"),
        (LitFeatures.Fog, "FOG"),
        (LitFeatures.Grade, "GRADE"),
        (LitFeatures.WorldSpace, "WORLD_SPACE"),
    ];
}

/// <summary>Optional parts of the surface shader, compiled in or out (see <see cref="Shaders.FeaturesFor"/>).</summary>
[Flags]
public enum LitFeatures
{
    None = 0,
    Lit = 1,
    Texture = 2,
    Highlight = 4,
    Shadows = 8,
    DoubleSided = 16,
    LocalLights = 32,
    Fog = 64,
    Grade = 128,
    WorldSpace = 256,
}
