/*
 * Holds the GLSL text for two passes that share one shadow calculation. ShadowMap.TryCreate
 * compiles the shadow pair, which fills a depth map from the sun; the lit pair then projects each
 * vertex, nudged off its surface, through uLightViewProj and compares the result with that map.
 * The comparison holds only if that matrix is the one the sampled map was drawn with. uShadows
 * picks the cost: 0 gives full sun, 2 one lookup, other values the mean of four. Uniforms are
 * found by name, so renaming uModel or uLightViewProj here means changing the strings in ShadowMap
 * too. uSunDir is the way light travels, so shading negates it.
 */
namespace Floatline.Desktop;

/// <summary>GLSL 330 sources of the renderer's shaders.</summary>
internal static class ShaderSources
{
    /// <summary>Attribute names match Raylib's default locations (0 position, 1 uv, 2 normal, 3 colour).</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 uViewProj;
        uniform mat4 uModel;
        uniform mat4 uNormalMatrix;
        uniform mat4 uLightViewProj;
        uniform float uShadowNormalOffset;
        uniform vec3 uSunDir;
        out vec3 vWorld;
        out vec4 vLight;
        out vec3 vNormal;
        out vec2 vUv;
        out vec4 vColor;
        void main()
        {
            vec4 world = uModel * vec4(vertexPosition, 1.0);
            vWorld = world.xyz;
            vNormal = mat3(uNormalMatrix) * vertexNormal;
            // The shadow is looked up a little off the surface, on its sunny side and towards the sun, so a
            // surface (a thin shell above all) never finds its own depth in the map and stripes itself.
            vec3 n = normalize(vNormal + vec3(1e-6));
            vec3 sunward = dot(n, uSunDir) > 0.0 ? -n : n;
            vec3 offset = (sunward - uSunDir) * uShadowNormalOffset;
            vUv = vertexTexCoord;
            vColor = vertexColor;
            vLight = uLightViewProj * vec4(world.xyz + offset, 1.0);
            gl_Position = uViewProj * world;
        }
        """;

    /// <summary>
    /// One directional sun (Lambert plus a Blinn highlight scaled by gloss) dimmed where the shadow map
    /// says the sun is hidden (four hardware-filtered taps), hemisphere-tinted ambient, emission and linear distance fog. Texture v runs up the picture (row 0 of a platform texture is
    /// its top). Double-sided surfaces turn their normal towards the viewer using the true facet.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 vWorld;
        in vec3 vNormal;
        in vec2 vUv;
        in vec4 vColor;
        in vec4 vLight;
        uniform sampler2D texture0;
        uniform sampler2DShadow shadowMap;
        uniform int uShadows;
        uniform float uShadowTexel;
        uniform float uShadowBias;
        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform float uGloss;
        uniform int uUnlit;
        uniform int uDoubleSided;
        uniform vec3 uCameraPos;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        uniform vec3 uFogColor;
        uniform vec2 uFogRange;
        out vec4 finalColor;
        float sunVisible(vec3 n, vec3 l)
        {
            if (uShadows == 0) return 1.0;
            vec3 p = vLight.xyz / vLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = uShadowBias * (1.0 + 2.0 * (1.0 - max(dot(n, l), 0.0)));
            float d = p.z - bias;
            // Light drawing: one filtered lookup (still four comparisons blended) instead of four.
            if (uShadows == 2) return texture(shadowMap, vec3(p.xy, d));
            float lit = 0.0;
            lit += texture(shadowMap, vec3(p.xy + vec2(-0.75, -0.75) * uShadowTexel, d));
            lit += texture(shadowMap, vec3(p.xy + vec2( 0.75, -0.75) * uShadowTexel, d));
            lit += texture(shadowMap, vec3(p.xy + vec2(-0.75,  0.75) * uShadowTexel, d));
            lit += texture(shadowMap, vec3(p.xy + vec2( 0.75,  0.75) * uShadowTexel, d));
            return lit * 0.25;
        }
        void main()
        {
            vec4 base = texture(texture0, vec2(vUv.x, 1.0 - vUv.y)) * vColor * uColor;
            if (uUnlit == 1)
            {
                finalColor = vec4(base.rgb + uEmission, base.a);
                return;
            }
            vec3 toEye = uCameraPos - vWorld;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            vec3 n = normalize(vNormal);
            if (uDoubleSided == 1)
            {
                vec3 facet = normalize(cross(dFdx(vWorld), dFdy(vWorld)));
                if (dot(facet, v) < 0.0) facet = -facet;
                if (dot(n, facet) < 0.0) n = -n;
            }
            vec3 l = -uSunDir;
            float diffuse = max(dot(n, l), 0.0);
            float sun = diffuse > 0.0 ? sunVisible(n, l) : 0.0;
            vec3 h = normalize(l + v);
            float shininess = mix(8.0, 96.0, uGloss);
            float specular = sun > 0.0 ? pow(max(dot(n, h), 0.0), shininess) * uGloss * sun : 0.0;
            diffuse *= sun;
            vec3 ambient = uAmbient * (0.8 + 0.2 * n.y);
            vec3 rgb = base.rgb * (ambient + uSunColor * diffuse) + uSunColor * specular + uEmission;
            float fog = clamp((dist - uFogRange.x) / max(uFogRange.y - uFogRange.x, 1e-3), 0.0, 1.0);
            finalColor = vec4(mix(rgb, uFogColor, fog), base.a);
        }
        """;

    /// <summary>Depth only, from the sun: the shadow map's pass.</summary>
    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 uLightViewProj;
        uniform mat4 uModel;
        void main() { gl_Position = uLightViewProj * uModel * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The colour goes nowhere, because the framebuffer this draws into has only a depth texture
    /// attached; what the map keeps is the depth the rasteriser takes from ShadowVertex's
    /// gl_Position. With the box ShadowMap.Place builds, a point at the focus lies 80 units from
    /// the eye in a depth of 160, so it gets clip z 0 and is stored as 0.5; larger values lie
    /// farther from the sun. Nothing is discarded and no texture is read, so a triangle casts its
    /// full shape whatever its picture holds. If this pair does not compile, TryCreate reports it,
    /// frees the maps and returns null, and the scene is drawn without shadows.
    /// </summary>
    public const string ShadowFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
