using System.Numerics;
using Brightmoor.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// The one shader every surface is drawn with: ambient, directional and point lights in engine world
/// space, material colour times main texture times vertex colour, emission and fog. Unlit surfaces skip
/// the lights and keep the fog. Skinned meshes blend up to four bone matrices per vertex before anything
/// else (their bones are in world space, so their model matrix is the identity). Uniform names match what
/// raylib's DrawMesh fills in (mvp, matModel, matNormal, texture0); the rest are set here.
/// </summary>
internal sealed class SurfaceShader : IDisposable
{
    public const int MaxDirectionalLights = 4;

    /// <summary>Bone matrices one skinned draw can use, the slot for vertices without bones included.</summary>
    public const int MaxBones = 64;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform int skinned;
        uniform mat4 boneMatrices[64];

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            vec4 position = vec4(vertexPosition, 1.0);
            vec4 normal = vec4(vertexNormal, 0.0);
            if (skinned != 0)
            {
                mat4 skin = boneMatrices[int(vertexBoneIds.x)] * vertexBoneWeights.x
                          + boneMatrices[int(vertexBoneIds.y)] * vertexBoneWeights.y
                          + boneMatrices[int(vertexBoneIds.z)] * vertexBoneWeights.z
                          + boneMatrices[int(vertexBoneIds.w)] * vertexBoneWeights.w;
                position = skin * position;
                normal = skin * normal;
            }
            fragPosition = vec3(matModel * position);
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = vec3(matNormal * normal);
            fragColor = vertexColor;
            gl_Position = mvp * position;
        }
        """;

    private const string FragmentSource = """
        #version 330
        #define MAX_DIRECTIONAL 4
        #define MAX_POINT 8

        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 materialColor;
        uniform vec3 emission;
        uniform int lit;
        uniform int opaque;
        uniform float alphaCutoff;

        uniform vec3 ambient;
        uniform vec3 viewPos;

        uniform int directionalCount;
        uniform int directionalMask;
        uniform vec3 directionalDirection[MAX_DIRECTIONAL];
        uniform vec3 directionalColor[MAX_DIRECTIONAL];

        uniform int pointCount;
        uniform vec4 pointPositionRange[MAX_POINT];
        uniform vec3 pointColor[MAX_POINT];
        uniform vec4 pointSpot[MAX_POINT];

        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;

        out vec4 finalColor;

        void main()
        {
            vec4 surface = texture(texture0, fragTexCoord) * materialColor * fragColor;
            if (surface.a < alphaCutoff)
            {
                discard;
            }
            vec3 color = surface.rgb;
            if (lit != 0)
            {
                vec3 n = normalize(fragNormal);
                vec3 light = ambient;
                for (int i = 0; i < directionalCount; i++)
                {
                    if ((directionalMask & (1 << i)) != 0)
                    {
                        light += directionalColor[i] * max(dot(n, -directionalDirection[i]), 0.0);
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
            color += emission;
            if (fogMode != 0)
            {
                float distance = length(viewPos - fragPosition);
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
                color = mix(fogColor, color, clamp(keep, 0.0, 1.0));
            }
            finalColor = vec4(color, opaque != 0 ? 1.0 : surface.a);
        }
        """;

    private readonly int materialColor;
    private readonly int emission;
    private readonly int uvTransform;
    private readonly int lit;
    private readonly int opaque;
    private readonly int alphaCutoff;
    private readonly int ambient;
    private readonly int viewPos;
    private readonly int directionalCount;
    private readonly int directionalMask;
    private readonly int directionalDirection;
    private readonly int directionalColor;
    private readonly int pointCount;
    private readonly int pointPositionRange;
    private readonly int pointColor;
    private readonly int pointSpot;
    private readonly int fogMode;
    private readonly int fogColor;
    private readonly int fogParams;
    private readonly int skinned;
    private readonly int boneMatrices;
    private bool skinnedNow;

    private unsafe SurfaceShader(RlShader shader)
    {
        Shader = shader;
        // DrawMesh uploads these when their slots are filled; set them by name rather than trust defaults.
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = RL.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(shader, "matNormal");
        shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = RL.GetShaderLocation(shader, "texture0");
        materialColor = RL.GetShaderLocation(shader, "materialColor");
        emission = RL.GetShaderLocation(shader, "emission");
        uvTransform = RL.GetShaderLocation(shader, "uvTransform");
        lit = RL.GetShaderLocation(shader, "lit");
        opaque = RL.GetShaderLocation(shader, "opaque");
        alphaCutoff = RL.GetShaderLocation(shader, "alphaCutoff");
        ambient = RL.GetShaderLocation(shader, "ambient");
        viewPos = RL.GetShaderLocation(shader, "viewPos");
        directionalCount = RL.GetShaderLocation(shader, "directionalCount");
        directionalMask = RL.GetShaderLocation(shader, "directionalMask");
        directionalDirection = RL.GetShaderLocation(shader, "directionalDirection");
        directionalColor = RL.GetShaderLocation(shader, "directionalColor");
        pointCount = RL.GetShaderLocation(shader, "pointCount");
        pointPositionRange = RL.GetShaderLocation(shader, "pointPositionRange");
        pointColor = RL.GetShaderLocation(shader, "pointColor");
        pointSpot = RL.GetShaderLocation(shader, "pointSpot");
        fogMode = RL.GetShaderLocation(shader, "fogMode");
        fogColor = RL.GetShaderLocation(shader, "fogColor");
        fogParams = RL.GetShaderLocation(shader, "fogParams");
        skinned = RL.GetShaderLocation(shader, "skinned");
        boneMatrices = RL.GetShaderLocation(shader, "boneMatrices");
        BoneIdsAttribute = RL.GetShaderLocationAttrib(shader, "vertexBoneIds");
        BoneWeightsAttribute = RL.GetShaderLocationAttrib(shader, "vertexBoneWeights");
    }

    public RlShader Shader { get; }

    /// <summary>Where skinned meshes put their four bone indices and four weights per vertex; -1 when the driver dropped them.</summary>
    public int BoneIdsAttribute { get; }

    public int BoneWeightsAttribute { get; }

    public bool CanSkin => BoneIdsAttribute >= 0 && BoneWeightsAttribute >= 0 && boneMatrices >= 0;

    /// <summary>Compiles the shader; null (and a log line) when the driver refuses it.</summary>
    public static SurfaceShader? Load()
    {
        var shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("The surface shader did not compile (see the raylib lines above); surfaces are drawn flat and unlit.");
            return null;
        }
        return new SurfaceShader(shader);
    }

    /// <summary>What every surface of one camera shares: the eye, ambient light, directional lights and fog.</summary>
    public void SetScene(Vector3 eye, Color ambientLight, ReadOnlySpan<Vector3> directions, ReadOnlySpan<Vector3> colors)
    {
        Set(viewPos, eye);
        Set(ambient, Rgb(ambientLight));
        var count = Math.Min(directions.Length, MaxDirectionalLights);
        RL.SetShaderValue(Shader, directionalCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            SetArray(directionalDirection, directions[..count]);
            SetArray(directionalColor, colors[..count]);
        }
        var mode = RenderSettings.Fog
            ? RenderSettings.FogMode switch
            {
                FogMode.Linear => 1,
                FogMode.Exponential => 2,
                _ => 3,
            }
            : 0;
        RL.SetShaderValue(Shader, fogMode, mode, ShaderUniformDataType.Int);
        Set(fogColor, Rgb(RenderSettings.FogColor));
        Set(fogParams, new Vector3(RenderSettings.FogDensity, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance));
    }

    /// <summary>The material's values; fragments less opaque than <paramref name="cutoff"/> are dropped (-1 keeps all).</summary>
    public void SetSurface(Material material, bool isOpaque, float cutoff)
    {
        RL.SetShaderValue(Shader, alphaCutoff, cutoff, ShaderUniformDataType.Float);
        RL.SetShaderValue(Shader, materialColor, material.Color.ToVector4(), ShaderUniformDataType.Vec4);
        Set(emission, Rgb(material.Emission));
        var scale = material.MainTextureScale;
        var offset = material.MainTextureOffset;
        RL.SetShaderValue(Shader, uvTransform, new Vector4(scale.X, scale.Y, offset.X, offset.Y), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(Shader, lit, material.Shader.IsLit ? 1 : 0, ShaderUniformDataType.Int);
        RL.SetShaderValue(Shader, opaque, isOpaque ? 1 : 0, ShaderUniformDataType.Int);
    }

    /// <summary>Which of the scene's directional lights shine on this surface, as bits.</summary>
    public void SetDirectionalMask(int mask) => RL.SetShaderValue(Shader, directionalMask, mask, ShaderUniformDataType.Int);

    public void SetPointLights(ReadOnlySpan<PointLightData> lights, ReadOnlySpan<int> chosen)
    {
        RL.SetShaderValue(Shader, pointCount, chosen.Length, ShaderUniformDataType.Int);
        if (chosen.Length == 0)
        {
            return;
        }
        Span<Vector4> positions = stackalloc Vector4[chosen.Length];
        Span<Vector3> colors = stackalloc Vector3[chosen.Length];
        Span<Vector4> spots = stackalloc Vector4[chosen.Length];
        for (var i = 0; i < chosen.Length; i++)
        {
            var light = lights[chosen[i]];
            positions[i] = new Vector4(light.Position, light.Range);
            colors[i] = light.Color;
            spots[i] = new Vector4(light.SpotDirection, light.SpotCosine);
        }
        RL.SetShaderValueV(Shader, pointPositionRange, positions, ShaderUniformDataType.Vec4, positions.Length);
        SetArray(pointColor, colors);
        RL.SetShaderValueV(Shader, pointSpot, spots, ShaderUniformDataType.Vec4, spots.Length);
    }

    /// <summary>The bone matrices of the next draw, already in raylib's order; an empty span draws rigidly.</summary>
    public unsafe void SetBones(ReadOnlySpan<Matrix4x4> bones)
    {
        var wanted = !bones.IsEmpty;
        if (wanted != skinnedNow)
        {
            skinnedNow = wanted;
            RL.SetShaderValue(Shader, skinned, wanted ? 1 : 0, ShaderUniformDataType.Int);
        }
        if (!wanted)
        {
            return;
        }
        Rlgl.EnableShader(Shader.Id);
        fixed (Matrix4x4* matrices = bones)
        {
            Rlgl.SetUniformMatrices(boneMatrices, matrices, Math.Min(bones.Length, MaxBones));
        }
        Rlgl.DisableShader();
    }

    public void Dispose() => RL.UnloadShader(Shader);

    private static Vector3 Rgb(Color color) => new(color.R, color.G, color.B);

    private void Set(int location, Vector3 value) => RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    private void SetArray(int location, ReadOnlySpan<Vector3> values)
    {
        Span<Vector3> copy = stackalloc Vector3[values.Length];
        values.CopyTo(copy);
        RL.SetShaderValueV(Shader, location, copy, ShaderUniformDataType.Vec3, copy.Length);
    }
}
