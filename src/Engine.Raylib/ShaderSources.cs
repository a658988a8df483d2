namespace Brightmoor.Engine.Raylib;

/// <summary>
/// The one shader family everything 3D is drawn with, as GLSL 330 text. Each program is the same source
/// with a few defines: instanced or not, the surface or its depth for the shadow map, plus the sky, the
/// particles and the bloom steps, which share the fog and colour helpers.
/// </summary>
internal static class ShaderSources
{
    public const int MaxDirectional = 4;
    public const int MaxPoint = 8;

    /// <summary>Bone matrices one skinned draw can use, the slot for vertices without bones included.</summary>
    public const int MaxBones = 64;

    /// <summary>Where skinned meshes keep their bone indices and weights in every program of the family.</summary>
    public const int BoneIdsLocation = 7;

    public const int BoneWeightsLocation = 8;

    private const string Version = "#version 330\n";

    private const string Common = """
        #define MAX_DIRECTIONAL 4
        #define MAX_POINT 8
        #define MAX_BONES 64
        // A program made for one kind of surface or one shadow mode leaves out the code the others need;
        // -1 keeps it all, chosen per draw by uniforms.
        #ifndef SURFACE_KIND
        #define SURFACE_KIND -1
        #endif
        #ifndef SHADOW_MODE
        #define SHADOW_MODE -1
        #endif
        #define ANY_SURFACE (SURFACE_KIND < 0)
        uniform float time;

        // Cheap value noise: enough to break up flat colour without a texture.
        float hash(vec2 p)
        {
            p = fract(p * vec2(123.34, 456.21));
            p += dot(p, p + 45.32);
            return fract(p.x * p.y);
        }

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }

        // Three travelling waves; returns the height and its slope along x and z.
        vec3 waves(vec2 p)
        {
            vec3 sum = vec3(0.0);
            vec3 dirs[3] = vec3[3](vec3(0.8, 0.6, 0.11), vec3(-0.4, 0.9, 0.07), vec3(0.3, -0.95, 0.05));
            float lengths[3] = float[3](9.0, 5.5, 3.1);
            for (int i = 0; i < 3; i++)
            {
                float k = 6.2831 / lengths[i];
                float phase = k * dot(dirs[i].xy, p) + time * sqrt(9.8 * k);
                float a = dirs[i].z;
                sum.x += a * sin(phase);
                sum.yz += a * k * cos(phase) * dirs[i].xy;
            }
            return sum;
        }
        """;

    private const string SurfaceVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        // A fixed location in every program: the surface and shadow programs share each mesh's vertex
        // array, and a location the linker picked could land on the colour attribute in one of them.
        layout(location = 10) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        // Skinned meshes: four bones a vertex, at raylib's own bone locations, fixed for the same reason.
        layout(location = 7) in vec4 vertexBoneIds;
        layout(location = 8) in vec4 vertexBoneWeights;
        uniform int skinned;
        uniform mat4 boneMatrices[MAX_BONES];
        #endif
        uniform mat4 viewProjection;
        uniform vec4 uvTransform;
        uniform int style;
        #ifndef DEPTH
        uniform mat4 lightViewProjection;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        #if SHADOW_MODE != 0
        out vec4 fragShadow;
        #endif
        #endif

        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            vec3 normal = mat3(model) * vertexNormal;
        #else
            mat4 model = matModel;
            vec3 normal = vec3(matNormal * vec4(vertexNormal, 0.0));
            if (skinned != 0)
            {
                // The bones are placed in the world, so the blend of them is the whole model matrix.
                model = boneMatrices[int(vertexBoneIds.x)] * vertexBoneWeights.x
                      + boneMatrices[int(vertexBoneIds.y)] * vertexBoneWeights.y
                      + boneMatrices[int(vertexBoneIds.z)] * vertexBoneWeights.z
                      + boneMatrices[int(vertexBoneIds.w)] * vertexBoneWeights.w;
                normal = mat3(model) * vertexNormal;
            }
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
        #if ANY_SURFACE || SURFACE_KIND == 2
            if (style == 2)
            {
                vec3 w = waves(world.xz);
                world.y += w.x;
                normal = vec3(-w.y, 1.0, -w.z);
            }
        #endif
            gl_Position = viewProjection * world;
        #ifndef DEPTH
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = normal;
            fragColor = vertexColor;
        #if SHADOW_MODE != 0
            fragShadow = lightViewProjection * world;
        #endif
        #endif
        }
        """;

    private const string Fog = """
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;

        vec3 applyFog(vec3 color, float distance)
        {
            if (fogMode == 0)
            {
                return color;
            }
            float keep;
            if (fogMode == 1)
            {
                keep = (fogParams.z - distance) / max(fogParams.z - fogParams.y, 0.0001);
            }
            else if (fogMode == 2)
            {
                keep = exp(-fogParams.x * distance);
            }
            else
            {
                float d = fogParams.x * distance;
                keep = exp(-d * d);
            }
            return mix(fogColor, color, clamp(keep, 0.0, 1.0));
        }
        """;

    private const string Sky = """
        uniform sampler2D detailNoise;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform float cloudCover;

        vec3 skyColor(vec3 d, bool clouds)
        {
            float up = clamp(d.y, -1.0, 1.0);
            vec3 color = mix(skyHorizon, skyTop, pow(max(up, 0.0), 0.6));
            // Below the horizon the sky dims towards a hazy ground colour.
            color = mix(color, skyHorizon * 0.8, clamp(-up * 4.0, 0.0, 1.0));
            float sun = max(dot(d, -sunDirection), 0.0);
            color += sunColor * (pow(sun, 900.0) * 4.0 + pow(sun, 12.0) * 0.25);
            if (clouds && up > 0.0)
            {
                vec2 p = d.xz / (up + 0.12) * 0.05 + vec2(time * 0.0006, time * 0.00025);
                vec3 t = texture(detailNoise, p).rgb;
                float n = t.r * 0.6 + t.g * 0.28 + t.b * 0.12;
                float c = smoothstep(1.0 - cloudCover, 1.05 - cloudCover * 0.5, n) * smoothstep(0.0, 0.15, up);
                vec3 cloud = mix(vec3(0.92, 0.93, 0.96), vec3(1.0, 0.97, 0.9), pow(sun, 4.0));
                color = mix(color, cloud, c * 0.85);
            }
            return color;
        }
        """;

    private const string SurfaceFragment = """
        #ifdef DEPTH
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        #else
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        #if SHADOW_MODE != 0
        in vec4 fragShadow;
        #endif

        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 materialColor;
        uniform vec3 emission;
        uniform int lit;
        uniform int opaque;
        uniform float alphaCutoff;
        uniform int style;
        uniform int receiveShadows;

        uniform vec3 ambient;
        uniform vec3 viewPos;

        uniform int directionalCount;
        uniform int directionalMask;
        uniform vec3 directionalDirection[MAX_DIRECTIONAL];
        uniform vec3 directionalColor[MAX_DIRECTIONAL];

        // x: 0 none, 1 hard, 2 filtered; y: one texel; z: depth bias; w: fade-out distance.
        uniform vec4 shadowParams;
        uniform int shadowLight;

        uniform int pointCount;
        uniform vec4 pointPositionRange[MAX_POINT];
        uniform vec3 pointColor[MAX_POINT];
        uniform vec4 pointSpot[MAX_POINT];

        out vec4 finalColor;

        #if SHADOW_MODE != 0
        float hardShadow(vec2 p, float reference)
        {
            return reference <= texture(shadowMap, p).r ? 1.0 : 0.0;
        }

        float filteredShadow(vec2 p, float reference)
        {
            float lit = 0.0;
            for (int y = -1; y <= 1; y++)
            {
                for (int x = -1; x <= 1; x++)
                {
                    lit += hardShadow(p + vec2(x, y) * shadowParams.y * 1.25, reference);
                }
            }
            return lit / 9.0;
        }
        #endif

        float shadowAt(vec3 n, vec3 toLight)
        {
        #if SHADOW_MODE == 0
            return 1.0;
        #else
            if (shadowParams.x < 0.5 || receiveShadows == 0)
            {
                return 1.0;
            }
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0)
            {
                return 1.0;
            }
            // Surfaces turned from the light need more bias, or they shadow themselves in stripes.
            float slope = 1.0 - clamp(dot(n, toLight), 0.0, 1.0);
            float reference = p.z - shadowParams.z * (1.0 + 6.0 * slope);
        #if SHADOW_MODE == 1
            float lit = hardShadow(p.xy, reference);
        #elif SHADOW_MODE == 2
            float lit = filteredShadow(p.xy, reference);
        #else
            float lit = shadowParams.x < 1.5 ? hardShadow(p.xy, reference) : filteredShadow(p.xy, reference);
        #endif
            float fade = clamp((length(viewPos - fragPosition) - shadowParams.w * 0.85) / (shadowParams.w * 0.15), 0.0, 1.0);
            return mix(lit, 1.0, fade);
        #endif
        }

        void main()
        {
            vec4 surface = texture(texture0, fragTexCoord) * materialColor * fragColor;
            if (surface.a < alphaCutoff)
            {
                discard;
            }
            vec3 color = surface.rgb;
            vec3 n = normalize(fragNormal);
        #if ANY_SURFACE || SURFACE_KIND == 1
            if (style == 1)
            {
                vec3 t = texture(detailNoise, fragPosition.xz * 0.02).rgb;
                float detail = t.r * 0.5 + t.g * 0.3 + t.b * 0.2;
                color *= 0.8 + detail * 0.4;
            }
        #endif
        #if ANY_SURFACE || SURFACE_KIND == 2
            if (style == 3)
            {
                vec3 w = waves(fragPosition.xz);
                n = normalize(vec3(-w.y, 1.0, -w.z));
            }
        #endif
            if (lit != 0)
            {
                vec3 light = ambient;
                for (int i = 0; i < directionalCount; i++)
                {
                    if ((directionalMask & (1 << i)) != 0)
                    {
                        vec3 l = -directionalDirection[i];
                        float diffuse = max(dot(n, l), 0.0);
                        if (i == shadowLight && diffuse > 0.0)
                        {
                            diffuse *= shadowAt(n, l);
                        }
                        light += directionalColor[i] * diffuse;
                    }
                }
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 toLight = pointPositionRange[i].xyz - fragPosition;
                    float distance = length(toLight);
                    vec3 l = toLight / max(distance, 0.0001);
                    float x = clamp(1.0 - (distance * distance) / (pointPositionRange[i].w * pointPositionRange[i].w), 0.0, 1.0);
                    float attenuation = x * x;
                    float cone = dot(-l, pointSpot[i].xyz);
                    attenuation *= smoothstep(pointSpot[i].w, pointSpot[i].w + 0.05, cone);
                    light += pointColor[i] * max(dot(n, l), 0.0) * attenuation;
                }
                color *= light;
            }
        #if ANY_SURFACE || SURFACE_KIND == 2
            if (style >= 2)
            {
                // Water: the sky takes over at grazing angles, with a glint of the sun.
                vec3 view = normalize(viewPos - fragPosition);
                float facing = clamp(dot(n, view), 0.0, 1.0);
                float fresnel = 0.04 + 0.96 * pow(1.0 - facing, 5.0);
                vec3 r = reflect(-view, n);
                r.y = abs(r.y);
                color = mix(color, skyColor(r, false), clamp(fresnel * 1.2, 0.0, 0.9));
                if (directionalCount > 0)
                {
                    float glint = pow(max(dot(r, -directionalDirection[0]), 0.0), 200.0);
                    color += directionalColor[0] * glint * 1.5;
                }
            }
        #endif
            color += emission;
            color = applyFog(color, length(viewPos - fragPosition));
            finalColor = vec4(color, opaque != 0 ? 1.0 : surface.a);
        }
        #endif
        """;

    private const string ScreenVertex = """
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
        }
        """;

    private const string SkyFragment = """
        in vec2 fragTexCoord;
        uniform mat4 inverseViewProjection;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = fragTexCoord * 2.0 - 1.0;
            vec4 far = inverseViewProjection * vec4(ndc, 1.0, 1.0);
            vec3 d = normalize(far.xyz / far.w - viewPos);
            vec3 color = skyColor(d, true);
            if (fogMode != 0)
            {
                // Fog thickens towards the horizon, so distant ground and sky meet in one haze.
                color = mix(color, fogColor, clamp(1.0 - abs(d.y) * 6.0, 0.0, 1.0) * 0.7);
            }
            finalColor = vec4(color, 1.0);
        }
        """;

    private const string ParticleFragment = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    private const string BrightFragment = """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 threshold;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            // By luminance: a bright blue sky stays calm, fire and glints glow.
            float b = dot(c, vec3(0.2126, 0.7152, 0.0722));
            finalColor = vec4(c * smoothstep(threshold.x, threshold.x + 0.15, b), 1.0);
        }
        """;

    private const string BlurFragment = """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 step;
        out vec4 finalColor;
        void main()
        {
            vec3 sum = texture(texture0, fragTexCoord).rgb * 0.227;
            sum += (texture(texture0, fragTexCoord + step * 1.38).rgb + texture(texture0, fragTexCoord - step * 1.38).rgb) * 0.316;
            sum += (texture(texture0, fragTexCoord + step * 3.23).rgb + texture(texture0, fragTexCoord - step * 3.23).rgb) * 0.070;
            finalColor = vec4(sum, 1.0);
        }
        """;

    private const string CompositeFragment = """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D bloomTexture;
        uniform float bloomIntensity;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb + texture(bloomTexture, fragTexCoord).rgb * bloomIntensity;
            finalColor = vec4(c, 1.0);
        }
        """;

    public static string Vertex(bool instanced, bool depth, int kind = -1, int shadows = -1) =>
        Defines(instanced, depth) + Kinds(kind, shadows) + "\n" + Common + "\n" + SurfaceVertex;

    public static string Fragment(bool depth, int kind = -1, int shadows = -1) =>
        Defines(false, depth) + Kinds(kind, shadows) + "\n" + Common + "\n" + Fog + "\n" + Sky + "\n" + SurfaceFragment;

    public static string SkyVertexSource => ScreenVertex;

    public static string SkyFragmentSource => Version + "\n" + Common + "\n" + Fog + "\n" + Sky + "\n" + SkyFragment;

    /// <summary>Particles are already in world space: the screen vertex stage, fed raylib's view and projection, suits them.</summary>
    public static string ParticleVertexSource => ScreenVertex;

    public static string ParticleFragmentSource => Version + "\n" + Common + "\n" + ParticleFragment;

    public static string ScreenVertexSource => ScreenVertex;

    public static string BrightFragmentSource => Version + "\n" + Common + "\n" + BrightFragment;

    public static string BlurFragmentSource => Version + "\n" + Common + "\n" + BlurFragment;

    public static string CompositeFragmentSource => Version + "\n" + Common + "\n" + CompositeFragment;

    /// <summary>Defines for a program made for one kind of surface (0 plain, 1 terrain, 2 water) and one shadow mode (0 none, 1 hard, 2 filtered); -1 for any.</summary>
    private static string Kinds(int kind, int shadows) =>
        (kind >= 0 ? $"#define SURFACE_KIND {kind}\n" : string.Empty) + (shadows >= 0 ? $"#define SHADOW_MODE {shadows}\n" : string.Empty);

    // The version line must come first, so the defines go after it.
    private static string Defines(bool instanced, bool depth) =>
        Version + (instanced ? "#define INSTANCED\n" : string.Empty) + (depth ? "#define DEPTH\n" : string.Empty);
}
