namespace Dustline.Backend.Raylib;

/// <summary>GLSL 3.30 sources of the renderer's shaders. Lighting and fog run in engine world space.</summary>
internal static class ShaderSources
{
    // Shared lighting: sun with shadow, hemisphere ambient, up to four lamps, linear fog.
    private const string LightingCommon = """
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambGround;
        uniform vec3 camPos;
        uniform vec4 fogParams;      // start, end, on, unused
        uniform vec3 fogColor;
        uniform sampler2D shadowMap;
        uniform vec3 shadowParams;   // texel size, bias, fade distance
        uniform int lampCount;
        uniform vec4 lampPos[4];     // xyz, range
        uniform vec4 lampDir[4];     // xyz, cos of the outer half-angle (-2 for point lamps)
        uniform vec4 lampColor[4];   // rgb × intensity, cos of the inner half-angle

        // Features are compiled in or out (SHADOWS 0–2, LAMPS 0–1, SPEC 0–1): the software rasterizer
        // runs both sides of a branch, so a switched-off feature must not be in the code at all.
        float shadowAt(vec4 ls, vec3 n, float dist)
        {
        #if SHADOWS == 0
            return 1.0;
        #else
            if (dist > shadowParams.z) return 1.0;
            vec3 p = ls.xyz / ls.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = 1.0 - clamp(dot(n, -sunDir), 0.0, 1.0);
            float bias = shadowParams.y * (1.0 + 3.0 * slope);
            float lit;
        #if SHADOWS == 1
            lit = p.z - bias > texture(shadowMap, p.xy).r ? 0.0 : 1.0;
        #else
            float t = shadowParams.x;
            lit = 0.0;
            lit += p.z - bias > texture(shadowMap, p.xy + vec2(-0.5, -0.5) * t).r ? 0.0 : 0.25;
            lit += p.z - bias > texture(shadowMap, p.xy + vec2( 0.5, -0.5) * t).r ? 0.0 : 0.25;
            lit += p.z - bias > texture(shadowMap, p.xy + vec2(-0.5,  0.5) * t).r ? 0.0 : 0.25;
            lit += p.z - bias > texture(shadowMap, p.xy + vec2( 0.5,  0.5) * t).r ? 0.0 : 0.25;
        #endif
            float fade = smoothstep(shadowParams.z * 0.8, shadowParams.z, dist);
            return mix(lit, 1.0, fade);
        #endif
        }

        vec3 shade(vec3 albedo, vec3 n, vec3 pos, float spec, float shadow)
        {
            vec3 l = -sunDir;
            float ndl = max(dot(n, l), 0.0);
            vec3 amb = mix(ambGround, ambSky, n.y * 0.5 + 0.5);
            vec3 c = albedo * (amb + sunColor * ndl * shadow);
        #if SPEC == 1
            if (spec > 0.0)
            {
                vec3 h = normalize(l + normalize(camPos - pos));
                c += sunColor * (pow(max(dot(n, h), 0.0), 40.0) * spec * shadow);
            }
        #endif
        #if LAMPS == 1
            for (int i = 0; i < 4; i++)
            {
                if (i >= lampCount) break;
                vec3 d = lampPos[i].xyz - pos;
                float dist = length(d);
                vec3 ld = d / max(dist, 0.0001);
                float atten = max(1.0 - dist / lampPos[i].w, 0.0);
                atten *= atten;
                float cone = 1.0;
                if (lampDir[i].w > -1.5)
                    cone = smoothstep(lampDir[i].w, lampColor[i].w, dot(-ld, lampDir[i].xyz));
                c += albedo * lampColor[i].rgb * max(dot(n, ld), 0.0) * atten * cone;
            }
        #endif
            return c;
        }

        vec3 fog(vec3 c, float dist)
        {
            if (fogParams.z < 0.5) return c;
            float f = clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            return mix(c, fogColor, f);
        }
        """;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec2 uvScale;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec4 fragColor;
        out vec4 fragShadow;
        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragUV = vertexTexCoord * uvScale;
            fragColor = vertexColor;
            fragShadow = lightVP * wp;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // TEX, LIT and FOG are the material's texture, lighting and fog, compiled in or out like the
    // rest; a mesh that receives no shadow, or lies wholly beyond their reach, takes SHADOWS 0.
    public const string LitFragment = LightingCommon + """

        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUV;
        in vec4 fragColor;
        in vec4 fragShadow;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float specular;
        out vec4 finalColor;
        void main()
        {
        #if TEX == 1
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
            vec3 c = base.rgb;
        #if LIT == 1 || FOG == 1
            float dist = length(camPos - fragPos);
        #endif
        #if LIT == 1
            vec3 n = normalize(fragNormal);
            // Engine fronts wind clockwise, which OpenGL reports as back faces.
            if (gl_FrontFacing) n = -n;
            c = shade(base.rgb, n, fragPos, specular, shadowAt(fragShadow, n, dist));
        #endif
            c += emission;
        #if FOG == 1
            c = fog(c, dist);
        #endif
            finalColor = vec4(c, base.a);
        }
        """;

    public const string TerrainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform vec2 terrainOrigin;
        uniform vec2 terrainSize;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec4 fragShadow;
        void main()
        {
            fragPos = vertexPosition;
            fragNormal = vertexNormal;
            // Whole-terrain maps are addressed by world x, z over the terrain's size.
            fragUV = (vertexPosition.xz - terrainOrigin) / terrainSize;
            fragShadow = lightVP * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Splat layers near the camera; the whole-terrain colour map beyond the splatting distance;
    // the base map (here: layer weights times layer mean colours) beyond the base-map distance.
    // Chunks wholly beyond it are drawn with FAR, which leaves out what would be blended away.
    // A block binds only the layers it shows, in slots 0 to LAYERS - 1 (pick0–3 say which weight
    // channel each slot takes); ALONE marks a block that shows one layer everywhere, which needs no
    // weights at all. Slots hold the layers in their own order, so the sums come out as before.
    // PACKk marks a slot whose colour and normal map share one texture (see PackedLayer): shade in
    // red, placed between lowk and lowk + spank (tint included), and the normal in green to alpha.
    public static readonly string TerrainFragment = LightingCommon + """

        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUV;
        in vec4 fragShadow;
        uniform sampler2D control;
        uniform sampler2D layer0;
        uniform sampler2D layer1;
        uniform sampler2D layer2;
        uniform sampler2D layer3;
        uniform sampler2D bump0;
        uniform sampler2D bump1;
        uniform sampler2D bump2;
        uniform sampler2D bump3;
        uniform sampler2D colorMap;
        uniform sampler2D terrainNormalMap;
        uniform sampler2D baseMap;
        uniform vec4 pick0;
        uniform vec4 pick1;
        uniform vec4 pick2;
        uniform vec4 pick3;
        uniform vec4 tiles;
        uniform vec4 specs;
        uniform vec4 tint0;
        uniform vec4 tint1;
        uniform vec4 tint2;
        uniform vec4 tint3;
        uniform vec3 low0;
        uniform vec3 low1;
        uniform vec3 low2;
        uniform vec3 low3;
        uniform vec3 span0;
        uniform vec3 span1;
        uniform vec3 span2;
        uniform vec3 span3;
        uniform vec3 mean0;
        uniform vec3 mean1;
        uniform vec3 mean2;
        uniform vec3 mean3;
        uniform vec4 bumpOn;
        uniform float splatDistance;
        uniform float baseMapDistance;
        out vec4 finalColor;

        vec3 bumpOf(vec3 texel, float on)
        {
            return mix(vec3(0.0, 0.0, 1.0), texel * 2.0 - 1.0, on);
        }

        void main()
        {
            float dist = length(camPos - fragPos);
            vec3 n = normalize(fragNormal);
        #if NORMAL_MAP == 1
            vec3 tn = texture(terrainNormalMap, fragUV).xyz * 2.0 - 1.0;
            n = normalize(n + vec3(tn.x, 0.0, tn.y));
        #endif
        #if ALONE == 1
            vec4 w = vec4(1.0, 0.0, 0.0, 0.0);
        #else
            vec4 cw = texture(control, fragUV);
            cw /= max(cw.r + cw.g + cw.b + cw.a, 0.001);
            vec4 w = vec4(dot(cw, pick0), dot(cw, pick1), dot(cw, pick2), dot(cw, pick3));
        #endif

        #if BASE_MAP == 1
            vec3 farColor = texture(baseMap, fragUV).rgb;
        #else
            vec3 farColor = w.x * mean0 * tint0.rgb
        #if LAYERS > 1
                + w.y * mean1 * tint1.rgb
        #endif
        #if LAYERS > 2
                + w.z * mean2 * tint2.rgb
        #endif
        #if LAYERS > 3
                + w.w * mean3 * tint3.rgb
        #endif
                ;
        #endif
        #if FAR == 1
            // The whole chunk lies beyond the base-map distance, where the base map is all there is:
            // no splat layers, no bumps, no shine.
            vec3 albedo = farColor;
            float spec = 0.0;
        #else
        #if COLOR_MAP == 1
            vec3 mapColor = texture(colorMap, fragUV).rgb;
        #endif
            float baseBlend = smoothstep(baseMapDistance * 0.9, baseMapDistance, dist);
            float splatBlend = smoothstep(splatDistance * 0.85, splatDistance, dist);
        """ + "\n" + TerrainSlot(0, "x") + TerrainSlot(1, "y") + TerrainSlot(2, "z") + TerrainSlot(3, "w") + """
            vec3 near = c0;
        #if LAYERS > 1
            near += c1;
        #endif
        #if LAYERS > 2
            near += c2;
        #endif
        #if LAYERS > 3
            near += c3;
        #endif
            float spec = dot(w, specs) * (1.0 - splatBlend) * (1.0 - baseBlend);
        #if BUMPS == 1
            vec3 b = b0;
        #if LAYERS > 1
            b += b1;
        #endif
        #if LAYERS > 2
            b += b2;
        #endif
        #if LAYERS > 3
            b += b3;
        #endif
            vec3 t = normalize(vec3(1.0, 0.0, 0.0) - n * n.x);
            vec3 bt = normalize(vec3(0.0, 0.0, 1.0) - n * n.z);
            n = normalize(mix(n, normalize(t * b.x + bt * b.y + n * b.z), (1.0 - splatBlend) * (1.0 - baseBlend)));
        #endif
        #if COLOR_MAP == 1
            near = mix(near, mapColor, splatBlend);
        #endif
            vec3 albedo = mix(near, farColor, baseBlend);
        #endif
            float sh = shadowAt(fragShadow, n, dist);
            vec3 c = shade(albedo, n, fragPos, spec, sh);
            finalColor = vec4(fog(c, dist), 1.0);
        }
        """;

    // One slot's weighted colour ck and, with bumps, its weighted normal bk.
    private static string TerrainSlot(int k, string channel) => $$"""
        #if LAYERS > {{k}}
            vec2 u{{k}} = fragUV * tiles.{{channel}};
        #if PACK{{k}} == 1
            vec4 p{{k}} = texture(layer{{k}}, u{{k}});
            vec3 c{{k}} = w.{{channel}} * (low{{k}} + p{{k}}.r * span{{k}});
        #if BUMPS == 1
            vec3 b{{k}} = w.{{channel}} * bumpOf(p{{k}}.gba, bumpOn.{{channel}});
        #endif
        #else
            vec3 c{{k}} = w.{{channel}} * texture(layer{{k}}, u{{k}}).rgb * tint{{k}}.rgb;
        #if BUMPS == 1
            vec3 b{{k}} = w.{{channel}} * bumpOf(texture(bump{{k}}, u{{k}}).xyz, bumpOn.{{channel}});
        #endif
        #endif
        #endif

        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy, 0.999999, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec2 ndc;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec2 tanHalf;        // x: tan(fov/2) × aspect, y: tan(fov/2); 0 for orthographic
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 fogColor;
        uniform float fogOn;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            float e = dir.y;
            vec3 c = e >= 0.0 ? mix(skyHorizon, skyTop, pow(e, 0.55)) : mix(skyHorizon, skyGround, pow(min(-e * 4.0, 1.0), 0.6));
            float haze = pow(1.0 - abs(e), 10.0) * fogOn;
            c = mix(c, fogColor, haze * 0.7);
            float s = max(dot(dir, -sunDir), 0.0);
            c += sunColor * (pow(s, 900.0) * 2.0 + pow(s, 10.0) * 0.12) * step(0.0, e + 0.02);
            finalColor = vec4(c, 1.0);
        }
        """;

    // The scene target over the window as one rectangle with its texture coordinates, which the
    // software rasterizer fills faster than a triangle larger than the screen.
    public const string PostVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        out vec2 uv;
        void main()
        {
            uv = vertexTexCoord;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    // Scene target to window: optional edge-aware smoothing, colour fringe, edge blur, vignette.
    public const string PostFragment = """
        in vec2 uv;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float vignette;
        uniform float blur;
        uniform float blurSpread;
        uniform float chroma;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        vec3 smoothed(vec2 uv)
        {
            vec3 m = texture(texture0, uv).rgb;
        #if FXAA == 0
            return m;
        #else
            vec3 nw = texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb;
            vec3 ne = texture(texture0, uv + vec2( 1.0, -1.0) * texel).rgb;
            vec3 sw = texture(texture0, uv + vec2(-1.0,  1.0) * texel).rgb;
            vec3 se = texture(texture0, uv + vec2( 1.0,  1.0) * texel).rgb;
            float lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se), lm = luma(m);
            float lmin = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float lmax = max(lm, max(max(lnw, lne), max(lsw, lse)));
            if (lmax - lmin < max(0.04, lmax * 0.125)) return m;
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 0.0078125);
            float rcp = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * rcp, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            return (lb < lmin || lb > lmax) ? a : b;
        #endif
        }

        void main()
        {
            vec3 c = smoothed(uv);
        #if EDGE == 1
            vec2 d = uv - 0.5;
            float r = length(d) * 1.4142;
            // Fringe and blur only in the outer ring, where they show (each compiled in only
            // while its amount is above zero).
        #if CHROMA == 1
            if (r > 0.45)
            {
                vec2 off = d * chroma * 0.03 * r * r;
                c.r = texture(texture0, uv - off).r;
                c.b = texture(texture0, uv + off).b;
            }
        #endif
        #if BLUR == 1
            if (r > 0.4)
            {
                float edge = smoothstep(max(0.4, 1.0 - blurSpread), 1.0, r);
                float k = blur * edge;
                if (k > 0.001)
                {
                    vec2 step1 = d * 0.04 * k;
                    vec2 side = vec2(-d.y, d.x) * 0.03 * k;
                    vec3 acc = c;
                    acc += texture(texture0, uv - step1).rgb;
                    acc += texture(texture0, uv - step1 * 2.0 + side).rgb;
                    acc += texture(texture0, uv - step1 * 2.0 - side).rgb;
                    c = mix(c, acc * 0.25, clamp(k * 1.5, 0.0, 1.0));
                }
            }
        #endif
            c *= 1.0 - vignette * smoothstep(0.35, 1.25, r) * 1.2;
        #endif
            finalColor = vec4(c, 1.0);
        }
        """;

    // Particles and sprites through the batch: texture × vertex colour, with fog.
    public const string BillboardVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUV;
        out vec4 fragColor;
        out vec3 fragPos;
        void main()
        {
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            fragPos = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BillboardFragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        in vec3 fragPos;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 camPos;
        uniform vec4 fogParams;
        uniform vec3 fogColor;
        uniform vec3 lightTint;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUV) * fragColor * colDiffuse;
            c.rgb *= lightTint;
            if (fogParams.z > 0.5)
            {
                float f = clamp((length(camPos - fragPos) - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                c.rgb = mix(c.rgb, fogColor, f);
                c.a *= 1.0 - f * 0.5;
            }
            finalColor = c;
        }
        """;
}
