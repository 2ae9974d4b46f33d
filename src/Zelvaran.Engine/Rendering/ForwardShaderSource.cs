/*
 * Holds the GLSL 3.30 text for drawing a frame: scene surfaces, the sky, the sun's depth map and
 * the full-screen finish. Two vertex stages, one per object and one per instance, write the same
 * world-space outputs, so either can feed the lit fragment stage. The depth stage packs distance
 * into a colour, and the lit stage unpacks it through texture1 to decide what the sun reaches, so
 * the depth map has to be drawn first and both sides must keep the same packing. The finishing
 * stage then reads the drawn picture as texture0. Stages and calling code meet only through the
 * names of inputs, outputs and uniforms, so a rename has to be made on every side.
 */
namespace Zelvaran.Engine.Rendering;

/// <summary>GLSL of the one forward shader every material draws with, and of the sky.</summary>
internal static class ForwardShaderSource
{
    /// <summary>
    /// Fragment spells out its own MAX_LIGHTS as 16, because a constant string does not follow this
    /// value. The two have to agree: that number sizes the uLightPos, uLightColor and uLightDir
    /// arrays, and a uLightCount above it would index past their end.
    /// </summary>
    public const int MaxLights = Light.MaxPoolLights;

    /// <summary>
    /// Position and normal leave in world space because lighting, shadow lookup and fog are worked
    /// out there. The normal goes through matNormal with w = 0, so translation cannot shift it.
    /// Here mvp takes a model-space position and must include the model matrix, unlike the
    /// instanced stage, where the instance matrix has already been applied.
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
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The vertex stage for instanced draws: each instance brings its world matrix, and the view-projection
    /// comes in mvp.</summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Cutoff and dissolve discard before any lighting; dissolve hashes world cells 1/40 unit wide,
    /// so whole specks vanish together. uSunDir points the way the light travels, hence the minus
    /// signs. Sun visibility averages four depth taps, giving steps of 0.25, and counts as lit
    /// outside the map. Pool lights fade by the square of the remaining range: at half range, 0.5 *
    /// 0.5 = 0.25. A positive uLightColor.w marks a cone and is its inner cosine, with uLightDir.w
    /// the outer one. Emission is added before fog, so it fades too. Fog keeps share f of the
    /// colour: start 10, end 30, distance 20 gives 0.5; modes other than 1 and 2 leave it clear.
    /// </summary>
    public const string Fragment = """
        #version 330
        #define MAX_LIGHTS 16
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform int uShadows;
        uniform mat4 uShadowVP;
        uniform float uShadowTexel;
        uniform vec4 uBaseColor;
        uniform vec3 uEmission;
        uniform int uLit;
        uniform int uDoubleSided;
        uniform int uFrontIsGpuFront;
        uniform int uMirror;
        uniform mat4 uReflectionVP;
        uniform float uCutoff;
        uniform float uDissolve;
        uniform float uSmoothness;
        uniform float uMetallic;
        uniform float uVertexColorOff;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        uniform vec3 uCameraPos;
        uniform int uLightCount;
        uniform vec4 uLightPos[MAX_LIGHTS];
        uniform vec4 uLightColor[MAX_LIGHTS];
        uniform vec4 uLightDir[MAX_LIGHTS];
        uniform int uFogMode;
        uniform vec3 uFogColor;
        uniform vec3 uFogParams;
        out vec4 finalColor;

        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float unpackDepth(vec4 c) { return dot(c, vec4(1.0, 1.0 / 255.0, 1.0 / 65025.0, 1.0 / 16581375.0)); }

        float sunVisibility(vec3 n)
        {
            if (uShadows == 0) return 1.0;
            // A texel of the sun's map covers about 2.5 cm, and its depth runs over 249 m. The lookup moves out
            // along the surface by a texel or two (more where the sun grazes it), so a lit face never shadows
            // itself; the depth bias can then stay a few centimetres, and a shadow meets the foot or the wall
            // that casts it instead of starting a metre off.
            float facing = clamp(abs(dot(n, -uSunDir)), 0.0, 1.0);
            vec4 p = uShadowVP * vec4(fragPosition + n * (0.03 + 0.05 * (1.0 - facing)), 1.0);
            vec3 q = p.xyz / p.w * 0.5 + 0.5;
            if (q.x <= 0.0 || q.x >= 1.0 || q.y <= 0.0 || q.y >= 1.0 || q.z >= 1.0) return 1.0;
            float bias = 0.00016 + 0.0004 * (1.0 - facing);
            float lit = 0.0;
            for (int x = -1; x <= 1; x += 2)
                for (int y = -1; y <= 1; y += 2)
                    lit += q.z - bias > unpackDepth(texture(texture1, q.xy + vec2(x, y) * 0.5 * uShadowTexel)) ? 0.0 : 1.0;
            return lit * 0.25;
        }

        void main()
        {
            vec2 uv = fragTexCoord;
            if (uMirror == 1)
            {
                vec4 clip = uReflectionVP * vec4(fragPosition, 1.0);
                uv = clip.xy / max(abs(clip.w), 0.00001) * sign(clip.w) * 0.5 + 0.5;
            }
            vec4 albedo = texture(texture0, uv) * uBaseColor * (uMirror == 1 ? vec4(1.0) : mix(fragColor, vec4(1.0), uVertexColorOff));
            if (albedo.a < uCutoff) discard;
            if (uDissolve > 0.0 && hash(floor(fragPosition * 40.0)) < uDissolve) discard;
            vec3 c = albedo.rgb;
            if (uLit == 1)
            {
                vec3 n = normalize(fragNormal);
                if (uDoubleSided == 1 && gl_FrontFacing != (uFrontIsGpuFront == 1)) n = -n;
                float diffuseShare = 1.0 - 0.8 * uMetallic;
                float sunLit = max(dot(n, -uSunDir), 0.0) > 0.0 ? sunVisibility(n) : 1.0;
                vec3 light = uAmbient + uSunColor * max(dot(n, -uSunDir), 0.0) * diffuseShare * sunLit;
                vec3 specular = vec3(0.0);
                if (uSmoothness > 0.0)
                {
                    vec3 v = normalize(uCameraPos - fragPosition);
                    vec3 h = normalize(v - uSunDir);
                    float shine = pow(max(dot(n, h), 0.0), mix(8.0, 256.0, uSmoothness)) * uSmoothness;
                    specular = sunLit * uSunColor * shine * mix(vec3(0.25), albedo.rgb * 1.5, uMetallic);
                }
                for (int i = 0; i < uLightCount; i++)
                {
                    vec3 d = uLightPos[i].xyz - fragPosition;
                    float dist = length(d);
                    float range = uLightPos[i].w;
                    if (dist >= range) continue;
                    vec3 l = d / max(dist, 0.0001);
                    float att = 1.0 - dist / range;
                    att *= att;
                    if (uLightColor[i].w > 0.0)
                    {
                        float cd = dot(-l, uLightDir[i].xyz);
                        att *= smoothstep(uLightDir[i].w, uLightColor[i].w, cd);
                    }
                    light += uLightColor[i].rgb * max(dot(n, l), 0.0) * att;
                }
                c = c * light + specular;
            }
            c += uEmission;
            float dist = length(fragPosition - uCameraPos);
            float f = 1.0;
            if (uFogMode == 1) f = clamp((uFogParams.y - dist) / max(uFogParams.y - uFogParams.x, 0.0001), 0.0, 1.0);
            else if (uFogMode == 2) { float k = uFogParams.z * dist; f = exp(-k * k); }
            c = mix(uFogColor, c, f);
            finalColor = vec4(c, albedo.a);
        }
        """;

    /// <summary>
    /// Colour depends only on the view direction from the camera. Both halves equal the haze colour
    /// at up = 0, so no seam shows at the horizon; below it the ground colour takes over fully by
    /// up = -1/6. The tint is doubled, so 0.5 leaves the built-in zenith blue unchanged. The sun is
    /// added after exposure and does not scale with it. Its disc edge is a cosine softened by
    /// 0.0004 on either side, and a uSunSize of 0 drops both the disc and the glow around it.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 fragPosition;
        uniform vec3 uCameraPos;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uSkyTint;
        uniform vec3 uGround;
        uniform float uExposure;
        uniform float uAtmosphere;
        uniform float uSunSize;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(fragPosition - uCameraPos);
            float up = dir.y;
            vec3 zenith = uSkyTint * 2.0 * vec3(0.32, 0.52, 0.95);
            vec3 haze = mix(zenith, vec3(0.92, 0.88, 0.84), clamp(uAtmosphere * 0.55, 0.0, 1.0));
            vec3 sky = mix(haze, zenith, pow(clamp(up, 0.0, 1.0), 0.45));
            vec3 below = mix(haze, uGround, clamp(-up * 6.0, 0.0, 1.0));
            vec3 c = (up >= 0.0 ? sky : below) * uExposure;
            float toSun = dot(dir, -uSunDir);
            if (uSunSize > 0.0)
            {
                float edge = cos(uSunSize * 0.6);
                c += uSunColor * smoothstep(edge - 0.0004, edge + 0.0004, toSun) * 4.0;
                c += uSunColor * pow(max(toSun, 0.0), 64.0) * 0.25 * uAtmosphere;
            }
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// Order matters: bloom is added before exposure and the curve, so the curve also compresses
    /// the glow; tint, saturation and vignette then act on display values. Bloom takes 16 samples,
    /// eight directions 45 degrees apart on two rings, and keeps only what exceeds the threshold:
    /// if each sample is 0.2 over, intensity 1 adds 0.2 * 4 = 0.8. Negative colour is clamped
    /// before pow, which GLSL leaves undefined for a negative base. The vignette stretches x by the
    /// aspect so that it stays round; at 16:9 a corner measures about 1.22, close to the 1.25 where
    /// it is darkest.
    /// </summary>
    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 uTexel;
        uniform float uExposure;
        uniform int uAces;
        uniform float uBloomThreshold;
        uniform float uBloomIntensity;
        uniform float uBloomRadius;
        uniform float uVignette;
        uniform float uVignetteSmooth;
        uniform float uAspect;
        uniform float uSaturation;
        uniform vec3 uFilter;
        out vec4 finalColor;

        // The filmic curve, fitted to linear light.
        vec3 aces(vec3 x)
        {
            return clamp((x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0);
        }

        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            if (uBloomIntensity > 0.0)
            {
                vec3 glow = vec3(0.0);
                for (int i = 0; i < 8; i++)
                {
                    float a = float(i) * 0.7853982;
                    for (int r = 1; r <= 2; r++)
                    {
                        vec2 o = vec2(cos(a), sin(a)) * uTexel * uBloomRadius * float(r);
                        vec3 s = texture(texture0, fragTexCoord + o).rgb;
                        glow += max(s - vec3(uBloomThreshold), vec3(0.0));
                    }
                }
                c += glow / 16.0 * uBloomIntensity * 4.0;
            }
            // The scene is drawn in display values: exposure and the curve work on linear light, or the curve
            // lifts the shadows and flattens the colours.
            if (uAces == 1) c = pow(aces(pow(max(c, vec3(0.0)), vec3(2.2)) * uExposure), vec3(1.0 / 2.2));
            else c *= uExposure;
            c *= uFilter;
            float grey = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(grey), c, uSaturation);
            if (uVignette > 0.0)
            {
                vec2 d = fragTexCoord - vec2(0.5);
                d.x *= uAspect;
                float v = 1.0 - smoothstep(0.5 - uVignetteSmooth * 0.3, 1.25, length(d) * 1.2);
                c *= mix(1.0, v, uVignette);
            }
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// Each of the first three channels gives up the part that the next, finer one stores, so
    /// rounding to 8 bits does not count it twice. Depth 0.5 starts as 0.5 in all four; subtracting
    /// 0.5/255 leaves 127/255 in red, green and blue, and unpackDepth in Fragment sums them back to
    /// about 0.5 with weights 1, 1/255, 1/65025 and 1/16581375. Change the factors on both sides
    /// together. Alpha carries the finest digits rather than opacity, so alpha blending while
    /// drawing this pass would corrupt the depth.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            // Depth 0..1 packed into four 8-bit channels.
            vec4 enc = fract(gl_FragCoord.z * vec4(1.0, 255.0, 65025.0, 16581375.0));
            enc -= enc.yzww * vec4(1.0 / 255.0, 1.0 / 255.0, 1.0 / 255.0, 0.0);
            finalColor = enc;
        }
        """;
}
